/*
 * Shape in which BulletEmitter looks for units when AreaDamage is set.
 */
namespace Phalanx.Game.Battle.Combat;

public enum AttackArea { Box2D = 0, Sector = 1 }
