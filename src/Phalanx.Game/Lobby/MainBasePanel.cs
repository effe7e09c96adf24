using Phalanx.Game.App;
using Phalanx.Game.Audio;
using Phalanx.Game.DailySignIn;
using Phalanx.Game.DailyTasks;
using Phalanx.Game.Foundation;
using Phalanx.Game.OfflineRewards;
using Phalanx.Game.Progression;
using Phalanx.Game.Settings;
using Phalanx.Game.Shop;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Ui;
using Phalanx.Game.Unlocks;
using Phalanx.Game.Upgrades;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Lobby;

/// <summary>
/// The lobby: five pages side by side in a paged list, the bottom buttons with their red dots and locks,
/// the currency bar, and the entry chain that runs each time the fight tab is shown after a battle.
/// </summary>
public sealed class MainBasePanel : BasePanel<MainBasePanel>
{
    public const int PanelNum = 5;

    /// <summary>Shows an upgrade page of the lobby: while its feature is closed only its lock. True when it is open.</summary>
    public static bool ShowFeaturePage(UiComponent? page, UiController? lockCtl, int funcId)
    {
        if (page == null) return false;
        page.Visible = true;
        bool open = FuncOpenMGR.Inst.IsFuncOpen(funcId);
        lockCtl?.SetSelectedIndexSilently(open ? 0 : 1);
        return open;
    }

    public UiList? PanelList;
    public UiNode? BottomGroup;
    public UiController? mPageContr;
    public readonly InterfacePanel?[] mChildPanels = new InterfacePanel?[PanelNum];
    public readonly UiButton?[] mBottomBtns = new UiButton?[PanelNum];
    public readonly UiNode?[] mRedImgs = new UiNode?[PanelNum];
    public readonly UiNode?[] mLockImgs = new UiNode?[PanelNum];
    public bool isFirstOpen = true;
    public bool isNewDayOpen = true;
    public bool isBuyCallBack = true;
    public readonly BlurFilter mBlur = new() { BlurSize = 0.25f };
    // True from a close until the next show: the selected page was closed with the lobby.
    private bool pageClosed;

    public override void Inite()
    {
        base.Inite("MainBasePanel", true);
        var v = view!;
        var account = Player.Inst.PlayerData;
        // A ladder value beyond the table (an older save, a shortened ladder) is shown on its last row and stored as
        // it is (Player.ShownStage); only a value below the ladder is mended.
        if (account != null && account.CurStage < 0)
        {
            account.CurStage = 0;
            Player.Inst.SavePlayerData();
        }
        mPageContr = v.GetController("Page");
        mPageContr?.OnChanged.Add(ChangePanel);
        PanelList = v.GetChild<UiList>("PanelList");
        if (PanelList?.ScrollPane is { } pane)
        {
            pane.backRota = 0.2f;
            pane.ScrollStep = v.Width;
        }
        isFirstOpen = true;
        BottomGroup = v.GetChild("BtnGrid");
        for (int i = 0; i < PanelNum; i++)
        {
            if (i + 1 >= v.NumChildren) break;
            var b = v.GetChildAt(i + 1) as UiButton;
            mBottomBtns[i] = b;
            mRedImgs[i] = b?.GetChild("red");
            mLockImgs[i] = b?.GetChild("lock");
            // The page switch itself comes from the button's binding to the "Page" controller.
            b?.OnClick.Add(static () => { });
        }
        GameEvents.UpdateHeroBtnRed.Listen(UpdateHeroBtnRed);
        GameEvents.UpdateSoldierBtnRed.Listen(UpdateSoldierBtnRed);
        GameEvents.UpdateSkillBtnRed.Listen(UpdateSkillBtnRed);
        GameEvents.UpdateShopBtnRed.Listen(UpadateShopBtnRed);
        GameEvents.UnlockFuncOpens.Listen(BtnFuncOpen);
        foreach (var money in new[] { GameEvents.Coin, GameEvents.Diamonds })
        {
            money.Listen(UpdateHeroBtnRed);
            money.Listen(UpdateSoldierBtnRed);
            money.Listen(UpdateSkillBtnRed);
        }
        GameEvents.NewDay.Listen(UpdateNewDay);

        mChildPanels[(int)MainPanelType.ShopPanel] = ShopPanel.Instance.AsPage();
        mChildPanels[(int)MainPanelType.CombatPanel] = CombatPanel.Instance;
        mChildPanels[(int)MainPanelType.LeaderUpPanel] = LeaderUpPanel.Instance;
        mChildPanels[(int)MainPanelType.SoldierUpPanel] = SoldierUpPanel.Instance;
        mChildPanels[(int)MainPanelType.SkillUpPanel] = SkillUpPanel.Instance;

        if (Player.Inst.IsOneOpenFunc("Login"))
        {
            GameEvents.TaskRefresh.Raise(TaskTP.Login, 1);
            Player.Inst.SaveOneOpenFunc("Login", -2);
        }
        if (!Player.Inst.IsGuideEnd(1090)) GameEvents.GuideClick.Listen(ShowRename);
        BtnFuncOpen();
        // A name saved before a word was banned (or brought by a server copy) is masked as typing would have.
        if (account != null)
        {
            var masked = RenamePanel.Instance.CheckSheildStr(account.Name);
            if (masked != account.Name) Player.Inst.Rename(masked);
        }
    }

    public override void ShowPanel()
    {
        ShowOnRoot();
        TopMoneyPanel.Instance.ShowPanel(true);
        AudioMgr.PlayMusic("Menu_BGM");
        SelectPage(MainPanelType.CombatPanel);
        CombatPanel.Instance.ShowPanel();
    }

    /// <summary>The lobby on one page, without the currency bar or music (the growth hint, the shop).</summary>
    public void ShowPanel(MainPanelType aType)
    {
        bool wasClosed = pageClosed;
        ShowOnRoot();
        // The page closed with the lobby; when it is still the selected one no page change shows it again.
        if (!SelectPage(aType) && wasClosed) mChildPanels[(int)aType]?.ShowPanel();
    }

    private void ShowOnRoot()
    {
        if (view == null) return;
        pageClosed = false;
        view.Visible = true;
        UiRoot.Inst.AddChildAt(view, 0);
        UpdateHeroBtnRed();
        UpdateSoldierBtnRed();
        UpdateSkillBtnRed();
        UpadateShopBtnRed();
    }

    /// <summary>Selects a page; true when the selection changed (and with it the pages were shown and closed).</summary>
    private bool SelectPage(MainPanelType aType)
    {
        if (mPageContr == null) return false;
        if (mPageContr.SelectedIndex == (int)aType) return false;
        mPageContr.SelectedIndex = (int)aType;
        return true;
    }

    /// <summary>
    /// Hides the lobby and the currency bar, and closes the selected page with them: a hidden page keeps
    /// no count-down or per-frame step running (a shop left on its chests when the player logs out).
    /// </summary>
    public override void ClosePanel()
    {
        if (view != null) view.Visible = false;
        TopMoneyPanel.Instance.ClosePanel();
        if (!pageClosed)
        {
            pageClosed = true;
            mChildPanels[(int)CurrentPage]?.ClosePanel();
        }
    }

    public MainPanelType CurrentPage => (MainPanelType)(mPageContr?.SelectedIndex ?? 2);

    public void ChangePanel()
    {
        int sel = mPageContr?.SelectedIndex ?? 2;
        for (int i = 0; i < mChildPanels.Length; i++)
        {
            if (i == sel) mChildPanels[i]?.ShowPanel();
            else mChildPanels[i]?.ClosePanel();
        }
    }

    /// <summary>The page component of a lobby page. Looking it up leaves its click handlers alone.</summary>
    public UiComponent? GetPanel(MainPanelType aType)
    {
        var list = PanelList ?? view?.GetChild<UiList>("PanelList");
        if (list == null || (int)aType >= list.NumChildren) return null;
        return list.GetChildAt((int)aType) as UiComponent;
    }

    public void UpdateHeroBtnRed() => SetRed(1, HeroMGR.Inst.IsMainRed());
    public void UpdateSoldierBtnRed() => SetRed(3, SoldierMGR.Inst.IsMainRed());
    public void UpdateSkillBtnRed() => SetRed(4, SkillMGR.Inst.IsMainRed());
    public void UpadateShopBtnRed() => SetRed(0, ShopMGR.Inst.IsMainRed());

    private void SetRed(int i, bool on)
    {
        if (mRedImgs[i] != null) mRedImgs[i]!.Visible = on;
    }

    public void BtnFuncOpen()
    {
        for (int i = 0; i < PanelNum; i++)
            if (mLockImgs[i] != null) mLockImgs[i]!.Visible = !FuncOpenMGR.Inst.IsFuncOpen(1001 + i);
    }

    public void UpdateNewDay()
    {
        isNewDayOpen = true;
        if (Player.Inst.IsOneOpenFunc("Login"))
        {
            GameEvents.TaskRefresh.Raise(TaskTP.Login, 1);
            Player.Inst.SaveOneOpenFunc("Login", -2);
        }
    }

    public void ShowRename(int aID)
    {
        if (aID == 1090) RenamePanel.Instance.ShowPanel();
    }

    public void SetPanelListCancelDragging(bool isCanTouch) => PanelList?.ScrollPane?.CancelDragging();

    public void ActiveTopAndBottom(bool isActive)
    {
        if (isActive) TopMoneyPanel.Instance.ShowPanel(true);
        else TopMoneyPanel.Instance.ClosePanel();
        if (BottomGroup != null) BottomGroup.Visible = isActive;
        foreach (var b in mBottomBtns)
            if (b != null) b.Visible = isActive;
    }

    public void SetBlur() { if (view != null) view.Filter = mBlur; }

    public void CloseBlur() { if (view != null) view.Filter = null; }

    public void PanelListScrolling()
    {
        for (int i = 0; i < PanelNum; i++) { var p = GetPanel((MainPanelType)i); if (p != null) p.Visible = true; }
    }

    public void PanelListScrollEnd()
    {
        for (int i = 0; i < PanelNum; i++) { var p = GetPanel((MainPanelType)i); if (p != null) p.Visible = i == (int)CurrentPage; }
    }

    // ---- the entry chain ----

    public bool CheckFuncAni()
    {
        var will = FuncOpenMGR.Inst.WillLockFunc;
        for (int i = 0; i < will.Count; i++)
        {
            int id = will[i];
            if (!FuncOpenMGR.Inst.IsFuncOpen(id)) continue;
            will.RemoveAt(i);
            FuncOpenAni.Instance.ShowPanel(id, ShowGuild);
            return true;
        }
        ShowGuild();
        return false;
    }

    public void ShowGuild()
    {
        int id = GuideMGR.Inst.CheckGuild();
        if (id == -1) { ShowSignIn(); return; }
        GuidePanel.Instance.StartGuide(id);
        // The step ends the chain, but paid orders are not left waiting behind it: the first opening hands them over.
        // The day's gifts do not pop up over the step; they wait for a later run of the chain.
        if (isFirstOpen && isBuyCallBack && UndeliveredOrders() is { Count: > 0 } orders)
        {
            isBuyCallBack = false;
            handedOverBehindGuide = true;
            ShopMGR.Inst.ShopBayCallBack(orders, null);
        }
        isFirstOpen = false;
    }

    private static List<Phalanx.Protocol.shop_checkDealNotDone.Response.BodyDetail>? UndeliveredOrders() =>
        Main.IsOnDestroy() ? Main.Inst.mNoneDealOrders : null;

    // The undelivered orders were handed over while a guide step ended the chain, so the gifts that follow
    // their grant start at the next pass instead.
    private bool handedOverBehindGuide;

    public void ShowSignIn()
    {
        if (!Player.Inst.IsOneOpenFunc(SignIn.SignStamp)) { ShowOffline(); return; }
        SignIn.Instance.ShowPanel(isFirstOpen ? ShowOffline : null);
    }

    public void ShowOffline()
    {
        if (isFirstOpen && FuncOpenMGR.Inst.IsFuncOpen(1012)) OfflinePanel.Instance.ShowPanel(ShowBuyBack);
        else ShowBuyBack();
    }

    public void ShowBuyBack()
    {
        isFirstOpen = false;
        var orders = UndeliveredOrders();
        if (handedOverBehindGuide)
        {
            handedOverBehindGuide = false;
            CheckTimeGift();
        }
        else if (orders == null || orders.Count == 0)
        {
            isBuyCallBack = false;
            if (isNewDayOpen)
            {
                isNewDayOpen = false;
                ShowTimeGift(0);
            }
        }
        else if (isBuyCallBack)
        {
            isBuyCallBack = false;
            ShopMGR.Inst.ShopBayCallBack(orders, CheckTimeGift);
        }
    }

    public void CheckTimeGift()
    {
        if (!isNewDayOpen) return;
        isNewDayOpen = false;
        ShowTimeGift(0);
    }

    public void ShowTimeGift(int aType)
    {
        if (aType > 4 || (Main.IsOnDestroy() && Main.Inst.ClosingAllPanels)) return;
        ShopTimeGiftSecondPanel.Instance.ShowPanel(aType, ShowTimeGift);
    }
}
