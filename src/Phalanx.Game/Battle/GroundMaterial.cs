namespace Phalanx.Game.Battle;

/// <summary>What the battlefield's ground is made of; the renderer picks its colours and texture from it.</summary>
public enum GroundMaterial { Grass, Sand, Snow, Stone }
