/*
 * Extends generated-style row and table classes with values that are parsed or changed at run
 * time. Each derived row lets its base read the columns, then fills its own properties from the
 * base values, and each derived table repeats the load loop to create those derived rows. Members
 * are hidden with "new", not overridden, so the static type of a reference decides which version
 * runs: through a base-typed reference, callers get the base members. The recharge part picks one
 * of two prices by language each time it is read.
 */
namespace Phalanx.Game.Config;

/// <summary>A guide step; <see cref="NextGuild"/> is the one value the guide flow may rewrite at run time.</summary>
public class TavGuidesRow : TavGuideRow
{
    /// <summary>
    /// Separate storage from the base property, so rewriting it leaves the loaded value readable
    /// through the base type.
    /// </summary>
    public new int NextGuild { get; set; }

    public new int ReadBody(byte[] bytes, int offset)
    {
        int end = base.ReadBody(bytes, offset);
        // Must follow base.ReadBody, which fills the value copied here.
        NextGuild = base.NextGuild;
        return end;
    }
}

/// <summary>The guide steps in file order. Ids may repeat, so rows are kept in a list rather than by id.</summary>
public class TavGuidesTable : TavGuideTable
{
    /// <summary>
    /// Hides the base counts, so RowNum and ColNum are redeclared below to read these fields.
    /// </summary>
    public new int mColNum;
    public new int mRowNum;
    public List<TavGuidesRow> mRows = new();
    /// <summary>
    /// Runs parallel to mRows: entry i is the id of row i, so add to or remove from both together.
    /// </summary>
    public List<int> mKeys = new();

    public new int RowNum => mRowNum;
    public new int ColNum => mColNum;

    public new void Init(byte[] bytes)
    {
        mRows = new List<TavGuidesRow>();
        mKeys = new List<int>();
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavGuidesRow();
            p = row.ReadBody(bytes, p);
            mRows.Add(row);
            mKeys.Add(id);
        }
    }

    public new TavGuidesRow? GetDataByID(int nID)
    {
        // Finds the first match only: with ids 5, 7, 5, id 5 gives row 0, and row 2 is reachable
        // only by index.
        int i = OfIndex(nID);
        return i < 0 ? null : mRows[i];
    }

    public new TavGuidesRow? GetDataByRow(int nIndex) =>
        nIndex >= 0 && nIndex < mRows.Count ? mRows[nIndex] : null;

    /// <summary>
    /// Scans from the start and gives -1 when the id is absent.
    /// </summary>
    public int OfIndex(int aID) => mKeys.IndexOf(aID);
}

/// <summary>An item with its bundle lists parsed once at load.</summary>
public class TavItemsRow : TavItemRow
{
    public new List<List<int>> Content { get; set; } = new();
    public new List<List<int>> Coefficient { get; set; } = new();

    public new int ReadBody(byte[] bytes, int offset)
    {
        int end = base.ReadBody(bytes, offset);
        Content = new List<List<int>>();
        // The text "0" stands for no entries and leaves the list empty. Otherwise "1|2;3|4"
        // becomes two lists, 1, 2 and 3, 4. StringToList appends, hence the new list before each
        // parse.
        if (base.Content != "0") TavManager.StringToList(base.Content, Content);
        Coefficient = new List<List<int>>();
        if (base.Coefficient != "0") TavManager.StringToList(base.Coefficient, Coefficient);
        return end;
    }
}

public class TavItemsTable : TavItemTable
{
    /// <summary>
    /// Hides the base map to hold the derived row type; mRowMap and the counts are still the
    /// inherited ones.
    /// </summary>
    public new Dictionary<int, TavItemsRow> mIDMap = new();

    public new void Init(byte[] bytes)
    {
        mIDMap = new Dictionary<int, TavItemsRow>();
        mRowMap = new Dictionary<int, int>();
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavItemsRow();
            p = row.ReadBody(bytes, p);
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            mRowMap[i] = id;
        }
    }

    public new TavItemsRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    public new TavItemsRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}

/// <summary>A time-limited gift with its check lists parsed once at load.</summary>
public class TavShopTimeGiftsRow : TavShopTimeGiftRow
{
    public new List<int> FirstCheckList { get; set; } = new();
    public new List<int> SpaceCheckList { get; set; } = new();

    public new int ReadBody(byte[] bytes, int offset)
    {
        int end = base.ReadBody(bytes, offset);
        FirstCheckList = new List<int>();
        // The List<int> target selects the flat overload, so "3|6" gives 3 and 6; "0" again means
        // an empty list.
        if (base.FirstCheckList != "0") TavManager.StringToList(base.FirstCheckList, FirstCheckList);
        SpaceCheckList = new List<int>();
        if (base.SpaceCheckList != "0") TavManager.StringToList(base.SpaceCheckList, SpaceCheckList);
        return end;
    }
}

public class TavShopTimeGiftsTable : TavShopTimeGiftTable
{
    /// <summary>
    /// Only this map is filled by the Init below; the base map of the same name is not touched by
    /// it.
    /// </summary>
    public new Dictionary<int, TavShopTimeGiftsRow> mIDMap = new();

    public new void Init(byte[] bytes)
    {
        mIDMap = new Dictionary<int, TavShopTimeGiftsRow>();
        mRowMap = new Dictionary<int, int>();
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavShopTimeGiftsRow();
            p = row.ReadBody(bytes, p);
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            mRowMap[i] = id;
        }
    }

    public new TavShopTimeGiftsRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    public new TavShopTimeGiftsRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}

public partial class TavRechargeRow
{
    /// <summary>The price in the language the tuning asset selects.</summary>
    public float UnitPrice => CommonData.Instance.Language == ELanguageType.ENG ? UnitPriceEn : UnitPriceCn;
}
