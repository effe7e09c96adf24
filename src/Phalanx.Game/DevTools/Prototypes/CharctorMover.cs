using System.Numerics;
using Phalanx.Host.Physics;
using Phalanx.Host.Platform;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Prototypes;

/// <summary>Walks its character controller with W, S, A, D, each held key on its own (opposite keys cancel out).</summary>
public sealed class CharctorMover : Component
{
    public float SPEED = 5f;
    public CharacterController? ctr;

    private static readonly (HostKey Key, Vector3 Dir)[] Keys =
        { (HostKey.W, Vector3.UnitZ), (HostKey.S, -Vector3.UnitZ), (HostKey.A, -Vector3.UnitX), (HostKey.D, Vector3.UnitX) };

    protected override void OnStart() => ctr = GetComponent<CharacterController>();

    protected override void Tick()
    {
        if (ctr == null) return;
        foreach (var (key, dir) in Keys)
            if (KeyInput.Held(key)) ctr.Move(dir * Host.Clock.DeltaTime * SPEED);
    }
}
