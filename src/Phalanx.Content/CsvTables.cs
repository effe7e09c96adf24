/*
 * Turns one CSV file into a table whose cells are already parsed to their column types. The first
 * record must match the layout's column names exactly, because cells are matched to columns by
 * position from then on. A bad header or broken CSV gives up the whole file with null, while a bad
 * row is reported and left out so that reading goes on. A returned table can therefore lack rows,
 * and only the diagnostics tell.
 */
using System.Globalization;
using CsvHelper;
using Phalanx.Game.Config;

namespace Phalanx.Content;

/// <summary>Reads content/tables/*.csv: a header row of the table's column names in file order, then one
/// row per table row. Lines starting with '#' are notes for the author and are skipped.</summary>
public static class CsvTables
{
    public static SourceTable? Read(TavLayout def, string path, string displayName, DiagnosticBag diags)
    {
        var table = new SourceTable(def, displayName);
        var options = new CsvReaderOptions
        {
            Separator = ',',
            HasHeader = false,
            CommentPrefix = '#',
            SkipEmptyLines = true,
            // Texts keep their spaces: some are joined to numbers on screen ("Bronze " + "2").
            TrimWhitespace = false,
            TrackLineNumbers = true,
            MalformedData = CsvMalformedDataHandling.Throw,
            FieldCountMismatch = CsvFieldCountHandling.Allow,
        };
        bool header = true;
        try
        {
            using var reader = CsvReader.FromFile(path, options);
            while (reader.Read())
            {
                int line = (int)reader.LineNumber;
                var fields = new string[reader.FieldCount];
                for (int i = 0; i < fields.Length; i++) fields[i] = reader.GetString(i);
                if (header)
                {
                    header = false;
                    if (!CheckHeader(def, fields, displayName, line, diags)) return null;
                    continue;
                }
                if (fields.Length != def.Columns.Count)
                {
                    // Points at the first cell that is missing or surplus: with 7 columns, a row
                    // of 5 cells is reported at column 6 and a row of 9 at column 8.
                    diags.Add(displayName, line, Math.Min(fields.Length, def.Columns.Count) + 1,
                        $"the row has {fields.Length} cells, the table has {def.Columns.Count} columns");
                    continue;
                }
                var values = new object[def.Columns.Count];
                // Parsing goes on after a bad cell so that one pass reports all bad cells of the
                // row; the row is kept only if none failed.
                bool ok = true;
                for (int i = 0; i < fields.Length; i++)
                {
                    var col = def.Columns[i];
                    if (!SourceTable.TryParse(col.Type, fields[i], out values[i]))
                    {
                        diags.Add(displayName, line, i + 1, $"{col.Name}: \"{fields[i]}\" is not {Describe(col.Type)}");
                        ok = false;
                    }
                }
                if (ok) table.Rows.Add(new SourceRow(line, values));
            }
        }
        catch (CsvFormatException e)
        {
            // A negative field index is raised to zero, which puts the problem at column 1.
            diags.Add(displayName, (int)e.LineNumber, Math.Max(0, e.FieldIndex) + 1, $"the file is not readable CSV: {e.Message.Split('\n')[0]}");
            return null;
        }
        // The flag is still set only when no record was read, as in an empty file or one holding
        // nothing but notes.
        if (header) diags.Add(displayName, 1, 1, "the file has no header row");
        return header ? null : table;
    }

    /// <summary>
    /// Walks the longer of the two lists, so both missing and extra columns are found. Comparison
    /// is by position: if the layout is ID, Name, Icon and the header is ID, Icon, column 2 is
    /// reported as holding Icon where Name belongs and column 3 as lacking Icon.
    /// </summary>
    private static bool CheckHeader(TavLayout def, string[] fields, string file, int line, DiagnosticBag diags)
    {
        bool ok = true;
        for (int i = 0; i < Math.Max(fields.Length, def.Columns.Count); i++)
        {
            string? want = i < def.Columns.Count ? def.Columns[i].Name : null;
            string? got = i < fields.Length ? fields[i].Trim() : null;
            if (want == got) continue;
            ok = false;
            diags.Add(file, line, i + 1, want == null
                ? $"the header has an extra column \"{got}\""
                : got == null ? $"the header lacks the column {want}" : $"the header has \"{got}\" where the column {want} belongs");
        }
        return ok;
    }

    private static string Describe(TavColumnType t) => t switch
    {
        TavColumnType.Int => "a whole number (32-bit)",
        TavColumnType.Long => "a whole number (64-bit)",
        TavColumnType.Float => "a number",
        _ => "a text",
    };
}
