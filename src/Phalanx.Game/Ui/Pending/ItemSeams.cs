// The item manager as the popups reach it: the rules stay in the player data's ItemMGR, the filling
// of the widget is done here. Nothing outside Ui/ uses this namespace.
using System.Globalization;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui.Pending;

public static class ItemMGR
{
    /// <summary>Show-as-new flags of fragments the player never had.</summary>
    public static Dictionary<int, bool> IsNew => Progression.ItemMGR.Inst.IsNew;

    public static TavItemsRow? ItemConfig(int aID) => Progression.ItemMGR.Inst.ItemConfig(aID);

    /// <summary>Expands id × count into plain items (bundles, random picks) added into the dictionary.</summary>
    public static void UnitItem(int aID, Dictionary<int, int> dic, int aCount) => Progression.ItemMGR.Inst.UnitItem(aID, ref dic, aCount);

    /// <summary>Fills an item widget: count, icon, look by item type, the "got" mark.</summary>
    public static void SetItemPre(int aID, UiComponent item, int aCount, bool isGet, int aType, string aIcon)
    {
        var row = ItemConfig(aID);
        if (row == null)
        {
            DebugTools.LogR("Item表没有ID" + aID.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (item is UiLabel label) label.Title = FormatNumber(aCount);
        else if (item.GetChild("title") is UiText t) t.Text = FormatNumber(aCount);
        var show = Progression.ItemMGR.Inst.GetItemShow(aID, aIcon, aType);
        var icon = show.IconUrl;
        if (item.GetController("Type") is { } ctl) ctl.SelectedIndex = Math.Clamp(show.Type, 0, ctl.PageCount - 1);
        bool masked = show.Masked;
        if (item is UiLabel l2) l2.Icon = masked ? null : icon;
        if (item.GetChild("RewardMask") is UiComponent maskBox)
        {
            maskBox.Visible = masked;
            if (maskBox.GetChild("icon") is UiLoader inner) inner.Url = masked ? icon : null;
        }
        if (item.GetChild("Get") is { } got) got.Visible = isGet;
    }

    // TODO(#2): LogicTool.FormatNumber with the suffix table.
    private static string FormatNumber(long n)
    {
        if (n < 1000) return n.ToString(CultureInfo.InvariantCulture);
        int k = 0;
        double v = n;
        while (v >= 1000 && k < UIManager.uniData.Length - 1) { v /= 1000; k++; }
        var truncated = Math.Floor(v * 10) / 10;
        return truncated.ToString(truncated % 1 == 0 ? "0" : "0.0", CultureInfo.InvariantCulture) + UIManager.uniData[k];
    }
}
