/*
 * Lists the weapon kinds, with explicit numbers so that reordering changes no value.
 */
namespace Phalanx.Game.Battle.Combat;

public enum EWeapinTP
{
    Normal = 0, Laser = 1, Gatling = 2, Flmethrower = 3, Shotgun = 4,
    Projectile_One_XYZ = 5, Projectile_One_XZ = 6, Projectile_Two_XZ = 7,
}
