using System.Globalization;
using System.Numerics;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Randomness;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Battle.Screens;

/// <summary>
/// The heads-up display of a running battle: the head-up and ground layers other widgets hang on, the
/// minimap and joystick, skill buttons, buff lists, kill feed, counters, countdowns and the ready/go show.
/// How much of it runs depends on the player's guide progress.
/// </summary>
public sealed partial class ScenePanel : BasePanel<ScenePanel>
{
    /// <summary>Where a point behind the battle camera lands: far outside the layer, so what follows it is out of sight.</summary>
    public static readonly Vector2 BehindCamera = new(-100000f, -100000f);

    public UiComponent? UpRoot;
    public UiComponent? CircleRoot;
    public MiniMap? mMiniMap;
    public int[] UseSkillCount = Array.Empty<int>();
    public UiComponent? PoisonCircleCom;
    public UiController? mReadyGo;
    public UiTransition? mReadyAni;
    public UiLabel? StartDes;
    public UiText? m_MySoldierNumText;
    public UiText? m_MyKillNumText;
    public UiText? m_LeftArmyText;
    public UiText? mSuperSoldierText;
    public UiText? PoisonCircleTimeText;
    public UiText? TruceTimeText;

    private readonly Dictionary<UiComponent, UiWorldPanel> ground = new();
    private UiTweener? readyDelay;

    public ScenePanel()
    {
        mBuffItems = new Dictionary<int, UiButton>();
        // Kills wait here while the tip before them plays: each legion falls at most once, and a battle has fewer legions.
        mKillNodeDate = new List<KillNews>(16);
        FightSkillIds = new int[2];
    }

    private static bool Guide(int id) => Player.Inst.PlayerData != null && Player.Inst.IsGuideEnd(id);

    private static UIManager? Ui => Phalanx.Host.Scene.SceneHost.HasCurrent ? UIManager.Inst : null;

    /// <summary>The counters of the full HUD and their plate; a reduced HUD hides them with the minimap, which would show
    /// nothing yet.</summary>
    private static readonly string[] CounterNames = ["CountersBg", "MySoldierTitle", "MySoldier", "KillNumTitle", "KillNum", "leftTitle", "left"];
    private UiNode[] mHudCounters = [];
    private UiTransition? mGoOut;

    private void ShowCounters(bool shown)
    {
        foreach (var n in mHudCounters) n.Visible = shown;
    }

    public override void Inite()
    {
        base.Inite("ScenePanel", true);
        MMaskType = MaskType.None;
        var v = view!;
        UpRoot = v.GetChild<UiComponent>("HelperHead");
        CircleRoot = v.GetChild<UiComponent>("HelperCircle");
        InitTargetArrow();

        mReadyGo = v.GetController("ReadyGo");
        StartDes = v.GetChild<UiLabel>("StartDes");
        mReadyAni = StartDes?.GetTransition("t0");
        IniteFightSkill();
        IniteActiveSkill();
        PoisonCircleTimeText = v.GetChild<UiText>("PoisonCircleTime");
        m_MySoldierNumText = v.GetChild<UiText>("MySoldier");
        m_MyKillNumText = v.GetChild<UiText>("KillNum");
        m_LeftArmyText = v.GetChild<UiText>("left");
        InitKill();
        InitBuff();
        InitResouceBuff();
        mSuperSoldierText = v.GetChild<UiText>("SuperSoldier");
        superSoldierPlate = v.GetChild(PlateOf("SuperSoldier"));
        poisonTimePlate = v.GetChild(PlateOf("PoisonCircleTime"));
        TruceTimeText = v.GetChild<UiText>("TruceTime");
        truceTimePlate = v.GetChild(PlateOf("TruceTime"));

        mMiniMap = new MiniMap(v.GetChild<UiComponent>("MiniMap")!);
        mHudCounters = CounterNames.Select(n => v.GetChild(n)).Append(v.GetChild("MiniMap")).OfType<UiNode>().ToArray();
        mGoOut = v.GetTransition("GoOut");
        UseSkillCount = new int[Player.Inst.PlayerData?.FightSkillIDs.Data?.Length ?? 0];

        PoisonCircleCom = UIManager.LoadPanel("PoisonCircle");
        PoisonCircleCom.SetPivot(0.5f, 0.5f);
        PoisonCircleCom.Touchable = false;
        LayOnGround(PoisonCircleCom, 0);

        if (PoisonCircleTimeText != null)
        {
            PoisonCircleTimeText.Text = UIManager.GetLanguage(311);
            PoisonCircleTimeText.TemplateVars = true;
            PoisonCircleTimeText.Alpha = 0;
        }
        if (mSuperSoldierText != null)
        {
            mSuperSoldierText.Text = UIManager.GetLanguage(313);
            mSuperSoldierText.TemplateVars = true;
            mSuperSoldierText.Alpha = 0;
        }
        if (TruceTimeText != null)
        {
            TruceTimeText.Text = UIManager.GetLanguage(312);
            TruceTimeText.TemplateVars = true;
            TruceTimeText.Alpha = 0;
        }
    }

    // ----- the ground layer -----

    /// <summary>Lays a component flat on the ground in the battle view, as a child of <see cref="CircleRoot"/> at the index.</summary>
    public UiWorldPanel LayOnGround(UiComponent com, int index = -1)
    {
        CircleRoot!.AddChildAt(com, index < 0 ? CircleRoot.NumChildren : index);
        if (!ground.TryGetValue(com, out var panel))
        {
            // Lying flat (turned 90 degrees about its x axis); one UI unit is one world unit at UI scale 1.
            panel = new UiWorldPanel(com) { EulerAngles = new Vector3(90, 0, 0), WorldScale = UIManager.UIScale, Layer = 0 };
            ground[com] = panel;
            UiRoot.Inst.AddWorldPanel(panel);
        }
        return panel;
    }

    /// <summary>The ground placement of a component laid with <see cref="LayOnGround"/>, or null.</summary>
    public UiWorldPanel? GroundOf(UiComponent? com) => com != null && ground.TryGetValue(com, out var p) ? p : null;

    /// <summary>Takes a component off the ground layer and disposes it.</summary>
    public void RemoveFromGround(UiComponent com)
    {
        if (ground.Remove(com, out var panel)) UiRoot.Inst.RemoveWorldPanel(panel);
        CircleRoot?.RemoveChild(com);
        com.Dispose();
    }

    // ----- the head-up layer -----

    public void AddUpPanel(UiNode obj) => UpRoot?.AddChild(obj);

    public void RemoveUpPanel(UiNode obj)
    {
        UpRoot?.RemoveChild(obj);
        obj.Dispose();
    }

    /// <summary>The head-up layer position of a world point as the battle camera sees it; (0,0) without a camera.</summary>
    public Vector2 WordPosToScreenPos(Vector3 pos) => Projection().ToLayer(pos);

    /// <summary>Whether the battle camera shows a world point inside the head-up layer; without a camera every point
    /// gathers at the layer's origin, which is on it.</summary>
    public bool OnScreen(Vector3 pos) => Projection().OnLayer(pos);

    /// <summary>The battle camera and the head-up layer as they stand now, for a pass that places many displays in one
    /// go: each point then costs one turn into the camera's frame instead of reading the camera and walking the
    /// layer's parents again.</summary>
    public HeadProjection Projection() => new(BattleManager.GetSingleton()?.MainCamera, UpRoot);

    /// <summary>World points to the head-up layer's space, as the battle camera and the layer stood when it was made.</summary>
    public readonly struct HeadProjection
    {
        private readonly UiComponent? layer;
        private readonly Phalanx.Host.Presentation.CameraView view;
        private readonly bool hasCamera, unitless;
        private readonly Vector2 screen, origin, unit;
        // The root, found once: a crowd's displays convert two points each per frame.
        private readonly UiRoot? root;

        internal HeadProjection(Phalanx.Host.Presentation.Camera? cam, UiComponent? layer)
        {
            this.layer = layer;
            hasCamera = cam != null && !cam.IsDestroyed && !cam.SceneObject.IsDestroyed && layer != null;
            if (!hasCamera) return;
            view = new Phalanx.Host.Presentation.CameraView(cam!);
            root = UiRoot.Inst;
            screen = new Vector2(root.ScreenWidth, root.ScreenHeight);
            // The layer is never turned, so its origin and unit step give the conversion without walking the tree twice.
            origin = layer!.LocalToGlobal(Vector2.Zero);
            unit = layer.LocalToGlobal(Vector2.One) - origin;
            unitless = MathF.Abs(unit.X) < 1e-6f || MathF.Abs(unit.Y) < 1e-6f;
        }

        public Vector2 ToLayer(Vector3 pos)
        {
            if (!hasCamera) return Vector2.Zero;
            // The camera's screen is the design canvas, y up; the UI root's screen counts rows from the top.
            var v = view.WorldToViewport(pos);
            if (v.Z < 0) return BehindCamera;
            var at = root!.ScreenToRoot(new Vector2(v.X * screen.X, (1f - v.Y) * screen.Y));
            return unitless ? layer!.GlobalToLocal(at) : (at - origin) / unit;
        }

        public bool OnLayer(Vector3 pos)
        {
            if (layer == null) return false;
            var at = ToLayer(pos);
            return at.X >= 0f && at.Y >= 0f && at.X <= layer.Width && at.Y <= layer.Height;
        }
    }

    // ----- showing and closing -----

    public override void ShowPanel()
    {
        base.ShowPanel();
        Array.Clear(UseSkillCount);
        var ui = Ui;
        if (ui != null)
        {
            ui.UpdateAction -= TargetArrowUpdate;
            ui.UpdateAction += TargetArrowUpdate;
            ui.LateUpdateAction -= LayOutHeads;
            ui.LateUpdateAction += LayOutHeads;
            ui.UpdateAction -= update;
            ui.UpdateAction -= ActiveSkillUpdate;
        }
        ShowCounters(Guide(1061) && Guide(1331) && Guide(4021));
        if (!Guide(1061))
        {
            if (StartDes != null) StartDes.Visible = false;
            mReadyGo?.SetSelectedIndexSilently(2);
            return;
        }
        if (GroundOf(PoisonCircleCom) is { } outline)
            outline.WorldPosition = (BattleManager.GetSingleton()?.BattleCenter ?? Vector3.Zero) + new Vector3(0, 2, 0);
        if (!Guide(1331))
        {
            mReadyGo?.SetSelectedIndexSilently(2);
            GameEvents.GuideClick.Unlisten(GuideEndInit);
            GameEvents.GuideClick.Listen(GuideEndInit);
        }
        else if (!Guide(4021))
        {
            mReadyGo?.SetSelectedIndexSilently(2);
            RefreshActiveSkill();
            RefreshFightSkill();
            if (ui != null) ui.UpdateAction += update;
            GameEvents.GuideEnd.Unlisten(GuideEndInit);
            GameEvents.GuideEnd.Listen(GuideEndInit);
        }
        else
        {
            RefreshFightSkill();
            RefreshActiveSkill();
            if (ui != null) ui.UpdateAction += update;
            mMiniMap?.ShowMiniMap();
            ShowCountText();
            KillShow();
            ShowBuff();
            ResouceShowBuff();
            ShowReadyGo();
            if (mSuperSoldierText != null) mSuperSoldierText.Alpha = 0;
            if (PoisonCircleTimeText != null) PoisonCircleTimeText.Alpha = 0;
            if (TruceTimeText != null) TruceTimeText.Alpha = 0;
        }
    }

    public override void ClosePanel()
    {
        base.ClosePanel();
        if (Ui is { } closing)
        {
            closing.UpdateAction -= TargetArrowUpdate;
            closing.LateUpdateAction -= LayOutHeads;
        }
        if (mTargetArrow != null) mTargetArrow.Visible = false;
        readyDelay?.Kill();
        readyDelay = null;
        if (!Guide(1331)) return;
        mMiniMap?.CloseMiniMap();
        CloseCountText();
        KillClose();
        CloseBuff();
        m_ResouceBuffList?.RemoveChildrenToPool();
        CloseReadyGo();
    }

    /// <summary>The per-frame step of the skill buttons and the buff list.</summary>
    private void update()
    {
        ActiveSkillUpdate();
        UpdateFightSkill();
        UpdateBuff();
    }

    private void GuideEndInit(int aID)
    {
        switch (aID)
        {
            case 4000:
                GuidShowPanel();
                GameEvents.GuideEnd.Unlisten(GuideEndInit);
                break;
            case 1501:
                GameEvents.GuideEnd.Unlisten(GuideEndInit);
                ResourceBuffs.BuffTipsPop.Instance.ShowPanel(GuidShowPanel);
                break;
            case 1311:
                RefreshActiveSkill();
                if (Ui is { } ui)
                {
                    ui.UpdateAction -= ActiveSkillUpdate;
                    ui.UpdateAction += ActiveSkillUpdate;
                }
                GameEvents.GuideClick.Unlisten(GuideEndInit);
                break;
        }
    }

    /// <summary>Completes a reduced HUD once the guide has taught what it needs.</summary>
    public void GuidShowPanel()
    {
        ShowCounters(true);
        mMiniMap?.ShowMiniMap();
        ShowCountText();
        KillShow();
        ShowBuff();
        ResouceShowBuff();
        PlayReady(GoState);
        if (mSuperSoldierText != null) mSuperSoldierText.Alpha = 0;
        if (PoisonCircleTimeText != null) PoisonCircleTimeText.Alpha = 0;
        if (TruceTimeText != null) TruceTimeText.Alpha = 0;
        JoystickPanel.Instance.ShowPanel();
    }

    // ----- ready and go -----

    private void ShowReadyGo()
    {
        if (StartDes != null) StartDes.Visible = false;
        mReadyGo?.SetSelectedIndexSilently(0);
        GameEvents.SceneReady.Unlisten(ReadyState);
        GameEvents.SceneGo.Unlisten(GoState);
        GameEvents.SceneReady.Listen(ReadyState);
        GameEvents.SceneGo.Listen(GoState);
    }

    private void ReadyState() => PlayReady(null);

    /// <summary>Shows the caption and plays its animation once after half a second.</summary>
    private void PlayReady(Action? done)
    {
        if (StartDes != null) StartDes.Visible = true;
        readyDelay?.Kill();
        readyDelay = UiTweens.DelayedCall(0.5f, () =>
        {
            readyDelay = null;
            if (mReadyAni != null) mReadyAni.Play(1, 0, done);
            else done?.Invoke();
        }, this);
    }

    private void GoState()
    {
        mReadyGo?.SetSelectedIndexSilently(1);
        // The caption says the battle has begun, then gets out of the way of the legion it sits over.
        mGoOut?.Play();
        JoystickPanel.Instance.ShowPanel();
    }

    private void CloseReadyGo()
    {
        GameEvents.SceneReady.Unlisten(ReadyState);
        GameEvents.SceneGo.Unlisten(GoState);
        JoystickPanel.Instance.ClosePanel();
    }

    // ----- counters -----

    private static string Whole(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void ShowCountText()
    {
        if (m_MySoldierNumText != null) m_MySoldierNumText.Text = "0";
        if (m_MyKillNumText != null) m_MyKillNumText.Text = "0";
        LeftArmy();
        CloseCountText();
        GameEvents.LeftArmyNum.Listen(LeftArmy);
        GameEvents.RefreshSoldierNum.Listen(UpdateMySoldierNum);
        GameEvents.RefreshKill.Listen(UpdateMyKillNum);
    }

    private void CloseCountText()
    {
        GameEvents.LeftArmyNum.Unlisten(LeftArmy);
        GameEvents.RefreshSoldierNum.Unlisten(UpdateMySoldierNum);
        GameEvents.RefreshKill.Unlisten(UpdateMyKillNum);
    }

    private void LeftArmy()
    {
        if (m_LeftArmyText != null) m_LeftArmyText.Text = Whole(BattleManager.GetSingleton()?.LeftArmyNum ?? 0);
    }

    private void UpdateMySoldierNum(int aNum)
    {
        if (m_MySoldierNumText != null) m_MySoldierNumText.Text = Whole(aNum);
    }

    private void UpdateMyKillNum(KillNews kill)
    {
        if (kill.Killer.LegionTP != Legion.PLAYER) return;
        if (m_MyKillNumText != null) m_MyKillNumText.Text = Whole(kill.Kills);
    }

    // ----- countdowns and the poison flash -----

    public void ShowPoisonCircleHit(int aTime) => ShowCountdown(PoisonCircleTimeText, aTime);

    public void ShowSuperSoldierTime(int aTime) => ShowCountdown(mSuperSoldierText, aTime);

    /// <summary>The opening truce's last seconds; 0 takes the caption away.</summary>
    public void ShowTruceTime(int aTime) => ShowCountdown(TruceTimeText, aTime);

    private static void ShowCountdown(UiText? text, int aTime)
    {
        if (text == null) return;
        text.Alpha = 1;
        // Called every frame of a countdown: the text is only rebuilt when the second changes.
        var s = Whole(aTime);
        if (text.GetVar("time") != s)
        {
            // The refreshers tick the countdowns from the battle's update; the text they change is the UI's cost.
            var phase = FrameProfiler.Enter(FrameProfiler.Phase.Ui);
            text.SetVar("time", s);
            text.FlushVars();
            FrameProfiler.Leave(phase);
        }
        if (aTime == 0) text.Alpha = 0;
    }

    public void PoisonAniPlay()
    {
        var r = RandomStreams.Looks.Range(0, 2);
        view?.GetTransition("t" + Whole(r))?.Play(1);
    }

    /// <summary>The poison circle's outline takes its diameter in UI units.</summary>
    public void SetPoisonCircle(float size) => PoisonCircleCom?.GetChild("Circle")?.SetSize(size, size);

    // ----- controls -----

    /// <summary>Whether a point in global UI coordinates lies on a visible HUD control.</summary>
    public bool IsOnBtn(Vector2 pt)
    {
        static bool On(UiNode? n, Vector2 p)
        {
            if (n == null || !n.VisibleInTree) return false;
            var a = n.LocalToGlobal(Vector2.Zero);
            var b = n.LocalToGlobal(n.Size);
            return p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X) && p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);
        }
        if (On(ActiveSkillBtn, pt)) return true;
        if (FightSkillBtns != null) foreach (var b in FightSkillBtns) if (On(b, pt)) return true;
        foreach (var item in mBuffItems.Values) if (On(item, pt)) return true;
        if (m_ResouceBuffList != null) foreach (var c in m_ResouceBuffList.Children) if (On(c, pt)) return true;
        return false;
    }

    /// <summary>Shows or hides the kill tip, the poison and truce countdowns and the skill buttons together.</summary>
    public void HidShowPartUI(bool isShow)
    {
        if (m_KillTipsText != null) m_KillTipsText.Visible = isShow;
        if (PoisonCircleTimeText != null) PoisonCircleTimeText.Visible = isShow;
        if (TruceTimeText != null) TruceTimeText.Visible = isShow;
        if (isShow)
        {
            RefreshFightSkill();
            RefreshActiveSkill();
            return;
        }
        if (FightSkillBtns != null) foreach (var b in FightSkillBtns) if (b != null) b.Visible = false;
        if (ActiveSkillBtn != null) ActiveSkillBtn.Visible = false;
    }
}
