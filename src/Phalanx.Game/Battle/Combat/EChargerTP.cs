/*
 * Lists the charger modes, with explicit numbers so that reordering changes no value.
 */
namespace Phalanx.Game.Battle.Combat;

public enum EChargerTP { NOCharger = 0, AutoCharger = 1, HalfAutoCharger = 2, NotAutoCharger = 3 }
