using System.Collections;

namespace Phalanx.Game.Config;

/// <summary>A loaded table: its rows by id and by their place in the file. Tests and tools build one from rows with a
/// collection initializer, <c>new TavTipsTable { row1, row2 }</c>, as a file of those rows would load.</summary>
public class TavTable<TRow> : ITavTable, IEnumerable<TRow> where TRow : class, ITavRow, new()
{
    public int mColNum;
    public int mRowNum;
    public Dictionary<int, TRow> mIDMap = new();
    public Dictionary<int, int> mRowMap = new();

    public TavTable(TavLayout<TRow> layout) { Layout = layout; }

    public TavLayout<TRow> Layout { get; }

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    public void Init(byte[] bytes)
    {
        var rows = Layout.ReadRows(bytes, out int colNum);
        SetRows(rows);
        mColNum = colNum;
    }

    public TRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    public TRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;

    /// <summary>Holds these rows in this order, as a file of them would load; two rows with one id are refused and
    /// leave the table as it was.</summary>
    public void SetRows(IEnumerable<TRow> rows)
    {
        var idMap = new Dictionary<int, TRow>();
        var rowMap = new Dictionary<int, int>();
        foreach (var row in rows)
        {
            if (!idMap.TryAdd(row.ID, row)) throw TavFormatException.DuplicateId(row.ID, rowMap.Count);
            rowMap[rowMap.Count] = row.ID;
        }
        mIDMap = idMap;
        mRowMap = rowMap;
        mRowNum = rowMap.Count;
    }

    /// <summary>Adds a row after the last; a repeated id is refused, as in a file.</summary>
    public void Add(TRow row)
    {
        if (!mIDMap.TryAdd(row.ID, row)) throw TavFormatException.DuplicateId(row.ID, mRowNum);
        mRowMap[mRowNum++] = row.ID;
    }

    /// <summary>Puts a row in the place of the row with its id, or after the last row when none has it.</summary>
    public TRow Put(TRow row)
    {
        if (!mIDMap.ContainsKey(row.ID)) mRowMap[mRowNum++] = row.ID;
        mIDMap[row.ID] = row;
        return row;
    }

    /// <summary>The rows in file order.</summary>
    public IEnumerator<TRow> GetEnumerator()
    {
        for (int i = 0; i < mRowNum; i++)
            if (GetDataByRow(i) is { } row) yield return row;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
