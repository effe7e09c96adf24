// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

public class TavGuideRow
{
    public int ID { get; set; }
    public int Type { get; set; }
    public int GuildText { get; set; }
    /// <summary>
    /// Stored as an int, like IsVerbatim, with no conversion to bool here; callers have to compare
    /// the number themselves.
    /// </summary>
    public int IsSave { get; set; }
    public int NextGuild { get; set; }
    public float LiveTime { get; set; }
    public float MaskLiveTime { get; set; }
    public int MaskType { get; set; }
    public int IsVerbatim { get; set; }
    public string BtnPath { get; set; } = "";
    public int BtnEfx { get; set; }
    public int BeginGuild { get; set; }
    public int EndGuild { get; set; }
    public float Hitx { get; set; }
    public float Hity { get; set; }
    public int MMCheck { get; set; }
    public string Voice { get; set; } = "";

    /// <summary>
    /// Seventeen columns mixing ints, floats and strings, read strictly in file order. Property
    /// declarations can be rearranged freely, but these calls cannot, because each one starts at
    /// the offset left by the one before. The returned offset is the start of the next row.
    /// </summary>
    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        Type = TavReader.ReadInt(bytes, ref offset);
        GuildText = TavReader.ReadInt(bytes, ref offset);
        IsSave = TavReader.ReadInt(bytes, ref offset);
        NextGuild = TavReader.ReadInt(bytes, ref offset);
        LiveTime = TavReader.ReadFloat(bytes, ref offset);
        MaskLiveTime = TavReader.ReadFloat(bytes, ref offset);
        MaskType = TavReader.ReadInt(bytes, ref offset);
        IsVerbatim = TavReader.ReadInt(bytes, ref offset);
        BtnPath = TavReader.ReadString(bytes, ref offset);
        BtnEfx = TavReader.ReadInt(bytes, ref offset);
        BeginGuild = TavReader.ReadInt(bytes, ref offset);
        EndGuild = TavReader.ReadInt(bytes, ref offset);
        Hitx = TavReader.ReadFloat(bytes, ref offset);
        Hity = TavReader.ReadFloat(bytes, ref offset);
        MMCheck = TavReader.ReadInt(bytes, ref offset);
        Voice = TavReader.ReadString(bytes, ref offset);
        return offset;
    }
}

public class TavGuideTable
{
    public int mColNum;
    /// <summary>
    /// Written by ReadHeader and used as the loop bound in Init, so the header decides how many
    /// rows are read.
    /// </summary>
    public int mRowNum;
    public Dictionary<int, TavGuideRow> mIDMap = new();
    public Dictionary<int, int> mRowMap = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    public void Init(byte[] bytes)
    {
        mIDMap = new Dictionary<int, TavGuideRow>();
        mRowMap = new Dictionary<int, int>();
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            // Takes the key without advancing p, because ReadBody must still start at the first
            // column. The key and the row's ID therefore come from the same bytes.
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavGuideRow();
            p = row.ReadBody(bytes, p);
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            mRowMap[i] = id;
        }
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    /// <summary>
    /// Returns the stored instance, not a copy. Its setters are public, so a change made by one
    /// caller is seen by later lookups until Init runs again.
    /// </summary>
    public TavGuideRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    /// <summary>
    /// Null covers a negative index as well as one at or beyond RowNum, since neither is a key in
    /// mRowMap.
    /// </summary>
    public TavGuideRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
