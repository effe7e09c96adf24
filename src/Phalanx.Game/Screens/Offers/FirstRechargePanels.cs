/*
 * Sells a one-time purchase and hands out its awards one at a time as days pass, through two
 * pop-ups over one static class. That class stores nothing: its properties read ShopMGR, Player
 * and the config tables again on each use, so both pop-ups see the same progress. A tap leads to
 * Buy, whose end callback runs Paid, and later taps lead to Claim. Paid fires
 * RefreshFirstRecharge, which FirstRechargeSecondPanel listens for, while FristCharge calls its
 * own RefreshPanel after a payment or claim. In both, Inite looks up the widgets, and one the view
 * lacks stays null and is skipped.
 */
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Screens;

/// <summary>
/// The first-recharge progress both pop-ups read: awards taken (g) and days reached since the purchase (d).
/// A claim is open while g &lt; d and awards are left.
/// </summary>
public static class FirstRechargeState
{
    public const int ShopID = ShopMGR.FirstRechargeID;
    public const int ShownItem = 6000;

    public static TavShopFirstGiftTable? Awards => TavManager.GetSingleton().ShopFirstRechargeTable;

    /// <summary>
    /// A missing table counts as 0 awards, which makes AllTaken true and so keeps CanClaim false.
    /// </summary>
    public static int AwardCount => Awards?.RowNum ?? 0;

    /// <summary>
    /// Serves both as the number of awards taken and as the zero-based table row of the next one:
    /// with 2 taken, row 2 comes next.
    /// </summary>
    public static int Taken => ShopMGR.Inst.ShopLData.FirstRechargeGetDay;

    public static int Days => ShopMGR.Inst.GetFirstRechargeDay();

    /// <summary>
    /// The time stored under this key reads -1 until the purchase; any other value counts as
    /// bought.
    /// </summary>
    public static bool Bought => Player.Inst.OpenFuncTime("FirstRechargeTime") != -1;

    public static bool AllTaken => Taken >= AwardCount;

    /// <summary>
    /// With 3 awards, 1 taken and 2 days reached, 1 &lt; 2 opens a claim; once 2 are taken, 2 &lt;
    /// 2 fails and the next day has to come first.
    /// </summary>
    public static bool CanClaim => Bought && Taken < Days && !AllTaken;

    /// <summary>The product bought: the first-recharge card row's recharge.</summary>
    public static TavRechargeRow? Recharge
    {
        get
        {
            // Two lookups: the card row under ShopID gives the RechargeID, and that gives the
            // recharge row. A missing table or row at either step ends in null, which callers must
            // handle.
            var card = TavManager.GetSingleton().ShopCycleAwardTable?.GetDataByID(ShopID);
            return card == null ? null : TavManager.GetSingleton().RechargeTable?.GetDataByID(card.RechargeID);
        }
    }

    /// <summary>
    /// Grants the next day award and counts it. Only an open claim grants: a second tap in the same frame or
    /// a stale button cannot take an award the player has not reached.
    /// </summary>
    public static bool Claim(Action aCallBack)
    {
        if (!CanClaim) return false;
        // Taken has to be read before GetFirstRechargeAward counts this award, or the row after
        // the earned one would be paid out.
        var row = Awards?.GetDataByRow(Taken);
        // Leaves before the chest opens and before anything is counted, so a missing row does not
        // use up a day.
        if (row == null) return false;
        OpenChestPanel.Instance.ShowPanel(row.Item, 1, aCallBack);
        ShopMGR.Inst.GetFirstRechargeAward();
        return true;
    }

    /// <summary>The purchase's end: a failed one says so, a paid one starts the daily awards. True when paid.</summary>
    public static bool Paid(bool isOK)
    {
        if (!isOK)
        {
            HitHelper.Show(56);
            return false;
        }
        var recharge = Recharge;
        // GrantPurchase delivers by the recharge's ID; when it returns null, or there is no
        // recharge row, the method reports unpaid without a toast and no refresh is fired.
        if (recharge == null || ShopMGR.Inst.GrantPurchase(recharge.ID) == null) return false;
        // On with a name alone fires the event; handlers are attached with Add.
        EventHelper.Inst.On("RefreshFirstRecharge");
        return true;
    }

    /// <summary>Starts the one purchase; a bought offer is never sold twice.</summary>
    public static void Buy(Action<int, bool> aEnd)
    {
        if (Bought) return;
        var recharge = Recharge;
        if (recharge == null) return;
        SDKHelper.Inst.Recharge(recharge.ID, aEnd, null);
    }
}

/// <summary>The first-recharge pop-up of the fight tab: buy once, then claim one award a day.</summary>
public sealed class FristCharge : BasePanel<FristCharge>
{
    public int m_FirstChargeID = FirstRechargeState.ShopID;
    public UiButton? m_BuyBtn, m_GetBtn, m_GettedBtn;
    public UiLoader? m_SkelAnim;
    public UiLabel? m_Goods1, m_Goods2;

    public override void Inite()
    {
        MMaskType = MaskType.Close;
        base.Inite("FristCharge", false);
        CenterView();
        // Relies on base.Inite having set the view, so the lookups below must stay after that
        // call.
        var v = view!;
        m_BuyBtn = v.GetChild<UiButton>("buy");
        m_GetBtn = v.GetChild<UiButton>("get");
        m_GettedBtn = v.GetChild<UiButton>("getted");
        m_SkelAnim = v.GetChild<UiLoader>("skelanim");
        if (m_SkelAnim != null) m_SkelAnim.Url = "SkelAnim/UI_Char1";
        m_Goods1 = v.GetChild<UiLabel>("n21");
        m_Goods2 = v.GetChild<UiLabel>("n23");
        if (m_GetBtn != null) m_GetBtn.Title = UIManager.GetLanguage(427);
        if (m_GettedBtn != null) m_GettedBtn.Title = UIManager.GetLanguage(111002);
        // Attached here and not in ShowPanel, which runs at each opening and would add the
        // handlers again.
        m_BuyBtn?.OnClick.Add(FirstRechargeBtnClick);
        m_GetBtn?.OnClick.Add(GetRechargetGiftBtnClick);
    }

    public override void ShowPanel()
    {
        base.ShowPanel();
        RefreshPanel();
    }

    /// <summary>
    /// Redraws everything from the current state. The three visibility conditions exclude each
    /// other and cover all cases, so one button shows at a time: buy before the purchase, get while
    /// a claim is open, getted otherwise. With 3 awards and 2 days reached, 1 taken shows get and 2
    /// taken shows getted.
    /// </summary>
    public void RefreshPanel()
    {
        var contents = ItemMGR.Inst.ItemConfig(FirstRechargeState.ShownItem)?.Content;
        FillGoods(m_Goods1, contents, 0);
        FillGoods(m_Goods2, contents, 1);
        if (m_BuyBtn != null) m_BuyBtn.Title = ShopMGR.Inst.PriceText(FirstRechargeState.Recharge);
        bool bought = FirstRechargeState.Bought;
        int g = FirstRechargeState.Taken, d = FirstRechargeState.Days;
        bool all = FirstRechargeState.AllTaken;
        if (m_BuyBtn != null) m_BuyBtn.Visible = !bought;
        if (m_GetBtn != null) m_GetBtn.Visible = bought && g < d && !all;
        if (m_GettedBtn != null) m_GettedBtn.Visible = bought && (g >= d || all);
    }

    private static void FillGoods(UiLabel? widget, List<List<int>>? contents, int k)
    {
        if (widget == null) return;
        // Entry k must exist and hold at least two values, because both are read below. With a
        // single entry in the content, the first label is filled and the second is hidden.
        bool has = contents != null && k < contents.Count && contents[k].Count > 1;
        widget.Visible = has;
        if (has) ItemMGR.Inst.SetItemPre(contents![k][0], widget, contents[k][1], false, -1, "");
    }

    public void FirstRechargeBtnClick() => FirstRechargeState.Buy(FirstRechargeEnd);

    /// <summary>
    /// aID is not needed, as Paid looks the recharge up itself. When Paid returns false the buttons
    /// stay as they were, so the player can try again.
    /// </summary>
    public void FirstRechargeEnd(int aID, bool isOK)
    {
        if (!FirstRechargeState.Paid(isOK)) return;
        EventHelper.Inst.On("UpdateShopBtnRed");
        RefreshPanel();
    }

    public void GetRechargetGiftBtnClick()
    {
        // ClosePanel travels through Claim to the chest pop-up as its callback; a refused claim
        // leaves this panel open and unchanged.
        if (!FirstRechargeState.Claim(ClosePanel)) return;
        RefreshPanel();
    }
}

/// <summary>The same offer with every day award listed; the whole view is its button.</summary>
public sealed class FirstRechargeSecondPanel : BasePanel<FirstRechargeSecondPanel>
{
    public int m_FirstChargeID = FirstRechargeState.ShopID;
    public UiButton? m_FirstRechargeBtn;
    public UiList? m_DayAwardList;
    public UiNode? m_Red;
    public UiText? m_OriginalpPice, m_Price;
    public UiTransition? m_ShowAni;
    public string MoneyUni = "";
    /// <summary>
    /// Whether a tap on the view does anything; SetFirstRechargeGetState turns it off only while
    /// the player waits for the next day.
    /// </summary>
    public bool m_isClickFirstRecharge = true;
    /// <summary>
    /// Progress as of the last redraw. The list renderer reads m_FirstGetDay, so it has to be set
    /// before the rows are drawn.
    /// </summary>
    public int m_FirstGetDay, m_FirstRechargeDay;

    public override void Inite()
    {
        MMaskType = MaskType.Close;
        base.Inite("FirstChargeGift", false);
        CenterView();
        var v = view!;
        // The root view is itself the button; if it is of another type, this stays null and no
        // click handler is attached.
        m_FirstRechargeBtn = v as UiButton;
        m_DayAwardList = v.GetChild<UiList>("DayAwardList");
        if (m_DayAwardList != null)
        {
            // The renderer goes in before the count, so that it is in place when rows are asked
            // for.
            m_DayAwardList.ItemRenderer = FristDayListRenderer;
            m_DayAwardList.NumItems = FirstRechargeState.AwardCount;
        }
        m_Red = v.GetChild("red");
        m_OriginalpPice = v.GetChild<UiText>("OriginalpPice");
        m_Price = v.GetChild<UiText>("Price");
        m_ShowAni = v.GetTransition("t0");
        MoneyUni = ShopMGR.Inst.MoneyUni;
        m_FirstRechargeBtn?.OnClick.Add(FirstRechargeBtnClick);
        // This subscription is how a payment gets redrawn, since FirstRechargeEnd does no drawing
        // itself.
        EventHelper.Inst.Add("RefreshFirstRecharge", SetFirstRechargeGetState);
    }

    public override void ShowPanel()
    {
        base.ShowPanel();
        m_ShowAni?.Play();
        SetFirstRechargeGetState();
    }

    /// <summary>
    /// Picks one of four states from days reached (d) and awards taken (g). With 3 awards: d=0
    /// shows the price, d=1 g=0 offers a claim, d=1 g=1 waits with taps off, and g=3 closes the
    /// panel. It runs at each opening and on each RefreshFirstRecharge event.
    /// </summary>
    public void SetFirstRechargeGetState()
    {
        int d = FirstRechargeState.Days, g = FirstRechargeState.Taken;
        m_FirstRechargeDay = d;
        m_FirstGetDay = g;
        var shop = ShopMGR.Inst;
        if (d == 0)
        {
            var recharge = FirstRechargeState.Recharge;
            // Without a shop row the discount falls back to 1; a null result hides the original
            // price.
            var original = shop.OriginalPriceText(recharge, TavManager.GetSingleton().ShopShowTable?.GetDataByID(m_FirstChargeID)?.Disc ?? 1f);
            if (m_OriginalpPice != null) { m_OriginalpPice.Visible = original != null; m_OriginalpPice.Text = original ?? ""; }
            if (m_Price != null) m_Price.Text = shop.PriceText(recharge);
            m_isClickFirstRecharge = true;
            if (m_Red != null) m_Red.Visible = false;
        }
        else if (g < d && !FirstRechargeState.AllTaken)
        {
            if (m_Price != null) m_Price.Text = UIManager.GetLanguage(427);
            if (m_OriginalpPice != null) m_OriginalpPice.Visible = false;
            m_isClickFirstRecharge = true;
            if (m_Red != null) m_Red.Visible = true;
        }
        else if (FirstRechargeState.AllTaken)
        {
            // Nothing is left to claim, so the panel closes and the list is not redrawn;
            // SetShopShow still runs, as in the other states.
            ClosePanel();
            shop.SetShopShow(m_FirstChargeID, view, false);
            return;
        }
        else
        {
            // Reached only when g >= d with awards left: today's award is taken and the next day
            // has not come.
            if (m_Price != null) m_Price.Text = "";
            if (m_OriginalpPice != null) m_OriginalpPice.Visible = false;
            m_isClickFirstRecharge = false;
            if (m_Red != null) m_Red.Visible = false;
        }
        // The count is assigned again after m_FirstGetDay has been updated, so rows drawn from
        // here on mark the right awards as taken.
        if (m_DayAwardList != null) m_DayAwardList.NumItems = FirstRechargeState.AwardCount;
        shop.SetShopShow(m_FirstChargeID, view, false);
    }

    /// <summary>
    /// Row i is the award with zero-based index i. With m_FirstGetDay at 2, rows 0 and 1 pass true
    /// to SetItemPre as already taken, and row 2 passes false.
    /// </summary>
    public void FristDayListRenderer(int i, UiNode node)
    {
        if (node is not UiComponent entry) return;
        var row = FirstRechargeState.Awards?.GetDataByRow(i);
        if (row == null) return;
        if (entry is UiLabel label) label.Title = UIManager.GetLanguage(row.Title);
        else if (entry.GetChild("title") is UiText t) t.Text = UIManager.GetLanguage(row.Title);
        if (entry.GetChild<UiList>("list") is not { } list) return;
        // An item without content becomes an empty list, so the row is still cleared below and
        // keeps no goods from an earlier drawing.
        var contents = ItemMGR.Inst.ItemConfig(row.Item)?.Content ?? new List<List<int>>();
        // Entries are drawn repeatedly; without returning the old widgets first, each redraw would
        // append another set.
        list.RemoveChildrenToPool();
        foreach (var pair in contents)
        {
            if (pair.Count < 2) continue;
            var widget = (UiComponent)list.AddItemFromPool();
            ItemMGR.Inst.SetItemPre(pair[0], widget, pair[1], i < m_FirstGetDay, -1, "");
        }
        list.Arrange();
    }

    public void FirstRechargeBtnClick()
    {
        if (!m_isClickFirstRecharge) return;
        // Asks the live state, not the cached days, so the choice between buying and claiming is
        // current at the tap.
        if (!FirstRechargeState.Bought)
        {
            FirstRechargeState.Buy(FirstRechargeEnd);
            return;
        }
        // The fired refresh redraws this view.
        FirstRechargeState.Claim(ClosePanel);
    }

    /// <summary>
    /// The result can be dropped: a paid purchase redraws through the event, and a failed one
    /// changes nothing on screen.
    /// </summary>
    public void FirstRechargeEnd(int aID, bool isOK) => FirstRechargeState.Paid(isOK);
}
