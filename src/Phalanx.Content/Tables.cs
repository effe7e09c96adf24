using System.Globalization;
using Phalanx.Game.Config;

namespace Phalanx.Content;

/// <summary>A cell as read from its source, kept with its place so later checks can point at it.</summary>
public sealed class SourceRow
{
    public SourceRow(int line, object[] values) { Line = line; Values = values; }

    /// <summary>1-based line of the row in its file.</summary>
    public int Line { get; }
    public object[] Values { get; }
}

/// <summary>A table read from its CSV: typed values in schema order.</summary>
public sealed class SourceTable
{
    public SourceTable(TavLayout def, string file) { Def = def; File = file; }

    public TavLayout Def { get; }
    public string File { get; }
    public List<SourceRow> Rows { get; } = new();

    public int Col(string name)
    {
        int i = Def.IndexOf(name);
        if (i < 0) throw new InvalidOperationException($"{Def.Name} has no column {name}");
        return i;
    }

    public int Int(SourceRow r, string col) => (int)r.Values[Col(col)];
    public float Float(SourceRow r, string col) => (float)r.Values[Col(col)];
    public long Long(SourceRow r, string col) => (long)r.Values[Col(col)];
    public string Str(SourceRow r, string col) => (string)r.Values[Col(col)];
    public int Id(SourceRow r) => (int)r.Values[0];

    public SourceRow? ById(int id) => Rows.FirstOrDefault(r => Id(r) == id);
    public bool HasId(int id) => Rows.Any(r => Id(r) == id);
    public IEnumerable<int> Ids => Rows.Select(Id);

    internal static bool TryParse(TavColumnType type, string text, out object value)
    {
        const NumberStyles ints = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;
        switch (type)
        {
            case TavColumnType.Int when int.TryParse(text, ints, CultureInfo.InvariantCulture, out var i): value = i; return true;
            case TavColumnType.Long when long.TryParse(text, ints, CultureInfo.InvariantCulture, out var l): value = l; return true;
            case TavColumnType.Float when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f):
                value = f; return true;
            case TavColumnType.String: value = text; return true;
            default: value = 0; return false;
        }
    }
}
