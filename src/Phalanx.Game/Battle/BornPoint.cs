using Phalanx.Game.Foundation;
using System.Numerics;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>A spawn marker: a disc that holds at most one waiting unit (as its child).</summary>
public sealed class BornPoint : Component
{
    public float Radius = 1f;

    // The waiting unit is filed under the marker mid-battle; its room is made with the map.
    protected override void OnWake() => Transform.ReserveChildren(1);

    /// <summary>Bit 1: outside the poison; bit 0: free.</summary>
    public int PosState()
    {
        var free = Transform.ChildCount == 0 ? 1 : 0;
        var circle = PoisonCircle.Instance;
        var safe = circle == null || !circle.IsInPoisonArea(Transform.Position, Radius) ? 2 : 0;
        return safe | free;
    }

    public SceneObject? Born(string aName)
    {
        var obj = BattleManager.GetSingleton()?.CreatePooledObject(aName);
        if (obj == null)
        {
            DebugTools.Log("no template " + aName);
            return null;
        }
        var u = RandomStreams.Rules.InsideUnitCircle();
        obj.Transform.Position = Transform.Position + new Vector3(u.X * Radius, 0f, u.Y * Radius);
        obj.Transform.SetParent(Transform, keepWorld: true);
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, RandomStreams.Rules.Range(0, 360) * MathF.PI / 180f);
        return obj;
    }
}
