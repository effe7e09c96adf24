// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

/// <summary>
/// One character's base values as stored, with no range checks or conversion applied on loading.
/// </summary>
public class TavCharacterRow
{
    public int ID { get; set; }
    public int Type { get; set; }
    public int Name { get; set; }
    public float HP { get; set; }
    public float HPRecover { get; set; }
    public float Atk { get; set; }
    public float AtkRange { get; set; }
    public float Crit { get; set; }
    public float CritDamage { get; set; }
    public float MoveSpeed { get; set; }
    public float AtkSpeed { get; set; }
    public float AtrrRatio { get; set; }
    public float QualityRatio { get; set; }
    public float AtkFrequency { get; set; }
    public float FightingCoeff { get; set; }
    public string UnitTemplate { get; set; } = "";
    public string Skill { get; set; } = "";
    public int weight { get; set; }

    /// <summary>
    /// Reads one row starting at offset. The parameter is a local copy, so the caller must take the
    /// return value to move on to the next row.
    /// </summary>
    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        Type = TavReader.ReadInt(bytes, ref offset);
        Name = TavReader.ReadInt(bytes, ref offset);
        // Twelve floats follow in a row, from HP to FightingCoeff. Swapping two of them would
        // raise no error, only put each value under the other's name.
        HP = TavReader.ReadFloat(bytes, ref offset);
        HPRecover = TavReader.ReadFloat(bytes, ref offset);
        Atk = TavReader.ReadFloat(bytes, ref offset);
        AtkRange = TavReader.ReadFloat(bytes, ref offset);
        Crit = TavReader.ReadFloat(bytes, ref offset);
        CritDamage = TavReader.ReadFloat(bytes, ref offset);
        MoveSpeed = TavReader.ReadFloat(bytes, ref offset);
        AtkSpeed = TavReader.ReadFloat(bytes, ref offset);
        AtrrRatio = TavReader.ReadFloat(bytes, ref offset);
        QualityRatio = TavReader.ReadFloat(bytes, ref offset);
        AtkFrequency = TavReader.ReadFloat(bytes, ref offset);
        FightingCoeff = TavReader.ReadFloat(bytes, ref offset);
        // Both strings sit between the floats and the closing weight, so a new column has to be
        // read at the same place it is stored.
        UnitTemplate = TavReader.ReadString(bytes, ref offset);
        Skill = TavReader.ReadString(bytes, ref offset);
        weight = TavReader.ReadInt(bytes, ref offset);
        return offset;
    }
}

/// <summary>
/// Keeps each character once in mIDMap; mRowMap stores only ids, so a lookup by position goes
/// through both maps.
/// </summary>
public class TavCharacterTable
{
    public int mColNum;
    public int mRowNum;
    public Dictionary<int, TavCharacterRow> mIDMap = new();
    public Dictionary<int, int> mRowMap = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    /// <summary>
    /// Must run before any lookup, since until then both maps are empty and each query returns
    /// null. Running it again replaces the earlier rows.
    /// </summary>
    public void Init(byte[] bytes)
    {
        mIDMap = new Dictionary<int, TavCharacterRow>();
        mRowMap = new Dictionary<int, int>();
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            // The id is needed as the dictionary key and equals the ID that ReadBody then stores
            // in the row.
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavCharacterRow();
            p = row.ReadBody(bytes, p);
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            // Reached only when the id was new, so each position maps to a row that exists.
            mRowMap[i] = id;
        }
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    public TavCharacterRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    /// <summary>
    /// Positions run from 0 to mRowNum - 1; a negative or larger index gives null instead of
    /// throwing.
    /// </summary>
    public TavCharacterRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
