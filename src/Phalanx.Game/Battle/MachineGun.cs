using Phalanx.Host.Ui;
using Phalanx.Game.Audio;
using Phalanx.Game.Battle.Combat;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Config;
using Phalanx.Game.Ui;
using System.Numerics;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using CommonDefine = Phalanx.Game.Foundation.Time.CommonDefine;

namespace Phalanx.Game.Battle;

/// <summary>A summoned turret: shoots the nearest enemy in range in volleys until its working time is used up.</summary>
public sealed class MachineGun : BattleUnit
{
    public List<BulletEmitter> Emitters = new();
    public List<float> EmittingDelay = new();
    public float Range;
    public float Interval;
    public Animator? AnimatorGun;
    public Animator? AnimatorBase;
    public DamageData? Damage = new();
    public float LifeTime = -1f;
    public float HLifeUIPosY;
    public string ShootSFX = "";
    public string DeadSFX = "";
    public AudioHandle? ShootSFXObj;
    public float mCurIntervalTime;
    public MachineGunState mState;
    public BattleUnit? mTarget;
    public float mCurLifeTime;
    public UiProgressBar? mLifePro;

    // A volley's later shots, each due a little after the one before; fired after the frame's routines, as a
    // routine waiting that long would fire them. Kept as plain entries: a turret fires several volleys a second.
    private readonly DueQueue<(BulletEmitter Emitter, BattleUnit Target)> pendingShots = new();

    /// <summary>Room for the shots of two volleys waiting on their barrels' delays, made before the turret's first.</summary>
    internal void ReserveShots() => pendingShots.Reserve(2 * Emitters.Count);
    private bool deadSoundPlayed;
    private bool shutDown;
    // How the aimed part stood as built, and the frame the turret came out until its first step: a pooled turret's
    // next summon faces and times its first volley as a new one does, from the frame after its summon with the
    // summoner's interval.
    private Quaternion? restingAim;
    private Transform? restingAimOf;
    private long enabledFrame = -1;

    public MachineGun() => UnitType = EUnitType.MECHWORKS;

    protected override void OnEnabled()
    {
        // A pooled turret's next summon works from the start again, as a new one would.
        shutDown = false;
        deadSoundPlayed = false;
        mCurLifeTime = 0f;
        mTarget = null;
        var aim = Aim;
        if (restingAim is { } rest && restingAimOf == aim) aim.LocalRotation = rest;
        else (restingAim, restingAimOf) = (aim.LocalRotation, aim);
        foreach (var e in Emitters) e.StopShoot();
        enabledFrame = Host.Clock.FrameCount;
        // Its animators start from their first state with their first values, as the template's do.
        if (AnimatorGun != null) AnimatorGun.Controller = AnimatorGun.Controller;
        if (AnimatorBase != null) AnimatorBase.Controller = AnimatorBase.Controller;
        if (LifeTime > 0f) ShowLifeBar();
        SetState(MachineGunState.ACTIVE);
    }

    // The bar of its last summon, hidden: a turret comes out of the pool at every summon.
    private UiProgressBar? parkedBar;

    private void ShowLifeBar()
    {
        // The bar is the UI's: its first summon builds it, and the frame figures charge that to the UI.
        var phase = FrameProfiler.Enter(FrameProfiler.Phase.Ui);
        if (parkedBar is { IsDisposed: false } && parkedBar.Parent != null)
        {
            mLifePro = parkedBar;
            mLifePro.Visible = true;
            mLifePro.Value = 100f;
        }
        else mLifePro = (UiProgressBar)UIManager.LoadPanel("HLivePro");
        parkedBar = null;
        ScenePanel.Instance?.AddUnderLabels(mLifePro);
        FrameProfiler.Leave(phase);
    }

    protected override void OnDisabled()
    {
        pendingShots.Clear();
        if (mLifePro != null)
        {
            mLifePro.Visible = false;
            parkedBar = mLifePro;
        }
        mLifePro = null;
    }

    protected override void OnDestroyed()
    {
        if (parkedBar is { IsDisposed: false }) ScenePanel.Instance?.RemoveUpPanel(parkedBar);
        parkedBar = null;
        base.OnDestroyed();
    }

    private Transform Aim => AnimatorGun != null ? AnimatorGun.Transform : Transform;

    public void SetState(MachineGunState s)
    {
        mState = s;
        AnimatorGun?.SetInteger("State", (int)s);
        AnimatorBase?.SetInteger("State", (int)s);
    }

    /// <summary>Turrets are never registered, so there is nothing to remove.</summary>
    public override void UnitDestroy() { }

    public void Fire() { }

    protected override void Tick()
    {
        if (shutDown) return;
        if (enabledFrame >= 0)
        {
            // A new turret first steps the frame after its summon, once it started; a pooled one started long ago.
            if (Host.Clock.FrameCount == enabledFrame) return;
            enabledFrame = -1;
            mCurIntervalTime = Interval;
        }
        FindTarget();
        AttackTarget();
        if (mState == MachineGunState.ACTIVE && AnimatorGun != null && AnimatorGun.GetCurrentStateInfo() is { Name: "Active", NormalizedTime: >= 1f })
            SetState(MachineGunState.STANDBY);
        if (AnimatorGun == null && mState == MachineGunState.ACTIVE) SetState(MachineGunState.STANDBY);
        if (mState == MachineGunState.ATTACK)
        {
            if (ShootSFXObj is null or { Destroyed: true })
            {
                if (!string.IsNullOrEmpty(ShootSFX)) ShootSFXObj = AudioMgr.PlayAttached(ShootSFX, Transform, ShootSFXObj);
            }
            // Firing again after a pause resumes the sound instead of staying silent.
            else if (!ShootSFXObj.IsPlaying) ShootSFXObj.Play();
        }
        else ShootSFXObj?.Pause(0.02f);
        UpdateLife();
    }

    private void UpdateLife()
    {
        mCurLifeTime += CommonDefine.DeltaTime;
        if (LifeTime <= 0f) return;
        // The summoner sets the working time after the turret left the pool; its bar follows that value.
        if (mLifePro == null && !shutDown) ShowLifeBar();
        if (mLifePro != null)
        {
            var at = ScenePanel.Instance.WordPosToScreenPos(Transform.Position + new Vector3(0, CommonData.Instance.TitlePosY, 0));
            mLifePro.SetPosition(at.X, at.Y + HLifeUIPosY);
            mLifePro.Value = (1f - mCurLifeTime / LifeTime) * 100f;
        }
        if (mCurLifeTime < LifeTime) return;
        pendingShots.Clear();
        if (!deadSoundPlayed)
        {
            deadSoundPlayed = true;
            if (!string.IsNullOrEmpty(DeadSFX)) AudioMgr.PlayAt(DeadSFX, Transform.Position);
        }
        SetState(MachineGunState.INACTIVE);
        var shutDownDone = AnimatorGun == null || (AnimatorGun.GetCurrentStateInfo() is { Name: "Disactive", NormalizedTime: >= 1f });
        if (shutDownDone)
        {
            shutDown = true;
            // Its barrels stop with it: a flame left burning would show at the next summon before any shot.
            foreach (var e in Emitters) e.StopShoot();
            // Stopped but kept for the next summon's first shot.
            ShootSFXObj?.Destroy();
            // Parked as other copies are, in its place in the frame: it starts its summon afresh itself when it comes out.
            BattleManager.Retire(SceneObject, renew: false);
        }
    }

    private static bool Usable(BattleUnit? u) => u != null && u.Exists && u.CanBeAttack();

    public void FindTarget()
    {
        if (Usable(mTarget) && Vector3.Distance(mTarget!.Position, Transform.Position) <= Range) return;
        mTarget = BattleManager.GetSingleton()?.GetClosesetEnemyInRange(this, Range);
    }

    public void AttackTarget()
    {
        if (mTarget == null)
        {
            foreach (var e in Emitters) e.StopShoot();
            if (mState == MachineGunState.ATTACK) SetState(MachineGunState.STANDBY);
            return;
        }
        var aim = Aim;
        var dir = mTarget.Position - Transform.Position;
        dir.Y = 0;
        if (dir.LengthSquared() > 1e-12f) aim.LookAt(Transform.Position + Vector3.Normalize(dir));
        if (mState == MachineGunState.ACTIVE || mState == MachineGunState.INACTIVE) return;
        mCurIntervalTime += CommonDefine.DeltaTime;
        if (mCurIntervalTime < Interval) return;
        mCurIntervalTime = 0f;
        var target = mTarget;
        var clock = Host.Clock;
        for (int i = 0; i < Emitters.Count; i++)
        {
            var delay = i < EmittingDelay.Count ? EmittingDelay[i] : 0f;
            pendingShots.Add((Emitters[i], target), clock.Time + MathF.Max(0f, delay), clock.FrameCount);
        }
        if (mState == MachineGunState.STANDBY) SetState(MachineGunState.ATTACK);
    }

    protected override void LateTick()
    {
        if (pendingShots.Count == 0) return;
        pendingShots.TakeDue(Host.Clock, this, static (gun, shot) =>
        {
            if (gun.mState == MachineGunState.ATTACK && gun.Damage != null)
                shot.Emitter.Shoot(shot.Emitter.Transform.Up, gun.Damage, shot.Target, Vector3.Zero, false, true);
        });
    }
}
