using Phalanx.Host.Physics;
using Phalanx.Host.Platform;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Prototypes;

/// <summary>Space fires five wobbling projectiles upward from it at its target body.</summary>
public sealed class ProjectileTester : Component
{
    public RigidBody? mRgb;

    /// <summary>Makes one copy of the projectile template.</summary>
    public Func<SceneHost, HomingLinearProjectile>? proj;

    public float fireVelotty = 7f;

    protected override void Tick()
    {
        if (!KeyInput.Pressed(HostKey.Space) || proj == null) return;
        for (int i = 0; i < 5; i++)
        {
            var p = proj(Host);
            p.SetHomingTarget(mRgb);
            p.FireAtVelocity(Transform.Position, Transform.Up * 7f);
        }
    }
}
