using System.Globalization;
using Phalanx.Game.Config;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Shop;

/// <summary>Filling the shared parts of an offer's button: picture, name, limit, push label, price.</summary>
public partial class ShopMGR
{
    /// <summary>
    /// Fills a shop button from its show row: icon, "Name", "Limit", "PushLabel" and a greyed "Mask".
    /// Children the button lacks are left out; an unknown id leaves the button as it was.
    /// </summary>
    public void SetShopShow(int aID, UiComponent? aBtn, bool isGray)
    {
        if (aBtn == null) return;
        var row = Tav.ShopShowTable?.GetDataByID(aID);
        if (row == null) return;
        if (aBtn is UiLabel label) label.Icon = UIManager.UIPathF + row.ShopImg;
        if (aBtn.GetChild("Name") is { } name) SetText(name, UIManager.GetLanguage(row.Name));
        SetLimit(row.LimitType, aBtn.GetChild("Limit"), row.LimitNum, GetShopShowLimitCount(aID));
        SetPushLabel(row.Label, aBtn.GetChild("PushLabel"), row.Disc);
        if (aBtn.GetChild("Mask") is { } mask) mask.Grayed = isGray;
    }

    /// <summary>The limit line of an offer (see <see cref="LimitText"/>); nothing without a child to fill.</summary>
    public void SetLimit(int aType, UiNode? aText, int AllNum, int aCureNum)
    {
        if (aText == null) return;
        SetText(aText, LimitText(aType, AllNum, aCureNum));
    }

    /// <summary>The push label's look follows its kind: hidden for 0, a caption for 1-3, left alone otherwise.</summary>
    public void SetPushLabel(int aType, UiNode? aLabel, float aDisc)
    {
        if (aLabel == null) return;
        if (aLabel is UiComponent c && c.GetController("Type") is { } ctl && aType >= 0 && aType < ctl.PageCount)
            ctl.SelectedIndex = aType;
        if (aType == 0)
        {
            aLabel.Visible = false;
            return;
        }
        if (aType is < 1 or > 3) return;
        aLabel.Visible = true;
        SetText(aLabel, PushLabelText(aType, aDisc) ?? "");
    }

    /// <summary>Currency prefix and the product's price in the current language, as the float's shortest text.</summary>
    public string PriceText(TavRechargeRow? aRecharge) =>
        MoneyUni + (aRecharge?.UnitPrice ?? 0f).ToString(CultureInfo.InvariantCulture);

    /// <summary>The price before the discount, rounded up to whole money; null when there is no discount.</summary>
    public string? OriginalPriceText(TavRechargeRow? aRecharge, float aDisc)
    {
        // A discount of 0 or below would divide to nothing sensible; such a row shows no old price.
        if (aRecharge == null || aDisc == 1f || aDisc <= 0f) return null;
        return MoneyUni + Math.Ceiling(aRecharge.UnitPrice / aDisc).ToString(CultureInfo.InvariantCulture);
    }

    private static void SetText(UiNode node, string text)
    {
        switch (node)
        {
            case UiLabel l: l.Title = text; break;
            case UiText t: t.Text = text; break;
            case UiComponent c when c.GetChild("title") is UiText t2: t2.Text = text; break;
        }
    }
}
