/*
 * Reads the TavShopTimeGift columns and then turns two of its text cells into number lists that
 * hide the base properties of the same names.
 */
namespace Phalanx.Game.Config;

/// <summary>A time-limited gift with its check lists parsed once at load.</summary>
public class TavShopTimeGiftsRow : TavShopTimeGiftRow
{
    public new List<int> FirstCheckList { get; set; } = new();
    public new List<int> SpaceCheckList { get; set; } = new();

    public static new readonly TavLayout<TavShopTimeGiftsRow> Layout = TavShopTimeGiftRow.Layout.Derive<TavShopTimeGiftsRow>(static r =>
    {
        // Runs once the row's cells are in; the cast reaches the hidden base text. "3|7" gives [3,
        // 7] and "0" an empty list, while a bad piece throws with the row and column named.
        r.FirstCheckList = TavUtil.ListIn(((TavShopTimeGiftRow)r).FirstCheckList, nameof(FirstCheckList));
        r.SpaceCheckList = TavUtil.ListIn(((TavShopTimeGiftRow)r).SpaceCheckList, nameof(SpaceCheckList));
    });
}
