namespace Phalanx.Content.Schema;

public enum ColType { Int, Float, Long, String }

public sealed record ColumnDef(string Name, ColType Type);

/// <summary>One table file: its asset name, whether the game loads it, and its columns in file order.</summary>
public sealed record TableDef(string Name, bool Loaded, ColumnDef[] Columns)
{
    public int IndexOf(string column) => Array.FindIndex(Columns, c => c.Name == column);
}

public static partial class TableSchema
{
    public static TableDef Get(string name) => All.First(t => t.Name == name);

    public static TableDef? Find(string name) => All.FirstOrDefault(t => t.Name == name);
}
