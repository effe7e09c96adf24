// Stand-in for the item manager's part that the popups call, until the player-data work lands.
// Nothing outside Ui/ uses this namespace.
using System.Globalization;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui.Pending;

// TODO(#4): ItemMGR of the player data (SetItemPre, UnitItem with bundle expansion, IsNew).
public static class ItemMGR
{
    /// <summary>Show-as-new flags of recently obtained items.</summary>
    public static readonly Dictionary<int, bool> IsNew = new();

    static ItemMGR() => SingletonSlots.Register(static () => IsNew.Clear());

    public static TavItemsRow? ItemConfig(int aID) => TavManager.GetSingleton().ItemTable?.GetDataByID(aID);

    /// <summary>Adds id × count to the dictionary (bundles are not expanded by this stand-in).</summary>
    public static void UnitItem(int aID, Dictionary<int, int> dic, int aCount)
    {
        dic.TryGetValue(aID, out var have);
        dic[aID] = have + aCount;
    }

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
        var icon = UIManager.UIPathF + (string.IsNullOrEmpty(aIcon) ? row.Icon : aIcon);
        int type = aType == -1 ? row.Type : aType;
        if (item.GetController("Type") is { } ctl) ctl.SelectedIndex = Math.Clamp(Math.Min(6, type), 0, ctl.PageCount - 1);
        bool masked = type is >= 1 and <= 4;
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
