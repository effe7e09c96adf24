using System.Globalization;
using Phalanx.Game.Config;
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

    /// <summary>
    /// Narrows a flowing list of reward tiles to the columns its items fill and stands it in the middle of the span
    /// from <paramref name="left"/>, so a short row is centred on its panel instead of pushed against one side.
    /// </summary>
    public static void CentreRows(this UiList list, float left, float span)
    {
        if (list.NumChildren == 0 || list.GetChildAt(0) is not { } first || first.Width <= 0) return;
        int fit = Math.Max(1, (int)MathF.Floor((span + list.ColumnGap) / (first.Width + list.ColumnGap)));
        int perRow = list.ColumnCount > 0 ? Math.Min(list.ColumnCount, fit) : fit;
        int columns = Math.Min(list.NumChildren, perRow);
        float used = columns * first.Width + (columns - 1) * list.ColumnGap;
        // A unit to spare, so the flow still counts every column in.
        list.SetSize(used + 1f, list.Height);
        list.X = left + (span - used) / 2;
        list.Arrange();
    }

    /// <summary>
    /// What a small reward widget shows of an item: the first part it holds and that part's count (the item
    /// itself, one, when it holds none or the part is unknown). Null, logged, for an id the item table lacks.
    /// </summary>
    public static (TavItemsRow Item, int Count)? FirstPart(this ItemMGR mgr, int aItemID)
    {
        var item = mgr.ItemConfig(aItemID);
        if (item == null)
        {
            DebugTools.LogR("Item表没有ID" + aItemID.ToString(CultureInfo.InvariantCulture));
            return null;
        }
        int innerId = aItemID, n = 1;
        if (item.Content.Count > 0 && item.Content[0].Count >= 2) (innerId, n) = (item.Content[0][0], item.Content[0][1]);
        return (mgr.ItemConfig(innerId) ?? item, n);
    }

    /// <summary>Sets a state controller to a page, clamped to the pages it has; one with none is left alone.</summary>
    public static void SetPage(UiController? aCtl, int aPage)
    {
        if (aCtl != null && aCtl.PageCount > 0) aCtl.SelectedIndex = Math.Clamp(aPage, 0, aCtl.PageCount - 1);
    }

    /// <summary>Short number text with the thousand-group suffixes.</summary>
    public static string FormatNumber(long n) => LogicTool.FormatNumber(n);
}
