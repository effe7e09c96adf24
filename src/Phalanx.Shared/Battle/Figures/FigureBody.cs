namespace Phalanx.Game.Battle.Figures;

/// <summary>How a figure is built: a person, or a gun on a mount.</summary>
public enum FigureBody { Humanoid, Turret }
