/*
 * Keeps accounts, tokens, saves, orders, redeem codes and analytics in SQLite, borrowing a pooled
 * connection for each read or write. Lookups pass a body to Read, which runs it without a gate or
 * transaction; changes pass one to Write, which holds the gate, opens a transaction, runs the body
 * and commits. The constructor checks the file, switches the journal and brings the tables up to
 * date before any of these methods can run. SetAside is separate: it moves the files themselves
 * and needs the database closed.
 */
using Microsoft.Data.Sqlite;

namespace Phalanx.Server.Storage;

/// <summary>
/// The store in one SQLite file. Readers run side by side (write-ahead log); writers go one at a
/// time through a gate, so a burst of clients never sees "database is locked". Every value reaches
/// SQL as a parameter.
/// </summary>
public sealed class SqliteGameStore : IGameStore
{
    /// <summary>
    /// Set once by the constructor and used by each Open; the identical text is what makes the
    /// connections share one pool.
    /// </summary>
    private readonly string connectionString;
    /// <summary>
    /// One permit, so one Write body runs at a time in this instance. Another process on the same
    /// file is not held by it and meets SQLite's own lock instead.
    /// </summary>
    private readonly SemaphoreSlim writeGate = new(1, 1);
    /// <summary>
    /// Open from the constructor until Dispose. While it is open, no other connection is the last
    /// to close, which is when SQLite would fold in and delete the write-ahead log.
    /// </summary>
    private readonly SqliteConnection keepAlive;

    /// <summary>
    /// SQLite's result codes for a malformed database and for a file that is no database at all.
    /// </summary>
    private const int SqliteCorrupt = 11, SqliteNotADatabase = 26;

    /// <summary>
    /// Opens (or creates) the store. A file that is not a sound database is left as it is and refused
    /// with <see cref="DamagedStoreException"/>: it holds every player's orders, so only the one who runs
    /// the server decides to set it aside (<see cref="SetAside"/>).
    /// </summary>
    public SqliteGameStore(string databasePath)
    {
        // The full path is taken first so that a bare file name still yields a folder. SQLite
        // creates a missing file but not a missing folder.
        var dir = Path.GetDirectoryName(Path.GetFullPath(databasePath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // With a private cache, connections meet only through the file and its log, not through
        // shared table locks. DefaultTimeout is in seconds.
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        // Declared outside the try so the catch can see it; null there means Open itself threw and
        // has already cleaned up after itself.
        SqliteConnection? first = null;
        try
        {
            first = Open();
            // Checked before anything is written: switching the journal would already change a damaged file.
            CheckWhole(first, databasePath);
            // WAL mode is recorded in the file, so later connections find it set. It cannot be
            // switched inside a transaction, which is why it stands apart from the migration.
            Exec(first, "PRAGMA journal_mode=WAL;");
            Migrate(first);
        }
        catch (Exception e)
        {
            // Clearing the pool first makes Dispose close the file handle instead of returning it
            // to the pool, so the file can then be moved aside.
            if (first != null)
            {
                SqliteConnection.ClearPool(first);
                first.Dispose();
            }
            // Only damage is reported as such: a locked, unreadable or full file is not set aside for it.
            if (e is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase })
                throw new DamagedStoreException(databasePath, e.Message, e);
            // A DamagedStoreException from CheckWhole also leaves here unchanged, since it is not
            // a SqliteException.
            throw;
        }
        keepAlive = first;
    }

    /// <summary>
    /// A sound database, a newly created one included, answers with the single row "ok"; otherwise
    /// the rows describe problems and the first becomes the reason. If the file is too broken to
    /// query, SQLite throws instead and the constructor's catch translates the error code.
    /// </summary>
    private static void CheckWhole(SqliteConnection c, string path)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check;";
        using var r = cmd.ExecuteReader();
        var first = r.Read() ? r.GetString(0) : "no answer";
        if (first != "ok") throw new DamagedStoreException(path, first, null);
    }

    /// <summary>
    /// Moves a damaged database (and its journal files) aside under a dated name, so a fresh one can be
    /// made in its place; returns the new name of the database file.
    /// </summary>
    public static string SetAside(string databasePath, DateTimeOffset now)
    {
        var stamp = now.UtcDateTime.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = databasePath + ".damaged-" + stamp;
        // A second file set aside within the same second gets "-2", the next "-3", so an earlier
        // copy is not overwritten.
        for (int n = 2; File.Exists(target); n++) target = databasePath + ".damaged-" + stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        File.Move(databasePath, target);
        // SQLite finds these files by adding the suffix to the database name, so they must move
        // under the matching name. Left behind, they would sit beside the fresh database as if
        // they were its own.
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(databasePath + suffix)) File.Move(databasePath + suffix, target + suffix);
        return target;
    }

    /// <summary>
    /// The caller owns the connection and must dispose it, which returns it to the pool.
    /// </summary>
    private SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        try
        {
            c.Open();
            // Both settings belong to the connection, not the file, so they are applied on each
            // open. The timeout is 10,000 ms; foreign_keys makes the REFERENCES clauses count.
            Exec(c, "PRAGMA busy_timeout=10000; PRAGMA foreign_keys=ON;");
        }
        catch
        {
            SqliteConnection.ClearPool(c);
            c.Dispose();
            throw;
        }
        return c;
    }

    /// <summary>
    /// Runs one or several statements and drops their results. It takes no values, so use it for
    /// fixed text only, and pass the transaction when one is open on the connection, or the command
    /// is refused.
    /// </summary>
    private static void Exec(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Runs on each start: first the base tables, if missing, then the steps the stored version has
    /// not seen. A new file also starts at version 0 and goes through step 1, so a column added
    /// there must not appear in the CREATE TABLE text too, or the ALTER would fail as a duplicate.
    /// </summary>
    private static void Migrate(SqliteConnection c)
    {
        // An order's state goes from 0 (created) to 1 (paid) in MarkPaid and from 1 to 2 (done) in
        // MarkDone.
        Exec(c, """
            CREATE TABLE IF NOT EXISTS accounts (
                uid INTEGER PRIMARY KEY AUTOINCREMENT,
                device_hash TEXT NOT NULL UNIQUE,
                nickname TEXT NOT NULL,
                created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS tokens (
                token_hash TEXT PRIMARY KEY,
                uid INTEGER NOT NULL REFERENCES accounts(uid),
                issued_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS saves (
                uid INTEGER PRIMARY KEY REFERENCES accounts(uid),
                game_data TEXT NOT NULL,
                refresh_ts INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS orders (
                order_id TEXT PRIMARY KEY,
                uid INTEGER NOT NULL REFERENCES accounts(uid),
                item_id TEXT NOT NULL,
                num INTEGER NOT NULL,
                price_cn INTEGER NOT NULL,
                price_en INTEGER NOT NULL,
                des TEXT NOT NULL,
                state INTEGER NOT NULL,
                created_at INTEGER NOT NULL,
                paid_at INTEGER,
                done_at INTEGER);
            CREATE INDEX IF NOT EXISTS orders_by_account ON orders(uid, state);
            CREATE TABLE IF NOT EXISTS redeem_codes (
                code TEXT PRIMARY KEY,
                cdk_type INTEGER NOT NULL,
                items TEXT NOT NULL,
                max_uses INTEGER NOT NULL,
                uses INTEGER NOT NULL DEFAULT 0,
                expires_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS redeem_uses (
                code TEXT NOT NULL REFERENCES redeem_codes(code),
                uid INTEGER NOT NULL REFERENCES accounts(uid),
                used_at INTEGER NOT NULL,
                collected_at INTEGER,
                PRIMARY KEY (code, uid));
            CREATE TABLE IF NOT EXISTS analytics (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                uid INTEGER NOT NULL REFERENCES accounts(uid),
                point_key TEXT NOT NULL,
                params TEXT NOT NULL,
                at INTEGER NOT NULL);
            """);
        long version;
        using (var v = Cmd(c, null, "PRAGMA user_version;")) version = (long)v.ExecuteScalar()!;
        if (version < 1)
        {
            // Columns, rewritten saves and version number commit together. A failure midway rolls
            // back to version 0 and the next start repeats the whole step; a half-applied one
            // would stop on columns that already exist.
            using var tx = c.BeginTransaction();
            // The session an undelivered order was last handed to, and until when that claim holds.
            Exec(c, """
                ALTER TABLE orders ADD COLUMN claim_token TEXT;
                ALTER TABLE orders ADD COLUMN claim_until INTEGER;
                CREATE INDEX IF NOT EXISTS analytics_by_account ON analytics(uid, id);
                """, tx);
            HideStoredDeviceIds(c, tx);
            Exec(c, "PRAGMA user_version = 1;", tx);
            tx.Commit();
        }
    }

    /// <summary>Saves stored before device ids were kept hashed get the same treatment as new uploads.</summary>
    private static void HideStoredDeviceIds(SqliteConnection c, SqliteTransaction tx)
    {
        // All rows are read into memory before the first update, so no reader is open on the table
        // while it is being changed.
        var rows = new List<(long Uid, string Data)>();
        using (var q = Cmd(c, tx, "SELECT uid, game_data FROM saves"))
        using (var r = q.ExecuteReader())
            while (r.Read()) rows.Add((r.GetInt64(0), r.GetString(1)));
        foreach (var (uid, data) in rows)
        {
            // Text that cannot be parsed, or whose player data is left alone, comes back equal and
            // its row is not rewritten.
            var hidden = SaveCopies.HideDeviceId(data);
            if (hidden == data) continue;
            using var upd = Cmd(c, tx, "UPDATE saves SET game_data = $g WHERE uid = $u", ("$g", hidden), ("$u", uid));
            upd.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// The connection is gone once this returns, so the body must hand back finished objects, not a
    /// reader. Each statement sees its own snapshot; a body with several gets no common one.
    /// </summary>
    private T Read<T>(Func<SqliteConnection, T> body)
    {
        using var c = Open();
        return body(c);
    }

    /// <summary>
    /// Blocks the calling thread until the gate is free. A body must not call Write again on the
    /// same store: the gate is not re-entrant and the call would wait forever.
    /// </summary>
    private T Write<T>(Func<SqliteConnection, SqliteTransaction, T> body)
    {
        writeGate.Wait();
        try
        {
            using var c = Open();
            // Takes SQLite's write lock at once, so what a body reads still holds when it writes.
            // A deferred transaction would begin as a reader and could be refused when it turned
            // into a writer.
            using var tx = c.BeginTransaction(deferred: false);
            var result = body(c, tx);
            // An early return inside a body still gets here and commits. An exception skips this,
            // and disposing the transaction rolls it back.
            tx.Commit();
            return result;
        }
        finally
        {
            writeGate.Release();
        }
    }

    /// <summary>
    /// The caller disposes the command. Inside Write the transaction must be passed on; null values
    /// become DBNull, because SQLite parameters do not take a plain null.
    /// </summary>
    private static SqliteCommand Cmd(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    /// <summary>
    /// A known device is answered by the first read, without waiting for the gate.
    /// </summary>
    public AccountRecord GetOrCreateAccount(string deviceIdHash, long now)
    {
        var existing = Read(c => FindAccount(c, null, deviceIdHash));
        if (existing != null) return existing;
        return Write((c, tx) =>
        {
            // Another request may have added the same device between the read above and the gate.
            // Without this second look the insert would break the UNIQUE rule on device_hash.
            var again = FindAccount(c, tx, deviceIdHash);
            if (again != null) return again;
            using (var ins = Cmd(c, tx, "INSERT INTO accounts(device_hash, nickname, created_at) VALUES ($d, '', $t)",
                       ("$d", deviceIdHash), ("$t", now)))
                ins.ExecuteNonQuery();
            long uid;
            // The last row id is kept per connection, so it must be asked on the one that did the
            // insert. The nickname needs it, hence the later update: uid 7 becomes "Guest7".
            using (var id = Cmd(c, tx, "SELECT last_insert_rowid()")) uid = (long)id.ExecuteScalar()!;
            var nickname = "Guest" + uid.ToString(System.Globalization.CultureInfo.InvariantCulture);
            using (var upd = Cmd(c, tx, "UPDATE accounts SET nickname = $n WHERE uid = $u", ("$n", nickname), ("$u", uid)))
                upd.ExecuteNonQuery();
            return new AccountRecord(uid, nickname);
        });
    }

    private static AccountRecord? FindAccount(SqliteConnection c, SqliteTransaction? tx, string deviceIdHash)
    {
        using var cmd = Cmd(c, tx, "SELECT uid, nickname FROM accounts WHERE device_hash = $d", ("$d", deviceIdHash));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new AccountRecord(r.GetInt64(0), r.GetString(1)) : null;
    }

    /// <summary>
    /// Unlike GetOrCreateAccount, this makes no account; an unknown device gives null.
    /// </summary>
    public long? FindAccountByDevice(string deviceIdHash) => Read(c => FindAccount(c, null, deviceIdHash)?.Uid);

    /// <summary>
    /// Adds a row and leaves the account's earlier tokens in place, so several sessions can be
    /// valid together. A repeated hash or an unknown account throws.
    /// </summary>
    public void AddToken(string tokenHash, long accountId, long now) => Write((c, tx) =>
    {
        using var cmd = Cmd(c, tx, "INSERT INTO tokens(token_hash, uid, issued_at) VALUES ($h, $u, $t)",
            ("$h", tokenHash), ("$u", accountId), ("$t", now));
        return cmd.ExecuteNonQuery();
    });

    public long? FindAccountByToken(string tokenHash) => Read(c =>
    {
        using var cmd = Cmd(c, null, "SELECT uid FROM tokens WHERE token_hash = $h", ("$h", tokenHash));
        return cmd.ExecuteScalar() is long uid ? uid : (long?)null;
    });

    public SaveRecord? GetSave(long accountId) => Read(c =>
    {
        using var cmd = Cmd(c, null, "SELECT game_data, refresh_ts FROM saves WHERE uid = $u", ("$u", accountId));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new SaveRecord(r.GetString(0), r.GetInt64(1)) : null;
    });

    /// <summary>
    /// One row per account: a later call replaces the earlier save without comparing timestamps, so
    /// the last writer wins.
    /// </summary>
    public void PutSave(long accountId, string gameDataJson, long refreshTimestamp) => Write((c, tx) =>
    {
        using var cmd = Cmd(c, tx, """
            INSERT INTO saves(uid, game_data, refresh_ts) VALUES ($u, $g, $t)
            ON CONFLICT(uid) DO UPDATE SET game_data = excluded.game_data, refresh_ts = excluded.refresh_ts
            """, ("$u", accountId), ("$g", gameDataJson), ("$t", refreshTimestamp));
        return cmd.ExecuteNonQuery();
    });

    public bool DeleteSave(long accountId) => Write((c, tx) =>
    {
        using var cmd = Cmd(c, tx, "DELETE FROM saves WHERE uid = $u", ("$u", accountId));
        return cmd.ExecuteNonQuery() > 0;
    });

    /// <summary>
    /// A repeated order id throws rather than overwriting. The paid, done and claim columns start
    /// as NULL.
    /// </summary>
    public void AddOrder(OrderRecord order) => Write((c, tx) =>
    {
        using var cmd = Cmd(c, tx, """
            INSERT INTO orders(order_id, uid, item_id, num, price_cn, price_en, des, state, created_at)
            VALUES ($o, $u, $i, $n, $pc, $pe, $d, $s, $t)
            """, ("$o", order.OrderId), ("$u", order.AccountId), ("$i", order.ItemId), ("$n", order.Num), ("$pc", order.PriceCn),
            ("$pe", order.PriceEn), ("$d", order.Description), ("$s", order.State), ("$t", order.CreatedAt));
        return cmd.ExecuteNonQuery();
    });

    /// <summary>
    /// ReadOrder reads these columns by position, so the two must change together.
    /// </summary>
    private const string OrderColumns = "order_id, uid, item_id, num, price_cn, price_en, des, state, created_at";

    private static OrderRecord ReadOrder(SqliteDataReader r) => new(
        r.GetString(0), r.GetInt64(1), r.GetString(2), r.GetInt32(3), r.GetInt64(4), r.GetInt64(5),
        r.GetString(6), r.GetInt32(7), r.GetInt64(8));

    public OrderRecord? GetOrder(string orderId) => Read(c =>
    {
        using var cmd = Cmd(c, null, $"SELECT {OrderColumns} FROM orders WHERE order_id = $o", ("$o", orderId));
        using var r = cmd.ExecuteReader();
        return r.Read() ? ReadOrder(r) : null;
    });

    /// <summary>
    /// The state test and the change are one statement, so only the first call moves the order and
    /// sets paid_at.
    /// </summary>
    public MarkPaidResult MarkPaid(string orderId, long now) => Write((c, tx) =>
    {
        using (var upd = Cmd(c, tx, "UPDATE orders SET state = 1, paid_at = $t WHERE order_id = $o AND state = 0",
                   ("$t", now), ("$o", orderId)))
        {
            if (upd.ExecuteNonQuery() == 1) return MarkPaidResult.Paid;
        }
        // Nothing moved, so an existing row is already past state 0. A done order therefore also
        // answers AlreadyPaid.
        using var q = Cmd(c, tx, "SELECT state FROM orders WHERE order_id = $o", ("$o", orderId));
        return q.ExecuteScalar() is long ? MarkPaidResult.AlreadyPaid : MarkPaidResult.NotFound;
    });

    /// <summary>
    /// Ids that are unknown, unpaid, already done or another account's change nothing and are not
    /// counted. One paid, one done and one unknown id give 1; a paid id listed twice also counts
    /// once.
    /// </summary>
    public int MarkDone(long accountId, IReadOnlyCollection<string> orderIds, long now) => Write((c, tx) =>
    {
        int moved = 0;
        using var cmd = Cmd(c, tx, "UPDATE orders SET state = 2, done_at = $t WHERE order_id = $o AND uid = $u AND state = 1");
        var pt = cmd.Parameters.AddWithValue("$t", now);
        var po = cmd.Parameters.AddWithValue("$o", "");
        var pu = cmd.Parameters.AddWithValue("$u", accountId);
        foreach (var id in orderIds)
        {
            po.Value = id;
            moved += cmd.ExecuteNonQuery();
        }
        return moved;
    });

    /// <summary>
    /// Ignores claims, unlike ClaimPaidNotDone. The order id settles ties between orders created at
    /// the same moment.
    /// </summary>
    public List<OrderRecord> ListPaidNotDone(long accountId) => Read(c =>
    {
        using var cmd = Cmd(c, null, $"SELECT {OrderColumns} FROM orders WHERE uid = $u AND state = 1 ORDER BY created_at, order_id",
            ("$u", accountId));
        using var r = cmd.ExecuteReader();
        var list = new List<OrderRecord>();
        while (r.Read()) list.Add(ReadOrder(r));
        return list;
    });

    /// <summary>
    /// This is a write although it returns a list: selecting and claiming share one transaction, or
    /// two sessions could be handed the same order. With now 1,000 and a lease of 300,000 the claim
    /// runs to 301,000; another claimant is refused at 300,999 and served at 301,000.
    /// </summary>
    public List<OrderRecord> ClaimPaidNotDone(long accountId, string claimant, long now, long leaseMs) => Write((c, tx) =>
    {
        var list = new List<OrderRecord>();
        using (var q = Cmd(c, tx, $"""
                   SELECT {OrderColumns} FROM orders
                   WHERE uid = $u AND state = 1 AND (claim_until IS NULL OR claim_until <= $t OR claim_token = $k)
                   ORDER BY created_at, order_id
                   """, ("$u", accountId), ("$t", now), ("$k", claimant)))
        using (var r = q.ExecuteReader())
            while (r.Read()) list.Add(ReadOrder(r));
        // Orders the claimant already held are updated too, which restarts their lease from now.
        using var upd = Cmd(c, tx, "UPDATE orders SET claim_token = $k, claim_until = $until WHERE order_id = $o");
        upd.Parameters.AddWithValue("$k", claimant);
        upd.Parameters.AddWithValue("$until", now + leaseMs);
        var po = upd.Parameters.AddWithValue("$o", "");
        foreach (var o in list)
        {
            po.Value = o.OrderId;
            upd.ExecuteNonQuery();
        }
        return list;
    });

    /// <summary>
    /// Updating an existing code leaves its use count alone: a code used 10 times whose limit goes
    /// from 10 to 20 has 10 uses left.
    /// </summary>
    public void UpsertRedeemCode(RedeemCode code) => Write((c, tx) =>
    {
        using var cmd = Cmd(c, tx, """
            INSERT INTO redeem_codes(code, cdk_type, items, max_uses, uses, expires_at) VALUES ($c, $k, $i, $m, 0, $e)
            ON CONFLICT(code) DO UPDATE SET cdk_type = excluded.cdk_type, items = excluded.items,
                max_uses = excluded.max_uses, expires_at = excluded.expires_at
            """, ("$c", code.Code), ("$k", code.CdkType), ("$i", code.ItemsJson), ("$m", code.MaxUses), ("$e", code.ExpiresAt));
        return cmd.ExecuteNonQuery();
    });

    /// <summary>
    /// The order of the checks decides the answer: an account that already used a code now used up
    /// hears AlreadyUsed, not UsedUp. The outcomes after the lookup carry the code record; NotFound
    /// carries null.
    /// </summary>
    public RedeemResult UseRedeemCode(long accountId, string code, long now) => Write((c, tx) =>
    {
        RedeemCode found;
        int uses;
        using (var q = Cmd(c, tx, "SELECT code, cdk_type, items, max_uses, expires_at, uses FROM redeem_codes WHERE code = $c", ("$c", code)))
        using (var r = q.ExecuteReader())
        {
            if (!r.Read()) return new RedeemResult(RedeemOutcome.NotFound, null);
            found = new RedeemCode(r.GetString(0), r.GetInt32(1), r.GetString(2), r.GetInt32(3), r.GetInt64(4));
            uses = r.GetInt32(5);
        }
        // Zero or less means no expiry. Otherwise the code is already expired at the exact moment
        // of ExpiresAt.
        if (found.ExpiresAt > 0 && now >= found.ExpiresAt) return new RedeemResult(RedeemOutcome.Expired, found);
        using (var q = Cmd(c, tx, "SELECT 1 FROM redeem_uses WHERE code = $c AND uid = $u", ("$c", code), ("$u", accountId)))
        {
            if (q.ExecuteScalar() != null) return new RedeemResult(RedeemOutcome.AlreadyUsed, found);
        }
        // Zero or less means no limit. With a limit of 3, counts 0 to 2 pass and 3 is refused.
        if (found.MaxUses > 0 && uses >= found.MaxUses) return new RedeemResult(RedeemOutcome.UsedUp, found);
        // This row and the counter below must change together, as the limit is tested on the
        // counter and the once-per-account rule on the row.
        using (var ins = Cmd(c, tx, "INSERT INTO redeem_uses(code, uid, used_at) VALUES ($c, $u, $t)",
                   ("$c", code), ("$u", accountId), ("$t", now)))
            ins.ExecuteNonQuery();
        using (var upd = Cmd(c, tx, "UPDATE redeem_codes SET uses = uses + 1 WHERE code = $c", ("$c", code)))
            upd.ExecuteNonQuery();
        return new RedeemResult(RedeemOutcome.Granted, found);
    });

    /// <summary>
    /// COALESCE keeps the first collection time. A repeat still matches the row and returns true.
    /// </summary>
    public bool MarkRedeemCollected(long accountId, string code, long now) => Write((c, tx) =>
    {
        using var cmd = Cmd(c, tx, "UPDATE redeem_uses SET collected_at = COALESCE(collected_at, $t) WHERE code = $c AND uid = $u",
            ("$t", now), ("$c", code), ("$u", accountId));
        return cmd.ExecuteNonQuery() > 0;
    });

    /// <summary>
    /// Insert and trim share one transaction. With keepNewest 3 and ids 1 to 5, skipping the three
    /// newest lands on id 2, so 1 and 2 are deleted. With three or fewer records the subquery gives
    /// NULL, the comparison matches nothing and all stay.
    /// </summary>
    public void AddAnalytics(long accountId, string pointKey, string paramsJson, long now, int keepNewest) => Write((c, tx) =>
    {
        using (var cmd = Cmd(c, tx, "INSERT INTO analytics(uid, point_key, params, at) VALUES ($u, $k, $p, $t)",
                   ("$u", accountId), ("$k", pointKey), ("$p", paramsJson), ("$t", now)))
            cmd.ExecuteNonQuery();
        // The oldest records of this account go once it holds more than its share.
        using var trim = Cmd(c, tx, """
            DELETE FROM analytics WHERE uid = $u AND id <= (
                SELECT id FROM analytics WHERE uid = $u ORDER BY id DESC LIMIT 1 OFFSET $keep)
            """, ("$u", accountId), ("$keep", keepNewest));
        return trim.ExecuteNonQuery();
    });

    /// <summary>
    /// Ids grow with each insert, so sorting by id gives the order of arrival whatever the stored
    /// times say.
    /// </summary>
    public List<string> ListAnalyticsKeys(long accountId) => Read(c =>
    {
        using var cmd = Cmd(c, null, "SELECT point_key FROM analytics WHERE uid = $u ORDER BY id", ("$u", accountId));
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    });

    public long CountAnalytics(long accountId) => Read(c =>
    {
        using var cmd = Cmd(c, null, "SELECT COUNT(*) FROM analytics WHERE uid = $u", ("$u", accountId));
        return (long)cmd.ExecuteScalar()!;
    });

    /// <summary>
    /// Dispose hands the connection back to the pool, and clearing the pool then closes the idle
    /// handles on the file. Call it once requests have ended, since a Write that meets the disposed
    /// gate throws.
    /// </summary>
    public void Dispose()
    {
        keepAlive.Dispose();
        SqliteConnection.ClearPool(keepAlive);
        writeGate.Dispose();
    }
}
