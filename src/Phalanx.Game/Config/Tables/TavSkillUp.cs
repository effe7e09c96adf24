// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

/// <summary>
/// One row of ten ints; nothing here combines the base, differ and span columns, they are only
/// stored.
/// </summary>
public class TavSkillUpRow
{
    public int ID { get; set; }
    public int FragmentItem { get; set; }
    public int UnlockFragment { get; set; }
    public int CoinBase { get; set; }
    public int CoinDiffer { get; set; }
    public int CoinSpan { get; set; }
    public int FragmentBase { get; set; }
    public int FragmentDiffer { get; set; }
    public int FragmentSpan { get; set; }
    public int MaxLevel { get; set; }

    /// <summary>
    /// Since the columns all have one type, neither the compiler nor the reader can notice two
    /// exchanged lines: CoinBase and CoinDiffer would simply trade values.
    /// </summary>
    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        FragmentItem = TavReader.ReadInt(bytes, ref offset);
        UnlockFragment = TavReader.ReadInt(bytes, ref offset);
        CoinBase = TavReader.ReadInt(bytes, ref offset);
        CoinDiffer = TavReader.ReadInt(bytes, ref offset);
        CoinSpan = TavReader.ReadInt(bytes, ref offset);
        FragmentBase = TavReader.ReadInt(bytes, ref offset);
        FragmentDiffer = TavReader.ReadInt(bytes, ref offset);
        FragmentSpan = TavReader.ReadInt(bytes, ref offset);
        MaxLevel = TavReader.ReadInt(bytes, ref offset);
        return offset;
    }
}

public class TavSkillUpTable
{
    public int mColNum;
    public int mRowNum;
    public Dictionary<int, TavSkillUpRow> mIDMap = new();
    public Dictionary<int, int> mRowMap = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    /// <summary>
    /// Rebuilds the table from the file's bytes. An exception midway leaves the rows read so far in
    /// the maps, but TavManager.Read lists a table only after its load returns, so a half-filled
    /// one does not reach a slot.
    /// </summary>
    public void Init(byte[] bytes)
    {
        mIDMap = new Dictionary<int, TavSkillUpRow>();
        mRowMap = new Dictionary<int, int>();
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            // The key comes from the row's first column, so ID must stay the first read in
            // ReadBody.
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavSkillUpRow();
            p = row.ReadBody(bytes, p);
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            mRowMap[i] = id;
        }
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    /// <summary>
    /// An unknown id gives null rather than an exception, so callers have to check.
    /// </summary>
    public TavSkillUpRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    public TavSkillUpRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
