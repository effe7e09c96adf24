using Microsoft.Data.Sqlite;

namespace Phalanx.Server.Storage;

/// <summary>
/// The store in one SQLite file. Readers run side by side (write-ahead log); writers go one at a
/// time through a gate, so a burst of clients never sees "database is locked". Every value reaches
/// SQL as a parameter.
/// </summary>
public sealed class SqliteGameStore : IGameStore
{
    private readonly string connectionString;
    private readonly SemaphoreSlim writeGate = new(1, 1);
    private readonly SqliteConnection keepAlive;

    public SqliteGameStore(string databasePath)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(databasePath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        keepAlive = Open();
        Exec(keepAlive, "PRAGMA journal_mode=WAL;");
        Migrate(keepAlive);
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        Exec(c, "PRAGMA busy_timeout=10000; PRAGMA foreign_keys=ON;");
        return c;
    }

    private static void Exec(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static void Migrate(SqliteConnection c)
    {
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
    }

    private T Read<T>(Func<SqliteConnection, T> body)
    {
        using var c = Open();
        return body(c);
    }

    private T Write<T>(Func<SqliteConnection, SqliteTransaction, T> body)
    {
        writeGate.Wait();
        try
        {
            using var c = Open();
            using var tx = c.BeginTransaction(deferred: false);
            var result = body(c, tx);
            tx.Commit();
            return result;
        }
        finally
        {
            writeGate.Release();
        }
    }

    private static SqliteCommand Cmd(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    public AccountRecord GetOrCreateAccount(string deviceIdHash, long now)
    {
        var existing = Read(c => FindAccount(c, null, deviceIdHash));
        if (existing != null) return existing;
        return Write((c, tx) =>
        {
            var again = FindAccount(c, tx, deviceIdHash);
            if (again != null) return again;
            using (var ins = Cmd(c, tx, "INSERT INTO accounts(device_hash, nickname, created_at) VALUES ($d, '', $t)",
                       ("$d", deviceIdHash), ("$t", now)))
                ins.ExecuteNonQuery();
            long uid;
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

    public long? FindAccountByDevice(string deviceIdHash) => Read(c => FindAccount(c, null, deviceIdHash)?.Uid);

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

    public void AddOrder(OrderRecord o) => Write((c, tx) =>
    {
        using var cmd = Cmd(c, tx, """
            INSERT INTO orders(order_id, uid, item_id, num, price_cn, price_en, des, state, created_at)
            VALUES ($o, $u, $i, $n, $pc, $pe, $d, $s, $t)
            """, ("$o", o.OrderId), ("$u", o.AccountId), ("$i", o.ItemId), ("$n", o.Num), ("$pc", o.PriceCn),
            ("$pe", o.PriceEn), ("$d", o.Description), ("$s", o.State), ("$t", o.CreatedAt));
        return cmd.ExecuteNonQuery();
    });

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

    public MarkPaidResult MarkPaid(string orderId, long now) => Write((c, tx) =>
    {
        using (var upd = Cmd(c, tx, "UPDATE orders SET state = 1, paid_at = $t WHERE order_id = $o AND state = 0",
                   ("$t", now), ("$o", orderId)))
        {
            if (upd.ExecuteNonQuery() == 1) return MarkPaidResult.Paid;
        }
        using var q = Cmd(c, tx, "SELECT state FROM orders WHERE order_id = $o", ("$o", orderId));
        return q.ExecuteScalar() is long ? MarkPaidResult.AlreadyPaid : MarkPaidResult.NotFound;
    });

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

    public List<OrderRecord> ListPaidNotDone(long accountId) => Read(c =>
    {
        using var cmd = Cmd(c, null, $"SELECT {OrderColumns} FROM orders WHERE uid = $u AND state = 1 ORDER BY created_at, order_id",
            ("$u", accountId));
        using var r = cmd.ExecuteReader();
        var list = new List<OrderRecord>();
        while (r.Read()) list.Add(ReadOrder(r));
        return list;
    });

    public void UpsertRedeemCode(RedeemCode code) => Write((c, tx) =>
    {
        using var cmd = Cmd(c, tx, """
            INSERT INTO redeem_codes(code, cdk_type, items, max_uses, uses, expires_at) VALUES ($c, $k, $i, $m, 0, $e)
            ON CONFLICT(code) DO UPDATE SET cdk_type = excluded.cdk_type, items = excluded.items,
                max_uses = excluded.max_uses, expires_at = excluded.expires_at
            """, ("$c", code.Code), ("$k", code.CdkType), ("$i", code.ItemsJson), ("$m", code.MaxUses), ("$e", code.ExpiresAt));
        return cmd.ExecuteNonQuery();
    });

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
        if (found.ExpiresAt > 0 && now >= found.ExpiresAt) return new RedeemResult(RedeemOutcome.Expired, found);
        using (var q = Cmd(c, tx, "SELECT 1 FROM redeem_uses WHERE code = $c AND uid = $u", ("$c", code), ("$u", accountId)))
        {
            if (q.ExecuteScalar() != null) return new RedeemResult(RedeemOutcome.AlreadyUsed, found);
        }
        if (found.MaxUses > 0 && uses >= found.MaxUses) return new RedeemResult(RedeemOutcome.UsedUp, found);
        using (var ins = Cmd(c, tx, "INSERT INTO redeem_uses(code, uid, used_at) VALUES ($c, $u, $t)",
                   ("$c", code), ("$u", accountId), ("$t", now)))
            ins.ExecuteNonQuery();
        using (var upd = Cmd(c, tx, "UPDATE redeem_codes SET uses = uses + 1 WHERE code = $c", ("$c", code)))
            upd.ExecuteNonQuery();
        return new RedeemResult(RedeemOutcome.Granted, found);
    });

    public bool MarkRedeemCollected(long accountId, string code, long now) => Write((c, tx) =>
    {
        using var cmd = Cmd(c, tx, "UPDATE redeem_uses SET collected_at = COALESCE(collected_at, $t) WHERE code = $c AND uid = $u",
            ("$t", now), ("$c", code), ("$u", accountId));
        return cmd.ExecuteNonQuery() > 0;
    });

    public void AddAnalytics(long accountId, string pointKey, string paramsJson, long now) => Write((c, tx) =>
    {
        using var cmd = Cmd(c, tx, "INSERT INTO analytics(uid, point_key, params, at) VALUES ($u, $k, $p, $t)",
            ("$u", accountId), ("$k", pointKey), ("$p", paramsJson), ("$t", now));
        return cmd.ExecuteNonQuery();
    });

    public long CountAnalytics(long accountId) => Read(c =>
    {
        using var cmd = Cmd(c, null, "SELECT COUNT(*) FROM analytics WHERE uid = $u", ("$u", accountId));
        return (long)cmd.ExecuteScalar()!;
    });

    public void Dispose()
    {
        keepAlive.Dispose();
        SqliteConnection.ClearPool(keepAlive);
        writeGate.Dispose();
    }
}
