/*
 * Shows the first-recharge offer with two sample goods and one of three buttons: buy, get or
 * getted. Inite binds the "FristCharge" view and its clicks, and RefreshPanel redraws everything
 * from FirstRechargeState. This panel does not listen to RefreshFirstRecharge, so it calls
 * RefreshPanel itself on showing, after a paid purchase and after a claim.
 */
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Shop;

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
        var v = view!;
        m_BuyBtn = v.GetChild<UiButton>("buy");
        m_GetBtn = v.GetChild<UiButton>("get");
        m_GettedBtn = v.GetChild<UiButton>("getted");
        m_SkelAnim = v.GetChild<UiLoader>("skelanim");
        if (m_SkelAnim != null) m_SkelAnim.Url = "SkelAnim/UI_Char1";
        m_Goods1 = v.GetChild<UiLabel>("n21");
        m_Goods2 = v.GetChild<UiLabel>("n23");
        // These two captions are fixed; the buy button's caption is the price, set at each
        // refresh.
        if (m_GetBtn != null) m_GetBtn.Title = UIManager.GetLanguage(427);
        if (m_GettedBtn != null) m_GettedBtn.Title = UIManager.GetLanguage(111002);
        m_BuyBtn?.OnClick.Add(FirstRechargeBtnClick);
        m_GetBtn?.OnClick.Add(GetRechargetGiftBtnClick);
    }

    public override void ShowPanel()
    {
        base.ShowPanel();
        RefreshPanel();
    }

    public void RefreshPanel()
    {
        var contents = ItemMGR.Inst.ItemConfig(FirstRechargeState.ShownItem)?.Content;
        FillGoods(m_Goods1, contents, 0);
        FillGoods(m_Goods2, contents, 1);
        if (m_BuyBtn != null) m_BuyBtn.Title = ShopMGR.Inst.PriceText(FirstRechargeState.Recharge);
        bool bought = FirstRechargeState.Bought;
        int g = FirstRechargeState.Taken, d = FirstRechargeState.Days;
        bool all = FirstRechargeState.AllTaken;
        // The three conditions exclude one another, so one button shows at a time. Not bought
        // gives buy; bought with g=1 and d=2 gives get; bought with g=2 and d=2, or with no awards
        // left, gives getted.
        if (m_BuyBtn != null) m_BuyBtn.Visible = !bought;
        if (m_GetBtn != null) m_GetBtn.Visible = bought && g < d && !all;
        if (m_GettedBtn != null) m_GettedBtn.Visible = bought && (g >= d || all);
    }

    private static void FillGoods(UiLabel? widget, List<List<int>>? contents, int k)
    {
        if (widget == null) return;
        // The slot needs a k-th entry with at least two numbers; otherwise the widget is hidden,
        // which also covers a missing item config.
        bool has = contents != null && k < contents.Count && contents[k].Count > 1;
        widget.Visible = has;
        if (has) ItemMGR.Inst.SetItemPre(contents![k][0], widget, contents[k][1], false, -1, "");
    }

    public void FirstRechargeBtnClick() => FirstRechargeState.Buy(FirstRechargeEnd);

    public void FirstRechargeEnd(int aID, bool isOK)
    {
        // A failed or ungranted payment changes nothing on display, so the refresh is skipped.
        if (!FirstRechargeState.Paid(isOK)) return;
        GameEvents.UpdateShopBtnRed.Raise();
        RefreshPanel();
    }

    public void GetRechargetGiftBtnClick()
    {
        // ClosePanel is handed to the chest panel as its callback. A refused claim returns false
        // and leaves the buttons as they are.
        if (!FirstRechargeState.Claim(ClosePanel)) return;
        RefreshPanel();
    }
}
