using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Foundation;

/// <summary>Spins its object by Euler angles per second of the host's scaled clock, after every other per-frame step.</summary>
public sealed class RotationUpdater : Component
{
    public Vector3 DeltaRot = new(0f, 0f, 1f);

    protected override void LateTick()
    {
        var step = DeltaRot * Host.Clock.DeltaTime;
        if (step == Vector3.Zero) return;
        Transform.LocalRotation = Transform.LocalRotation * Transform.FromEuler(step);
    }
}
