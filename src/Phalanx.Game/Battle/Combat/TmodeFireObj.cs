/*
 * Waits out a delay at a spot ahead of the caster, then spawns a fire wall and returns itself to
 * the pool. SetTarget stores the arguments, places the object and arms the timer by setting mState
 * to 1; Tick counts only in that state. The stored arguments are handed on to the wall, and
 * Restore clears them.
 */
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle.Combat;

/// <summary>Launches a fire wall ahead of the caster after <see cref="FireDelayTime"/> seconds.</summary>
public class TmodeFireObj : TargetAble
{
    public string FlyVFX = "";
    public string FirewallVFX = "Obj_FireWallBurn";
    public float FireDelayTime = 2f;
    public float mDistance = 4f;
    public float mDurTime = 5f;
    public float Length = 2f;
    public float Width = 6f;
    public float mCurTimer;
    public int mState;
    public BattleAttribute? mAttrib;
    public BattleActor? mTarget;
    public BattleActor? mSelf;

    public override void SetTarget(object?[] args)
    {
        mAttrib = AttrArg(args);
        mTarget = TargetArg(args);
        mSelf = CasterArg(args);
        if (mSelf != null)
        {
            Transform.Position = mSelf.Transform.Position + mSelf.Transform.Forward * mDistance;
            if (!string.IsNullOrEmpty(FlyVFX) && Bm?.CreatePooledObject(FlyVFX) is { } fx)
            {
                fx.Transform.Position = Transform.Position;
                fx.Transform.Rotation = YawTo(mSelf.Transform.Right);
            }
        }
        mCurTimer = 0f;
        mState = 1;
    }

    protected override void Tick()
    {
        if (mState != 1) return;
        mCurTimer += CommonDefine.DeltaTime;
        if (mCurTimer < FireDelayTime) return;
        if (!string.IsNullOrEmpty(FirewallVFX) && Bm?.CreatePooledObject<TmodeFireWall>(FirewallVFX) is { } wall)
        {
            // The sizes and distance must be set before SetTarget, which places the wall and
            // builds its corners from them.
            wall.mDistance = mDistance;
            wall.mDurTime = mDurTime;
            wall.Length = Length;
            wall.Width = Width;
            wall.SetTarget(new object?[] { mAttrib, mTarget, mSelf });
        }
        Restore();
    }

    public void Restore()
    {
        mCurTimer = 0f;
        // State 0 keeps Tick idle until the next SetTarget arms it again.
        mState = 0;
        mAttrib = null;
        mTarget = null;
        mSelf = null;
        BackToPool();
    }
}
