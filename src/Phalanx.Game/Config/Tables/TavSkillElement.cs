// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

/// <summary>
/// One row of 17 columns: nine ints, seven floats and a single string.
/// </summary>
public class TavSkillElementRow
{
    public int ID { get; set; }
    public int Behavior { get; set; }
    public float TriggerTime { get; set; }
    public int TargetType { get; set; }
    public int TargetNum { get; set; }
    public string ElementTemplate { get; set; } = "";
    public int SoldierNum { get; set; }
    public int BuffID { get; set; }
    public int AnimationID { get; set; }
    public float PercentageDamage { get; set; }
    public int AOETpye { get; set; }
    public float AOEParam1 { get; set; }
    public float AOEParam2 { get; set; }
    public int PropertyID { get; set; }
    public float RemainTime { get; set; }
    public float ShootItv { get; set; }
    public float FixDamage { get; set; }

    /// <summary>
    /// Ints and floats are interleaved, and C# widens int to float silently, so a ReadInt assigned
    /// to a float property would compile and still load a wrong number. Check each read against the
    /// file's column type, not only against the property.
    /// </summary>
    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        Behavior = TavReader.ReadInt(bytes, ref offset);
        TriggerTime = TavReader.ReadFloat(bytes, ref offset);
        TargetType = TavReader.ReadInt(bytes, ref offset);
        TargetNum = TavReader.ReadInt(bytes, ref offset);
        // The one string in the row; offset carries on from wherever it ends, so the later columns
        // are not looked up by a fixed position.
        ElementTemplate = TavReader.ReadString(bytes, ref offset);
        SoldierNum = TavReader.ReadInt(bytes, ref offset);
        BuffID = TavReader.ReadInt(bytes, ref offset);
        AnimationID = TavReader.ReadInt(bytes, ref offset);
        PercentageDamage = TavReader.ReadFloat(bytes, ref offset);
        AOETpye = TavReader.ReadInt(bytes, ref offset);
        AOEParam1 = TavReader.ReadFloat(bytes, ref offset);
        AOEParam2 = TavReader.ReadFloat(bytes, ref offset);
        PropertyID = TavReader.ReadInt(bytes, ref offset);
        RemainTime = TavReader.ReadFloat(bytes, ref offset);
        ShootItv = TavReader.ReadFloat(bytes, ref offset);
        FixDamage = TavReader.ReadFloat(bytes, ref offset);
        return offset;
    }
}

public class TavSkillElementTable
{
    public int mColNum;
    public int mRowNum;
    public Dictionary<int, TavSkillElementRow> mIDMap = new();
    public Dictionary<int, int> mRowMap = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    public void Init(byte[] bytes)
    {
        mIDMap = new Dictionary<int, TavSkillElementRow>();
        mRowMap = new Dictionary<int, int>();
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        // The header's row count drives the loop; a count of 0 leaves both maps empty, and every
        // lookup then returns null.
        for (int i = 0; i < mRowNum; i++)
        {
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavSkillElementRow();
            p = row.ReadBody(bytes, p);
            // TryAdd refuses a repeated id, where the indexer would silently replace the earlier
            // row.
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            // Written only after the id was accepted, so each index in mRowMap leads to a row in
            // mIDMap.
            mRowMap[i] = id;
        }
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    public TavSkillElementRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    /// <summary>
    /// Goes from index to id to row, so both lookups return the same object.
    /// </summary>
    public TavSkillElementRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
