/*
 * Declares a callback that passes an overheat flag and two charger counts.
 */
namespace Phalanx.Game.Battle.Combat;

public delegate void BulletEmitterUpdater(bool aOverHeat, int aCurCharger, int aFixCharger);
