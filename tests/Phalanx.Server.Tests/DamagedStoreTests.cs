/*
 * Damages a real database file in one of five ways, then checks how the two kinds of server start
 * on it. MakeDamaged builds a healthy store, folds it into a single file and rewrites its bytes;
 * the tests keep a copy of those bytes and compare it with what is on disk afterwards. The
 * standalone path must refuse and leave the file alone until a reset is asked for, while the
 * embedded path moves it aside unasked. A last test checks that a healthy file is left in place.
 * Each test instance works in its own random directory, removed by Dispose.
 */
using Phalanx.Protocol;
using Phalanx.Server.Storage;

namespace Phalanx.Server.Tests;

/// <summary>A server database damaged on disk stops the standalone server by name, and the embedded one starts afresh.</summary>
public sealed class DamagedStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "phalanx-server-tests", Guid.NewGuid().ToString("N"));
    private string Db => Path.Combine(dir, ServerOptions.DatabaseFileName);

    public DamagedStoreTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // Pooled connections keep the database file open after their store is disposed, and on
        // Windows an open file can't be deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    public enum Damage { TextFile, HeaderOverwritten, CutInHalf, TablePageZeroed, IndexPageScrambled }

    /// <summary>A database with a few accounts and orders, then damaged as <paramref name="damage"/> says.</summary>
    private void MakeDamaged(Damage damage)
    {
        using (var store = new SqliteGameStore(Db))
        {
            // Two hundred rows, with 100 characters of filler in each order, spread the data over
            // many pages, so the page-level damage below has pages to hit.
            for (int i = 0; i < 200; i++)
            {
                var uid = store.GetOrCreateAccount(PublicId.Sha256Hex("d" + i), i).Uid;
                store.AddOrder(new OrderRecord("order-" + i, uid, "1", 1, 600, 99, new string('x', 100), OrderStates.Paid, i));
            }
        }
        // The file is reopened and rewritten next, so no idle pooled connection may still hold it.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // Everything in the main file, so the damage below is all there is.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Db + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The checkpoint copies logged pages into the main file, and leaving WAL mode removes
            // the log. A log left behind could put sound pages back over the damaged ones when the
            // file is next opened.
            cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE); PRAGMA journal_mode=DELETE;";
            cmd.ExecuteNonQuery();
        }
        var bytes = File.ReadAllBytes(Db);
        const int page = 4096;
        switch (damage)
        {
            case Damage.TextFile:
                bytes = "these are not the orders you are looking for\n"u8.ToArray();
                break;
            case Damage.HeaderOverwritten:
                // The SQLite header is the first 100 bytes and opens with a fixed signature. The
                // pattern wraps at 256, so byte 7 becomes 259 - 256 = 3, and the signature is
                // lost.
                for (int i = 0; i < 100; i++) bytes[i] = (byte)(i * 37);
                break;
            case Damage.CutInHalf:
                // Integer division keeps whole pages: a file of 21 pages is cut to 10, so its
                // length still looks regular while the pages the header counts are gone.
                bytes = bytes[..(bytes.Length / page / 2 * page)];
                break;
            case Damage.TablePageZeroed:
                // Blanks the third page from the end, pages 38 of 40 for example. The header stays
                // intact, so opening the file and reading its start isn't enough to notice.
                Array.Clear(bytes, bytes.Length - 3 * page, page);
                break;
            case Damage.IndexPageScrambled:
                // Starts 8 bytes into the last page and changes one byte in seven. XOR with a
                // non-zero value alters each byte it touches, so the damage can't cancel out.
                for (int i = bytes.Length - page + 8; i < bytes.Length; i += 7) bytes[i] ^= 0x5A;
                break;
        }
        File.WriteAllBytes(Db, bytes);
    }

    [Theory]
    [InlineData(Damage.TextFile)]
    [InlineData(Damage.HeaderOverwritten)]
    [InlineData(Damage.CutInHalf)]
    [InlineData(Damage.TablePageZeroed)]
    [InlineData(Damage.IndexPageScrambled)]
    public void The_standalone_server_names_a_damaged_file_and_keeps_it_unless_told_to_reset(Damage damage)
    {
        MakeDamaged(damage);
        var before = File.ReadAllBytes(Db);

        var errors = new StringWriter();
        Assert.Null(Program.OpenStore(Db, resetDamaged: false, errors));
        Assert.Contains(Db, errors.ToString());
        Assert.Contains("--reset-damaged", errors.ToString());
        Assert.Equal(before, File.ReadAllBytes(Db));
        // The same refusal through the real entry point: exit code 2, with the file still
        // untouched afterwards.
        Assert.Equal(2, Program.Main(["--urls", "http://127.0.0.1:0", "--data", dir]));
        Assert.Equal(before, File.ReadAllBytes(Db));

        errors = new StringWriter();
        using (var store = Program.OpenStore(Db, resetDamaged: true, errors))
        {
            Assert.NotNull(store);
            // This order was in the database before the damage, so finding nothing shows that the
            // store is a new one.
            Assert.Null(store.GetOrder("order-1"));
            store.GetOrCreateAccount("fresh", 1);
        }
        // The store is disposed by now. Exactly one file set aside must hold the damaged bytes
        // unchanged, and the message must tell the operator its path.
        var aside = Assert.Single(Directory.GetFiles(dir, ServerOptions.DatabaseFileName + ".damaged-*"));
        Assert.Equal(before, File.ReadAllBytes(aside));
        Assert.Contains(aside, errors.ToString());
    }

    [Theory]
    [InlineData(Damage.TextFile)]
    [InlineData(Damage.TablePageZeroed)]
    public async Task The_embedded_server_sets_a_damaged_file_aside_and_starts_fresh(Damage damage)
    {
        MakeDamaged(damage);
        var before = File.ReadAllBytes(Db);
        using var server = EmbeddedServer.Start(new ServerOptions { DataDir = dir }, port: 0);
        Assert.NotNull(server.SetAsideDatabase);
        Assert.Equal(before, File.ReadAllBytes(server.SetAsideDatabase));

        using var http = new HttpClient();
        // A login has to write an account, so a token in the reply shows that the fresh database
        // works and not merely that the server started.
        var reply = await http.PostAsync(new Uri(server.Address, "login"),
            new StringContent("{\"reqType\":\"login_guest\",\"body\":{\"deviceId\":\"d\"}}"));
        Assert.Contains("\"token\"", await reply.Content.ReadAsStringAsync());
    }

    [Fact]
    public void A_sound_database_opens_with_nothing_set_aside()
    {
        using (var store = new SqliteGameStore(Db)) store.GetOrCreateAccount("a", 1);
        using var server = EmbeddedServer.Start(new ServerOptions { DataDir = dir }, port: 0);
        Assert.Null(server.SetAsideDatabase);
        // The account made before the start is still there, so the file was opened rather than
        // quietly replaced.
        Assert.NotNull(server.Store.FindAccountByDevice("a"));
        Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
    }
}
