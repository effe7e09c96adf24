namespace Phalanx.Game.Battle;

/// <summary>Who steers a legion.</summary>
public enum Legion { AI_HERO = 0, PLAYER = 1 }
