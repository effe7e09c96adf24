/*
 * Copies a target's facing and position onto this object each tick, and leaves it where it last
 * was while the target is unset, destroyed or inactive.
 */
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle.Combat;

/// <summary>Lets a pooled trail effect follow a bullet.</summary>
public sealed class Trail : Component
{
    public Transform? mTarget;
    public void SetTraget(Transform target) => mTarget = target;
    public void TgtReset() => mTarget = null;

    protected override void Tick()
    {
        if (mTarget == null || mTarget.SceneObject.IsDestroyed || !mTarget.SceneObject.ActiveInHierarchy) return;
        Transform.Forward = mTarget.Forward;
        Transform.Position = mTarget.Position;
    }
}
