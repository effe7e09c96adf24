using System.Globalization;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui;

/// <summary>Filling of item widgets (the reward templates) from the item manager's view of an item.</summary>
public static class ItemWidgets
{
    /// <summary>Fills an item widget: count as short text, icon, look by item kind (fragments drawn inside
    /// "RewardMask"), and the "got" mark.</summary>
    public static void SetItemPre(this ItemMGR mgr, int aID, UiComponent item, int aCount, bool isGet, int aType, string aIcon)
    {
        if (mgr.ItemConfig(aID) == null && string.IsNullOrEmpty(aIcon))
        {
            // Logged by the item manager; the widget keeps what it showed.
            mgr.GetItemShow(aID, aIcon, aType);
            return;
        }
        var show = mgr.GetItemShow(aID, aIcon, aType);
        var count = FormatNumber(aCount);
        if (item is UiLabel label) label.Title = count;
        else if (item.GetChild("title") is UiText t) t.Text = count;
        if (item.GetController("Type") is { } ctl) ctl.SelectedIndex = Math.Clamp(show.Type, 0, ctl.PageCount - 1);
        if (item is UiLabel l2) l2.Icon = show.Masked ? null : show.IconUrl;
        if (item.GetChild("RewardMask") is UiComponent maskBox)
        {
            maskBox.Visible = show.Masked;
            if (maskBox.GetChild("icon") is UiLoader inner) inner.Url = show.Masked ? show.IconUrl : null;
        }
        if (item.GetChild("Get") is { } got) got.Visible = isGet;
    }

    /// <summary>Short number text with the thousand-group suffixes.</summary>
    public static string FormatNumber(long n) => LogicTool.FormatNumber(n);
}
