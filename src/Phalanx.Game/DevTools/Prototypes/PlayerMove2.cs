using Phalanx.Host.Physics;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Prototypes;

/// <summary>The same walk of a physics body, without turning and without places.</summary>
public sealed class PlayerMove2 : Component
{
    public RigidBody? RB;
    public float Velocity = 4f;

    protected override void OnStart() => RB ??= GetComponent<RigidBody>();

    protected override void Tick()
    {
        if (RB == null) return;
        RB.MovePosition(RB.Position + MoveKeys.FirstHeld() * Velocity * Host.Clock.DeltaTime);
    }
}
