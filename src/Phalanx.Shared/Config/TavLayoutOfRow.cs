namespace Phalanx.Game.Config;

/// <summary>The columns of one table, each with the row property it fills.</summary>
public sealed class TavLayout<TRow> : TavLayout where TRow : class, ITavRow, new()
{
    private delegate void CellReader(TRow row, byte[] bytes, ref int p);

    private readonly List<CellReader> readers = new();
    private Action<TRow>? afterRead;

    public TavLayout(string name, bool loaded = true) : base(name, loaded) { }

    public TavLayout<TRow> Int(string name, Action<TRow, int> set) =>
        Add(new TavColumn(name, TavColumnType.Int), (TRow r, byte[] b, ref int p) => set(r, TavReader.ReadInt(b, ref p)));

    public TavLayout<TRow> Float(string name, Action<TRow, float> set) =>
        Add(new TavColumn(name, TavColumnType.Float), (TRow r, byte[] b, ref int p) => set(r, TavReader.ReadFloat(b, ref p)));

    public TavLayout<TRow> Long(string name, Action<TRow, long> set) =>
        Add(new TavColumn(name, TavColumnType.Long), (TRow r, byte[] b, ref int p) => set(r, TavReader.ReadLong(b, ref p)));

    public TavLayout<TRow> Text(string name, Action<TRow, string> set) =>
        Add(new TavColumn(name, TavColumnType.String), (TRow r, byte[] b, ref int p) => set(r, TavReader.ReadString(b, ref p)));

    private TavLayout<TRow> Add(TavColumn column, CellReader reader)
    {
        AddColumn(column);
        readers.Add(reader);
        return this;
    }

    /// <summary>
    /// The same columns read into a row type that adds to <typeparamref name="TRow"/> what it works out from them,
    /// <paramref name="afterRead"/> running on each row once its cells are in.
    /// </summary>
    public TavLayout<TDerived> Derive<TDerived>(Action<TDerived> afterRead) where TDerived : class, TRow, new()
    {
        var derived = new TavLayout<TDerived>(Name, Loaded) { afterRead = afterRead };
        for (int i = 0; i < readers.Count; i++)
        {
            var read = readers[i];
            derived.Add(Columns[i], (TDerived r, byte[] b, ref int p) => read(r, b, ref p));
        }
        return derived;
    }

    /// <summary>Every row of a table file in file order. A damaged file throws a <see cref="TavFormatException"/>
    /// naming the row and the column where reading broke off.</summary>
    public List<TRow> ReadRows(byte[] bytes, out int colNum)
    {
        int p = TavReader.ReadHeader(bytes, out int rowNum, out colNum);
        // Every row holds at least its 4-byte id, so a count the file cannot hold is not worth reserving for.
        var rows = new List<TRow>(Math.Min(rowNum, (bytes.Length - p) / 4));
        for (int i = 0; i < rowNum; i++)
        {
            var row = new TRow();
            int c = 0;
            try
            {
                for (; c < readers.Count; c++) readers[c](row, bytes, ref p);
                afterRead?.Invoke(row);
            }
            catch (TavFormatException e)
            {
                throw new TavFormatException(c < readers.Count ? $"row {i}, column {Columns[c].Name}: {e.Message}" : $"row {i}, {e.Message}");
            }
            rows.Add(row);
        }
        TavReader.ExpectEnd(bytes, p, rowNum);
        return rows;
    }
}
