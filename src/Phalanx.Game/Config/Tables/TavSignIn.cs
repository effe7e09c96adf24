// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

/// <summary>
/// One row of six ints, filled by ReadBody and handed out by TavSignInTable.
/// </summary>
public class TavSignInRow
{
    public int ID { get; set; }
    public int Name { get; set; }
    public int Award1 { get; set; }
    public int Num1 { get; set; }
    public int Award2 { get; set; }
    public int Num2 { get; set; }

    /// <summary>
    /// Takes the columns in file order, each read moving offset past its value, and returns where
    /// the next row begins. Swapping two of these int reads would still load, but with the values
    /// exchanged.
    /// </summary>
    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        Name = TavReader.ReadInt(bytes, ref offset);
        Award1 = TavReader.ReadInt(bytes, ref offset);
        Num1 = TavReader.ReadInt(bytes, ref offset);
        Award2 = TavReader.ReadInt(bytes, ref offset);
        Num2 = TavReader.ReadInt(bytes, ref offset);
        return offset;
    }
}

public class TavSignInTable
{
    public int mColNum;
    public int mRowNum;
    public Dictionary<int, TavSignInRow> mIDMap = new();
    public Dictionary<int, int> mRowMap = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    public void Init(byte[] bytes)
    {
        mIDMap = new Dictionary<int, TavSignInRow>();
        mRowMap = new Dictionary<int, int>();
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            // Peeked without moving p, because ReadBody reads this same int again as the row's ID.
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavSignInRow();
            p = row.ReadBody(bytes, p);
            // A repeated id stops the load: ids 5, 7, 5 throw at row index 2.
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            mRowMap[i] = id;
        }
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    public TavSignInRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    /// <summary>
    /// Row indexes start at 0; an index with no row gives null.
    /// </summary>
    public TavSignInRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
