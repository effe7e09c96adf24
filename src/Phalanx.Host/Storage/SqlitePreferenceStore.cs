using Microsoft.Data.Sqlite;
using Phalanx.Host.Diagnostics;

namespace Phalanx.Host.Storage;

/// <summary>
/// The preference store in one SQLite file. Values are read from memory; writes wait in memory until
/// <see cref="Save"/>, which commits them all in one transaction, so a crash leaves the last whole save.
/// A file that is not a readable store is set aside under a timestamped name and a fresh store begins.
/// </summary>
public sealed class SqlitePreferenceStore : BufferedPreferenceStore
{
    private const int KindInt = 0, KindFloat = 1, KindString = 2;

    private readonly Func<DateTime> clock;
    private SqliteConnection? connection;

    /// <param name="path">The store file; its folder is created when missing.</param>
    /// <param name="clock">Local time for the names of set-aside and backup copies.</param>
    public SqlitePreferenceStore(string path, Func<DateTime>? clock = null)
    {
        FilePath = Path.GetFullPath(path);
        this.clock = clock ?? (() => DateTime.Now);
        var dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        try
        {
            Open();
        }
        catch (Exception e) when (e is InvalidDataException || e is SqliteException { SqliteErrorCode: 1 or 11 or 26 })
        {
            // Not a database, corrupt, or a database without our table's shape. A busy or unwritable file is
            // not damage: that error goes to the caller and the file stays where it is.
            Close();
            SetAside(e.Message);
            Open();
        }
    }

    public string FilePath { get; }

    /// <summary>Where a damaged file was moved at opening; null when the file was sound.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>When set, the next commit fails after writing this many rows (tests of a failed save).</summary>
    internal int? FailCommitAfter { get; set; }

    /// <summary>Reopens the file read-only, as SQLite opens a file it may not write (tests run as root, which may).</summary>
    internal void ReopenReadOnly()
    {
        Close();
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
    }

    /// <summary>Lets the file grow by no more pages than it has, as a full disk would (tests).</summary>
    internal void LimitToCurrentSize(bool limit = true)
    {
        var conn = connection ?? throw new ObjectDisposedException(nameof(SqlitePreferenceStore));
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA page_count";
        long pages = (long)cmd.ExecuteScalar()!;
        cmd.CommandText = "PRAGMA max_page_count = " + (limit ? pages : 1073741823).ToString(System.Globalization.CultureInfo.InvariantCulture);
        cmd.ExecuteNonQuery();
    }

    /// <summary>Commits every pending write in one transaction. On failure nothing is written, the writes stay
    /// pending for the next save, and the error is thrown to the caller.</summary>
    public override void Save()
    {
        if (pending.Count == 0 && !pendingClear) return;
        var conn = connection ?? throw new ObjectDisposedException(nameof(SqlitePreferenceStore));
        try
        {
            Commit(conn);
        }
        catch (SqliteException e)
        {
            throw new PreferenceStoreException(PreferenceStoreException.FaultOf(e.SqliteErrorCode), $"the store {FilePath} could not be written: {e.Message}", e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new PreferenceStoreException(StoreFault.ReadOnly, $"the store {FilePath} could not be written: {e.Message}", e);
        }
        ApplyPending();
    }

    /// <summary>A write into the store that is rolled back: it needs the same file, journal and folder rights as a save.</summary>
    public override void CheckWritable()
    {
        var conn = connection ?? throw new ObjectDisposedException(nameof(SqlitePreferenceStore));
        try
        {
            using var tx = conn.BeginTransaction();
            using var probe = conn.CreateCommand();
            probe.Transaction = tx;
            probe.CommandText = "INSERT OR REPLACE INTO prefs (key, kind, value) VALUES (' write check', 2, '')";
            probe.ExecuteNonQuery();
            tx.Rollback();
        }
        catch (SqliteException e)
        {
            throw new PreferenceStoreException(PreferenceStoreException.FaultOf(e.SqliteErrorCode), $"the store {FilePath} cannot be written: {e.Message}", e);
        }
    }

    private void Commit(SqliteConnection conn)
    {
        using (var tx = conn.BeginTransaction())
        {
            int written = 0;
            if (pendingClear)
            {
                using var clear = conn.CreateCommand();
                clear.Transaction = tx;
                clear.CommandText = "DELETE FROM prefs";
                clear.ExecuteNonQuery();
            }
            using var upsert = conn.CreateCommand();
            upsert.Transaction = tx;
            upsert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($k, $t, $v) " +
                                 "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
            var pk = upsert.Parameters.Add("$k", SqliteType.Text);
            var pt = upsert.Parameters.Add("$t", SqliteType.Integer);
            var pv = upsert.Parameters.Add("$v", SqliteType.Blob);
            using var delete = conn.CreateCommand();
            delete.Transaction = tx;
            delete.CommandText = "DELETE FROM prefs WHERE key = $k";
            var dk = delete.Parameters.Add("$k", SqliteType.Text);

            foreach (var (key, value) in pending)
            {
                if (FailCommitAfter is int n && written >= n)
                {
                    FailCommitAfter = null;
                    throw new IOException("simulated failure while committing the store");
                }
                if (value == null)
                {
                    dk.Value = key;
                    delete.ExecuteNonQuery();
                }
                else
                {
                    pk.Value = key;
                    switch (value)
                    {
                        case int i: pt.Value = KindInt; pv.SqliteType = SqliteType.Integer; pv.Value = (long)i; break;
                        // SQLite keeps no NaN in a REAL; a NULL under the float kind stands for it.
                        case float f: pt.Value = KindFloat; pv.SqliteType = SqliteType.Real; pv.Value = float.IsNaN(f) ? DBNull.Value : (double)f; break;
                        default: pt.Value = KindString; pv.SqliteType = SqliteType.Text; pv.Value = (string)value; break;
                    }
                    upsert.ExecuteNonQuery();
                }
                written++;
            }
            tx.Commit();
        }
    }

    public override string? Backup(string? path = null)
    {
        var conn = connection ?? throw new ObjectDisposedException(nameof(SqlitePreferenceStore));
        var target = Path.GetFullPath(path ?? FreeName("backup"));
        var dir = Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (File.Exists(target)) File.Delete(target);
        using (var dest = new SqliteConnection(ConnectionString(target)))
        {
            dest.Open();
            conn.BackupDatabase(dest);
        }
        HostLog.Info($"Preference store backed up to {target}");
        return target;
    }

    /// <summary>Commits what is pending (an orderly close loses nothing) and closes the file.</summary>
    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (connection == null) return;
        try
        {
            Save();
        }
        catch (Exception e)
        {
            HostLog.Error($"Preference store could not commit its last writes at close: {e.Message}");
        }
        Close();
    }

    private static string ConnectionString(string file) =>
        new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();

    private void Open()
    {
        committed.Clear();
        connection = new SqliteConnection(ConnectionString(FilePath));
        connection.Open();
        using (var check = connection.CreateCommand())
        {
            // The full check, not the quick one: only it compares the key index with the rows, and a damaged
            // index reads stale values and saves duplicate keys. The file is small enough to check whole.
            check.CommandText = "PRAGMA integrity_check";
            var verdict = check.ExecuteScalar() as string;
            if (verdict != "ok") throw new InvalidDataException($"integrity check says: {verdict}");
        }
        using (var create = connection.CreateCommand())
        {
            create.CommandText = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)";
            create.ExecuteNonQuery();
        }
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT key, kind, value FROM prefs";
        using var r = read.ExecuteReader();
        int skipped = 0;
        while (r.Read())
        {
            var key = r.IsDBNull(0) ? null : r.GetValue(0) as string;
            var kind = r.IsDBNull(1) ? -1L : r.GetValue(1) is long k ? k : -1L;
            var raw = r.GetValue(2);
            object? value = (kind, raw) switch
            {
                (KindInt, long l) when l is >= int.MinValue and <= int.MaxValue => (int)l,
                (KindFloat, double d) => (float)d,
                (KindFloat, long l) => (float)l,
                (KindFloat, DBNull) => float.NaN,
                (KindString, string s) => s,
                _ => null,
            };
            if (key == null || value == null) { skipped++; continue; }
            committed[key] = value;
        }
        if (skipped > 0) HostLog.Warning($"Preference store {FilePath}: {skipped} unreadable entries were ignored.");
    }

    private void Close()
    {
        connection?.Dispose();
        connection = null;
    }

    private void SetAside(string reason)
    {
        var target = FreeName("damaged");
        File.Move(FilePath, target);
        foreach (var side in new[] { "-journal", "-wal", "-shm" })
            if (File.Exists(FilePath + side)) File.Move(FilePath + side, target + side);
        SetAsidePath = target;
        HostLog.Error($"Preference store {FilePath} was unreadable ({reason}); it was set aside as {target} and a fresh store begun.");
    }

    private string FreeName(string label)
    {
        var stamp = clock().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var baseName = $"{FilePath}.{label}-{stamp}";
        var name = baseName;
        for (int i = 2; File.Exists(name); i++) name = $"{baseName}-{i}";
        return name;
    }
}
