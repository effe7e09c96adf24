using System.Numerics;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle.Combat;

/// <summary>An effect that follows a unit or a legion for a while, then goes back to the pool.</summary>
public class VfxFollower : TargetAble
{
    public float TimerDelay;
    public float mLerpSpeed = 12f;
    public float mTimer;
    public Transform? mTarget;
    private BattleActor? watched;
    private DeadCallback? onWatchedDead;

    public bool IsValid() => mTimer < TimerDelay;

    public override void SetTarget(object?[] args)
    {
        mTimer = 0f;
        var row = args.Length > 3 ? args[3] as TavSkillElementRow : null;
        var bonus = args.Length > 4 && args[4] is float f ? f : 0f;
        TimerDelay = (row?.RemainTime ?? 0f) * (1f + bonus);
        var caster = CasterArg(args);
        var target = TargetArg(args);
        BattleActor? watch = null;
        switch (row?.TargetType ?? 0)
        {
            case 1: mTarget = caster?.Transform; watch = caster; break;
            case 2: mTarget = caster?.Legion?.Transform; watch = caster; break;
            case 3: mTarget = target?.Transform; watch = target; break;
            case 4: mTarget = target?.Legion?.Transform; watch = target; break;
        }
        Watch(watch);
        if (mTarget != null) Transform.Position = mTarget.Position;
    }

    public void SetTargetByBuffObj(object?[] args) =>
        FollowFor(args.Length > 0 ? args[0] as Transform : null, args.Length > 1 && args[1] is float f ? f : 0f);

    /// <summary>Follows <paramref name="t"/> for <paramref name="seconds"/> (a legion's airdrop effect).</summary>
    public void Follow(Transform t, float seconds)
    {
        SceneObject.SetActive(true);
        FollowFor(t, seconds);
    }

    private void FollowFor(Transform? t, float seconds)
    {
        mTarget = t;
        TimerDelay = seconds;
        mTimer = 0f;
        Watch(null);
        if (mTarget != null) Transform.Position = mTarget.Position;
    }

    private void Watch(BattleActor? a)
    {
        if (watched != null && onWatchedDead != null) watched.UnRegistDeadCallback(onWatchedDead);
        watched = a;
        if (a != null) a.RegistDeadCallback(onWatchedDead ??= WatchedDied);
    }

    // One callback for every watch: a unit's death empties its callbacks before it calls them, and a new watch takes the
    // last one off first, so the death heard is that of the unit watched now or of one no longer watched.
    private void WatchedDied(object[] args)
    {
        if (args.Length > 0 && ReferenceEquals(args[0], watched)) Restore();
    }

    protected override void Tick()
    {
        var dt = CommonDefine.DeltaTime;
        mTimer += dt;
        if (mTimer > TimerDelay) { Restore(); return; }
        if (mTarget == null || mTarget.SceneObject.IsDestroyed) return;
        Transform.Rotation = YawTo(mTarget.Forward);
        Transform.Position = Vector3.Lerp(Transform.Position, mTarget.Position, Math.Clamp(dt * mLerpSpeed, 0f, 1f));
    }

    public void Restore()
    {
        mTarget = null;
        Watch(null);
        BackToPool();
    }
}
