using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle.Figures;

/// <summary>
/// Marks an object the world draws as a figure and holds its look. It only holds state: the desktop renderer reads
/// it through <see cref="FigureRegistry"/> and never writes back.
/// </summary>
public sealed class UnitFigure : Component
{
    internal int RegistryIndex = -1;

    public FigureLook Look { get; set; } = FigureLook.Plain;

    /// <summary>The turret's turning gun, whose yaw and pitch the figure's gun follows; null for people.</summary>
    public Transform? Gun { get; set; }

    protected override void OnEnabled() => FigureRegistry.Of(Host).Add(this);
    protected override void OnDisabled() => FigureRegistry.Of(Host).Remove(this);
    protected override void OnDestroyed() => FigureRegistry.Of(Host).Remove(this);
}
