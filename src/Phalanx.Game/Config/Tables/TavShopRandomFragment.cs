// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

public class TavShopRandomFragmentRow
{
    public int ID { get; set; }
    /// <summary>
    /// An int, not text; this class only stores the number and does not turn it into a name.
    /// </summary>
    public int Name { get; set; }
    public int RechargeID { get; set; }
    public int Goods { get; set; }
    public int ItemNum { get; set; }
    public int ItemMoney { get; set; }
    public int Moneyum { get; set; }

    /// <summary>
    /// Seven int columns read one after another. ItemNum, ItemMoney and Moneyum are adjacent and of
    /// equal type, so only the call order tells them apart. Returns the offset at which the next
    /// row begins.
    /// </summary>
    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        Name = TavReader.ReadInt(bytes, ref offset);
        RechargeID = TavReader.ReadInt(bytes, ref offset);
        Goods = TavReader.ReadInt(bytes, ref offset);
        ItemNum = TavReader.ReadInt(bytes, ref offset);
        ItemMoney = TavReader.ReadInt(bytes, ref offset);
        Moneyum = TavReader.ReadInt(bytes, ref offset);
        return offset;
    }
}

public class TavShopRandomFragmentTable
{
    public int mColNum;
    /// <summary>
    /// Assigned before the rows are parsed. If Init throws on a duplicate, this already holds the
    /// header's count while the maps hold only the rows accepted so far.
    /// </summary>
    public int mRowNum;
    public Dictionary<int, TavShopRandomFragmentRow> mIDMap = new();
    public Dictionary<int, int> mRowMap = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    public void Init(byte[] bytes)
    {
        mIDMap = new Dictionary<int, TavShopRandomFragmentRow>();
        mRowMap = new Dictionary<int, int>();
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavShopRandomFragmentRow();
            // Chains the rows: the end of row i becomes the start of row i + 1, and after the last
            // row p is the value given to ExpectEnd.
            p = row.ReadBody(bytes, p);
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            mRowMap[i] = id;
        }
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    public TavShopRandomFragmentRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    /// <summary>
    /// Resolves the position to an ID and then reuses GetDataByID, so the row is the same object
    /// either way.
    /// </summary>
    public TavShopRandomFragmentRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
