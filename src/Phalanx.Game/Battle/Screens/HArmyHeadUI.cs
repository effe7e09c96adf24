using System.Numerics;
using Phalanx.Game.Battle.Cameras;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Battle.Screens;

/// <summary>
/// One legion's display: the camp circle on the ground under it (team colour, size, rank, lock mark, arrow)
/// and its name and army-power labels floating above it on the HUD's head-up layer.
/// </summary>
public sealed class HArmyHeadUI
{
    public UiController? mLockContr;
    public UiController? mReadyGo;
    public UiComponent mCampCircle;
    public UiImage? mArrow;
    public UiComponent? mCircle;
    public UiGraph? mCircleColorGraph;
    public int startNum = 1;
    public UiController? mRankContr;
    public UiLoader? mRankLoader;
    public UiLabel nameLable;
    public UiController? m_RankContr;
    public UiTransition? mUpBattleFightAni;
    public UiLabel armyPower;
    public UiComponent? mNumberRll;
    public int isRoll;
    public UiText? mDotText, mUniText;
    public int mOldFight;
    public RunNum?[] mNumRun;
    public RunNum? mDecRun;
    public int mFightEmtyNum = 5;
    public Phalanx.Host.Scene.Transform mBattleTrans;
    public BattleLegion mBattleActor;
    public Legion mLegionTP;
    public Vector2 mUiPos;
    public UiImage? mFightBg;
    public UiColor mColor;

    private bool dead;
    private PowerTextCache shown;
    private float numberLeft;

    // Where this frame's update put the two labels, before the head-up layer settled them against the others.
    private Vector2 nameAt, powerAt;
    private float lift, fade = 1f;
    private bool updated, settled;

    public static HArmyHeadUI Create(BattleLegion legion) => new(legion);

    public HArmyHeadUI(BattleLegion aLegion)
    {
        startNum = 1;
        mNumRun = new RunNum?[3];
        mFightEmtyNum = 5;
        mBattleActor = aLegion;
        mLegionTP = aLegion.LegionTP;
        var colors = CommonData.Instance.TeamColors;
        var ci = aLegion.Team - 1;
        mColor = ci >= 0 && ci < colors.Length ? MiniMap.ToUi(colors[ci]) : UiColor.White;
        var hud = ScenePanel.Instance;

        armyPower = (UiLabel)UIManager.LoadPanel("HArmyPower");
        mUpBattleFightAni = armyPower.GetTransition("t0");
        hud.AddUpPanel(armyPower);
        mFightBg = armyPower.GetChild<UiImage>("Bg");
        if (mFightBg != null) mFightBg.Color = mColor;
        mNumberRll = armyPower.GetChild<UiComponent>("Number");
        for (int k = 0; k < 3; k++)
            if (mNumberRll?.GetChild<UiComponent>(k.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } d) mNumRun[k] = new RunNum(d);
        numberLeft = mNumberRll?.X ?? 0f;
        mDotText = mNumberRll?.GetChild<UiText>("dot");
        if (mNumberRll?.GetChild<UiComponent>("dec") is { } dec) mDecRun = new RunNum(dec);
        mUniText = mNumberRll?.GetChild<UiText>("uni");
        SetNum();

        mCampCircle = UIManager.LoadPanel("HCampCircle");
        mCircle = mCampCircle.GetChild<UiComponent>("Circle");
        mReadyGo = mCampCircle.GetController("ReadyGo");
        mRankContr = mCircle?.GetController("Rank");
        mLockContr = mCampCircle.GetController("IsLock");
        mCircleColorGraph = mCircle?.GetChild<UiGraph>("Circle");
        mRankLoader = mCircle?.GetChild<UiLoader>("rank");
        mArrow = mCampCircle.GetChild<UiImage>("Arrow");
        if (mCircleColorGraph != null) mCircleColorGraph.LineColor = mColor;
        if (mRankLoader != null) mRankLoader.Color = mColor;
        if (mArrow != null) mArrow.Color = mColor;
        var ground = hud.LayOnGround(mCampCircle);
        mReadyGo?.SetSelectedIndexSilently(0);
        // No place until the first update has counted one: the package's first page is the leader's badge.
        mRankContr?.SetSelectedIndexSilently(LegionPlace.None);
        var cd = CommonData.Instance;
        mCircle?.SetSize(cd.CampOneLength / UIManager.UIScale, cd.CampOneLength / UIManager.UIScale);
        SizeArrow(startNum);

        nameLable = (UiLabel)UIManager.LoadPanel("HName");
        hud.AddUpPanel(nameLable);
        nameLable.Title = aLegion.UIData.Name;
        m_RankContr = nameLable.GetController("rank");
        m_RankContr?.SetSelectedIndexSilently(LegionPlace.None);
        mBattleTrans = aLegion.Transform;
        ground.WorldPosition = mBattleTrans.Position;

        if (mLegionTP == Legion.PLAYER)
        {
            TurnWithCamera(ground);
            JoystickPanel.OnMove += onUpdateArrow;
            JoystickPanel.OnBigen += onJoyBigen;
            JoystickPanel.OnEnd += onJoyEnd;
            GameEvents.EatSolider.Listen(PlayUpBattleFight);
        }
        if (mArrow != null) mArrow.Visible = false;
        GameEvents.ChangeCampLock.Listen(ChangeCampLock);
        GameEvents.SceneGo.Listen(GoState);
        if (TutorialManager.GetSingleton().IsInBattleTutorial) SetGuideHeadShow();
        if (Phalanx.Host.Scene.SceneHost.HasCurrent) UIManager.Inst.UpdateAction += Update;
    }

    /// <summary>The player's circle is turned about the vertical by the camera's heading, so that its up is the
    /// screen's up: the heading arrow, placed from the thumb's direction, then sits where the legion walks.</summary>
    private static void TurnWithCamera(UiWorldPanel ground) =>
        ground.EulerAngles = new Vector3(90, ScreenTurn.YawDegrees(BattleManager.GetSingleton()?.MainCamera), 0);

    private void SizeArrow(int num)
    {
        if (mArrow == null) return;
        var cd = CommonData.Instance;
        var s = mArrow.Size;
        var n = s.LengthSquared() > 1e-12f ? Vector2.Normalize(s) : Vector2.One;
        mArrow.Size = n * (cd.CampArrowBaseSize + cd.CampArrowSize * num);
    }

    private void SetGuideHeadShow()
    {
        armyPower.Visible = false;
        if (mLegionTP == Legion.PLAYER) GameEvents.ShowPalyerArmyPower.Listen(ShowArmyPower);
        else mCampCircle.Visible = false;
        nameLable.Visible = false;
    }

    public void ShowArmyPower() => armyPower.Visible = true;

    private static int Fight(BattleLegion l) => l.UIData.Fight;

    public void Update()
    {
        if (dead || !mBattleActor.Exists) return;
        var cd = CommonData.Instance;
        var hud = ScenePanel.Instance;
        var target = hud.WordPosToScreenPos(mBattleTrans.Position + new Vector3(0, cd.TitlePosY, 0));
        if (Vector2.Distance(mUiPos, target) > 10f) mUiPos = target;
        else mUiPos += (target - mUiPos) * 0.01f;
        nameAt = new Vector2(mUiPos.X + cd.HNamePos.X, mUiPos.Y - cd.HNamePos.Y);
        nameLable.Position = nameAt;
        updated = true;
        var place = BattleManager.GetSingleton() is { } bm ? LegionPlace.Of(bm.GetLegionList(), mBattleActor) : LegionPlace.None;
        m_RankContr?.SetSelectedIndexSilently(place);
        if (mBattleActor.IsAlive())
        {
            if (isRoll <= 0 && Fight(mBattleActor) != mOldFight)
            {
                SetNum();
                mOldFight = Fight(mBattleActor);
            }
            powerAt = new Vector2(mUiPos.X + cd.HPowerPos.X, mUiPos.Y - cd.HPowerPos.Y);
            armyPower.Position = powerAt;
        }
        if (hud.GroundOf(mCampCircle) is { } ground)
        {
            ground.WorldPosition = mBattleTrans.Position;
            if (mLegionTP == Legion.PLAYER) TurnWithCamera(ground);
        }
        mRankContr?.SetSelectedIndexSilently(place);
    }

    /// <summary>The box the shown labels take where this frame's update placed them, for the head-up layer to settle
    /// against the other legions' labels; null when neither shows.</summary>
    public HeadLabelLayout.Label? LayoutLabel(float distance)
    {
        if (dead || !updated) return null;
        HeadLabelLayout.Box? box = null;
        if (nameLable.Visible) box = HeadLabelLayout.Box.Of(nameLable, nameAt);
        if (armyPower.Visible) box = box is { } b ? b.With(HeadLabelLayout.Box.Of(armyPower, powerAt)) : HeadLabelLayout.Box.Of(armyPower, powerAt);
        return box is { } got ? new HeadLabelLayout.Label(got, mUiPos, mLegionTP == Legion.PLAYER, distance) : null;
    }

    /// <summary>True while the labels are still gliding to a new lift or fading in or out.</summary>
    public bool Settling { get; private set; }

    /// <summary>Share of the way a lifted label moves to its new place each frame, and how fast one fades in or out.</summary>
    private const float LiftEase = 0.3f, FadeStep = 0.2f;

    /// <summary>Moves the labels to where the head-up layer settled them: into the screen at once, lifted over other
    /// labels smoothly, and faded out while no room is left for them.</summary>
    public void Settle(HeadLabelLayout.Placement p)
    {
        if (dead) return;
        var target = p.Shown ? p.Lift : lift;
        lift = settled ? lift + (target - lift) * LiftEase : target;
        fade = settled ? Math.Clamp(fade + (p.Shown ? FadeStep : -FadeStep), 0f, 1f) : p.Shown ? 1f : 0f;
        settled = true;
        Settling = MathF.Abs(target - lift) > 0.5f || (fade > 0f && fade < 1f);
        var shift = p.Clamp - new Vector2(0, lift);
        nameLable.Position = nameAt + shift;
        armyPower.Position = powerAt + shift;
        nameLable.Alpha = fade;
        armyPower.Alpha = fade;
    }

    /// <summary>The digits of a power text: how many integer digits, and the decimal digit and unit when it has a point.</summary>
    private static (string Text, int Whole, int Point) Parse(int fight)
    {
        var s = LogicTool.FormatNumber2(fight);
        int i = s.IndexOf('.');
        return (s, i < 0 ? s.Length : i, i);
    }

    private static int DigitAt(string s, int i) => i >= 0 && i < s.Length && char.IsAsciiDigit(s[i]) ? s[i] - '0' : 0;

    public void SetNum()
    {
        // A power that reads as the digits already up changes nothing on the wheels.
        if (!shown.Changes(Fight(mBattleActor))) return;
        if (PowerDigits.TryRead(Fight(mBattleActor), out var digits))
        {
            SetDigits(digits);
            return;
        }
        var (s, n, point) = Parse(Fight(mBattleActor));
        ShowPoint(s, point, roll: false);
        for (int k = 0; k < 3; k++)
        {
            var run = mNumRun[k];
            if (run == null) continue;
            run.SetVisible(k < n);
            if (k < n) run.SetNum(DigitAt(s, k));
        }
        LayDigits(n, point >= 0);
    }

    /// <summary>As the text path of <see cref="SetNum"/>, from the digits themselves: nothing is formatted.</summary>
    private void SetDigits(in PowerDigits d)
    {
        var has = d.HasPoint;
        if (mDotText != null) mDotText.Visible = has;
        if (mUniText != null)
        {
            mUniText.Visible = has;
            if (has) mUniText.Text = d.Suffix;
        }
        if (mDecRun != null)
        {
            mDecRun.SetVisible(has);
            if (has) mDecRun.SetNum(d.Decimal);
        }
        for (int k = 0; k < 3; k++)
        {
            var run = mNumRun[k];
            if (run == null) continue;
            run.SetVisible(k < d.Count);
            if (k < d.Count) run.SetNum(d.Digit(k));
        }
        LayDigits(d.Count, has);
    }

    /// <summary>Sets the shown digits side by side, the point, decimal and unit right after them, and the whole
    /// number in the middle of its label: the package's slots are for three digits, and fewer would leave gaps.</summary>
    private void LayDigits(int count, bool point)
    {
        if (mNumberRll == null) return;
        float x = 0f;
        for (int k = 0; k < 3; k++)
        {
            if (mNumRun[k]?.view is not { } digit) continue;
            if (k >= count) continue;
            digit.X = x;
            x += digit.Width;
        }
        if (point)
        {
            if (mDotText != null) { mDotText.X = x; x += mDotText.Width; }
            if (mDecRun?.view is { } dec) { dec.X = x; x += dec.Width; }
            if (mUniText != null) { mUniText.X = x; x += MathF.Min(mUniText.Width, InkWidth(mUniText.Text, mUniText.FontSize)); }
        }
        // The package's number box starts at its own inset; the digits are centred on the label around it.
        var room = armyPower.Width - 2f * numberLeft;
        mNumberRll.X = numberLeft + MathF.Max(0f, (room - x) * 0.5f);
    }

    /// <summary>About how wide a short unit text is drawn: Latin letters take a little over half the size, CJK a whole.</summary>
    private static float InkWidth(string text, float size)
    {
        float w = 0f;
        foreach (var c in text) w += c < '\u2E80' ? 0.62f * size : size;
        return w;
    }

    private void ShowPoint(string s, int point, bool roll)
    {
        var has = point >= 0;
        if (mDotText != null) mDotText.Visible = has;
        if (mUniText != null)
        {
            mUniText.Visible = has;
            if (has) mUniText.Text = point + 2 <= s.Length ? s[(point + 2)..] : "";
        }
        if (mDecRun == null) return;
        mDecRun.SetVisible(has);
        if (!has) return;
        if (roll) mDecRun.Run(DigitAt(s, point + 1), mFightEmtyNum, 0, null);
        else mDecRun.SetNum(DigitAt(s, point + 1));
    }

    public void PlayUpBattleFight(object? aActor)
    {
        // Heard from the recruiting legion's update; rolling the power's digits is the UI's cost.
        var phase = Phalanx.Host.Diagnostics.FrameProfiler.Enter(Phalanx.Host.Diagnostics.FrameProfiler.Phase.Ui);
        RollUpPower();
        Phalanx.Host.Diagnostics.FrameProfiler.Leave(phase);
    }

    private void RollUpPower()
    {
        mUpBattleFightAni?.Play(1);
        shown.Forget();
        mOldFight = Fight(mBattleActor);
        var (s, n, point) = Parse(mOldFight);
        ShowPoint(s, point, roll: true);
        isRoll = n;
        for (int k = 0; k < 3; k++)
        {
            var run = mNumRun[k];
            if (run == null) continue;
            if (k >= n) { run.SetVisible(false); continue; }
            run.SetVisible(true);
            run.Run(DigitAt(s, k), k * mFightEmtyNum, 0, () => isRoll--);
        }
        LayDigits(n, point >= 0);
    }

    public void ShowPower(int aValue)
    {
        if (isRoll > 0 || aValue == mOldFight) return;
        SetNum();
        mOldFight = aValue;
    }

    public void ShowCampNum(float aDiam, int aNum)
    {
        mCircle?.SetSize(aDiam / UIManager.UIScale, aDiam / UIManager.UIScale);
        SizeArrow(aNum);
    }

    /// <summary>An AI legion's heading: state 1 moving along the direction, anything else standing.</summary>
    public void onUpdateArrow(Vector3 aForwod, int aState)
    {
        if (mArrow == null) return;
        if (aState != 1)
        {
            mArrow.Visible = false;
            return;
        }
        mArrow.Visible = true;
        var f = aForwod.LengthSquared() > 1e-12f ? Vector3.Normalize(aForwod) : Vector3.UnitZ;
        var w = mCircle?.Width ?? 0;
        var h = mCircle?.Height ?? 0;
        mArrow.SetPosition(f.X * w * 0.5f, f.Z * h * -0.5f);
        mArrow.Rotation = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    /// <summary>The player's heading from the joystick: the thumb's angle and its direction.</summary>
    public void onUpdateArrow(float aAngle, Vector2 aForwod)
    {
        if (mArrow == null) return;
        mArrow.Rotation = aAngle;
        var f = aForwod.LengthSquared() > 1e-12f ? Vector2.Normalize(aForwod) : Vector2.Zero;
        mArrow.SetPosition(f.X * (mCircle?.Width ?? 0) * 0.5f, f.Y * (mCircle?.Height ?? 0) * -0.5f);
    }

    public void onJoyBigen(float angle) { if (mArrow != null) mArrow.Visible = true; }

    public void onJoyEnd(float angle) { if (mArrow != null) mArrow.Visible = false; }

    public void SetArmyPowerActive(bool aActive)
    {
        armyPower.Visible = aActive;
        mCampCircle.Visible = aActive;
    }

    public void ChangeCampLock(int aTeam) => mLockContr?.SetSelectedIndexSilently(aTeam == mBattleActor.Team ? 1 : 0);

    public void GoState() => mReadyGo?.SetSelectedIndexSilently(1);

    /// <summary>Releases the display; a second call finds nothing left to release.</summary>
    public void Dead()
    {
        // A fallen legion's display comes down once a battle, from the battle's update: the UI's cost.
        var phase = Phalanx.Host.Diagnostics.FrameProfiler.Enter(Phalanx.Host.Diagnostics.FrameProfiler.Phase.Ui);
        Release();
        Phalanx.Host.Diagnostics.FrameProfiler.Leave(phase);
    }

    private void Release()
    {
        if (Phalanx.Host.Scene.SceneHost.HasCurrent && UIManager.Inst != null)
        {
            GameEvents.ChangeCampLock.Unlisten(ChangeCampLock);
            UIManager.Inst.UpdateAction -= Update;
            if (mLegionTP == Legion.PLAYER)
            {
                JoystickPanel.OnMove -= onUpdateArrow;
                JoystickPanel.OnBigen -= onJoyBigen;
                JoystickPanel.OnEnd -= onJoyEnd;
                GameEvents.EatSolider.Unlisten(PlayUpBattleFight);
                GameEvents.ShowPalyerArmyPower.Unlisten(ShowArmyPower);
            }
            if (!dead)
            {
                var hud = ScenePanel.Instance;
                if (!mCampCircle.IsDisposed) hud.RemoveFromGround(mCampCircle);
                if (!nameLable.IsDisposed) hud.RemoveUpPanel(nameLable);
                if (!armyPower.IsDisposed) hud.RemoveUpPanel(armyPower);
            }
        }
        dead = true;
        GameEvents.SceneGo.Unlisten(GoState);
    }

    public bool Released => dead;
}
