/*
 * Declares the signature of a bullet emitter callback that carries no data.
 */
namespace Phalanx.Game.Battle.Combat;

public delegate void BulletEmitterEventer();
