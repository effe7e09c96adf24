// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

/// <summary>
/// One skill row of 17 columns: nine ints, five floats and three strings. The strings start as ""
/// so that a row not yet read holds no null.
/// </summary>
public class TavSkillRow
{
    public int ID { get; set; }
    public string Icon { get; set; } = "";
    public int SkillName { get; set; }
    public int SkillDesc { get; set; }
    public int TriggerType { get; set; }
    public float CircleTime { get; set; }
    public int ATKNum { get; set; }
    public float Probability { get; set; }
    public string Elements { get; set; } = "";
    public float CD { get; set; }
    public float During { get; set; }
    public int Priority { get; set; }
    public int RqrTarget { get; set; }
    public int SkillType { get; set; }
    public string releaseCondition { get; set; } = "";
    public float FirstCD { get; set; }
    public int HeroSkillOrNot { get; set; }

    /// <summary>
    /// Reads strictly in column order. The caller learns where the next row starts only from the
    /// returned offset, so a column added or dropped here without the same change in the file
    /// misplaces every read after it.
    /// </summary>
    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        Icon = TavReader.ReadString(bytes, ref offset);
        SkillName = TavReader.ReadInt(bytes, ref offset);
        SkillDesc = TavReader.ReadInt(bytes, ref offset);
        TriggerType = TavReader.ReadInt(bytes, ref offset);
        CircleTime = TavReader.ReadFloat(bytes, ref offset);
        ATKNum = TavReader.ReadInt(bytes, ref offset);
        Probability = TavReader.ReadFloat(bytes, ref offset);
        Elements = TavReader.ReadString(bytes, ref offset);
        CD = TavReader.ReadFloat(bytes, ref offset);
        During = TavReader.ReadFloat(bytes, ref offset);
        Priority = TavReader.ReadInt(bytes, ref offset);
        RqrTarget = TavReader.ReadInt(bytes, ref offset);
        SkillType = TavReader.ReadInt(bytes, ref offset);
        releaseCondition = TavReader.ReadString(bytes, ref offset);
        FirstCD = TavReader.ReadFloat(bytes, ref offset);
        HeroSkillOrNot = TavReader.ReadInt(bytes, ref offset);
        return offset;
    }
}

public class TavSkillTable
{
    public int mColNum;
    public int mRowNum;
    public Dictionary<int, TavSkillRow> mIDMap = new();
    public Dictionary<int, int> mRowMap = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    public void Init(byte[] bytes)
    {
        // Fresh maps make a second Init replace the earlier rows instead of colliding with their
        // ids.
        mIDMap = new Dictionary<int, TavSkillRow>();
        mRowMap = new Dictionary<int, int>();
        // Fills both counts from the header and returns the offset of the first row. The counts
        // are set before any row is parsed, so after a failed Init mRowNum can be larger than
        // mIDMap.Count.
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavSkillRow();
            p = row.ReadBody(bytes, p);
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            mRowMap[i] = id;
        }
        // Runs after the last row, when p is the offset just behind it.
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    /// <summary>
    /// Hands out the stored row itself, not a copy, so a caller's write to it shows up in later
    /// lookups.
    /// </summary>
    public TavSkillRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    public TavSkillRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
