/*
 * Lists the bullet paths, with explicit numbers so that reordering changes no value.
 */
namespace Phalanx.Game.Battle.Combat;

public enum EBulletTrajectory { LINE = 0, PARABOLA = 1, LASER = 2, PROJECTILE = 3 }
