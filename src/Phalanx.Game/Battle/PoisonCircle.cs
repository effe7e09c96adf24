using System.Collections;
using System.Numerics;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Ui;
using Phalanx.Host.Presentation;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>The shrinking safe zone: waits, shrinks to each phase's size in turn, then keeps its last size.</summary>
public sealed class PoisonCircle : SceneSingleton<PoisonCircle>
{
    public const string TemplateName = "Common/PoisonCircle";

    public float scaleSpeed = 3f;
    public float ShowDown = 5f;
    public float[] arrDelayTime = { 15f, 10f, 5f };
    public float[] arrTargetRadius = { 30f, 20f, 10f };
    public float timeLeft;
    public DamageData DmgData = new();
    public bool hasShowWanning;
    public int dataIndex;
    public ParticleSystem? mPoisonPrt;
    public ParticleSystem? mPoisonOutPrt;
    public Vector3 ORG = new(180f, 20f, 180f);
    public Vector3 mCurScale = new(180f, 20f, 180f);
    /// <summary>The HUD's outline width and height, in UI units.</summary>
    public float mLineCircleSize;
    /// <summary>How much of the outer particle disc, from its rim in, emits (1 = all of it).</summary>
    public float mOutRadiusThickness = 1f;

    private static readonly LiveSlot<PoisonCircle> live = new();

    /// <summary>The circle of the running battle, or none.</summary>
    public static PoisonCircle? Instance => live.Value;

    public float PoisonRadius => mCurScale.X * 0.5f;

    protected override void OnWake()
    {
        base.OnWake();
        live.Set(this);
    }

    protected override void OnDestroyed()
    {
        live.Forget(this);
    }

    // The warnings' one routine, started as the circle comes out with the battle and kept: each warning arms its
    // countdown instead of starting a routine of its own in the middle of the fight.
    private Routine? warner;
    private readonly Countdown countdown = new();

    /// <summary>The seconds a warning counts down, each shown as it starts; idle between warnings.</summary>
    private sealed class Countdown : IRoutineWait
    {
        public int Left = -1;
        private readonly WaitForSeconds second = new(1f);

        /// <summary>Starts the second that ends at the next shown number, as a one-second wait yielded now would.</summary>
        public void StartSecond(FrameClock clock) => second.Restart(clock);

        public bool KeepWaiting(FrameClock clock) => Left < 0 || second.KeepWaiting(clock);
    }

    protected override void OnEnabled()
    {
        if (IsActiveAndEnabled && (warner == null || warner.IsDone)) warner = StartRoutine(Warnings());
    }

    private IEnumerator Warnings()
    {
        while (true)
        {
            yield return countdown;
            if (--countdown.Left < 0) continue;
            ScenePanel.Instance?.ShowPoisonCircleHit(countdown.Left);
            countdown.StartSecond(Host.Clock);
        }
    }

    private void ShowPoisonWarnning()
    {
        if (warner == null || warner.IsDone) warner = StartRoutine(Warnings());
        countdown.Left = (int)MathF.Floor(timeLeft);
        if (countdown.Left < 0) return;
        ScenePanel.Instance?.ShowPoisonCircleHit(countdown.Left);
        countdown.StartSecond(Host.Clock);
    }

    /// <summary>Makes the battle's circle at the battle centre from its template and sets it up.</summary>
    public static PoisonCircle? Init(PoisonPhases? phases = null)
    {
        var bm = BattleManager.GetSingleton();
        var host = bm?.Host ?? SceneHost.Current;
        var obj = MapScenes.MakeCommon(TemplateName, host) ?? host.CreateObject("PoisonCircle");
        if (obj.Transform.ChildCount == 0) host.CreateObject("Circle", obj.Transform);
        obj.Transform.Position = bm?.BattleCenter ?? Vector3.Zero;
        var c = obj.GetComponent<PoisonCircle>() ?? obj.AddComponent<PoisonCircle>();
        live.Set(c);
        phases?.ApplyTo(c);
        c.InitData();
        return c;
    }

    public void InitData()
    {
        DmgData = new DamageData
        {
            DamageValue = CommonData.Instance.PoisonDmg, ValueOrPercentage = false, IsCrited = false, IsFromSkill = false,
        };
        for (int i = 0; i < arrDelayTime.Length; i++)
            if (arrDelayTime[i] < ShowDown) arrDelayTime[i] = ShowDown;
        dataIndex = 0;
        hasShowWanning = false;
        timeLeft = arrDelayTime.Length > 0 ? arrDelayTime[0] : 0f;
        mCurScale = ORG;
        mLineCircleSize = mCurScale.X / UIManager.UIScale;
    }

    public bool IsInPoisonArea(Vector3 pos, float radius = 0f)
    {
        var r = PoisonRadius + radius;
        return SceneTools.DistanceSqrXZ(pos, Transform.Position) > r * r;
    }

    public static bool IsInPoisonAreaStataic(Vector3 aPos)
    {
        var c = Instance;
        if (c == null) return false;
        var r = c.PoisonRadius;
        return SceneTools.DistanceSqrXZ(aPos, c.Transform.Position) > r * r;
    }

    public void OnUpdate()
    {
        if (TutorialManager.GetSingleton().IsPauseLogicExpectPlayer) return;
        var phases = Math.Min(arrDelayTime.Length, arrTargetRadius.Length);
        if (dataIndex >= phases) return;
        var dt = Host.Clock.DeltaTime;
        timeLeft -= dt;
        if (!hasShowWanning && timeLeft <= 5f)
        {
            hasShowWanning = true;
            ShowPoisonWarnning();
        }
        if (timeLeft >= 0f) return;
        var x = mCurScale.X - scaleSpeed * dt;
        var target = 2f * arrTargetRadius[dataIndex];
        if (x >= target) mCurScale = new Vector3(x, mCurScale.Y, mCurScale.Z - scaleSpeed * dt);
        else
        {
            mCurScale = new Vector3(target, mCurScale.Y, target);
            dataIndex++;
            if (dataIndex < phases)
            {
                timeLeft = arrDelayTime[dataIndex];
                hasShowWanning = false;
            }
        }
        if (Transform.ChildCount > 0) Transform.GetChild(0).LocalScale = mCurScale;
        UpdatePaticleSystem();
        mLineCircleSize = mCurScale.X / UIManager.UIScale;
        ScenePanel.Instance?.SetPoisonCircle(mLineCircleSize);
    }

    private void UpdatePaticleSystem()
    {
        if (mPoisonPrt == null) return;
        var sx = mPoisonPrt.Transform.LossyScale.X;
        if (sx == 0f) return;
        var s = mCurScale.X * 0.5f / sx;
        mPoisonPrt.ShapeRadius = s + 1f;
        var a = s <= 12f ? MathF.Floor(s / 12f * 30f) : MathF.Floor(s / 18f * 40f);
        mPoisonPrt.RateOverTime = mPoisonPrt.ShapeRadius <= 1f ? 0f : RandomStreams.Looks.Range(a + 5f, a + 10f);
        if (mPoisonOutPrt == null) return;
        var ox = mPoisonOutPrt.Transform.LossyScale.X;
        if (ox == 0f) return;
        mPoisonOutPrt.ShapeRadius = ORG.X * 0.5f / ox;
        if (s <= 7.5f) mOutRadiusThickness = Math.Clamp(1f - (s + 1f) * 0.5f / mPoisonOutPrt.ShapeRadius, 0f, 1f);
    }
}
