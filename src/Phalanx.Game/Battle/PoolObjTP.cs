/*
 * Selects whether stopped particles or a delay returns a pooled object.
 */
namespace Phalanx.Game.Battle;

public enum PoolObjTP { VFX = 0, TEMPLATE = 1 }
