/*
 * Binds the shop's UI nodes to table rows and turns taps on entries into purchases. Inite does the
 * wiring once a lobby exists: the Init methods attach list renderers and scroll anchors, then
 * ChangePage fills the selected page. A list section follows one path: its Refresh method sets
 * NumItems, the renderer fills an entry and names it by row index, SectionLayout sizes and
 * restacks, and the click handler reads that name back to find the row. Real-money entries go
 * through MoneyPurchase, whose callback grants the goods; day gifts may instead cost a video or
 * nothing, and coin packs cost items. Refresh methods and renderers share the hidden-row counters,
 * so a counter must be zeroed before its list is filled.
 */
using System.Globalization;
using System.Text;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Lobby;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Game.Unlocks;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Shop;

/// <summary>
/// The shop, page 0 of the lobby: fragment packs and day gifts, the two cards, and chests, buff packs,
/// diamonds and coins, on three scrolling pages. It owns no saved state: what shows and what is left to
/// buy are the shop manager's rules; money goes through the SDK helper, goods through the chest opening.
/// </summary>
public sealed partial class ShopPanel : BasePanel<ShopPanel>
{
    public const int PageCount = 3;
    public const string BackEffect = "Effect/UI_Effect/VFX_UI_ShopBg_fire";
    public const string DayGiftVideoPlacement = "400012";
    /// <summary>
    /// Used between neighbouring parts and also above the first one, see Restack.
    /// </summary>
    private const float SectionGap = 12;

    /// <summary>
    /// Indexed from 0, while the child names count from 1: Page[0] is "Page1". A slot stays null
    /// when the view has no such child, so users of the array test for null.
    /// </summary>
    public readonly UiComponent?[] Page = new UiComponent?[PageCount];
    public UiController? PageContr;
    public UiController? mLockContr;
    public UiText? mLockDes;
    public UiComponent? mPageBtns;
    /// <summary>Section anchors: the component whose y a scroll to that section goes to.</summary>
    public readonly Dictionary<int, UiNode> shopTypeCom = new();
    public string MoneyUni = "";
    public readonly Dictionary<int, int> M_ItemsTemp = new();
    public readonly UiNode?[] m_RedImgs = new UiNode?[PageCount];
    public UiEffectLoader? m_FullVfx3D;

    public UiList? m_RandomFragmentList, m_DayGiftList, m_BuffList, m_BuyDiamondsList, m_BuyMoneyList;
    public UiNode? m_RandomFragmentTitle, m_DayGiftTitle, m_BuffTitle, m_BuyDiamondsTitle, m_BuyMoneyTitle;
    public TavShopDayBoxTable? m_DayGiftTable;
    public TavShopBuffGiftTable? m_BuffTable;
    public TavShopBuyDiamondsTable? m_BuyDiamondsTable;
    public TavShopBuyMoneyTable? m_BuyMoneyTable;
    /// <summary>
    /// Hidden rows per section, counted by the renderers while a list fills and then read by
    /// SectionLayout. They hold a meaningful total only after the section's refresh has set
    /// NumItems.
    /// </summary>
    public int m_DayGiftShieldNum, m_BuffSheildNum, m_BuyDiamondsSheildNum, m_BuyMoneySheildNum;
    /// <summary>
    /// Row index of the last accepted tap per section, -1 before the first. A later tap overwrites
    /// it, which is why the purchase callbacks work from captured locals and not from these fields.
    /// </summary>
    public int m_DayGiftClickIndex = -1, m_CurBuffIndex = -1, m_CurBuyDiamondsClickIndex = -1, m_CurClickRandomFragment = -1;
    public int m_CurRandomFragmentID;

    /// <summary>
    /// True while ChangePage is attached to UnlockFuncOpens; it keeps ListenUnlock and ClosePanel
    /// paired, so repeated shows add one listener only.
    /// </summary>
    private bool listensUnlock;

    /// <summary>The page and section the last <see cref="ShowPanel(int, int)"/> asked for; -1 before any.</summary>
    public int RequestedPage { get; private set; } = -1;
    /// <summary>
    /// Holds an anchor key from shopTypeCom; 0 stands for the top of the page and is also the value
    /// before any request.
    /// </summary>
    public int RequestedSection { get; private set; }

    private static ShopMGR Shop => ShopMGR.Inst;
    private static TavManager Tav => TavManager.GetSingleton();

    /// <summary>The fragment packs on offer, as the shop manager keeps them; the screen only reads it.</summary>
    public List<int> mShowRandomFragmetList => Shop.ShopLData.RandomFragmentShowList.Data;

    public bool IsBound => view != null;

    // ---- creation ----

    /// <summary>
    /// Binds the lobby's page 0. The shop can be asked for before the lobby exists (a shop link from a
    /// manager); it then binds when the lobby builds its pages.
    /// </summary>
    public override void Inite()
    {
        // Callers may repeat this freely: once the view is bound it returns here, so the listeners
        // added below are not attached a second time.
        if (view != null || !MainBasePanel.HasInstance) return;
        var v = MainBasePanel.Instance.GetPanel(MainPanelType.ShopPanel);
        if (v == null) return;
        // Must be set before the ChangePage call further down, which does nothing while view is
        // null.
        view = v;
        v.MakeFullScreen();
        MoneyUni = Shop.MoneyUni;
        for (int i = 0; i < PageCount; i++) Page[i] = v.GetChild<UiComponent>("Page" + (i + 1).ToString(CultureInfo.InvariantCulture));
        PageContr = v.GetController("Page");
        mLockContr = v.GetController("Lock");
        mLockDes = v.GetChild<UiText>("LockDes");
        m_FullVfx3D = v.GetChild<UiEffectLoader>("Vfx");
        PlacePageButtons(v);

        InitRandomFragment();
        InitGiftBox();
        InitDayGift();
        InitBuff();
        InitBuyDiamonds();
        InitBuyMoney();
        InitCardMonthly();
        InitCardLifetime();

        // The explicit call after this fills the page that is selected at binding time, for which
        // no change event arrives. It has to follow the Init methods, since they set the renderers
        // and tables the refreshes use.
        PageContr?.OnChanged.Add(ChangePage);
        ChangePage();
        // The controller may have fewer or more pages than the array has slots; the smaller number
        // bounds the loop.
        int pages = PageContr?.PageCount ?? PageCount;
        for (int i = 0; i < Math.Min(pages, PageCount); i++)
        {
            // The dot is looked up among the page buttons first and on the view itself second.
            // Names count from 1, so page 0 uses "red1".
            m_RedImgs[i] = mPageBtns?.GetChild("red" + (i + 1).ToString(CultureInfo.InvariantCulture)) ?? v.GetChild("red" + (i + 1).ToString(CultureInfo.InvariantCulture));
            if (m_RedImgs[i] != null) m_RedImgs[i]!.Visible = Shop.ShopPageRed(i);
        }
        if (m_FullVfx3D != null) m_FullVfx3D.Url = BackEffect;
        // These two listeners stay attached when the panel closes, so a new day or a changed red
        // dot also reaches a shop that is bound but not showing.
        GameEvents.ShopNewDay.Listen(UpadetDay);
        GameEvents.UpdateShopBtnRed.Listen(RefreshRed);
    }

    /// <summary>The lobby's view of the shop page; binds it first when the shop was made before the lobby.</summary>
    internal InterfacePanel AsPage()
    {
        Inite();
        return this;
    }

    /// <summary>The page buttons sit just below the currency bar; the pages fill what is left above the bottom bar.</summary>
    private void PlacePageButtons(UiComponent v)
    {
        mPageBtns = v.GetChild<UiComponent>("PageBtn2");
        if (mPageBtns == null) return;
        var bar = TopMoneyPanel.Instance.view;
        // With a bar at Y 0 and height 100 the buttons land at Y 120. Without a bar view they keep
        // the position they already have, and the pages are still measured from there.
        if (bar != null) mPageBtns.Y = bar.Y + bar.Height * 1.2f;
        float top = mPageBtns.Y + mPageBtns.Height;
        float bottom = v.Height - KXLobby.BottomBarHeight;
        foreach (var page in Page)
        {
            if (page == null) continue;
            page.Y = top;
            // On a very short view the bottom edge can lie above the top one; the clamp gives
            // height 0 in place of a negative height.
            page.Height = Math.Max(0, bottom - top);
        }
        if (v.GetChild("LockBg") is { } lockBg)
        {
            lockBg.Y = top;
            lockBg.Height = Math.Max(0, bottom - top);
        }
    }

    /// <summary>
    /// Registers a section title as a scroll target. The key is what callers pass as the second
    /// argument of ShowPanel; a missing node is left out, and a request for it then scrolls to the
    /// top.
    /// </summary>
    private void Anchor(int aType, UiNode? node)
    {
        if (node != null) shopTypeCom[aType] = node;
    }

    // ---- showing ----

    /// <summary>Opens the shop on page <paramref name="aPage"/> (0-2) at the section with anchor key <paramref name="aType"/> (0: the top).</summary>
    public void ShowPanel(int aPage, int aType)
    {
        // Stored ahead of the early returns, so the request can be read back even if the lobby
        // does not exist yet or the shop is locked.
        RequestedPage = aPage;
        RequestedSection = aType;
        if (!MainBasePanel.HasInstance) return;
        Inite();
        MainBasePanel.Instance.ShowPanel(MainPanelType.ShopPanel);
        if (view == null) return;
        if (!FuncOpenMGR.Inst.IsFuncOpen(ShopMGR.FuncShop))
        {
            SetLock(true);
            return;
        }
        SetLock(false);
        int page = Math.Clamp(aPage, 0, PageCount - 1);
        // The index is set without relying on the change event and the page is then rebuilt by
        // hand, so the rebuild also happens when this page was already selected.
        PageContr?.SetSelectedIndexSilently(page);
        ChangePage();
        // Scrolling has to come after ChangePage: that call sends pages 0 and 2 to the top, and
        // its restacking decides the anchor's final Y.
        if (Page[page]?.ScrollPane is { } pane)
        {
            float target = 0;
            // The anchor counts only if its section is visible and sits directly on the chosen
            // page. ShowPanel(2, 8) scrolls to the diamond title, whereas ShowPanel(0, 8) stays at
            // the top because that title belongs to page 2.
            if (aType != 0 && shopTypeCom.TryGetValue(aType, out var anchor) && anchor.Visible && anchor.Parent == Page[page]) target = anchor.Y;
            pane.PosY = target;
        }
        RefreshRed();
        ListenUnlock();
    }

    /// <summary>The lobby selected page 0.</summary>
    public override void ShowPanel()
    {
        if (view == null) Inite();
        if (view == null) return;
        view.Visible = true;
        if (!FuncOpenMGR.Inst.IsFuncOpen(ShopMGR.FuncShop))
        {
            SetLock(true);
            return;
        }
        SetLock(false);
        // Needed for page 1, which ChangePage does not scroll itself.
        Page[SelectedPage]?.ScrollPane?.ScrollTop();
        ChangePage();
        ListenUnlock();
        RefreshRed();
    }

    /// <summary>The lobby selected another page (it hides this one itself).</summary>
    public override void ClosePanel()
    {
        if (listensUnlock)
        {
            GameEvents.UnlockFuncOpens.Unlisten(ChangePage);
            listensUnlock = false;
        }
        CloseChest();
    }

    /// <summary>
    /// The view's own flag is not enough, as the lobby around it may be hidden or on another page;
    /// all of these must hold.
    /// </summary>
    public override bool Visiable() =>
        view != null && view.Visible && MainBasePanel.HasInstance && MainBasePanel.Instance.Visiable()
        && MainBasePanel.Instance.CurrentPage == MainPanelType.ShopPanel;

    /// <summary>True while only the lock page shows.</summary>
    public bool ShowsLocked => mLockContr?.SelectedIndex == 1;

    /// <summary>
    /// Controller page 1 is the lock screen and 0 the normal shop; ShowsLocked reads the same index
    /// back.
    /// </summary>
    private void SetLock(bool locked)
    {
        if (mLockContr != null) mLockContr.SelectedIndex = locked ? 1 : 0;
    }

    private void ListenUnlock()
    {
        if (listensUnlock) return;
        GameEvents.UnlockFuncOpens.Listen(ChangePage);
        listensUnlock = true;
    }

    /// <summary>
    /// Always a valid index into Page: a missing controller gives 0, an index of -1 becomes 0 and
    /// one of 5 becomes 2.
    /// </summary>
    public int SelectedPage => Math.Clamp(PageContr?.SelectedIndex ?? 0, 0, PageCount - 1);

    /// <summary>Rebuilds the selected page.</summary>
    public void ChangePage()
    {
        // Also reached from the unlock event and the controller's change event, so it cannot
        // assume a bound view.
        if (view == null) return;
        int sel = SelectedPage;
        switch (sel)
        {
            case 0:
                RefreshRandomFragment();
                RefreshDayGift();
                Page[0]?.ScrollPane?.ScrollTop();
                break;
            case 1:
                RefreshCardMonthly();
                RefreshCardLifetime();
                break;
            case 2:
                RefreshBuff();
                RefreshBuyDiamonds();
                RefreshBuyMoney();
                // The chest belongs to page 2 only. It is opened here, and the check after the
                // switch closes it whenever another page is selected.
                ShowChest();
                Page[2]?.ScrollPane?.ScrollTop();
                break;
        }
        if (sel != 2) CloseChest();
    }

    public void RefreshRed()
    {
        for (int i = 0; i < PageCount; i++)
            if (m_RedImgs[i] != null) m_RedImgs[i]!.Visible = Shop.ShopPageRed(i);
    }

    /// <summary>
    /// Refreshes the day-dependent sections whichever page is selected, so page 0 and the monthly
    /// card are current without waiting for a page change.
    /// </summary>
    public void UpadetDay()
    {
        if (view == null) return;
        RefreshRandomFragment();
        RefreshDayGift();
        RefreshCardMonthly();
    }

    // ---- shared rules ----

    /// <summary>
    /// Hides a section with no visible entry; otherwise sizes its list to whole rows of its first entry,
    /// then stacks the page's visible parts from the top.
    /// </summary>
    private static void SectionLayout(UiList? list, UiNode? title, int rows, int hidden)
    {
        // The caller passes all rows plus the number its renderer hid. With 6 rows and 2 hidden, 4
        // entries count towards the height; with 6 hidden, list and title both disappear.
        if (list == null) return;
        int visible = rows - hidden;
        bool shown = visible > 0;
        list.Visible = shown;
        if (title != null) title.Visible = shown;
        if (shown)
        {
            // Integer division rounded up, with a column count below 1 treated as 1. For 7 visible
            // entries in 3 columns: (7 + 3 - 1) / 3 = 3 lines.
            int lines = (visible + Math.Max(1, list.ColumnCount) - 1) / Math.Max(1, list.ColumnCount);
            float entry = list.NumChildren > 0 ? list.GetChildAt(0).Height : 0;
            // One gap is added per line, the last included: 3 lines of height 200 with a gap of 10
            // give 630.
            list.Height = lines * entry + lines * list.LineGap;
        }
        // Runs for a hidden section too, so that the parts below it move up into its place.
        if (list.Parent != null) Restack(list.Parent);
    }

    /// <summary>Lays a page's visible parts one under the other, in their order in the page.</summary>
    internal static void Restack(UiComponent page)
    {
        // Hidden children take no space. Visible heights of 50 and 200 are placed at 12 and 74,
        // and a third part would follow at 286. Child order on the page therefore decides the
        // visual order.
        float y = SectionGap;
        foreach (var child in page.Children)
        {
            if (!child.Visible) continue;
            child.Y = y;
            y += child.Height + SectionGap;
        }
    }

    private static int CurStage => Player.Inst.PlayerData?.CurStage ?? 0;

    private static void Record(string aName, params object?[] args) => SDKHelper.Inst.RecordFunc(aName, args);

    /// <summary>
    /// A money purchase of one entry. The outcome is bound to the entry tapped, so a second tap elsewhere
    /// while the first payment runs can never turn the first one's goods into the second one's.
    /// </summary>
    private static void MoneyPurchase(int aShowID, int aRechargeID, Action aOnSuccess, bool recordStart = true)
    {
        // Switched off by a caller that has already recorded the start itself, as DayGiftClick
        // does; otherwise one tap would be logged twice.
        if (recordStart) Record("ShopBuy", aShowID, CurStage);
        // The result arrives in a callback, so code after this call must not expect the goods. On
        // failure the player gets a hint and aOnSuccess is not run.
        SDKHelper.Inst.Recharge(aRechargeID, (_, isOK) =>
        {
            if (!isOK)
            {
                Record("ShopBuyFail", aShowID);
                HitHelper.Show(56);
                return;
            }
            aOnSuccess();
        }, null);
    }

    /// <summary>Grants through the chest opening and records the success with what it actually granted.</summary>
    private static void GrantShown(int aShowID, Dictionary<int, int> aItems)
    {
        // The opening must come before the recording, because RecordGranted reads its totals from
        // the chest panel.
        OpenChestPanel.Instance.ShowPanel(aItems, null);
        RecordGranted(aShowID);
    }

    /// <summary>
    /// A paid entry's goods, given by the product's one delivery (the same a restored order gets), then
    /// shown and recorded. False when nothing identifies the goods.
    /// </summary>
    private static bool GrantPaid(int aShowID, int aRechargeID)
    {
        // A null result ends here without a popup or a success record; the callers still refresh
        // their list afterwards.
        var granted = Shop.GrantPurchase(aRechargeID);
        if (granted == null) return false;
        OpenChestPanel.Instance.ShowGranted(granted, null);
        RecordGranted(aShowID);
        return true;
    }

    private static void GrantShown(int aShowID, int aItemID, int aNum)
    {
        OpenChestPanel.Instance.ShowPanel(aItemID, aNum, null);
        RecordGranted(aShowID);
    }

    /// <summary>"ShopBuyOK" with the chest opening's granted totals: ids and counts, each followed by a bar.</summary>
    private static void RecordGranted(int aShowID)
    {
        // The two strings run in the same order, so position links id and count. Ten of item 3 and
        // one of item 7 give "3|7|" and "10|1|"; no awards give two empty strings.
        var ids = new StringBuilder();
        var counts = new StringBuilder();
        foreach (var (id, n) in OpenChestPanel.Instance.mAllAward)
        {
            ids.Append(id.ToString(CultureInfo.InvariantCulture)).Append('|');
            counts.Append(n.ToString(CultureInfo.InvariantCulture)).Append('|');
        }
        Record("ShopBuyOK", aShowID, ids.ToString(), counts.ToString());
    }

    /// <summary>Pays an item price; too few shows the item's name with "not enough" and takes nothing.</summary>
    private static bool PayItem(int aCostItem, int aPrice)
    {
        // The balance is tested first, so ReduceItem is called only when the amount suffices. If
        // ReduceItem itself returns false, that counts as a refusal too, and callers must hand out
        // goods only on true.
        if (ItemMGR.Inst.Items[aCostItem] < aPrice || !ItemMGR.Inst.ReduceItem(aCostItem, aPrice))
        {
            var name = ItemMGR.Inst.ItemConfig(aCostItem)?.Name ?? 0;
            HitHelper.Show(UIManager.GetLanguage(name) + UIManager.GetLanguage(420));
            return false;
        }
        return true;
    }

    /// <summary>"Price" of a money-priced entry and, when its offer is discounted, "OriginalpPice" (the price before it).</summary>
    private static void SetMoneyPrice(UiComponent aEntry, int aShowID, int aRechargeID)
    {
        var recharge = Tav.RechargeTable?.GetDataByID(aRechargeID);
        SetText(aEntry, "Price", Shop.PriceText(recharge));
        if (aEntry.GetChild("OriginalpPice") is not UiText original) return;
        // The discount comes from the show table under the show ID, while the price comes from the
        // recharge row; without a show row the factor is 1. A null text means there is no earlier
        // price, and the label is hidden.
        var old = Shop.OriginalPriceText(recharge, Tav.ShopShowTable?.GetDataByID(aShowID)?.Disc ?? 1f);
        original.Visible = old != null;
        if (old != null) original.Text = old;
    }

    private static int EntryIndex(UiEventContext ctx)
    {
        // Walks from the tapped node up through its parents to the first one whose name is a whole
        // number, which is the row index the renderer wrote. A sender inside entry "3" gives 3. A
        // numeric name on a child inside an entry would be found first and select the wrong row.
        // Click handlers treat a negative result as no entry.
        for (var n = ctx.Sender; n != null; n = n.Parent)
            if (int.TryParse(n.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        return -1;
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void SetText(UiComponent entry, string child, string text)
    {
        if (entry.GetChild(child) is UiText t) t.Text = text;
    }

    private static void SetPurchaseType(UiComponent entry, int page)
    {
        // An index the entry's controller does not have is ignored and leaves its current page,
        // since entry layouts may differ in their number of states.
        if (entry.GetController("PurchaseType") is { } ctl && page >= 0 && page < ctl.PageCount) ctl.SelectedIndex = page;
    }

    private static void Bind(UiComponent entry, Action<UiEventContext> handler)
    {
        // A renderer runs again on every refresh, possibly for the same entry. Removing the
        // handler first keeps one copy attached; otherwise a single tap could start several
        // purchases.
        entry.OnClick.Remove(handler);
        entry.OnClick.Add(handler);
    }

    // ---- random fragment packs ----

    private void InitRandomFragment()
    {
        var page = Page[0];
        // The list and its title have names that differ only in letter case, so the spelling
        // matters here.
        m_RandomFragmentList = page?.GetChild<UiList>("PIECEGIFT");
        m_RandomFragmentTitle = page?.GetChild("PieceGift");
        if (m_RandomFragmentList != null) m_RandomFragmentList.ItemRenderer = RandomFragmentRender;
        Anchor(4, m_RandomFragmentTitle);
    }

    public void RefreshRandomFragment()
    {
        if (m_RandomFragmentList == null) return;
        int n = mShowRandomFragmetList.Count;
        m_RandomFragmentList.NumItems = n;
        SectionLayout(m_RandomFragmentList, m_RandomFragmentTitle, n, 0);
    }

    /// <summary>
    /// The offer list holds row IDs, so the index leads to an ID and the ID to a table row, unlike
    /// the other sections, which look rows up by index. An index past the end or an unknown ID
    /// hides the entry.
    /// </summary>
    private void RandomFragmentRender(int aIndex, UiNode aNode)
    {
        if (aNode is not UiComponent entry) return;
        entry.Name = Text(aIndex);
        var list = mShowRandomFragmetList;
        var row = aIndex < list.Count ? Tav.ShopRandomFragmentTable?.GetDataByID(list[aIndex]) : null;
        if (row == null)
        {
            entry.Visible = false;
            return;
        }
        entry.Visible = true;
        // A pack of picks grants each pick's amount of the fragment picked: the label says how many fragments.
        SetText(entry, "Num1", "+" + Text(ItemMGR.Inst.PickAmount(row.Goods, row.ItemNum)));
        SetText(entry, "Num2", "+" + LogicTool.FormatNumber(row.Moneyum));
        SetMoneyPrice(entry, row.ID, row.RechargeID);
        // At 0 or less the entry stays on screen, but takes no taps and is passed to SetShopShow
        // as used up.
        int remaining = Shop.GetShopShowLimitCount(row.ID);
        entry.Touchable = remaining > 0;
        Shop.SetShopShow(row.ID, entry, remaining <= 0);
        Bind(entry, RandomFragmentClick);
    }

    private void RandomFragmentClick(UiEventContext ctx)
    {
        int index = EntryIndex(ctx);
        var list = mShowRandomFragmetList;
        if (index < 0 || index >= list.Count) return;
        int id = list[index];
        var row = Tav.ShopRandomFragmentTable?.GetDataByID(id);
        // The limit is read again at the tap, because the entry shows the state of its last
        // rendering and the count may have run out since.
        if (row == null || Shop.GetShopShowLimitCount(id) <= 0) return;
        m_CurClickRandomFragment = index;
        m_CurRandomFragmentID = id;
        // The callback uses the captured id and row, so it grants this pack even if another was
        // tapped, or the offer list changed, while the payment ran.
        MoneyPurchase(id, row.RechargeID, () =>
        {
            GrantPaid(id, row.RechargeID);
            RefreshRandomFragment();
        });
    }

    // ---- day gifts ----

    private void InitDayGift()
    {
        var page = Page[0];
        m_DayGiftList = page?.GetChild<UiList>("DayGiftList");
        m_DayGiftTitle = page?.GetChild("DayGiftTitle");
        m_DayGiftTable = Tav.ShopDayBoxTable;
        if (m_DayGiftList != null) m_DayGiftList.ItemRenderer = DayGiftRender;
        Anchor(2, m_DayGiftTitle);
    }

    public void RefreshDayGift()
    {
        if (m_DayGiftList == null) return;
        // Zeroed before NumItems is set, as filling the list makes the renderer add one per hidden
        // row. Without the reset the counts of successive refreshes would add up until the section
        // vanished.
        m_DayGiftShieldNum = 0;
        int rows = m_DayGiftTable?.RowNum ?? 0;
        m_DayGiftList.NumItems = rows;
        // Has to read the counter after the list is filled; before that it would be 0 and leave
        // room for hidden rows.
        SectionLayout(m_DayGiftList, m_DayGiftTitle, rows, m_DayGiftShieldNum);
    }

    private void DayGiftRender(int aIndex, UiNode aNode)
    {
        if (aNode is not UiComponent entry) return;
        entry.Name = Text(aIndex);
        var row = m_DayGiftTable?.GetDataByRow(aIndex);
        if (row == null || !Shop.IsCanShow(row.ID))
        {
            entry.Visible = false;
            m_DayGiftShieldNum++;
            return;
        }
        entry.Visible = true;
        int remaining = Shop.GetShopShowLimitCount(row.ID);
        var red = entry.GetChild("red");
        // Picks the entry's look: 3 when used up, whatever the type; otherwise 0 for a money
        // price, 1 for a video and 2 for a gift given directly. The red dot marks only gifts that
        // are still available and need no money.
        if (remaining <= 0)
        {
            SetPurchaseType(entry, 3);
            if (red != null) red.Visible = false;
        }
        else if (row.Type != 0)
        {
            if (red != null) red.Visible = true;
            SetPurchaseType(entry, row.Type == 1 ? 1 : 2);
        }
        else
        {
            SetMoneyPrice(entry, row.ID, row.RechargeID);
            if (red != null) red.Visible = false;
            SetPurchaseType(entry, 0);
        }
        // Only the money branch sets this label through SetMoneyPrice. In the other states it must
        // be hidden explicitly, or an entry that showed a price before would keep it.
        if (remaining <= 0 || row.Type != 0)
            if (entry.GetChild("OriginalpPice") is { } original) original.Visible = false;

        if (entry.GetChild("awardList") is UiList awards)
        {
            // Each inner list is an item ID followed by an amount; shorter ones are skipped. A
            // gift whose item has no content gets an empty award list.
            var content = ItemMGR.Inst.ItemConfig(row.ItemID)?.Content ?? new List<List<int>>();
            awards.NumItems = content.Count;
            for (int i = 0; i < content.Count; i++)
            {
                var pair = content[i];
                if (pair.Count < 2 || awards.GetChildAt(i) is not UiComponent widget) continue;
                ItemMGR.Inst.SetItemPre(pair[0], widget, ItemMGR.Inst.ContentAmount(row.ItemID, pair[1]), false, -1, "");
            }
        }
        bool tappable = remaining > 0;
        entry.Touchable = tappable;
        Shop.SetShopShow(row.ID, entry, !tappable);
        Bind(entry, DayGiftClick);
    }

    private void DayGiftClick(UiEventContext ctx)
    {
        int index = EntryIndex(ctx);
        var row = index < 0 ? null : m_DayGiftTable?.GetDataByRow(index);
        if (row == null || Shop.GetShopShowLimitCount(row.ID) <= 0) return;
        m_DayGiftClickIndex = index;
        // Recorded once here for all gift types, hence recordStart: false in the money case.
        Record("ShopBuy", row.ID, CurStage);
        switch (row.Type)
        {
            case 1:
                // Nothing is granted until the video reports success; a failed one is recorded,
                // shows a hint and leaves the count untouched.
                SDKHelper.Inst.LookVideo(isOK =>
                {
                    if (!isOK)
                    {
                        Record("ShopBuyFail", row.ID);
                        HitHelper.Show(55);
                        return;
                    }
                    GrantDayGift(row);
                    // RefreshRed listens to this event. It is raised after the count has dropped,
                    // so the dots are worked out from the new state.
                    GameEvents.UpdateShopBtnRed.Raise();
                }, DayGiftVideoPlacement);
                break;
            case 0:
                MoneyPurchase(row.ID, row.RechargeID, () =>
                {
                    GrantPaid(row.ID, row.RechargeID);
                    RefreshDayGift();
                }, recordStart: false);
                break;
            default:
                GrantDayGift(row);
                GameEvents.UpdateShopBtnRed.Raise();
                break;
        }
    }

    /// <summary>
    /// Delivers gifts that cost no money. The count is lowered before the refresh, so a gift with 1
    /// left is redrawn at once as used up and stops taking taps.
    /// </summary>
    private void GrantDayGift(TavShopDayBoxRow row)
    {
        GrantShown(row.ID, row.ItemID, 1);
        Shop.LimitBuyReduceCount(row.ID, 1);
        RefreshDayGift();
    }

    // ---- buff packs ----

    private void InitBuff()
    {
        var page = Page[2];
        m_BuffList = page?.GetChild<UiList>("BuffList");
        m_BuffTitle = page?.GetChild("BUFFTitle");
        m_BuffTable = Tav.ShopBuffGiftTable;
        if (m_BuffList != null) m_BuffList.ItemRenderer = BuffRender;
        Anchor(7, m_BuffTitle);
    }

    public void RefreshBuff()
    {
        if (m_BuffList == null) return;
        // Same order as the day gifts: reset, fill, then lay out.
        m_BuffSheildNum = 0;
        int rows = m_BuffTable?.RowNum ?? 0;
        m_BuffList.NumItems = rows;
        SectionLayout(m_BuffList, m_BuffTitle, rows, m_BuffSheildNum);
    }

    private void BuffRender(int aIndex, UiNode aNode)
    {
        if (aNode is not UiComponent entry) return;
        entry.Name = Text(aIndex);
        var row = m_BuffTable?.GetDataByRow(aIndex);
        if (row == null || !Shop.IsCanShow(row.ID))
        {
            entry.Visible = false;
            m_BuffSheildNum++;
            return;
        }
        entry.Visible = true;
        SetMoneyPrice(entry, row.ID, row.RechargeID);
        bool tappable = Shop.GetShopShowLimitCount(row.ID) > 0;
        entry.Touchable = tappable;
        // Buff entries use page 1 for used up, where day gifts use page 3, so the two layouts are
        // not interchangeable.
        SetPurchaseType(entry, tappable ? 0 : 1);
        if (!tappable && entry.GetChild("OriginalpPice") is { } original) original.Visible = false;
        Shop.SetShopShow(row.ID, entry, !tappable);
        Bind(entry, BuffClick);
    }

    private void BuffClick(UiEventContext ctx)
    {
        int index = EntryIndex(ctx);
        var row = index < 0 ? null : m_BuffTable?.GetDataByRow(index);
        if (row == null || Shop.GetShopShowLimitCount(row.ID) <= 0) return;
        m_CurBuffIndex = index;
        // Success is recorded from the row with a count of "1" and not through RecordGranted: no
        // chest opening takes place, so the panel's totals would not describe this purchase. The
        // refresh then runs whether or not goods were granted.
        MoneyPurchase(row.ID, row.RechargeID, () =>
        {
            // The pack takes effect at once (a resource buff starts, a bundle adds its parts); no popup.
            if (Shop.GrantPurchase(row.RechargeID) != null) Record("ShopBuyOK", row.ID, Text(row.ItemID), "1");
            RefreshBuff();
        });
    }

    // ---- diamond packs ----

    private void InitBuyDiamonds()
    {
        var page = Page[2];
        m_BuyDiamondsList = page?.GetChild<UiList>("DIAMONDList");
        m_BuyDiamondsTitle = page?.GetChild("MOREDIAMONDTitle");
        m_BuyDiamondsTable = Tav.ShopBuyDiamondsTable;
        if (m_BuyDiamondsList != null) m_BuyDiamondsList.ItemRenderer = BuyDiamondsRender;
        Anchor(8, m_BuyDiamondsTitle);
    }

    public void RefreshBuyDiamonds()
    {
        if (m_BuyDiamondsList == null) return;
        // Counts rows the renderer hides, as for the other sections, and must be 0 before the list
        // is filled.
        m_BuyDiamondsSheildNum = 0;
        int rows = m_BuyDiamondsTable?.RowNum ?? 0;
        m_BuyDiamondsList.NumItems = rows;
        SectionLayout(m_BuyDiamondsList, m_BuyDiamondsTitle, rows, m_BuyDiamondsSheildNum);
    }

    private void BuyDiamondsRender(int aIndex, UiNode aNode)
    {
        if (aNode is not UiComponent entry) return;
        entry.Name = Text(aIndex);
        var row = m_BuyDiamondsTable?.GetDataByRow(aIndex);
        if (row == null || !Shop.IsCanShow(row.ID))
        {
            entry.Visible = false;
            m_BuyDiamondsSheildNum++;
            return;
        }
        entry.Visible = true;
        SetText(entry, "Num", Text(row.ItemNum));
        SetMoneyPrice(entry, row.ID, row.RechargeID);
        // Diamond packs are drawn without reading a remaining count, so they are not shown as used
        // up and their click handler checks no limit.
        Shop.SetShopShow(row.ID, entry, false);
        Bind(entry, BuyDiamondsClick);
    }

    private void BuyDiamondsClick(UiEventContext ctx)
    {
        int index = EntryIndex(ctx);
        var row = index < 0 ? null : m_BuyDiamondsTable?.GetDataByRow(index);
        if (row == null) return;
        m_CurBuyDiamondsClickIndex = index;
        MoneyPurchase(row.ID, row.RechargeID, () =>
        {
            // With no goods identified the callback stops before the popup and the success record.
            // The list is not redrawn afterwards, since what an entry shows does not depend on
            // earlier purchases.
            var granted = Shop.GrantPurchase(row.RechargeID);
            if (granted == null) return;
            OpenChestPanel.Instance.ShowGranted(granted, null);
            Record("ShopBuyOK", row.ID, row.ItemID, row.ItemNum);
        });
    }

    // ---- coin packs ----

    private void InitBuyMoney()
    {
        var page = Page[2];
        m_BuyMoneyList = page?.GetChild<UiList>("MoneyList");
        m_BuyMoneyTitle = page?.GetChild("MoneyTitle");
        m_BuyMoneyTable = Tav.ShopBuyMoneyTable;
        if (m_BuyMoneyList != null) m_BuyMoneyList.ItemRenderer = BuyMoneyRender;
        Anchor(9, m_BuyMoneyTitle);
    }

    public void RefreshBuyMoney()
    {
        if (m_BuyMoneyList == null) return;
        m_BuyMoneySheildNum = 0;
        int rows = m_BuyMoneyTable?.RowNum ?? 0;
        m_BuyMoneyList.NumItems = rows;
        SectionLayout(m_BuyMoneyList, m_BuyMoneyTitle, rows, m_BuyMoneySheildNum);
    }

    private void BuyMoneyRender(int aIndex, UiNode aNode)
    {
        if (aNode is not UiComponent entry) return;
        entry.Name = Text(aIndex);
        var row = m_BuyMoneyTable?.GetDataByRow(aIndex);
        // Needs two tables: the row gives position and show ID, and the goods row found by its
        // ShopID gives price, amount and items. If either is missing the entry is hidden and
        // counted, so the layout leaves no room for it.
        var goods = row == null ? null : Tav.ShopTable?.GetDataByID(row.ShopID);
        if (row == null || goods == null || !Shop.IsCanShow(row.ID))
        {
            entry.Visible = false;
            m_BuyMoneySheildNum++;
            return;
        }
        entry.Visible = true;
        SetText(entry, "Num", Text(goods.BuyNum));
        SetText(entry, "Price", Text(goods.Price));
        Shop.SetShopShow(row.ID, entry, false);
        Bind(entry, BuyMoneyClick);
    }

    private void BuyMoneyClick(UiEventContext ctx)
    {
        int index = EntryIndex(ctx);
        var row = index < 0 ? null : m_BuyMoneyTable?.GetDataByRow(index);
        var goods = row == null ? null : Tav.ShopTable?.GetDataByID(row.ShopID);
        if (row == null || goods == null) return;
        // Payment comes before delivery and recording. Holding 80 of the cost item against a price
        // of 100, the player sees the "not enough" hint, gets nothing, and no purchase start is
        // recorded.
        if (!PayItem(goods.CostItem, goods.Price)) return;
        // Paid with items, so there is no SDK callback: goods, start record and success record
        // follow directly in this call.
        OpenChestPanel.Instance.ShowPanel(goods.ItemID, goods.BuyNum, null);
        Record("ShopBuy", row.ID, CurStage);
        Record("ShopBuyOK", row.ID, goods.ItemID, goods.BuyNum);
    }
}
