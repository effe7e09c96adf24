namespace Phalanx.Game.Config;

/// <summary>
/// A table file's columns in file order. The game reads its rows by this list and the content compiler checks the
/// sources and writes the file by it, so a column is named, typed and placed in one place only.
/// </summary>
public abstract class TavLayout
{
    private readonly List<TavColumn> columns = new();

    protected TavLayout(string name, bool loaded)
    {
        Name = name;
        Loaded = loaded;
    }

    /// <summary>The asset name of the table file, "TavCharacter".</summary>
    public string Name { get; }

    /// <summary>Whether the game loads the table; the compiler ships only the tables the game loads.</summary>
    public bool Loaded { get; }

    public IReadOnlyList<TavColumn> Columns => columns;

    public int IndexOf(string column)
    {
        for (int i = 0; i < columns.Count; i++)
            if (columns[i].Name == column) return i;
        return -1;
    }

    private protected void AddColumn(TavColumn column)
    {
        // Tables find rows by their first cell, and the compiler checks ids there.
        if (columns.Count == 0 && column != new TavColumn("ID", TavColumnType.Int))
            throw new InvalidOperationException($"{Name} must start with the whole-number column ID");
        if (IndexOf(column.Name) >= 0) throw new InvalidOperationException($"{Name} names the column {column.Name} twice");
        columns.Add(column);
    }
}
