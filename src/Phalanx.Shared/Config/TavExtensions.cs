using System.Collections;

namespace Phalanx.Game.Config;

/// <summary>A guide step; <see cref="NextGuild"/> is the one value the guide flow may rewrite at run time.</summary>
public class TavGuidesRow : TavGuideRow
{
    public new int NextGuild { get; set; }

    public static new readonly TavLayout<TavGuidesRow> Layout =
        TavGuideRow.Layout.Derive<TavGuidesRow>(static r => r.NextGuild = ((TavGuideRow)r).NextGuild);
}

/// <summary>The guide steps in file order. Ids may repeat, so rows are kept in a list rather than by id.</summary>
public class TavGuidesTable : ITavTable, IEnumerable<TavGuidesRow>
{
    public int mColNum;
    public int mRowNum;
    public List<TavGuidesRow> mRows = new();
    public List<int> mKeys = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    public void Init(byte[] bytes)
    {
        var rows = TavGuidesRow.Layout.ReadRows(bytes, out int colNum);
        SetRows(rows);
        mColNum = colNum;
    }

    /// <summary>Holds these steps in this order, as a file of them would load.</summary>
    public void SetRows(IEnumerable<TavGuidesRow> rows)
    {
        mRows = rows.ToList();
        mKeys = mRows.ConvertAll(static r => r.ID);
        mRowNum = mRows.Count;
    }

    /// <summary>Adds a step after the last.</summary>
    public TavGuidesRow Add(TavGuidesRow row)
    {
        mRows.Add(row);
        mKeys.Add(row.ID);
        mRowNum = mRows.Count;
        return row;
    }

    public TavGuidesRow? GetDataByID(int nID)
    {
        int i = OfIndex(nID);
        return i < 0 ? null : mRows[i];
    }

    public TavGuidesRow? GetDataByRow(int nIndex) =>
        nIndex >= 0 && nIndex < mRows.Count ? mRows[nIndex] : null;

    public int OfIndex(int aID) => mKeys.IndexOf(aID);

    public IEnumerator<TavGuidesRow> GetEnumerator() => mRows.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>An item with its bundle lists parsed once at load.</summary>
public class TavItemsRow : TavItemRow
{
    public new List<List<int>> Content { get; set; } = new();
    public new List<List<int>> Coefficient { get; set; } = new();

    public static new readonly TavLayout<TavItemsRow> Layout = TavItemRow.Layout.Derive<TavItemsRow>(static r =>
    {
        r.Content = TavUtil.GroupsIn(((TavItemRow)r).Content, nameof(Content));
        r.Coefficient = TavUtil.GroupsIn(((TavItemRow)r).Coefficient, nameof(Coefficient));
    });
}

public class TavItemsTable() : TavTable<TavItemsRow>(TavItemsRow.Layout);

/// <summary>A time-limited gift with its check lists parsed once at load.</summary>
public class TavShopTimeGiftsRow : TavShopTimeGiftRow
{
    public new List<int> FirstCheckList { get; set; } = new();
    public new List<int> SpaceCheckList { get; set; } = new();

    public static new readonly TavLayout<TavShopTimeGiftsRow> Layout = TavShopTimeGiftRow.Layout.Derive<TavShopTimeGiftsRow>(static r =>
    {
        r.FirstCheckList = TavUtil.ListIn(((TavShopTimeGiftRow)r).FirstCheckList, nameof(FirstCheckList));
        r.SpaceCheckList = TavUtil.ListIn(((TavShopTimeGiftRow)r).SpaceCheckList, nameof(SpaceCheckList));
    });
}

public class TavShopTimeGiftsTable() : TavTable<TavShopTimeGiftsRow>(TavShopTimeGiftsRow.Layout);

public partial class TavRechargeRow
{
    /// <summary>The price in the language the tuning asset selects.</summary>
    public float UnitPrice => CommonData.Instance.Language == ELanguageType.ENG ? UnitPriceEn : UnitPriceCn;
}
