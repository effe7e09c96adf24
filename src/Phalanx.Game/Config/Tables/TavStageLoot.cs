// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

/// <summary>
/// One row of 20 columns: fifteen ints, three floats and two strings.
/// </summary>
public class TavStageLootRow
{
    public int ID { get; set; }
    public int VictoryStar { get; set; }
    public int FailStar { get; set; }
    public int Money { get; set; }
    public float MoneyVolatility { get; set; }
    public int EnemyLevel { get; set; }
    public float EnemyPercentage { get; set; }
    public float OfflineBase { get; set; }
    public int EXP { get; set; }
    public int defaultSkill { get; set; }
    /// <summary>
    /// Kept as the raw text from the file; nothing in this class splits or checks it.
    /// </summary>
    public string SkillLibrary { get; set; } = "";
    public int SkillNumber { get; set; }
    public int SkillParameter { get; set; }
    public int FirstAward { get; set; }
    public int RankAwardPos { get; set; }
    public int RankAwardType { get; set; }
    public int RankAwardID { get; set; }
    public int RankAwardNum { get; set; }
    /// <summary>
    /// Also raw text, so a reader of this property has to interpret it.
    /// </summary>
    public string DropBox { get; set; } = "";
    public int EnemySkillRank { get; set; }

    /// <summary>
    /// Fills this row in place and returns the offset behind its last column. There is no check of
    /// the values here, so ranges and references to other tables are the concern of whoever uses
    /// them.
    /// </summary>
    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        VictoryStar = TavReader.ReadInt(bytes, ref offset);
        FailStar = TavReader.ReadInt(bytes, ref offset);
        Money = TavReader.ReadInt(bytes, ref offset);
        MoneyVolatility = TavReader.ReadFloat(bytes, ref offset);
        EnemyLevel = TavReader.ReadInt(bytes, ref offset);
        EnemyPercentage = TavReader.ReadFloat(bytes, ref offset);
        OfflineBase = TavReader.ReadFloat(bytes, ref offset);
        EXP = TavReader.ReadInt(bytes, ref offset);
        defaultSkill = TavReader.ReadInt(bytes, ref offset);
        SkillLibrary = TavReader.ReadString(bytes, ref offset);
        SkillNumber = TavReader.ReadInt(bytes, ref offset);
        SkillParameter = TavReader.ReadInt(bytes, ref offset);
        FirstAward = TavReader.ReadInt(bytes, ref offset);
        // Four RankAward ints come in the order position, type, id, number; the file must keep
        // that order, since a mix-up would still parse.
        RankAwardPos = TavReader.ReadInt(bytes, ref offset);
        RankAwardType = TavReader.ReadInt(bytes, ref offset);
        RankAwardID = TavReader.ReadInt(bytes, ref offset);
        RankAwardNum = TavReader.ReadInt(bytes, ref offset);
        DropBox = TavReader.ReadString(bytes, ref offset);
        EnemySkillRank = TavReader.ReadInt(bytes, ref offset);
        return offset;
    }
}

public class TavStageLootTable
{
    public int mColNum;
    public int mRowNum;
    /// <summary>
    /// Keyed by the id at load time. The ID property has a public setter, but changing it later
    /// does not move the row to another key.
    /// </summary>
    public Dictionary<int, TavStageLootRow> mIDMap = new();
    public Dictionary<int, int> mRowMap = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    public void Init(byte[] bytes)
    {
        mIDMap = new Dictionary<int, TavStageLootRow>();
        mRowMap = new Dictionary<int, int>();
        // p starts behind the header and from here on is moved only by ReadBody.
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavStageLootRow();
            p = row.ReadBody(bytes, p);
            // With ids 101, 102, 101 the third row fails with id 101 and index 2, and the maps
            // keep the first two rows.
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            mRowMap[i] = id;
        }
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    public TavStageLootRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    /// <summary>
    /// For ids 101 and 102 in that order, index 1 gives row 102, while index 2 or -1 gives null.
    /// </summary>
    public TavStageLootRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
