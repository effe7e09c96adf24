/*
 * Reads the TavItem columns and then turns two of its text cells into number groups that hide the
 * base properties of the same names.
 */
namespace Phalanx.Game.Config;

/// <summary>An item with its bundle lists parsed once at load.</summary>
public class TavItemsRow : TavItemRow
{
    public new List<List<int>> Content { get; set; } = new();
    public new List<List<int>> Coefficient { get; set; } = new();

    public static new readonly TavLayout<TavItemsRow> Layout = TavItemRow.Layout.Derive<TavItemsRow>(static r =>
    {
        // The cast reaches the hidden base text. "1001|5;1002|3" gives [[1001, 5], [1002, 3]], "0"
        // gives no groups, and an empty cell throws.
        r.Content = TavUtil.GroupsIn(((TavItemRow)r).Content, nameof(Content));
        r.Coefficient = TavUtil.GroupsIn(((TavItemRow)r).Coefficient, nameof(Coefficient));
    });
}
