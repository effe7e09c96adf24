// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

public partial class TavRechargeRow
{
    public int ID { get; set; }
    public float UnitPriceCn { get; set; }
    public float UnitPriceEn { get; set; }
    public int UnitTitle { get; set; }
    public int UnitDesc { get; set; }
    public int IosID { get; set; }
    /// <summary>
    /// The only string column; IosID next to it is an int, so the two identifiers cannot be handled
    /// through one type.
    /// </summary>
    public string GoogleID { get; set; } = "";
    public int ShopID { get; set; }

    /// <summary>
    /// Reads eight columns, with both prices as floats directly after ID. Swapping the two price
    /// reads would still run but would exchange their values, so keep them in file order.
    /// </summary>
    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        UnitPriceCn = TavReader.ReadFloat(bytes, ref offset);
        UnitPriceEn = TavReader.ReadFloat(bytes, ref offset);
        UnitTitle = TavReader.ReadInt(bytes, ref offset);
        UnitDesc = TavReader.ReadInt(bytes, ref offset);
        IosID = TavReader.ReadInt(bytes, ref offset);
        GoogleID = TavReader.ReadString(bytes, ref offset);
        ShopID = TavReader.ReadInt(bytes, ref offset);
        return offset;
    }
}

public class TavRechargeTable
{
    public int mColNum;
    public int mRowNum;
    public Dictionary<int, TavRechargeRow> mIDMap = new();
    /// <summary>
    /// Links file position, counted from zero, to ID; Init adds one entry per accepted row.
    /// </summary>
    public Dictionary<int, int> mRowMap = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    public void Init(byte[] bytes)
    {
        // Both maps are replaced, not cleared, so code still holding a map from an earlier load
        // keeps seeing the old rows.
        mIDMap = new Dictionary<int, TavRechargeRow>();
        mRowMap = new Dictionary<int, int>();
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            // Relies on ID being the first column: the int at p is both the map key and the first
            // value ReadBody reads.
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavRechargeRow();
            p = row.ReadBody(bytes, p);
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            mRowMap[i] = id;
        }
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    /// <summary>
    /// The map key was fixed at load time. Assigning a new ID to a returned row does not move it to
    /// another key.
    /// </summary>
    public TavRechargeRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    public TavRechargeRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
