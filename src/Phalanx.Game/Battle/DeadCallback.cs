namespace Phalanx.Game.Battle;

/// <summary>Called once at a unit's death with [the dead unit].</summary>
public delegate void DeadCallback(object[] args);
