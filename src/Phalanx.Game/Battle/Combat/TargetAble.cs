using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle.Combat;

/// <summary>Base of the skill objects a skill element spawns; configured by one call.</summary>
public class TargetAble : Component
{
    /// <summary>[0] attributes or none, [1] the target actor or none, [2] the caster, [3] the element row, [4] a boxed duration bonus.</summary>
    public virtual void SetTarget(object?[] args) { }

    protected static BattleAttribute? AttrArg(object?[] a) => a.Length > 0 ? a[0] as BattleAttribute : null;
    protected static BattleActor? TargetArg(object?[] a) => a.Length > 1 ? a[1] as BattleActor : null;
    protected static BattleActor? CasterArg(object?[] a) => a.Length > 2 ? a[2] as BattleActor : null;

    protected static BattleManager? Bm => BattleManager.GetSingleton();

    protected void BackToPool() => Bm?.DestroyPooledObject(SceneObject);

    /// <summary>The yaw from the world forward axis to <paramref name="dir"/> on the ground.</summary>
    protected static Quaternion YawTo(Vector3 dir)
    {
        dir.Y = 0f;
        return dir.LengthSquared() > 1e-12f ? Transform.LookRotation(Vector3.Normalize(dir)) : Quaternion.Identity;
    }
}
