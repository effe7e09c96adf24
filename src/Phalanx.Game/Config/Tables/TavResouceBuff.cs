// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

public class TavResouceBuffRow
{
    public int ID { get; set; }
    public int Name { get; set; }
    public string Icon { get; set; } = "";
    public int Des { get; set; }
    public int AddType { get; set; }
    public int EffectType { get; set; }
    public int LifeTime { get; set; }
    /// <summary>
    /// The only float column. LifeTime just before it is an int, so the two need different read
    /// calls.
    /// </summary>
    public float Effect { get; set; }

    /// <summary>
    /// Works on its own copy of offset and returns the advanced value. The eight reads form one
    /// chain in file order, so a new column needs its read at the matching place, not simply at the
    /// end.
    /// </summary>
    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        Name = TavReader.ReadInt(bytes, ref offset);
        Icon = TavReader.ReadString(bytes, ref offset);
        Des = TavReader.ReadInt(bytes, ref offset);
        AddType = TavReader.ReadInt(bytes, ref offset);
        EffectType = TavReader.ReadInt(bytes, ref offset);
        LifeTime = TavReader.ReadInt(bytes, ref offset);
        Effect = TavReader.ReadFloat(bytes, ref offset);
        return offset;
    }
}

public class TavResouceBuffTable
{
    public int mColNum;
    public int mRowNum;
    public Dictionary<int, TavResouceBuffRow> mIDMap = new();
    public Dictionary<int, int> mRowMap = new();

    /// <summary>
    /// Usable as the upper bound for walking the table with GetDataByRow from 0 to RowNum - 1. It
    /// is 0 until Init has run.
    /// </summary>
    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    public void Init(byte[] bytes)
    {
        mIDMap = new Dictionary<int, TavResouceBuffRow>();
        mRowMap = new Dictionary<int, int>();
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavResouceBuffRow();
            p = row.ReadBody(bytes, p);
            // A second row with the same ID ends the load here, before its position is entered in
            // mRowMap, so no position can refer to a rejected row.
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            mRowMap[i] = id;
        }
        // Runs once after the loop, when p has passed over every row that the header announced.
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    public TavResouceBuffRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    public TavResouceBuffRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
