// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

public class TavEquipmentRow
{
    public int ID { get; set; }
    public int Name { get; set; }
    public string Img { get; set; } = "";
    public int Type { get; set; }
    public int FrogmentItem { get; set; }
    public float Attribute { get; set; }
    public float Up { get; set; }
    public int PartParameter1 { get; set; }
    public int PartParameter2 { get; set; }
    public int PartParameter3 { get; set; }
    public int MoneyParameter1 { get; set; }
    /// <summary>
    /// A float between two int neighbours, so its read in ReadBody must stay ReadFloat; the three
    /// MoneyParameter columns do not share one type.
    /// </summary>
    public float MoneyParameter2 { get; set; }
    public int MoneyParameter3 { get; set; }

    /// <summary>
    /// The call order is the file layout: thirteen columns, each read starting where the previous
    /// one stopped. A call moved, added or dropped here shifts what the later properties receive,
    /// so change it only together with the table's schema.
    /// </summary>
    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        Name = TavReader.ReadInt(bytes, ref offset);
        Img = TavReader.ReadString(bytes, ref offset);
        Type = TavReader.ReadInt(bytes, ref offset);
        FrogmentItem = TavReader.ReadInt(bytes, ref offset);
        Attribute = TavReader.ReadFloat(bytes, ref offset);
        Up = TavReader.ReadFloat(bytes, ref offset);
        PartParameter1 = TavReader.ReadInt(bytes, ref offset);
        PartParameter2 = TavReader.ReadInt(bytes, ref offset);
        PartParameter3 = TavReader.ReadInt(bytes, ref offset);
        MoneyParameter1 = TavReader.ReadInt(bytes, ref offset);
        MoneyParameter2 = TavReader.ReadFloat(bytes, ref offset);
        MoneyParameter3 = TavReader.ReadInt(bytes, ref offset);
        return offset;
    }
}

public class TavEquipmentTable
{
    public int mColNum;
    public int mRowNum;
    public Dictionary<int, TavEquipmentRow> mIDMap = new();
    /// <summary>
    /// Key is the zero-based position in the file, value is the row's ID. IDs need not be
    /// contiguous or sorted for walking by position to work.
    /// </summary>
    public Dictionary<int, int> mRowMap = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    public void Init(byte[] bytes)
    {
        // Fresh maps on each call mean a reload drops earlier rows instead of reporting their IDs
        // as duplicates.
        mIDMap = new Dictionary<int, TavEquipmentRow>();
        mRowMap = new Dictionary<int, int>();
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavEquipmentRow();
            p = row.ReadBody(bytes, p);
            // TryAdd returns false when the ID is already present, so a repeated ID stops the load
            // with the ID and zero-based row index instead of overwriting the first row.
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            mRowMap[i] = id;
        }
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    public TavEquipmentRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    public TavEquipmentRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
