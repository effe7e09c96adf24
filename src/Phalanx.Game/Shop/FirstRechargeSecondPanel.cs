/*
 * Shows the first-recharge offer as one large button that also holds the list of day awards. Inite
 * binds the children of the "FirstChargeGift" view and listens to RefreshFirstRecharge. Both
 * ShowPanel and that event run SetFirstRechargeGetState, which reads the days reached and awards
 * taken from FirstRechargeState and picks what to display. A tap goes on to Buy or Claim there, so
 * the panel holds no progress of its own beyond the copies its row renderer needs.
 */
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Shop;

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
    /// Gate for the tap on the whole view. It turns false when the reached awards are taken but
    /// later ones remain, so a tap between two days does nothing.
    /// </summary>
    public bool m_isClickFirstRecharge = true;
    /// <summary>
    /// Copies of Taken and Days, written before the list is refilled because FristDayListRenderer
    /// compares its row index with m_FirstGetDay.
    /// </summary>
    public int m_FirstGetDay, m_FirstRechargeDay;

    public override void Inite()
    {
        MMaskType = MaskType.Close;
        base.Inite("FirstChargeGift", false);
        CenterView();
        var v = view!;
        m_FirstRechargeBtn = v as UiButton;
        m_DayAwardList = v.GetChild<UiList>("DayAwardList");
        if (m_DayAwardList != null)
        {
            // The renderer is set before the count, so it is in place when rows are asked for.
            m_DayAwardList.ItemRenderer = FristDayListRenderer;
            m_DayAwardList.NumItems = FirstRechargeState.AwardCount;
        }
        m_Red = v.GetChild("red");
        m_OriginalpPice = v.GetChild<UiText>("OriginalpPice");
        m_Price = v.GetChild<UiText>("Price");
        m_ShowAni = v.GetTransition("t0");
        MoneyUni = ShopMGR.Inst.MoneyUni;
        m_FirstRechargeBtn?.OnClick.Add(FirstRechargeBtnClick);
        GameEvents.RefreshFirstRecharge.Listen(SetFirstRechargeGetState);
    }

    public override void ShowPanel()
    {
        base.ShowPanel();
        m_ShowAni?.Play();
        SetFirstRechargeGetState();
    }

    public void SetFirstRechargeGetState()
    {
        int d = FirstRechargeState.Days, g = FirstRechargeState.Taken;
        m_FirstRechargeDay = d;
        m_FirstGetDay = g;
        var shop = ShopMGR.Inst;
        // Picks the state from days reached (d) and awards taken (g). With 7 awards, d=0 shows the
        // price, d=3 and g=1 offers a claim, d=3 and g=3 waits for the next day, and g=7 closes
        // the panel.
        if (d == 0)
        {
            var recharge = FirstRechargeState.Recharge;
            // A missing show row counts as discount 1; a null original price hides the old-price
            // text.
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
            // Nothing is left to claim, so the panel closes and returns before the list is
            // refilled.
            ClosePanel();
            shop.SetShopShow(m_FirstChargeID, view, false);
            return;
        }
        else
        {
            if (m_Price != null) m_Price.Text = "";
            if (m_OriginalpPice != null) m_OriginalpPice.Visible = false;
            m_isClickFirstRecharge = false;
            if (m_Red != null) m_Red.Visible = false;
        }
        // Assigned again although the table's row count has not changed, because the rows' taken
        // marks depend on the new m_FirstGetDay.
        if (m_DayAwardList != null) m_DayAwardList.NumItems = FirstRechargeState.AwardCount;
        shop.SetShopShow(m_FirstChargeID, view, false);
    }

    public void FristDayListRenderer(int i, UiNode node)
    {
        if (node is not UiComponent entry) return;
        var row = FirstRechargeState.Awards?.GetDataByRow(i);
        if (row == null) return;
        if (entry is UiLabel label) label.Title = UIManager.GetLanguage(row.Title);
        else if (entry.GetChild("title") is UiText t) t.Text = UIManager.GetLanguage(row.Title);
        if (entry.GetChild<UiList>("list") is not { } list) return;
        // An item without a config gives an empty list, so a reused row is still cleared of its
        // old widgets below.
        var contents = ItemMGR.Inst.ItemConfig(row.Item)?.Content ?? new List<List<int>>();
        list.RemoveChildrenToPool();
        foreach (var pair in contents)
        {
            // Both numbers of the pair are read below, so a shorter one is skipped.
            if (pair.Count < 2) continue;
            var widget = (UiComponent)list.AddItemFromPool();
            // Rows below the taken count pass true: with 2 awards taken, rows 0 and 1 do and row 2
            // does not.
            ItemMGR.Inst.SetItemPre(pair[0], widget, pair[1], i < m_FirstGetDay, -1, "");
        }
        list.Arrange();
    }

    public void FirstRechargeBtnClick()
    {
        if (!m_isClickFirstRecharge) return;
        if (!FirstRechargeState.Bought)
        {
            FirstRechargeState.Buy(FirstRechargeEnd);
            return;
        }
        // The fired refresh redraws this view.
        FirstRechargeState.Claim(ClosePanel);
    }

    /// <summary>
    /// No redraw is needed here: a paid purchase raises RefreshFirstRecharge, which this panel
    /// listens to.
    /// </summary>
    public void FirstRechargeEnd(int aID, bool isOK) => FirstRechargeState.Paid(isOK);
}
