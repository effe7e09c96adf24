/*
 * Turret states; SetState passes these numbers to both animators' "State" parameter.
 */
namespace Phalanx.Game.Battle;

public enum MachineGunState { STANDBY = 0, ACTIVE = 1, INACTIVE = 2, ATTACK = 3 }
