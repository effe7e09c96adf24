// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

/// <summary>
/// One buff as stored in the table. The string columns start out empty and the numbers at zero
/// until ReadBody fills them.
/// </summary>
public class TavBuffRow
{
    public int ID { get; set; }
    public int BuffName { get; set; }
    public int BuffDesc { get; set; }
    public string Icon { get; set; } = "";
    public int OP { get; set; }
    public int OPType { get; set; }
    public int Attribute { get; set; }
    public int EffectType { get; set; }
    public float CircleTime { get; set; }
    public float SpanTime { get; set; }
    public int AttackNum { get; set; }
    public int HurtNum { get; set; }
    public float Value { get; set; }
    public int superpose { get; set; }
    public int ShowICON { get; set; }
    public float CustomParam { get; set; }
    public int BuffVfx { get; set; }
    public string VfxName { get; set; } = "";
    public int DotAttribute { get; set; }

    /// <summary>
    /// Fills the row from offset and returns the position after DotAttribute. Rows have no fixed
    /// size here, so that returned position is the only way to find the next one.
    /// </summary>
    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        BuffName = TavReader.ReadInt(bytes, ref offset);
        BuffDesc = TavReader.ReadInt(bytes, ref offset);
        Icon = TavReader.ReadString(bytes, ref offset);
        // The four reads from OP to EffectType are all ints, so swapping two of them would still
        // load but would exchange their values.
        OP = TavReader.ReadInt(bytes, ref offset);
        OPType = TavReader.ReadInt(bytes, ref offset);
        Attribute = TavReader.ReadInt(bytes, ref offset);
        EffectType = TavReader.ReadInt(bytes, ref offset);
        CircleTime = TavReader.ReadFloat(bytes, ref offset);
        SpanTime = TavReader.ReadFloat(bytes, ref offset);
        AttackNum = TavReader.ReadInt(bytes, ref offset);
        HurtNum = TavReader.ReadInt(bytes, ref offset);
        Value = TavReader.ReadFloat(bytes, ref offset);
        superpose = TavReader.ReadInt(bytes, ref offset);
        ShowICON = TavReader.ReadInt(bytes, ref offset);
        CustomParam = TavReader.ReadFloat(bytes, ref offset);
        BuffVfx = TavReader.ReadInt(bytes, ref offset);
        VfxName = TavReader.ReadString(bytes, ref offset);
        DotAttribute = TavReader.ReadInt(bytes, ref offset);
        return offset;
    }
}

/// <summary>
/// Owns the buff rows after loading. Lookups hand out the stored row objects themselves, so a
/// change made through one result is seen by later lookups.
/// </summary>
public class TavBuffTable
{
    public int mColNum;
    public int mRowNum;
    public Dictionary<int, TavBuffRow> mIDMap = new();
    public Dictionary<int, int> mRowMap = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    public void Init(byte[] bytes)
    {
        mIDMap = new Dictionary<int, TavBuffRow>();
        mRowMap = new Dictionary<int, int>();
        // Sets both counts and returns where the first row begins; the loop trusts mRowNum for the
        // number of rows to read.
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavBuffRow();
            p = row.ReadBody(bytes, p);
            // The exception carries the id and the zero-based row at which it appeared for the
            // second time.
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            mRowMap[i] = id;
        }
        // By now p stands just past the last row, or at the first row's position if the table has
        // none.
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    public TavBuffRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    /// <summary>
    /// With ids 101 and 205 stored in that order, index 1 gives the row with id 205, and index 2
    /// gives null.
    /// </summary>
    public TavBuffRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
