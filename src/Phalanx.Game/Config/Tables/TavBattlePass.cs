// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

public class TavBattlePassRow
{
    public int ID { get; set; }
    /// <summary>
    /// Holds the first and last reward row ids of the season, which BattlePassSV.ContentRange
    /// parses.
    /// </summary>
    public string Content { get; set; } = "";
    /// <summary>
    /// Becomes the season's MaxLV; levels above it earn MaxLvReward instead.
    /// </summary>
    public int ContentNum { get; set; }
    public int PassName { get; set; }
    /// <summary>
    /// Added to the season's start to give its EndStamp.
    /// </summary>
    public long STimeStamp { get; set; }
    /// <summary>
    /// Experience needed for each level; zero or less means the season levels nothing.
    /// </summary>
    public int LevelExp { get; set; }
    public int DiamondUnlock { get; set; }
    /// <summary>
    /// Item id set aside once for each level above ContentNum when the season closes.
    /// </summary>
    public int MaxLvReward { get; set; }

    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        Content = TavReader.ReadString(bytes, ref offset);
        ContentNum = TavReader.ReadInt(bytes, ref offset);
        PassName = TavReader.ReadInt(bytes, ref offset);
        STimeStamp = TavReader.ReadLong(bytes, ref offset);
        LevelExp = TavReader.ReadInt(bytes, ref offset);
        DiamondUnlock = TavReader.ReadInt(bytes, ref offset);
        MaxLvReward = TavReader.ReadInt(bytes, ref offset);
        return offset;
    }
}

/// <summary>
/// Holds the seasons. BattlePassSV takes row 0 as the first season, so row order matters as well as
/// the ids.
/// </summary>
public class TavBattlePassTable
{
    public int mColNum;
    public int mRowNum;
    public Dictionary<int, TavBattlePassRow> mIDMap = new();
    public Dictionary<int, int> mRowMap = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    public void Init(byte[] bytes)
    {
        mIDMap = new Dictionary<int, TavBattlePassRow>();
        mRowMap = new Dictionary<int, int>();
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavBattlePassRow();
            p = row.ReadBody(bytes, p);
            // Season ids must be unique, since the pass finds both the closing and the next season
            // by id.
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            mRowMap[i] = id;
        }
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    public TavBattlePassRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    /// <summary>
    /// Returns null for an empty table, in which case BattlePassSV.NewSVData starts no season.
    /// </summary>
    public TavBattlePassRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
