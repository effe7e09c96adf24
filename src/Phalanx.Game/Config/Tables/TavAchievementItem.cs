// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

public class TavAchievementItemRow
{
    public int ID { get; set; }
    public int lastaid { get; set; }
    public int atype { get; set; }
    public int languegeId { get; set; }
    public string condition { get; set; } = "";
    public int RewardItem { get; set; }
    public string AchieveLv { get; set; } = "";
    public float RewardParam { get; set; }

    /// <summary>
    /// Each read moves offset past its value, so the calls must stay in stored column order; the
    /// returned offset is where the next row starts.
    /// </summary>
    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        lastaid = TavReader.ReadInt(bytes, ref offset);
        atype = TavReader.ReadInt(bytes, ref offset);
        languegeId = TavReader.ReadInt(bytes, ref offset);
        condition = TavReader.ReadString(bytes, ref offset);
        RewardItem = TavReader.ReadInt(bytes, ref offset);
        AchieveLv = TavReader.ReadString(bytes, ref offset);
        RewardParam = TavReader.ReadFloat(bytes, ref offset);
        return offset;
    }
}

/// <summary>
/// Holds the rows by id, with a second map from row position to id. Both are empty until Init has
/// run.
/// </summary>
public class TavAchievementItemTable
{
    public int mColNum;
    public int mRowNum;
    public Dictionary<int, TavAchievementItemRow> mIDMap = new();
    public Dictionary<int, int> mRowMap = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    public void Init(byte[] bytes)
    {
        mIDMap = new Dictionary<int, TavAchievementItemRow>();
        mRowMap = new Dictionary<int, int>();
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            // Peeking leaves p in place, because ReadBody reads the same ID again as its first
            // column.
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavAchievementItemRow();
            p = row.ReadBody(bytes, p);
            // A repeated id stops the load, so a later row cannot silently replace an earlier one.
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            mRowMap[i] = id;
        }
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    public TavAchievementItemRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    /// <summary>
    /// Looks up the id at a zero-based row position, then the row by that id; a position outside
    /// the table gives null.
    /// </summary>
    public TavAchievementItemRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
