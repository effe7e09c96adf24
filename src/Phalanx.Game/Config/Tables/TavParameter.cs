// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

public class TavParameterRow
{
    public int ID { get; set; }
    public int Param1 { get; set; }
    public string Param2 { get; set; } = "";

    /// <summary>
    /// Three columns: two ints, then the string. The offset after Param2 is returned because Init
    /// has no other way to know where the next row starts.
    /// </summary>
    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        Param1 = TavReader.ReadInt(bytes, ref offset);
        Param2 = TavReader.ReadString(bytes, ref offset);
        return offset;
    }
}

public class TavParameterTable
{
    public int mColNum;
    public int mRowNum;
    public Dictionary<int, TavParameterRow> mIDMap = new();
    /// <summary>
    /// Holds IDs rather than rows, so a lookup by position ends in mIDMap and both routes return
    /// the same row object.
    /// </summary>
    public Dictionary<int, int> mRowMap = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    public void Init(byte[] bytes)
    {
        mIDMap = new Dictionary<int, TavParameterRow>();
        mRowMap = new Dictionary<int, int>();
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavParameterRow();
            // Overwriting p with the returned offset is what moves the loop on to the next row.
            p = row.ReadBody(bytes, p);
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            mRowMap[i] = id;
        }
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    public TavParameterRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    /// <summary>
    /// If the first two rows have IDs 7 and 3, index 0 returns row 7, because position follows file
    /// order and not ID order.
    /// </summary>
    public TavParameterRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
