using Phalanx.Host.Physics;
using Phalanx.Host.Platform;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Prototypes;

/// <summary>While D or Right is held, pushes the first controller to the tester's right, into the second one.</summary>
public sealed class CharcControllerCollisionTester : Component
{
    public CharacterController? chr1, chr2;
    public float Speed = 4f;

    protected override void Tick()
    {
        if (chr1 != null && (KeyInput.Held(HostKey.D) || KeyInput.Held(HostKey.Right)))
            chr1.Move(Transform.Right * Host.Clock.DeltaTime * Speed);
    }
}
