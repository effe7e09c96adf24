using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>The audio listener: follows the player's hero and goes silent at the end.</summary>
public sealed class AdoListenerFollower : Component
{
    public Transform? mTarget;
    public void SetTarget(Transform t) => mTarget = t;
    public void ResetObj()
    {
        Transform.Position = new Vector3(100000f, 100000f, 100000f);
        mTarget = null;
    }
    protected override void Tick()
    {
        if (mTarget != null && !mTarget.SceneObject.IsDestroyed) Transform.Position = mTarget.Position;
    }
}
