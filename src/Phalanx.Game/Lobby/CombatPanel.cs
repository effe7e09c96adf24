/*
 * Drives the lobby's combat page, from its buttons and stage browser to the start of a battle.
 * Inite finds the controls, wires clicks and listens to game events; ShowPanel then refreshes
 * stage, chests and red dots from the player's data on each visit. While subscribed to the UI
 * update, the page rewrites the buff countdowns. A fight click checks the energy, lets an icon fly
 * and ends in FightClickEnd, which takes the energy and picks a tutorial or a normal match. Touch
 * input is switched off during the show and the flight, so each of those paths has to switch it on
 * again.
 */
using System.Globalization;
using System.Text;
using Phalanx.Game.Achievements;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.BattlePass;
using Phalanx.Game.Config;
using Phalanx.Game.DailySignIn;
using Phalanx.Game.DailyTasks;
using Phalanx.Game.Energy;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using Phalanx.Game.Ranking;
using Phalanx.Game.ResourceBuffs;
using Phalanx.Game.Settings;
using Phalanx.Game.Shop;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Ui;
using Phalanx.Game.Unlocks;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Lobby;

/// <summary>
/// Lobby page 2 and the road into a battle: the stage with its browser and rank award box, the fight button
/// with its energy cost, the battle and victory chests, the buff offers and the buttons to other screens.
/// </summary>
public sealed class CombatPanel : BasePanel<CombatPanel>
{
    public const int m_BattleItem = 8000, m_VictoryItem = 8001;
    /// <summary>
    /// Counter values at which a chest is full; they also serve as the divisor of the fill bar and
    /// as the total in the progress hint.
    /// </summary>
    public const int m_BattleAllCount = 5, m_VictoryAllCount = 5;

    /// <summary>
    /// True from ShowPanel until the first UI update or a close, whichever comes first; it means
    /// that this page has switched touch off and still owes switching it on.
    /// </summary>
    public bool isShow;
    /// <summary>
    /// Marks the next show as the first one after a battle. It starts true so that the first show
    /// also checks for feature animations, and ShowPanel clears it once its readers have run.
    /// </summary>
    public bool isFighted = true;
    /// <summary>
    /// Keyed by shop id, so that an unlock event carrying an id finds its button; FuncBtns does the
    /// same by feature id.
    /// </summary>
    public readonly Dictionary<int, UiButton> ShopBtns = new();
    public readonly Dictionary<int, UiButton> FuncBtns = new();
    public UiButton? m_SettingBtn, m_BattleBuffBtn, m_CoinBuffBtn, m_BattleChestBtn, m_VictoryChestBtn, m_NewGiftBtn;
    public UiLabel? m_BattleBuffHit, m_BattleChestHit, m_VictoryChestHit;
    public UiLoader? m_Vfx_Battlebuff, m_Vfx_Coinbuff, m_BattleChestVFX, m_VictoryChestVFX, m_VFX3d;
    public string m_BattleBuffName = "", m_CoinBuffNeme = "";
    public UiLabel? m_MapChoeseLabel;
    public UiNode? mIsLockImg;
    public UiButton? m_LeftBtn, m_RightBtn;
    public UiLoader? m_Map_Bg;
    public UiButton? FightBtn;
    public UiLoader? mFightBtnIcon;
    /// <summary>
    /// The stage being browsed, which the arrows change; curStage stays the player's own stage and
    /// decides whether the lock shows.
    /// </summary>
    public int mCurChooseStage = 1;
    public int mAllMaxStage;
    public UiButton? m_StageBtn;
    public UiController? mStageAwardState;
    public UiNode? mRedImg;
    public readonly UiLoader?[] mStageLoaders = new UiLoader?[3];
    public readonly UiText?[] mStairTexts = new UiText?[3];
    public UiLabel? mStageNextAward;
    public UiLoader? mStageNextFun;
    public UiText? mStageNextFunName;
    public int curStage = 1, curStair = 1, curStar;
    public TavStageUpRow? mRuvStageUpConfg;
    /// <summary>
    /// The shop id under which the new-gift button is now filed in ShopBtns, or -1 before the first
    /// gift.
    /// </summary>
    private int newGiftId = -1;

    /// <summary>The three milestones the rank award box shows last, as indexes into the milestone list.</summary>
    public int ShownFirstMilestone { get; private set; }

    /// <summary>The milestone whose award is previewed, or -1.</summary>
    public int NextMilestone { get; private set; } = -1;

    private static TavManager Tav => TavManager.GetSingleton();
    private static CommonData Cfg => CommonData.Instance;

    public override void Inite()
    {
        // Has to come first, since the steps below look up their controls in the view. A missing
        // view or child leaves its field null, which the later methods test for.
        view = MainBasePanel.Instance.GetPanel(MainPanelType.CombatPanel);
        view?.MakeFullScreen();
        InitBtns();
        IniteVFX();
        InteStageAward();
        InitMap();
    }

    private UiButton? Btn(string name) => view?.GetChild<UiButton>(name);

    private void InitBtns()
    {
        m_SettingBtn = Btn("SetBtn");
        if (m_SettingBtn != null) m_SettingBtn.Y = TopMoneyPanel.Instance.mY + m_SettingBtn.Height;
        // Emptied first so that a repeated Inite does not keep buttons of an earlier view.
        ShopBtns.Clear();
        FuncBtns.Clear();
        void Shop(int id, string name) { var b = Btn(name); if (b != null) ShopBtns[id] = b; }
        void Func(int id, string name) { var b = Btn(name); if (b != null) FuncBtns[id] = b; }
        Shop(300, "FirstRechargeBtn");
        for (int kind = 0; kind < TimeGiftBtnNames.Length; kind++)
        {
            // The buttons follow the time-gift rows by kind, whatever ids the shop show table gives them.
            int id = TimeGiftShopId(kind);
            // An id of 0 means that the table has no row for this kind; the button is then left
            // out of the shop lookup.
            if (id != 0) Shop(id, TimeGiftBtnNames[kind]);
        }
        Func(1007, "SignBtn");
        Func(1008, "PassCardBtn");
        Func(1006, "AchievementBtn");
        Func(1016, "BattleBuffBtn");
        Func(1017, "CoinBuffBtn");
        Func(1014, "BattleChestBtn");
        Func(1015, "VictoryChestBtn");
        m_NewGiftBtn = Btn("NewGiftBtn");
        m_BattleBuffBtn = Btn("BattleBuffBtn");
        m_CoinBuffBtn = Btn("CoinBuffBtn");
        m_BattleChestBtn = Btn("BattleChestBtn");
        m_VictoryChestBtn = Btn("VictoryChestBtn");
        m_BattleBuffHit = view?.GetChild<UiLabel>("BattleBuffHit");
        m_BattleChestHit = view?.GetChild<UiLabel>("BattleChestHit");
        m_VictoryChestHit = view?.GetChild<UiLabel>("VictoryChestHit");

        Btn("SignBtn")?.OnClick.Add(static () => SignIn.Instance.ShowPanel(null));
        m_SettingBtn?.OnClick.Add(static () => SettingPanel.Instance.ShowPanel());
        Btn("PassCardBtn")?.OnClick.Add(static () => DaliyTaskUI.Instance.ShowPanel());
        Btn("AchievementBtn")?.OnClick.Add(static () => AchievementUI.Instance.ShowPanel());
        m_BattleBuffBtn?.OnClick.Add(static () => BattleBuffPanel.Instance.ShowPanel());
        m_CoinBuffBtn?.OnClick.Add(static () => CoinBuffPanel.Instance.ShowPanel());
        for (int i = 0; i < TimeGiftBtnNames.Length; i++)
        {
            // A for loop has one variable for all its passes, so without this copy each click
            // would see the final value, 4, instead of its own kind.
            int kind = i;
            Btn(TimeGiftBtnNames[i])?.OnClick.Add(() => ShopTimeGiftSecondPanel.Instance.ShowPanel(kind, null));
        }
        Btn("FirstRechargeBtn")?.OnClick.Add(static () => FristCharge.Instance.ShowPanel());
        m_NewGiftBtn?.OnClick.Add(static () => NewGiftPanel.Instance.ShowPanel());
        m_BattleChestBtn?.OnClick.Add(BattleChestBtnClick);
        m_VictoryChestBtn?.OnClick.Add(VictoryChestBtnClick);

        m_Vfx_Battlebuff = BuffVfx(m_BattleBuffBtn);
        m_Vfx_Coinbuff = BuffVfx(m_CoinBuffBtn);
        m_BattleBuffName = FuncName(1016);
        m_CoinBuffNeme = FuncName(1017);
        m_BattleChestVFX = m_BattleChestBtn?.GetChild<UiLoader>("VFX");
        m_VictoryChestVFX = m_VictoryChestBtn?.GetChild<UiLoader>("VFX");
        if (m_BattleChestVFX != null) m_BattleChestVFX.Url = "Effect/UI_Effect/UI_Chest_LV2";
        if (m_VictoryChestVFX != null) m_VictoryChestVFX.Url = "Effect/UI_Effect/UI_Chest_LV3";
        if (m_BattleBuffBtn != null) m_BattleBuffBtn.Title = DateEx.ToHHMMSSBySec(0);
        if (m_CoinBuffBtn != null) m_CoinBuffBtn.Title = DateEx.ToHHMMSSBySec(0);
        SetShopBtns();
        SetFuncBtns();
        SetFirstRechargeBtn();
        SetNewGiftBtn();
        SetTimeGiftBtns();

        // ClosePanel does not remove these listeners, so the handlers can run while the page is
        // hidden and have to rely on stored state alone. A recharge event needs two of them, one
        // for visibility and one for the red dot.
        GameEvents.RefreshFirstRecharge.Listen(SetFirstRechargeBtn);
        GameEvents.RefreshFirstRecharge.Listen(FirstRechargeBtnRed);
        GameEvents.TimeGiftRefresh.Listen(SetTimeGiftBtns);
        GameEvents.ShopNewGift.Listen(SetNewGiftBtn);
        GameEvents.UnlockShopShow.Listen(RefreshShopBtn);
        GameEvents.UnlockFuncOpens.Listen(RefreshShopBtns);
        GameEvents.UnlockFuncOpens.Listen(RefeshFuncBtns);
        GameEvents.RefreshAchievementRedPoint.Listen(AchievementBtnRed);
        GameEvents.RefreshDaliyTaskRedPoint.Listen(DailyTaskBtnRed);
    }

    private static UiLoader? BuffVfx(UiButton? b)
    {
        if (b == null) return null;
        var l = new UiLoader { Name = "vfx", Touchable = false, Url = "Effect/UI_Effect/VFX_UI_Battlebuff_Active" };
        l.SetSize(b.Width, b.Height);
        // The effect goes where the package keeps its place, under the button's icon and title.
        var holder = b.GetChild("vfxHolder");
        // With the holder at index 1 the effect goes in at 2, just above the holder and below the
        // children after it; without a holder it goes on top.
        int at = holder != null ? b.Children.ToList().IndexOf(holder) + 1 : b.NumChildren;
        b.AddChildAt(l, at);
        return l;
    }

    private static string FuncName(int id)
    {
        var row = FuncOpenMGR.Inst.FuncOpenTable?.GetDataByID(id);
        return row == null ? "" : UIManager.GetLanguage(row.Name);
    }

    private void IniteVFX()
    {
        m_VFX3d = view?.GetChild<UiLoader>("VFX");
        if (m_VFX3d != null) m_VFX3d.Url = "Effect/UI_Effect/VFX_UI_smoke";
    }

    private void InteStageAward()
    {
        m_StageBtn = Btn("Stage");
        if (m_StageBtn == null) return;
        mStageAwardState = m_StageBtn.GetController("State");
        mRedImg = m_StageBtn.GetChild("red");
        for (int j = 0; j < 3; j++)
        {
            mStageLoaders[j] = m_StageBtn.GetChild<UiLoader>("Stage" + j);
            mStairTexts[j] = m_StageBtn.GetChild<UiText>("Stair" + j);
        }
        mStageNextAward = m_StageBtn.GetChild<UiLabel>("Award");
        mStageNextFun = m_StageBtn.GetChild<UiLoader>("funcIcon");
        mStageNextFunName = m_StageBtn.GetChild<UiText>("funcName");
        HideAwardPreview();
        m_StageBtn.OnClick.Add(StageBtnClick);
    }

    public void StageBtnClick() => RankRwardPanel.Instance.ShowPanel();

    private void HideAwardPreview()
    {
        if (mStageNextAward != null) mStageNextAward.Visible = false;
        if (mStageNextFun != null) mStageNextFun.Visible = false;
        if (mStageNextFunName != null) mStageNextFunName.Visible = false;
    }

    private void InitMap()
    {
        m_MapChoeseLabel = view?.GetChild<UiLabel>("MapChoese");
        mIsLockImg = m_MapChoeseLabel?.GetChild("lock");
        m_LeftBtn = m_MapChoeseLabel?.GetChild<UiButton>("LeftBtn");
        m_RightBtn = m_MapChoeseLabel?.GetChild<UiButton>("RightBtn");
        m_Map_Bg = view?.GetChild<UiLoader>("Map_Bg");
        FightBtn = Btn("Combat");
        mFightBtnIcon = FightBtn?.GetChild<UiLoader>("icon");
        if (FightBtn != null) FightBtn.Title = Cfg.BattleCostPhysical.ToString(CultureInfo.InvariantCulture);
        FightBtn?.OnClick.Add(OnFightClick);
        m_LeftBtn?.OnClick.Add(LeftClick);
        m_RightBtn?.OnClick.Add(RightClick);
        // The row count doubles as the highest stage number, so the browser expects stage ids to
        // run from 1 without gaps.
        mAllMaxStage = Tav.StageUpTable?.RowNum ?? 0;
    }

    // ---- buttons by shop and feature state ----

    public void SetShopBtns()
    {
        foreach (var (id, b) in ShopBtns)
        {
            bool shown = ShopMGR.Inst.IsCanShow(id);
            b.Visible = shown;
            // Dressing comes before the mask step, which copies the button's icon; the other way
            // round the mask would carry the previous picture.
            DressOffer(b, Tav.ShopShowTable?.GetDataByID(id));
            if (b.GetChild("Mask") is UiLabel mask)
            {
                mask.Visible = shown;
                if (shown)
                {
                    mask.Icon = b.Icon;
                    mask.Mask = mask.GetChild("icon");
                    mask.GetTransition("t0")?.Play(-1);
                }
            }
        }
    }

    /// <summary>An offer button's picture and name: its feature's when it belongs to one; an offer of no feature
    /// (feature 0) shows its own shop picture and name, or it would be a blank box.</summary>
    private static void DressOffer(UiButton b, TavShopShowRow? show)
    {
        // A missing show row, or a feature id other than 0 that has no feature row, leaves the
        // button's picture and title as they were.
        if (show == null) return;
        var func = FuncOpenMGR.Inst.FuncOpenTable?.GetDataByID(show.FuncOpenID);
        if (func != null)
        {
            b.Icon = UIManager.UIPathF + func.Icon;
            if (func.Name != 0) b.Title = UIManager.GetLanguage(func.Name);
        }
        else if (show.FuncOpenID == 0)
        {
            b.Icon = UIManager.UIPathF + show.ShopImg;
            b.Title = UIManager.GetLanguage(show.Name);
        }
    }

    public void RefreshShopBtns()
    {
        // Updates visibility only; pictures, titles and masks stay as SetShopBtns left them.
        foreach (var (id, b) in ShopBtns) b.Visible = ShopMGR.Inst.IsCanShow(id);
    }

    public void RefreshShopBtn(int id)
    {
        // An id without a button is ignored, which also covers the 0 that TimeGiftShopId returns
        // for a missing row.
        if (ShopBtns.TryGetValue(id, out var b)) b.Visible = ShopMGR.Inst.IsCanShow(id);
    }

    public void SetFuncBtns()
    {
        foreach (var (id, b) in FuncBtns)
        {
            var func = FuncOpenMGR.Inst.FuncOpenTable?.GetDataByID(id);
            if (func != null)
            {
                b.Icon = UIManager.UIPathF + func.Icon;
                if (func.Name != 0) b.Title = UIManager.GetLanguage(func.Name);
            }
            b.Visible = FuncOpenMGR.Inst.IsFuncOpen(id);
        }
    }

    public void RefeshFuncBtns()
    {
        foreach (var (id, b) in FuncBtns) b.Visible = FuncOpenMGR.Inst.IsFuncOpen(id);
    }

    public void RefeshFuncBtn(int id)
    {
        if (FuncBtns.TryGetValue(id, out var b)) b.Visible = FuncOpenMGR.Inst.IsFuncOpen(id);
    }

    public void SetFirstRechargeBtn()
    {
        if (ShopBtns.TryGetValue(300, out var b)) b.Visible = ShopMGR.Inst.IsCanShow(300);
    }

    public void SetNewGiftBtn()
    {
        if (m_NewGiftBtn == null) return;
        var gift = ShopMGR.Inst.GetCurNewGift();
        if (gift == null) { m_NewGiftBtn.Visible = false; return; }
        // One button serves changing gifts, so its key moves with the gift: when gift 501 gives
        // way to 502, key 501 is removed and 502 leads to the same button. Otherwise a refresh of
        // the old id would still switch it.
        if (newGiftId != gift.ID)
        {
            if (newGiftId != -1) ShopBtns.Remove(newGiftId);
            newGiftId = gift.ID;
            ShopBtns[gift.ID] = m_NewGiftBtn;
        }
        DressOffer(m_NewGiftBtn, Tav.ShopShowTable?.GetDataByID(gift.ID));
        m_NewGiftBtn.Visible = ShopMGR.Inst.IsCanShow(gift.ID);
    }

    public void SetTimeGiftBtns()
    {
        for (int kind = 0; kind < TimeGiftBtnNames.Length; kind++) RefreshShopBtn(TimeGiftShopId(kind));
    }

    /// <summary>The time-gift buttons by kind (hero, soldier, skill, stage).</summary>
    public static readonly string[] TimeGiftBtnNames = ["HeroTimeGift", "SoldierTimeGift", "SkillTimeGift", "StageTimeGift"];

    /// <summary>The shop id of a kind's time gift: its row at the kind's position; 0 when the table lacks it.</summary>
    public static int TimeGiftShopId(int kind) => Tav.ShopTimeGiftsTable?.GetDataByRow(kind)?.ID ?? 0;

    // ---- red dots ----

    private static void Red(UiButton? b, bool on, string child = "red")
    {
        if (b?.GetChild(child) is { } red) red.Visible = on;
    }

    /// <summary>
    /// The button opens the daily task screen, and its dot answers for the battle pass as well:
    /// either one is enough to light it.
    /// </summary>
    public void DailyTaskBtnRed() => Red(Btn("PassCardBtn"), TaskSystem.GetSingleton().NeedRedpoint() || BattlePassMgr.GetSingleton().NeedRedpoint());
    public void AchievementBtnRed() => Red(Btn("AchievementBtn"), AchievementMgr.GetSingleton().NeedRedpoint());
    public void FirstRechargeBtnRed() => Red(Btn("FirstRechargeBtn"), ShopMGR.Inst.FirstRechargeRed());
    public void BattleChestBtnRed() => Red(m_BattleChestBtn, Player.Inst.GetFuncNum("BattleChest") >= m_BattleAllCount);
    /// <summary>
    /// Switches the "video" child instead of a red dot, because a full victory chest opens only
    /// after a video.
    /// </summary>
    public void VictoryChestBtnRed() => Red(m_VictoryChestBtn, Player.Inst.GetFuncNum("VictoryChest") >= m_VictoryAllCount, "video");

    // ---- show and close ----

    public override void ShowPanel()
    {
        isShow = true;
        // Touch stays off until OnResouceBuffUpdate first runs, so no click lands while the page
        // is still being filled.
        UiRoot.Inst.Touchable = false;
        // Offers to restore energy as soon as the player cannot pay for a battle; without the
        // energy label to anchor the panel, nothing opens.
        if (Player.Inst.Physical < Cfg.BattleCostPhysical && TopMoneyPanel.Instance.PhysicalLable is { } energy)
            RecoverAPPanel.Instance.ShowPanel(energy);
        RefreshCurStage();
        // Reads isFighted, so it has to run before the flag is cleared at the end of this method.
        SetBattleLose();
        SetBattleChestBtn();
        SetVictoryChestBtn();
        if (m_VFX3d != null) m_VFX3d.Visible = true;
        DailyTaskBtnRed();
        AchievementBtnRed();
        FirstRechargeBtnRed();
        BattleChestBtnRed();
        VictoryChestBtnRed();
        var ui = UIManager.Inst;
        // Removing before adding keeps a single subscription when the page is shown again without
        // having been unsubscribed.
        ui.UpdateAction -= OnResouceBuffUpdate;
        ui.UpdateAction += OnResouceBuffUpdate;
        // Feature animations wait while a guide is on screen, and are checked only on the first
        // show or after a battle.
        if (!GuidePanel.Instance.Visiable() && isFighted) MainBasePanel.Instance.CheckFuncAni();
        isFighted = false;
    }

    public override void ClosePanel()
    {
        if (m_VFX3d != null) m_VFX3d.Visible = false;
        if (m_BattleChestVFX != null) m_BattleChestVFX.Visible = false;
        if (m_VictoryChestVFX != null) m_VictoryChestVFX.Visible = false;
        if (UIManager.IsOnDestroy()) UIManager.Inst.UpdateAction -= OnResouceBuffUpdate;
        // A close between the show and its first frame must not leave the whole UI untouchable.
        if (isShow) { isShow = false; UiRoot.Inst.Touchable = true; }
    }

    /// <summary>
    /// HasInstance is asked before Instance, so the lobby is consulted only once it exists. The
    /// view being visible is not enough: the lobby has to be open on this page too.
    /// </summary>
    public override bool Visiable() => view != null && view.Visible && MainBasePanel.HasInstance && MainBasePanel.Instance.Visiable()
        && MainBasePanel.Instance.CurrentPage == MainPanelType.CombatPanel;

    public void OnResouceBuffUpdate()
    {
        // The first update after a show hands touch back; later updates skip this and only refresh
        // the two buff buttons.
        if (isShow)
        {
            isShow = false;
            UiRoot.Inst.Touchable = true;
        }
        BuffTime(m_BattleBuffBtn, 801, m_BattleBuffName);
        BuffTime(m_CoinBuffBtn, 800, m_CoinBuffNeme);
    }

    private static void BuffTime(UiButton? b, int id, string name)
    {
        if (b == null) return;
        long end = (long)ResouceBuffMGR.Inst.ResouceBuffTime(id);
        // With 90 seconds left the title is a countdown of 90; once the end lies in the past it is
        // the buff's name again. An end equal to now still shows a time of zero.
        b.Title = end < DateEx.Now ? name : DateEx.ToHHMMSBySec(end - DateEx.Now);
    }

    // ---- the stage ----

    public void RefreshCurStage()
    {
        // Splits the player's shown stage value into stage, stair and star. This and the row
        // lookup come before ShowStageAward, which takes its icon from the row, and before
        // SetMapShow, which compares with curStage for the lock.
        Formula.StageLevelAnalysis(Player.Inst.ShownStage, out curStage, out curStair, out curStar);
        mRuvStageUpConfg = Tav.StageUpTable?.GetDataByID(curStage);
        ShowStageAward();
        mCurChooseStage = curStage;
        SetMapShow();
    }

    public void ShowMap()
    {
        // Brings the browser back to the player's stage as last read, without analysing the
        // player's data again.
        mCurChooseStage = curStage;
        SetMapShow();
    }

    public void SetMapShow()
    {
        // For a player on stage 3 of 10 who browses stage 4, the lock and both arrows show; on
        // stage 10 the right arrow goes. Without a table row the title and background stay as they
        // were, though the icon still changes.
        var row = Tav.StageUpTable?.GetDataByID(mCurChooseStage);
        if (m_MapChoeseLabel != null)
        {
            m_MapChoeseLabel.Icon = UIManager.UIPathF + "lv" + mCurChooseStage.ToString(CultureInfo.InvariantCulture);
            if (row != null) m_MapChoeseLabel.Title = UIManager.GetLanguage(row.MapName);
        }
        if (m_Map_Bg != null && row != null) m_Map_Bg.Url = "UIRes/Map/" + row.Map_Bg;
        if (mIsLockImg != null) mIsLockImg.Visible = curStage < mCurChooseStage;
        if (m_LeftBtn != null) m_LeftBtn.Visible = mCurChooseStage > 1;
        if (m_RightBtn != null) m_RightBtn.Visible = mCurChooseStage < mAllMaxStage;
    }

    public void LeftClick()
    {
        // Clamped here as well as by hiding the arrow, so a direct call cannot go below stage 1;
        // RightClick likewise stops at the last stage.
        mCurChooseStage = Math.Max(1, mCurChooseStage - 1);
        SetMapShow();
    }

    public void RightClick()
    {
        mCurChooseStage = Math.Min(mAllMaxStage, mCurChooseStage + 1);
        SetMapShow();
    }

    /// <summary>
    /// Picks the three milestones of the rank award box and its page: (page, first shown, next or -1).
    /// A best stage without any milestone of its own is treated like the nearest earlier stage that has one.
    /// </summary>
    public static (int Page, int First, int Next) ChooseMilestones(IReadOnlyList<int> showIds, int[] stageIndex, int maxStage, int perStage)
    {
        int count = showIds.Count;
        if (count == 0) return (1, 0, -1);
        // Finds the stage that the best result falls in: 22 with 10 steps per stage gives 2. The
        // inner Max avoids a division by zero, and the clamp keeps results beyond the last stage
        // inside the index.
        int s = Math.Clamp(maxStage / Math.Max(1, perStage), 0, Math.Max(0, stageIndex.Length - 1));
        int i = stageIndex.Length == 0 ? 0 : stageIndex[s];
        while (i < 0 && s > 0) i = stageIndex[--s];
        if (i < 0) i = 0;
        // Starts at the milestone before this stage's first, which is the last one reached if none
        // in this stage is. The loop then moves on while milestones are met, so the ids have to be
        // in ascending order.
        int a = Math.Max(0, i - 1);
        while (i < count && showIds[i] <= maxStage) { a = i; i++; }
        int Next(int k) => k < count ? k : -1;
        // Takes ids 5, 12, 20, 30 and a best of 22: the last one reached is index 2, so the box
        // shows 12, 20 and 30 and previews 30.
        if (a >= 1 && a + 1 < count) return (0, a - 1, a + 1);
        // All milestones are reached, so the last three show without a preview; for the same ids a
        // best of 35 gives page 3 from index 1.
        if (a >= 1) return (3, Math.Max(0, count - 3), -1);
        // At most the first milestone is reached. With those ids, a best of 3 previews index 0 on
        // page 1, and a best of 7 previews index 1 on page 2; a list of one has nothing left and
        // gives -1.
        return maxStage < showIds[0] ? (1, 0, 0) : (2, 0, Next(1));
    }

    public void ShowStageAward()
    {
        if (m_StageBtn == null) return;
        // A closed feature hides the whole box and leaves the milestone properties at their last
        // values.
        if (!FuncOpenMGR.Inst.IsFuncOpen(1020)) { m_StageBtn.Visible = false; return; }
        m_StageBtn.Visible = true;
        if (mRedImg != null) mRedImg.Visible = StageRankMGR.Inst.IsMainRed();
        if (mRuvStageUpConfg != null) m_StageBtn.Icon = UIManager.UIPathF + mRuvStageUpConfg.Stage_Map;
        var rank = StageRankMGR.Inst;
        // The number of steps in a stage is stars times stairs: 5 stars and 4 stairs would make
        // 20.
        var (page, first, next) = ChooseMilestones(rank.ShowIdList, rank.StageIndex, Player.Inst.PlayerData.MaxStage, Cfg.MaxStar * Cfg.MaxStairs);
        ShownFirstMilestone = first;
        NextMilestone = next;
        if (mStageAwardState != null) mStageAwardState.SelectedIndex = page;
        for (int j = 0; j < 3; j++)
        {
            int k = first + j;
            // A list of fewer than three milestones leaves the remaining slots hidden.
            bool has = k < rank.ShowIdList.Count;
            if (mStageLoaders[j] != null) mStageLoaders[j]!.Visible = has;
            if (mStairTexts[j] != null) mStairTexts[j]!.Visible = has;
            if (!has) continue;
            Formula.StageLevelAnalysis(rank.ShowIdList[k], out int st, out int stair, out _);
            if (mStageLoaders[j] != null) mStageLoaders[j]!.Url = UIManager.UIPathF + "lv" + st.ToString(CultureInfo.InvariantCulture);
            if (mStairTexts[j] != null) mStairTexts[j]!.Text = stair.ToString(CultureInfo.InvariantCulture);
        }
        // Clears the last preview first, because the next award may be of the other kind, and the
        // early returns below should leave nothing behind.
        HideAwardPreview();
        if (next < 0) return;
        var loot = Tav.StageLootTable?.GetDataByID(rank.ShowIdList[next]);
        if (loot == null) return;
        // Type 2 previews a feature by icon and name, type 1 an item with its amount; another type
        // shows no preview.
        if (loot.RankAwardType == 2)
        {
            var func = FuncOpenMGR.Inst.FuncOpenTable?.GetDataByID(loot.RankAwardID);
            if (func == null) return;
            if (mStageNextFun != null) { mStageNextFun.Visible = true; mStageNextFun.Url = UIManager.UIPathF + func.UnlockIcon; }
            if (mStageNextFunName != null) { mStageNextFunName.Visible = true; mStageNextFunName.Text = UIManager.GetLanguage(func.Name); }
        }
        else if (loot.RankAwardType == 1 && mStageNextAward != null)
        {
            mStageNextAward.Visible = true;
            ItemMGR.Inst.SetItemPre(loot.RankAwardID, mStageNextAward, loot.RankAwardNum, false, 6, "");
        }
    }

    // ---- the fight button ----

    public void OnFightClick()
    {
        // Only checks the energy; it is taken in FightClickEnd, so a flight that ends after the
        // lobby has closed costs nothing.
        if (Player.Inst.Physical < Cfg.BattleCostPhysical)
        {
            APsencePanel.Instance.ShowPanel();
            return;
        }
        // Blocks a second click while the icon flies; FightClickEnd has to switch touch on again.
        UiRoot.Inst.Touchable = false;
        TopMoneyPanel.Instance.FlyToBattle(mFightBtnIcon, FightClickEnd);
    }

    public void FightClickEnd()
    {
        // The lobby went away while the icon flew (a log-out): no battle, nothing taken, touch back.
        if (!MainBasePanel.Instance.Visiable())
        {
            UiRoot.Inst.Touchable = true;
            return;
        }
        var p = Player.Inst;
        p.ReducePhysical(Cfg.BattleCostPhysical);
        // The guide steps are tested in order, and the first unfinished one picks the battle: with
        // 1331 done and 1521 open, the player gets Map_Tutorial3. A normal match needs all three
        // finished.
        if (!p.IsGuideEnd(1331))
        {
            // The lobby closes and touch returns in the callback, so the lobby stays up and
            // untouchable until the tutorial calls it.
            TutorialManager.GetSingleton().StartBattleTutorial("Map_Tutorial2", () =>
            {
                MainBasePanel.Instance.ClosePanel();
                UiRoot.Inst.Touchable = true;
            });
        }
        else
        {
            if (!p.IsGuideEnd(1521)) Matching.Instance.ShowPanelTutorial(4, "Map_Tutorial3");
            else if (!p.IsGuideEnd(4021)) Matching.Instance.ShowPanelTutorial(8, "Map_Tutorial4");
            else
            {
                Matching.Instance.ShowPanel();
                // Only normal matches fill the battle chest; tutorial battles do not count.
                p.AddFuncNum("BattleChest", 1);
            }
            MainBasePanel.Instance.ClosePanel();
            UiRoot.Inst.Touchable = true;
        }
        isFighted = true;
    }

    // ---- chests ----

    public void SetBattleChestBtn() => SetChest(m_BattleChestBtn, m_BattleChestVFX, "BattleChest", m_BattleAllCount);

    public void SetVictoryChestBtn() => SetChest(m_VictoryChestBtn, m_VictoryChestVFX, "VictoryChest", m_VictoryAllCount);

    private static void SetChest(UiButton? b, UiLoader? vfx, string counter, int all)
    {
        if (b == null) return;
        // The cast makes this a fraction: 3 of 5 fills 0.6, where whole-number division would give
        // 0 until the chest is full. Counts above the target stay at 1.
        float fill = Math.Min(1f, Player.Inst.GetFuncNum(counter) / (float)all);
        if (b.GetChild("Pro") is UiImage pro) pro.FillAmount = fill;
        var t0 = b.GetTransition("t0");
        // Started only when it is not playing, so a refresh does not throw a running animation
        // back to its beginning.
        if (fill >= 1f) { if (t0 is { Playing: false }) t0.Play(-1); }
        else t0?.Stop();
        if (vfx != null) vfx.Visible = true;
    }

    public void BattleChestBtnClick()
    {
        // Capped so that the count never exceeds the total; below it the click only shows a hint
        // such as 3/5.
        int n = Math.Min(m_BattleAllCount, Player.Inst.GetFuncNum("BattleChest"));
        if (n < m_BattleAllCount) { Hint(m_BattleChestHit, 315, n, m_BattleAllCount); return; }
        GrantChest(m_BattleItem, "BattleChestGet");
        // The counter is reset before the button and dot are refreshed, since both read it; in the
        // other order they would still show a full chest.
        Player.Inst.ResetFuncNum("BattleChest");
        SetBattleChestBtn();
        BattleChestBtnRed();
    }

    public void VictoryChestBtnClick()
    {
        int n = Math.Min(m_VictoryAllCount, Player.Inst.GetFuncNum("VictoryChest"));
        if (n < m_VictoryAllCount) { Hint(m_VictoryChestHit, 314, n, m_VictoryAllCount); return; }
        // Nothing is granted here; the award and the reset wait for LookVictoryChestEnd to learn
        // how the video ended.
        SDKHelper.Inst.LookVideo(LookVictoryChestEnd, "400004");
    }

    public void LookVictoryChestEnd(bool isOk)
    {
        // An unsuccessful video shows a message and leaves the counter alone, so the player can
        // click the chest again.
        if (!isOk) { HitHelper.Show(55); return; }
        GrantChest(m_VictoryItem, "VictoryChestGet");
        Player.Inst.ResetFuncNum("VictoryChest");
        SetVictoryChestBtn();
        VictoryChestBtnRed();
    }

    private static void Hint(UiLabel? label, int textId, int n, int all)
    {
        if (label == null) return;
        label.Visible = true;
        label.Title = UIManager.GetLanguage(textId) + n.ToString(CultureInfo.InvariantCulture) + "/" + all.ToString(CultureInfo.InvariantCulture);
        label.GetTransition("t0")?.Play(1);
    }

    private static void GrantChest(int itemId, string record)
    {
        var chest = OpenChestPanel.Instance;
        // Comes before the loop because the awards are read from the panel after it has been
        // shown.
        chest.ShowPanel(itemId, 1, null);
        var ids = new StringBuilder();
        var nums = new StringBuilder();
        foreach (var (id, num) in chest.mAllAward)
        {
            // Each entry ends with a bar, the last one too: awards of item 1 times 100 and item 2
            // times 5 are recorded as 1|2| and 100|5|, matched by position.
            ids.Append(id.ToString(CultureInfo.InvariantCulture)).Append('|');
            nums.Append(num.ToString(CultureInfo.InvariantCulture)).Append('|');
        }
        SDKHelper.Inst.RecordFunc(record, ids.ToString(), nums.ToString());
    }

    // ---- after a battle ----

    public void SetBattleLose()
    {
        // Does nothing on a show that does not follow a battle, so going back and forth in the
        // lobby does not repeat the loss hint.
        if (!isFighted || m_BattleBuffHit == null) return;
        if (LastBattleWon())
        {
            m_BattleBuffHit.Visible = false;
            return;
        }
        // The hint points at the buff button and is skipped while that is hidden; the advice panel
        // below opens after a loss either way.
        if (m_BattleBuffBtn is { Visible: true })
        {
            m_BattleBuffHit.Visible = true;
            m_BattleBuffHit.GetTransition("t0")?.Play(1);
        }
        ToBeStrongerPanel.Instance.ShowPanel();
    }

    /// <summary>
    /// Without a result panel there has been no result to read, which counts as a win; this keeps
    /// the first show, where isFighted is already true, from reporting a loss.
    /// </summary>
    private static bool LastBattleWon() => !ResultPanel.HasInstance || ResultPanel.Instance.mIsWin;
}
