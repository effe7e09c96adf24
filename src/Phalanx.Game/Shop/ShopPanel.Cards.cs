/*
 * Shows each card in one of three states, unbought, claimable today or claimed today, and handles
 * the tap that state allows. InitCardMonthly and InitCardLifetime find the buttons and bind those
 * on sale; the Refresh methods read the day stamps afresh and repaint, binding late if a card has
 * only now come on sale. A tap on an unbought card starts a recharge that ends in CardRechargeEnd,
 * where ShopMGR delivers the goods; a tap on a bought one pays the daily diamonds and stamps the
 * claim. The stamps alone hold a card's state, so a change must be stamped before the refresh.
 */
using System.Globalization;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Shop;

/// <summary>
/// The monthly and the lifetime card on the shop's page 1: bought with money for diamonds and two items
/// at once, then a daily claim of diamonds. Ownership and claims are the player's day stamps
/// "CardMonthly"/"CardLifetime" (bought) and "CardMonthlyGet"/"CardLifetimeGet" (last claim).
/// </summary>
public sealed partial class ShopPanel
{
    public int m_CardMonthlyID = ShopMGR.CardMonthlyID;
    public int m_CardLifetimeID = ShopMGR.CardLifetimeID;
    /// <summary>
    /// Used for the days shown and recorded; ShopMGR.CarMonthlyDay decides when the card really
    /// ends, so the two must hold the same number.
    /// </summary>
    public int m_MonthlyDay = 30;

    public UiButton? m_CardMonthlyBtn, m_CardLifetimeBtn;
    /// <summary>
    /// Null until the card is bound, which the Refresh methods take as the sign that binding is
    /// still to be done.
    /// </summary>
    public TavShopCycleAwardRow? m_CardMonthlyConfig, m_CardLifetimeConfig;
    public UiText? m_CardMonthlyLeftDayText, m_CardMonthlyPriceText, m_CardLifetimePriceText;
    public UiNode? m_CardMonthlyMask, m_CardLifetimeMask, m_CardMonthlyRed, m_CardLifetimeRed;

    private void InitCardMonthly()
    {
        m_CardMonthlyBtn = Page[1]?.GetChild<UiButton>("CardMonthly");
        Anchor(m_CardMonthlyID, m_CardMonthlyBtn);
        if (m_CardMonthlyBtn == null) return;
        // A card not on sale stays hidden and unbound; RefreshCardMonthly binds it once IsCanShow
        // turns true.
        if (Shop.IsCanShow(m_CardMonthlyID))
        {
            m_CardMonthlyBtn.Visible = true;
            BindCardMonthly();
        }
        else m_CardMonthlyBtn.Visible = false;
        LayoutCards();
    }

    private void InitCardLifetime()
    {
        m_CardLifetimeBtn = Page[1]?.GetChild<UiButton>("CardLifetime");
        Anchor(m_CardLifetimeID, m_CardLifetimeBtn);
        if (m_CardLifetimeBtn == null) return;
        if (Shop.IsCanShow(m_CardLifetimeID))
        {
            m_CardLifetimeBtn.Visible = true;
            BindCardLifetime();
        }
        else m_CardLifetimeBtn.Visible = false;
        LayoutCards();
    }

    private void BindCardMonthly()
    {
        var b = m_CardMonthlyBtn!;
        m_CardMonthlyConfig = Tav.ShopCycleAwardTable?.GetDataByID(m_CardMonthlyID);
        m_CardMonthlyLeftDayText = b.GetChild<UiText>("Time");
        m_CardMonthlyPriceText = b.GetChild<UiText>("Price");
        m_CardMonthlyMask = b.GetChild("Mask");
        m_CardMonthlyRed = b.GetChild("red");
        Shop.SetShopShow(m_CardMonthlyID, b, false);
        // Binding can run again while the config row is missing, and removing first keeps one tap
        // from being handled twice.
        b.OnClick.Remove(CardMonthlyBtnClick);
        b.OnClick.Add(CardMonthlyBtnClick);
    }

    private void BindCardLifetime()
    {
        var b = m_CardLifetimeBtn!;
        m_CardLifetimeConfig = Tav.ShopCycleAwardTable?.GetDataByID(m_CardLifetimeID);
        m_CardLifetimePriceText = b.GetChild<UiText>("Price");
        m_CardLifetimeMask = b.GetChild("Mask");
        m_CardLifetimeRed = b.GetChild("red");
        Shop.SetShopShow(m_CardLifetimeID, b, false);
        b.OnClick.Remove(CardLifetimeBtnClick);
        b.OnClick.Add(CardLifetimeBtnClick);
    }

    private void LayoutCards()
    {
        if (Page[1] != null) Restack(Page[1]!);
    }

    private static string CardPrice(TavShopCycleAwardRow? row) =>
        Shop.PriceText(row == null ? null : Tav.RechargeTable?.GetDataByID(row.RechargeID));

    private static string DaysLeft(int days) => string.Format(CultureInfo.InvariantCulture, UIManager.GetLanguage(442), days);

    /// <summary>
    /// A layout without a mask or red dot is accepted; that part of the state is then not shown.
    /// </summary>
    private static void SetCardState(UiButton b, UiNode? mask, UiNode? red, bool tappable, bool greyed, bool redShown)
    {
        b.Touchable = tappable;
        if (mask != null) mask.Grayed = greyed;
        if (red != null) red.Visible = redShown;
    }

    public void RefreshCardMonthly()
    {
        var b = m_CardMonthlyBtn;
        if (b == null) return;
        if (!Shop.IsCanShow(m_CardMonthlyID))
        {
            b.Visible = false;
            LayoutCards();
            return;
        }
        b.Visible = true;
        // The card may not have been on sale when the shop was built.
        if (m_CardMonthlyConfig == null) BindCardMonthly();
        // Days counted from the purchase, with -1 for no card.
        int a = Player.Inst.OpenFuncDisNowDay("CardMonthly");
        if (a == -1)
        {
            SetCardState(b, m_CardMonthlyMask, m_CardMonthlyRed, true, false, false);
            if (m_CardMonthlyPriceText != null) m_CardMonthlyPriceText.Text = CardPrice(m_CardMonthlyConfig);
            if (m_CardMonthlyLeftDayText != null) m_CardMonthlyLeftDayText.Text = DaysLeft(m_MonthlyDay);
        }
        else if (Player.Inst.IsOneOpenFunc("CardMonthlyGet"))
        {
            SetCardState(b, m_CardMonthlyMask, m_CardMonthlyRed, true, false, true);
            if (m_CardMonthlyPriceText != null) m_CardMonthlyPriceText.Text = UIManager.GetLanguage(427);
            // Today still counts while unclaimed: at a = 0 this shows 30, and at a = 29 it shows
            // 1.
            if (m_CardMonthlyLeftDayText != null) m_CardMonthlyLeftDayText.Text = DaysLeft(m_MonthlyDay - a);
        }
        else
        {
            SetCardState(b, m_CardMonthlyMask, m_CardMonthlyRed, false, true, false);
            if (m_CardMonthlyPriceText != null) m_CardMonthlyPriceText.Text = UIManager.GetLanguage(430);
            // Today's claim is used up, so one more day comes off: a = 0 shows 29 and a = 29 shows
            // 0. Math.Max keeps a card past its term from showing -1 before ShopMGR removes the
            // stamp.
            if (m_CardMonthlyLeftDayText != null) m_CardMonthlyLeftDayText.Text = DaysLeft(Math.Max(0, m_MonthlyDay - a - 1));
        }
        LayoutCards();
    }

    public void RefreshCardLifetime()
    {
        var b = m_CardLifetimeBtn;
        if (b == null) return;
        if (!Shop.IsCanShow(m_CardLifetimeID))
        {
            b.Visible = false;
            LayoutCards();
            return;
        }
        b.Visible = true;
        if (m_CardLifetimeConfig == null) BindCardLifetime();
        if (Player.Inst.OpenFuncDisNowDay("CardLifetime") == -1)
        {
            SetCardState(b, m_CardLifetimeMask, m_CardLifetimeRed, true, false, false);
            if (m_CardLifetimePriceText != null) m_CardLifetimePriceText.Text = CardPrice(m_CardLifetimeConfig);
        }
        else
        {
            // One flag sets everything: while today's claim is open the card is tappable with a
            // red dot, and afterwards it is greyed and ignores taps.
            bool c = Player.Inst.IsOneOpenFunc("CardLifetimeGet");
            SetCardState(b, m_CardLifetimeMask, m_CardLifetimeRed, c, !c, c);
            if (m_CardLifetimePriceText != null) m_CardLifetimePriceText.Text = UIManager.GetLanguage(c ? 427 : 430);
        }
        LayoutCards();
    }

    public void CardMonthlyBtnClick()
    {
        var row = m_CardMonthlyConfig;
        if (row == null) return;
        int a = Player.Inst.OpenFuncDisNowDay("CardMonthly");
        if (a == -1)
        {
            Record("ShopBuy", row.ID, CurStage);
            // The purchase is finished later in CardMonthlyRechargeEnd; nothing is given or
            // stamped here.
            SDKHelper.Inst.Recharge(row.RechargeID, CardMonthlyRechargeEnd, null);
            return;
        }
        // One claim a day: a tap that slipped through on a claimed day gives nothing.
        if (!Player.Inst.IsOneOpenFunc("CardMonthlyGet")) return;
        Record("CardMonthlyGet", a, m_MonthlyDay - a);
        Player.Inst.AddDiamonds(row.Diamonds2);
        M_ItemsTemp.Clear();
        M_ItemsTemp[Player.DiamondsID] = row.Diamonds2;
        // The popup gets its own copy, because M_ItemsTemp is cleared and filled again by the next
        // award.
        CommonPopup.Instance.Popup2(UIPopTp.OK_Btn, "", "", false, new Dictionary<int, int>(M_ItemsTemp), AwardTp.Nor, null);
        // Stamped before the refresh, which asks IsOneOpenFunc again and would otherwise show the
        // card as still claimable.
        Player.Inst.SaveOneOpenFunc("CardMonthlyGet", -2);
        RefreshCardMonthly();
        GameEvents.UpdateShopBtnRed.Raise();
    }

    public void CardLifetimeBtnClick()
    {
        var row = m_CardLifetimeConfig;
        if (row == null) return;
        if (Player.Inst.OpenFuncDisNowDay("CardLifetime") == -1)
        {
            Record("ShopBuy", row.ID, CurStage);
            SDKHelper.Inst.Recharge(row.RechargeID, CardLifetimeRechargeEnd, null);
            return;
        }
        if (!Player.Inst.IsOneOpenFunc("CardLifetimeGet")) return;
        // Unlike the monthly claim, this passes the diamonds to OpenChestPanel and makes no
        // AddDiamonds call of its own.
        OpenChestPanel.Instance.ShowPanel(Player.DiamondsID, row.Diamonds2, null);
        Player.Inst.SaveOneOpenFunc("CardLifetimeGet", -2);
        Record("LifetimeCardGet");
        RefreshCardLifetime();
        GameEvents.UpdateShopBtnRed.Raise();
    }

    /// <summary>
    /// The id handed back is ignored; the card is known from which callback was registered.
    /// </summary>
    public void CardMonthlyRechargeEnd(int aID, bool isOK) => CardRechargeEnd(m_CardMonthlyConfig, isOK, lifetime: false);

    public void CardLifetimeRechargeEnd(int aID, bool isOK) => CardRechargeEnd(m_CardLifetimeConfig, isOK, lifetime: true);

    private void CardRechargeEnd(TavShopCycleAwardRow? row, bool isOK, bool lifetime)
    {
        if (row == null) return;
        if (!isOK)
        {
            Record("ShopBuyFail", row.ID);
            HitHelper.Show(56);
            return;
        }
        // The card's goods, its stamp and (lifetime) the end of rewarded videos come from its one delivery.
        if (ShopMGR.Inst.GrantPurchase(row.RechargeID) == null) return;
        // This list is for display, as GrantPurchase has already delivered the goods; a null
        // result from it ends the method with no popup or success record.
        M_ItemsTemp.Clear();
        M_ItemsTemp[Player.DiamondsID] = row.Diamonds1;
        // Two parallel lists, ids and amounts, joined by bars: with Diamonds1 at 300 the second
        // reads 1|1|300, the 300 matching the third id, 1002.
        Record("ShopBuyOK", row.ID, Text(row.Buff1) + "|" + Text(row.Buff2) + "|1002", "1|1|" + Text(row.Diamonds1));
        CommonPopup.Instance.Popup2(UIPopTp.OK_Btn, "", "", false, new Dictionary<int, int>(M_ItemsTemp), AwardTp.Nor, null);
        if (lifetime) RefreshCardLifetime();
        else RefreshCardMonthly();
        GameEvents.UpdateShopBtnRed.Raise();
    }

}
