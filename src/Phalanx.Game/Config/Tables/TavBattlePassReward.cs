// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

/// <summary>
/// Rewards for one pass level. BattlePassSV finds the row by adding the level's entry index to the
/// season's first reward id, so a season's ids must run without gaps; an entry whose row is missing
/// is skipped.
/// </summary>
public class TavBattlePassRewardRow
{
    public int ID { get; set; }
    /// <summary>
    /// Item id of the free reward.
    /// </summary>
    public int Content1 { get; set; }
    public int Content2 { get; set; }
    /// <summary>
    /// Item id of the reward that also needs the season card.
    /// </summary>
    public int Content3 { get; set; }

    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        Content1 = TavReader.ReadInt(bytes, ref offset);
        Content2 = TavReader.ReadInt(bytes, ref offset);
        Content3 = TavReader.ReadInt(bytes, ref offset);
        return offset;
    }
}

public class TavBattlePassRewardTable
{
    public int mColNum;
    public int mRowNum;
    public Dictionary<int, TavBattlePassRewardRow> mIDMap = new();
    public Dictionary<int, int> mRowMap = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    public void Init(byte[] bytes)
    {
        mIDMap = new Dictionary<int, TavBattlePassRewardRow>();
        mRowMap = new Dictionary<int, int>();
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            // Only looks ahead; p moves on when ReadBody returns.
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavBattlePassRewardRow();
            p = row.ReadBody(bytes, p);
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            mRowMap[i] = id;
        }
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    /// <summary>
    /// Gives null for an id that is not in the table, which NewBattlePass relies on to pass over a
    /// missing row.
    /// </summary>
    public TavBattlePassRewardRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    public TavBattlePassRewardRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
