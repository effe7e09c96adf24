using System.Collections;

namespace Phalanx.Game.Config;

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
