using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>Moves an object along a stored direction at 4 units a second.</summary>
public sealed class MoveDirection : Component
{
    public Vector3 mDir;
    public void ShowDir(Vector3 dir) => mDir = dir;
    protected override void Tick()
    {
        if (mDir.LengthSquared() < 1e-12f) return;
        Transform.Position += Vector3.Normalize(mDir) * 4f * Host.Clock.DeltaTime;
    }
}
