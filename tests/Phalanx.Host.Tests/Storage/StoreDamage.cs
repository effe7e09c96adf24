/*
 * Makes damaged store files for the storage tests. Write either puts something other than a store
 * at the path, or saves a sound store, closes it, and changes its bytes according to SQLite's page
 * layout. Layout and IndexOf find the place to change, and Checks reports what SQLite itself says
 * of the result. Connections turn pooling off, so the file is released as soon as they are
 * disposed.
 */
using Microsoft.Data.Sqlite;
using Phalanx.Host.Storage;

namespace Phalanx.Host.Tests.Storage;

/// <summary>Ways a store file is found damaged on disk, each written over a store holding <see cref="Keys"/> keys.</summary>
public static class StoreDamage
{
    public const int Keys = 60;

    /// <summary>
    /// Two digits give every key the same length, so no key is the beginning of another and the
    /// byte search for one cannot stop at a longer one.
    /// </summary>
    public static string KeyOf(int i) => $"Account_Key{i:D2}";

    /// <summary>
    /// Both storage test classes run each name listed here. A new name needs a case in Write, or
    /// the second switch throws.
    /// </summary>
    public static readonly string[] Kinds =
    {
        "garbage", "foreign table", "truncated", "damaged index", "header flipped", "page zeroed", "row count edited",
    };

    /// <summary>A whole store at <paramref name="path"/>, then <paramref name="kind"/> done to the closed file.</summary>
    public static void Write(string path, string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The journal goes too, because SQLite could roll a leftover one back into the new file.
        foreach (var f in new[] { path, path + "-journal" }) if (File.Exists(f)) File.Delete(f);
        switch (kind)
        {
            case "garbage":
                File.WriteAllText(path, "this was never a database, just some text that got here somehow");
                return;
            // A valid SQLite file whose prefs table has other columns, so checks of the file
            // structure alone would pass it.
            case "foreign table":
                using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "CREATE TABLE prefs (name TEXT); INSERT INTO prefs VALUES ('x');";
                    cmd.ExecuteNonQuery();
                }
                return;
        }
        using (var store = new SqlitePreferenceStore(path))
        {
            for (int i = 0; i < Keys; i++) store.SetInt(KeyOf(i), i);
            // 2000 fillers of 200 characters make the file at least 400,000 bytes, so cutting it
            // in half removes real content.
            if (kind == "truncated") for (int i = 0; i < 2000; i++) store.SetString("filler" + i, new string('v', 200));
            store.Save();
        }
        var bytes = File.ReadAllBytes(path);
        var (pageSize, indexPage) = Layout(path);
        switch (kind)
        {
            case "truncated":
                bytes = bytes[..(bytes.Length / 2)];
                break;
            case "damaged index":
            {
                // One key inside the key index becomes its neighbour's: the rows are whole, the index lies.
                int start = (indexPage - 1) * pageSize;
                int at = IndexOf(bytes, start, pageSize, KeyOf(10));
                // The last digit of Account_Key10 becomes 1, so the index lists Account_Key11
                // twice and Account_Key10 not at all, while the table still has both rows.
                bytes[at + KeyOf(10).Length - 1] = (byte)'1';
                break;
            }
            case "header flipped":
                // The first 16 bytes are the signature that marks a file as SQLite 3.
                for (int i = 0; i < 16; i++) bytes[i] ^= 0x5A;
                break;
            case "page zeroed":
                Array.Clear(bytes, pageSize, pageSize);
                break;
            case "row count edited":
            {
                // The cell count of the table's leaf page says there are fewer rows than the page holds.
                int start = pageSize;
                // The count is two bytes, high byte first, at offset 3 of the page header, so 0
                // and 3 claim three rows.
                bytes[start + 3] = 0;
                bytes[start + 4] = 3;
                break;
            }
            default:
                throw new ArgumentException("unknown damage " + kind);
        }
        File.WriteAllBytes(path, bytes);
    }

    private static (int PageSize, int IndexPage) Layout(string path)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False;Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA page_size";
        int pageSize = Convert.ToInt32(cmd.ExecuteScalar());
        // This is the name SQLite gives the index it creates by itself for a key or unique
        // constraint on prefs.
        cmd.CommandText = "SELECT rootpage FROM sqlite_master WHERE name = 'sqlite_autoindex_prefs_1'";
        int index = Convert.ToInt32(cmd.ExecuteScalar());
        return (pageSize, index);
    }

    private static int IndexOf(byte[] bytes, int start, int length, string text)
    {
        var needle = System.Text.Encoding.ASCII.GetBytes(text);
        // The search stays within one page, because the same text also stands in the table rows on
        // another page.
        int at = bytes.AsSpan(start, length).IndexOf(needle);
        if (at < 0) throw new InvalidOperationException(text + " is not on the index page");
        return start + at;
    }

    /// <summary>What SQLite's two checks say of a file: the quick one and the full one.</summary>
    public static (string Quick, string Full) Checks(string path)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False;Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check";
        // Only the first row is read: "ok" for a sound file, otherwise the first problem found.
        var quick = cmd.ExecuteScalar() as string ?? "";
        cmd.CommandText = "PRAGMA integrity_check";
        return (quick, cmd.ExecuteScalar() as string ?? "");
    }
}
