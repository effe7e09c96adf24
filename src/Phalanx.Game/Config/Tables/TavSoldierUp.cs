// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

/// <summary>
/// One row of 19 columns: fifteen ints, one float and three strings.
/// </summary>
public class TavSoldierUpRow
{
    public int ID { get; set; }
    public int Name { get; set; }
    public string Img { get; set; } = "";
    public string Icon { get; set; } = "";
    public string BgImg { get; set; } = "";
    public int SuperSoldierID { get; set; }
    public int FragmentItem { get; set; }
    public int UnlockFragment { get; set; }
    public int AttributeRatio { get; set; }
    public int CoinBase { get; set; }
    /// <summary>
    /// The only float in the row. TavSkillUpRow has an int column of the same name, so code cannot
    /// be copied between the two without checking the type.
    /// </summary>
    public float CoinDiffer { get; set; }
    public int CoinSpan { get; set; }
    public int FragmentBase { get; set; }
    public int FragmentDiffer { get; set; }
    public int FragmentSpan { get; set; }
    public int DiamondsBase { get; set; }
    public int DiamondsAdd { get; set; }
    public int StarSpan { get; set; }
    public int SkillUnlock { get; set; }

    /// <summary>
    /// Works on its own copy of offset, as the parameter is passed by value; the caller moves on
    /// only by taking the returned position.
    /// </summary>
    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        Name = TavReader.ReadInt(bytes, ref offset);
        // Three strings follow one another here, so exchanging any two would load without an error
        // and merely mix up their values.
        Img = TavReader.ReadString(bytes, ref offset);
        Icon = TavReader.ReadString(bytes, ref offset);
        BgImg = TavReader.ReadString(bytes, ref offset);
        SuperSoldierID = TavReader.ReadInt(bytes, ref offset);
        FragmentItem = TavReader.ReadInt(bytes, ref offset);
        UnlockFragment = TavReader.ReadInt(bytes, ref offset);
        AttributeRatio = TavReader.ReadInt(bytes, ref offset);
        CoinBase = TavReader.ReadInt(bytes, ref offset);
        CoinDiffer = TavReader.ReadFloat(bytes, ref offset);
        CoinSpan = TavReader.ReadInt(bytes, ref offset);
        FragmentBase = TavReader.ReadInt(bytes, ref offset);
        FragmentDiffer = TavReader.ReadInt(bytes, ref offset);
        FragmentSpan = TavReader.ReadInt(bytes, ref offset);
        DiamondsBase = TavReader.ReadInt(bytes, ref offset);
        DiamondsAdd = TavReader.ReadInt(bytes, ref offset);
        StarSpan = TavReader.ReadInt(bytes, ref offset);
        SkillUnlock = TavReader.ReadInt(bytes, ref offset);
        return offset;
    }
}

public class TavSoldierUpTable
{
    /// <summary>
    /// Column count as the header states it. The row loop does not use it, because ReadBody fixes
    /// which columns are read.
    /// </summary>
    public int mColNum;
    public int mRowNum;
    public Dictionary<int, TavSoldierUpRow> mIDMap = new();
    /// <summary>
    /// Maps the 0-based file position to the row id, which keeps file order available beside the id
    /// map.
    /// </summary>
    public Dictionary<int, int> mRowMap = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    public void Init(byte[] bytes)
    {
        mIDMap = new Dictionary<int, TavSoldierUpRow>();
        mRowMap = new Dictionary<int, int>();
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavSoldierUpRow();
            // p moves to the start of the next row, so the peek at the top of the next pass sees
            // that row's id.
            p = row.ReadBody(bytes, p);
            // Passes the id and the row index to the error; TavManager.Read turns a
            // TavFormatException into a message naming the damaged file and stops loading there.
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            mRowMap[i] = id;
        }
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    public TavSoldierUpRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    public TavSoldierUpRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
