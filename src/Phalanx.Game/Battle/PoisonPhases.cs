using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>
/// A map's own poison circle: where it starts, how fast it closes and the wait before and the size after each
/// phase. A map without one keeps the circle template's defaults.
/// </summary>
public sealed class PoisonPhases : Component
{
    public float StartRadius = 90f;
    /// <summary>Radius lost per second while shrinking.</summary>
    public float Speed = 1.5f;
    public float[] Waits = { 15f, 10f, 5f };
    public float[] Radii = { 30f, 20f, 10f };

    /// <summary>Gives <paramref name="c"/> these phases; the caller sets the circle up afterwards.</summary>
    public void ApplyTo(PoisonCircle c)
    {
        c.ORG = new System.Numerics.Vector3(StartRadius * 2f, c.ORG.Y, StartRadius * 2f);
        c.scaleSpeed = Speed * 2f;
        c.arrDelayTime = (float[])Waits.Clone();
        c.arrTargetRadius = (float[])Radii.Clone();
    }
}
