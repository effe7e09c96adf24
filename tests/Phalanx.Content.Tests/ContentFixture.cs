/*
 * Gives a test its own copy of the repository's tables, assets and art in a temporary folder, so
 * one value can be damaged and compiled while the shipped files stay as they are. The constructor
 * fills the folder; object templates arrive only when CopyTemplates is called. Table edits read
 * the whole CSV into rows of cells, change them in memory and write the whole file back. Build
 * runs the compiler over the copy, and Dispose deletes the folder, with the output in it unless
 * another output folder was given.
 */
using System.Text;

namespace Phalanx.Content.Tests;

/// <summary>A copy of the shipped content in a temporary folder, to be broken one cell at a time.</summary>
public sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        Root = Path.Combine(Path.GetTempPath(), "phalanx-content-" + Guid.NewGuid().ToString("N"));
        Copy(Path.Combine(RepoContent, Compiler.TablesDir), Path.Combine(Root, Compiler.TablesDir));
        Copy(Path.Combine(RepoContent, Compiler.AssetsDir), Path.Combine(Root, Compiler.AssetsDir));
        var art = Path.Combine(RepoContent, Pictures.ArtDir);
        foreach (var f in Directory.GetFiles(art, "*", SearchOption.AllDirectories))
        {
            // The path relative to the art folder is kept, so subfolders survive; File.Copy does
            // not create folders, hence the call before it.
            var to = Path.Combine(Root, Pictures.ArtDir, Path.GetRelativePath(art, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
    }

    /// <summary>A file under the copy's "art/" folder.</summary>
    public string ArtPath(string relative) => Path.Combine(Root, Pictures.ArtDir, relative);

    public string Root { get; }

    /// <summary>Adds the shipped object templates, for the checks that read them beside the tables.</summary>
    public void CopyTemplates()
    {
        var from = Path.Combine(RepoContent, Compiler.TemplatesDir);
        foreach (var f in Directory.GetFiles(from, "*.json", SearchOption.AllDirectories))
        {
            var to = Path.Combine(Root, Compiler.TemplatesDir, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
    }

    /// <summary>The content folder of the repository, found by walking up from the test binaries.</summary>
    public static string RepoContent
    {
        get
        {
            // Stops at the first ancestor holding content/tables; past the drive root dir is null
            // and the return below throws.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "content", "tables"))) dir = dir.Parent;
            return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("content/tables"), "content");
        }
    }

    /// <summary>
    /// Takes only the files directly in the folder, not those in subfolders.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    public string TablePath(string table) => Path.Combine(Root, Compiler.TablesDir, table + ".csv");

    /// <summary>
    /// Each physical line becomes one row, header included, so row index i is line i + 1 of the
    /// file.
    /// </summary>
    public List<List<string>> ReadTable(string table) => File.ReadAllLines(TablePath(table), Encoding.UTF8).Select(SplitCsv).ToList();

    public void WriteTable(string table, List<List<string>> rows) =>
        File.WriteAllLines(TablePath(table), rows.Select(r => string.Join(",", r.Select(Quote))), new UTF8Encoding(false));

    /// <summary>Sets one cell of the first row whose id is <paramref name="id"/>; returns that row's 1-based line.</summary>
    public int SetCell(string table, int id, string column, string value)
    {
        var rows = ReadTable(table);
        int col = rows[0].IndexOf(column);
        // The search starts at 1 to skip the header, and ids are compared as text with the first
        // column.
        int i = rows.FindIndex(1, r => r[0] == id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Both searches give -1 on a miss, and the throw comes before the write, so a mistyped id
        // or column leaves the table unchanged.
        if (col < 0 || i < 0) throw new ArgumentException($"{table} has no cell {id}/{column}");
        rows[i][col] = value;
        WriteTable(table, rows);
        return i + 1;
    }

    /// <summary>Appends a row copied from the row with id <paramref name="likeId"/>, with some cells changed; returns its line.</summary>
    public int AddRowLike(string table, int likeId, params (string Column, string Value)[] cells)
    {
        var rows = ReadTable(table);
        // A new list keeps the source row intact; the copy also keeps its id unless the cells
        // replace it.
        var copy = new List<string>(rows.First(r => r[0] == likeId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        foreach (var (c, v) in cells) copy[rows[0].IndexOf(c)] = v;
        rows.Add(copy);
        WriteTable(table, rows);
        return rows.Count;
    }

    /// <summary>
    /// 1-based like the line numbers, so 0 means the header has no such column.
    /// </summary>
    public int ColumnOf(string table, string column) => ReadTable(table)[0].IndexOf(column) + 1;

    public void EditAsset(string name, Func<string, string> edit)
    {
        var path = Path.Combine(Root, Compiler.AssetsDir, name);
        File.WriteAllText(path, edit(File.ReadAllText(path)));
    }

    public IReadOnlyList<Diagnostic> Build(string? outDir = null) =>
        Compiler.Build(Root, outDir ?? Path.Combine(Root, "out"));

    private static readonly System.Buffers.SearchValues<char> NeedQuotes = System.Buffers.SearchValues.Create(",\"\n");

    private static string Quote(string s) =>
        s.AsSpan().IndexOfAny(NeedQuotes) >= 0 ? "\"" + s.Replace("\"", "\"\"") + "\"" : s;

    /// <summary>
    /// Splits one line and undoes Quote: 1,"a,b","say ""hi""" gives the cells 1 and a,b and say
    /// "hi".
    /// </summary>
    private static List<string> SplitCsv(string line)
    {
        var result = new List<string>();
        var cur = new StringBuilder();
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted)
            {
                // Inside quotes a doubled quote stands for one; the extra i++ skips its second
                // half, which would otherwise close the cell.
                if (c == '"' && i + 1 < line.Length && line[i + 1] == '"') { cur.Append('"'); i++; }
                else if (c == '"') quoted = false;
                else cur.Append(c);
            }
            else if (c == '"') quoted = true;
            else if (c == ',') { result.Add(cur.ToString()); cur.Clear(); }
            else cur.Append(c);
        }
        // No comma follows the last cell, so it is added here; an empty line therefore yields one
        // empty cell.
        result.Add(cur.ToString());
        return result;
    }

    public void Dispose()
    {
        // A file still held open must not turn a finished test into a failure.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
