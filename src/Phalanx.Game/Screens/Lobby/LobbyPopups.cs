/*
 * Holds pop-ups for the lobby: the flight of a newly unlocked icon, the shortcuts after a lost
 * battle, two timed buff offers and a guide tip. Inite looks up the view's children for the later
 * calls to use. FuncOpenAni and BuffTipsPop take a callback that runs on closing, so a caller can
 * continue from there. The two offers share BuffOfferPanel, which keeps the expiry in m_Time; a
 * grant goes to ResouceBuffMGR first and is then read back.
 */
using System.Globalization;
using System.Numerics;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Screens;

/// <summary>Announces a newly opened feature, then flies its icon onto the feature's button.</summary>
public sealed class FuncOpenAni : BasePanel<FuncOpenAni>
{
    public UiTransition? m_IdelAni;
    public UiLoader? m_Icon;
    public UiText? m_Name;
    public Vector2 m_StarPos;
    /// <summary>
    /// Tells whether m_StarPos holds the icon's real place, since zero could itself be a valid
    /// position.
    /// </summary>
    private bool starPosTaken;
    public UiNode? m_Target;
    public Action? CallBack;

    public override void Inite()
    {
        base.Inite("Unlock", true);
        m_IdelAni = view!.GetTransition("t0");
        m_Icon = view.GetChild<UiLoader>("icon");
        m_Name = view.GetChild<UiText>("title");
        view.Visible = false;
        m_StarPos = Vector2.Zero;
    }

    public void ShowPanel(int _ID, Action? aCallBack)
    {
        CallBack = aCallBack;
        var row = FuncOpenMGR.Inst.FuncOpenTable?.GetDataByID(_ID);
        // With no row, or "0" as the icon, nothing is shown and the callback runs at once, so the
        // caller's sequence still goes on.
        if (row == null || row.UnlockIcon == "0")
        {
            CallBack?.Invoke();
            return;
        }
        base.ShowPanel();
        m_Target = UIManager.GetUIByPath(row.TargetBtnPath);
        if (m_Icon != null)
        {
            // Fly moves the icon away, so its place is recorded on the first showing only and
            // restored on each later one.
            if (!starPosTaken) { m_StarPos = new Vector2(m_Icon.X, m_Icon.Y); starPosTaken = true; }
            m_Icon.SetPosition(m_StarPos.X, m_StarPos.Y);
            m_Icon.Url = UIManager.UIPathF + row.UnlockIcon;
        }
        if (m_Name != null) m_Name.Text = UIManager.GetLanguage(row.Name);
        // Fly is handed to the transition as its callback; without a transition the flight starts
        // at once.
        if (m_IdelAni != null) m_IdelAni.Play(Fly);
        else Fly();
    }

    /// <summary>Flies the icon to the target button; without a target the show just closes.</summary>
    public void Fly()
    {
        if (m_Icon == null || m_Target == null || !m_Target.OnStage || view == null)
        {
            ClosePanel();
            return;
        }
        // The target may sit under another parent, so its origin goes through global coordinates
        // into this view's own before the icon is moved there.
        var target = view.GlobalToLocal(m_Target.LocalToGlobal(Vector2.Zero));
        m_Icon.TweenResize(m_Target.Size, 0.9f);
        // Closing hangs on the move, which at 1 second outlasts the 0.9 second resize, so both
        // finish before the panel closes.
        m_Icon.TweenMove(target, 1f).OnComplete(ClosePanel);
    }

    public override void ClosePanel()
    {
        base.ClosePanel();
        // Cleared before it is invoked, so a second close can't run it again, and a callback that
        // reopens this panel can set a new one without losing it. On a log-out the callback is
        // dropped.
        var cb = CallBack;
        CallBack = null;
        // Closed by a log-out: the lobby's chain stops here rather than open its next screen over the loading screen.
        if (App.Main.IsOnDestroy() && App.Main.Inst.ClosingAllPanels) return;
        cb?.Invoke();
    }
}

/// <summary>After a lost battle: shortcuts to the hero and the soldier screens.</summary>
public sealed class ToBeStrongerPanel : BasePanel<ToBeStrongerPanel>
{
    public UiButton? mToHero, mToSoldier, mClose;
    public UiNode? mHeroRed, mSoldierRed;

    public override void Inite()
    {
        MMaskType = MaskType.Close;
        base.Inite("ToBeStrongerPanel", false);
        CenterView();
        mToHero = view!.GetChild<UiButton>("Button_HeroUp");
        mToSoldier = view.GetChild<UiButton>("Button_SoldierUp");
        mToHero?.OnClick.Add(ToHeroClick);
        mToSoldier?.OnClick.Add(ToSoldierClick);
        mClose = view.GetChild<UiButton>("ReturnBtn");
        mClose?.OnClick.Add(ClosePanel);
        mHeroRed = mToHero?.GetChild("red");
        mSoldierRed = mToSoldier?.GetChild("red");
    }

    public override void ShowPanel()
    {
        // Until function 1050 is open the call does nothing, and the caller gets no sign of it.
        if (!FuncOpenMGR.Inst.IsFuncOpen(1050)) return;
        base.ShowPanel();
        // Both dots are read from the managers at each showing; they don't change while the panel
        // stays open.
        if (mHeroRed != null) mHeroRed.Visible = HeroMGR.Inst.IsMainRed();
        if (mSoldierRed != null) mSoldierRed.Visible = SoldierMGR.Inst.IsMainRed();
    }

    public void ToHeroClick()
    {
        // Closes this panel before the main one switches to the hero page.
        ClosePanel();
        MainBasePanel.Instance.ShowPanel(MainPanelType.LeaderUpPanel);
    }

    public void ToSoldierClick()
    {
        ClosePanel();
        MainBasePanel.Instance.ShowPanel(MainPanelType.SoldierUpPanel);
    }
}

/// <summary>What the two bonus offers share: a timed resource buff taken again while little of it is left.</summary>
public abstract class BuffOfferPanel<T> : BasePanel<T> where T : BuffOfferPanel<T>, new()
{
    public int m_ID;
    public UiButton? m_VideoBtn, m_ReturnBtn;
    public UiText? m_TimeText, m_EffectText, mDesText;
    public TavResouceBuffRow? m_buffRow;
    /// <summary>
    /// The moment the buff runs out on the game clock, in seconds; -1 stands for no matching buff.
    /// </summary>
    public long m_Time = -1;

    protected abstract string Component { get; }
    protected abstract int Cap { get; }

    public override void Inite()
    {
        MMaskType = MaskType.Close;
        base.Inite(Component, false);
        CenterView();
        var v = view!;
        m_VideoBtn = v.GetChild<UiButton>("VideoBtn");
        m_TimeText = v.GetChild<UiText>("Time");
        m_EffectText = v.GetChild<UiText>("Effect");
        mDesText = v.GetChild<UiText>("Des");
        m_ReturnBtn = v.GetChild<UiButton>("ReturnBtn");
        // VideoBtnClick is abstract, so the subclass decides what the button does, while the close
        // button works the same for both.
        m_VideoBtn?.OnClick.Add(VideoBtnClick);
        m_ReturnBtn?.OnClick.Add(ClosePanel);
        if (m_TimeText != null) m_TimeText.Text = DateEx.ToHHMMSBySec(0);
    }

    /// <summary>
    /// Needs m_buffRow to be loaded, otherwise the texts stay as they are. An Effect of 0.5 appears
    /// as "+50%", alone in one text and after the description in the other.
    /// </summary>
    protected void ShowEffect(int desText)
    {
        if (m_buffRow == null) return;
        var effect = "+" + (m_buffRow.Effect * 100).ToString(CultureInfo.InvariantCulture) + "%";
        if (m_EffectText != null) m_EffectText.Text = effect;
        if (mDesText != null) mDesText.Text = UIManager.GetLanguage(desText) + effect;
    }

    /// <summary>
    /// Turns the row's seconds into minutes, so 3600 gives "60"; without a row it gives "0".
    /// </summary>
    protected string Minutes => ((m_buffRow?.LifeTime ?? 0) / 60).ToString(CultureInfo.InvariantCulture);

    protected void ReadTime() => m_Time = (long)ResouceBuffMGR.Inst.ResouceBuffTime(m_ID);

    /// <summary>
    /// Compares the time left with the cap, both in seconds. At a cap of 7200, exactly 7200 left
    /// still passes and 7201 doesn't; with no buff the time left is negative and passes.
    /// </summary>
    protected bool CanTake => Cap >= m_Time - DateEx.Now;

    /// <summary>
    /// Sets touch and greying together, because VideoEnabled judges the button by Touchable alone.
    /// </summary>
    protected void Enable(bool on)
    {
        if (m_VideoBtn == null) return;
        m_VideoBtn.Touchable = on;
        m_VideoBtn.Grayed = !on;
    }

    public bool VideoEnabled => m_VideoBtn is { Touchable: true };

    public abstract void VideoBtnClick();

    public override void ShowPanel()
    {
        base.ShowPanel();
        var ui = UIManager.Inst;
        // Taking the handler off first is harmless when it isn't there, and it stops repeated
        // showings from running OnUpdate several times a frame.
        ui.UpdateAction -= OnUpdate;
        ui.UpdateAction += OnUpdate;
    }

    public void OnUpdate()
    {
        long now = DateEx.Now;
        // After the expiry, or at -1, there is nothing to count, so the last text and button state
        // stay.
        if (m_Time < now) return;
        if (m_TimeText != null) m_TimeText.Text = DateEx.ToHHMMSBySec(m_Time - now);
        bool on = CanTake;
        // Frees the button while the panel is open, once the time left has dropped to the cap.
        if (on != VideoEnabled) Enable(on);
    }

    public override void ClosePanel()
    {
        base.ClosePanel();
        if (UIManager.IsOnDestroy()) UIManager.Inst.UpdateAction -= OnUpdate;
    }

    protected void Granted()
    {
        ResouceBuffMGR.Inst.AddResouceBuff(m_ID);
        // Read back from the manager rather than worked out here, because the grant may have
        // extended a buff stored under another id.
        ReadTime();
        // The array carries the task kind, then the amount; listeners have to read them in that
        // order.
        EventHelper.Inst.On("TASK_REFRESH", new object?[] { TaskTP.UseBattlePreper, 1 });
    }
}

/// <summary>The battle bonus for a video; before its guide is done, a free one instead.</summary>
public sealed class BattleBuffPanel : BuffOfferPanel<BattleBuffPanel>
{
    public UiLoader? mIconVideo;

    public BattleBuffPanel() => m_ID = 801;

    protected override string Component => "BattleBuff";
    protected override int Cap => CommonData.Instance.BattleBuffMax;

    public override void Inite()
    {
        base.Inite();
        mIconVideo = m_VideoBtn?.GetChild<UiLoader>("video");
    }

    public override void ShowPanel()
    {
        base.ShowPanel();
        Refresh();
    }

    /// <summary>
    /// Guide 6003 decides between id 801, with a video, and 808, without one. The id comes first,
    /// because the row, the texts and the expiry all depend on it, and CanTake needs the expiry
    /// that ReadTime has just stored.
    /// </summary>
    public void Refresh()
    {
        bool paid = Player.Inst.IsGuideEnd(6003);
        m_ID = paid ? 801 : 808;
        m_buffRow = TavManager.GetSingleton().ResouceBuffTable?.GetDataByID(m_ID);
        if (m_VideoBtn != null)
            m_VideoBtn.Title = paid ? Minutes + " " + UIManager.GetLanguage(444) : UIManager.GetLanguage(335).Replace("{0}", Minutes);
        if (mIconVideo != null) mIconVideo.Visible = paid;
        ShowEffect(336);
        ReadTime();
        Enable(CanTake);
    }

    public override void VideoBtnClick()
    {
        // Only id 801 waits for a video; the other id is granted here, and Refresh then checks the
        // guide again and redraws.
        if (m_ID == 801) { SDKHelper.Inst.LookVideo(LookEnd, "400001"); return; }
        Granted();
        Refresh();
    }

    public void LookEnd(bool isOk)
    {
        // A failed or broken-off video shows a hint and grants nothing; the button keeps its
        // state, so the player can try again.
        if (!isOk) { HitHelper.Show(55); return; }
        Granted();
        // Recorded after Granted, so the time left already includes the new grant.
        SDKHelper.Inst.RecordFunc("BattleBuffGet", Formula.CurStageLevelStage(), m_Time - DateEx.Now);
        Refresh();
    }
}

/// <summary>The coin bonus for a video.</summary>
public sealed class CoinBuffPanel : BuffOfferPanel<CoinBuffPanel>
{
    public CoinBuffPanel() => m_ID = 800;

    protected override string Component => "CoinBuff";
    protected override int Cap => CommonData.Instance.CoinBuffMax;

    public override void Inite()
    {
        base.Inite();
        // The id is fixed, so one lookup is enough; ShowEffect and Minutes below depend on it.
        m_buffRow = TavManager.GetSingleton().ResouceBuffTable?.GetDataByID(m_ID);
        ShowEffect(337);
        if (m_VideoBtn != null) m_VideoBtn.Title = Minutes + " " + UIManager.GetLanguage(444);
    }

    public override void ShowPanel()
    {
        base.ShowPanel();
        // The buff may have been extended or removed since the last showing, so the expiry is read
        // before the button is set.
        ReadTime();
        Enable(CanTake);
    }

    public override void VideoBtnClick() => SDKHelper.Inst.LookVideo(LookEnd, "400002");

    public void LookEnd(bool isOk)
    {
        if (!isOk) { HitHelper.Show(55); return; }
        Granted();
        SDKHelper.Inst.RecordFunc("CoinBuffGet", Formula.CurStageLevelStage(), m_Time - DateEx.Now);
        // The texts don't change with a grant, so only the button is set again, against the new
        // expiry.
        Enable(CanTake);
    }
}

/// <summary>The veteran's tip during a guided battle; closing it starts the next guide step.</summary>
public sealed class BuffTipsPop : BasePanel<BuffTipsPop>
{
    public UiLoader? mSkelAnim3d;
    public Action? mCallBack;

    public override void Inite()
    {
        base.Inite("BuffTipsPop", true);
        // The listener is on the whole view, so a click anywhere closes the tip.
        view!.OnClick.Add(ClosePanel);
        mSkelAnim3d = view.GetChild<UiLoader>("SkelAnim");
        if (mSkelAnim3d != null) mSkelAnim3d.Url = "SkelAnim/Veteran";
    }

    public void ShowPanel(Action? aCallBack)
    {
        base.ShowPanel();
        mCallBack = aCallBack;
    }

    public override void ClosePanel()
    {
        base.ClosePanel();
        // Guide 1502 starts before the callback runs, so the callback already finds it started;
        // the GuideClick event comes last.
        GuidePanel.Instance.StartGuide(1502);
        mCallBack?.Invoke();
        EventHelper.Inst.On("GuideClick", (object)1502);
    }
}
