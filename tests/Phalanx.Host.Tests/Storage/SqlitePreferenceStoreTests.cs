/*
 * Exercises the SQLite preference store through its file: typed values, deletes, batches, refused
 * saves, damaged files and backups. The usual path is to write through one store, dispose it and
 * open a second on the same path, since only a fresh store shows what reached the file. Disposing
 * matters to the results, because an orderly close commits pending writes. Failures are brought
 * about either through hooks on the store, such as FailCommitAfter and LimitToCurrentSize, or by
 * changing the file's bytes directly. xUnit builds a new instance for each test case, so each one
 * works in its own temporary folder.
 */
using Microsoft.Data.Sqlite;
using Phalanx.Host.Storage;

namespace Phalanx.Host.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("phalanx-prefs-");
    /// <summary>
    /// A fixed clock makes the suffix of set-aside and backup files predictable: date digits, a
    /// dash, then time digits, here ending in 013005.
    /// </summary>
    private static readonly DateTime Stamp = new(2026, 3, 29, 1, 30, 5);

    /// <summary>
    /// The "saves" folder does not exist at first, so opening a store here also requires it to
    /// create the folder. A test that writes the file before opening a store must create it itself.
    /// </summary>
    private string StorePath => Path.Combine(dir.FullName, "saves", "prefs.db");

    private SqlitePreferenceStore Open() => new(StorePath, () => Stamp);

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>
    /// Edge values for each type. SQLite keeps no NaN as a real number, and negative zero easily
    /// loses its sign, so floats need care in storage. The keys and values with quotes and SQL text
    /// would break a store that pasted them into its statements.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "Account_Level", 0 },
        { "min", int.MinValue },
        { "max", int.MaxValue },
        { "ratio", 0.1f },
        { "tiny", float.Epsilon },
        { "negative zero", -0f },
        { "infinite", float.PositiveInfinity },
        { "not a number", float.NaN },
        { "empty", "" },
        { "Account_Name", "名字 ✓ \"quoted\" 'single'" },
        { "x'); DROP TABLE prefs; --", "'); DELETE FROM prefs; --" },
        { "long text", new string('z', 100_000) },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_saved_value_comes_back_after_reopening(string key, object value)
    {
        using (var store = Open())
        {
            Set(store, key, value);
            store.Save();
        }
        using var again = Open();
        Assert.True(again.HasKey(key));
        // Each case also reads the key as another type and expects the fallback, so a stored type
        // is not converted. The fallback 7 tells a stored 0 from a missing key. Floats are
        // compared by their bits, because ordinary equality takes -0 and 0 as the same.
        switch (value)
        {
            case int i: Assert.Equal(i, again.GetInt(key, 7)); Assert.Equal("dflt", again.GetString(key, "dflt")); break;
            case float f: Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(again.GetFloat(key, 7f))); Assert.Equal(7, again.GetInt(key, 7)); break;
            case string s: Assert.Equal(s, again.GetString(key)); Assert.Equal(7f, again.GetFloat(key, 7f)); break;
        }
    }

    private static void Set(SqlitePreferenceStore store, string key, object value)
    {
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            default: store.SetString(key, (string)value); break;
        }
    }

    [Fact]
    public void Deletes_persist_and_an_orderly_close_commits_what_is_pending()
    {
        using (var store = Open())
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.Save();
            // No Save follows these two changes, so only the dispose at the end of the block can
            // put them in the file.
            store.DeleteKey("a");
            store.SetString("c", "three");
        }
        using (var store = Open())
        {
            Assert.False(store.HasKey("a"));
            Assert.Equal(2, store.GetInt("b"));
            Assert.Equal("three", store.GetString("c"));
            // The wipe must show at once in the open store, before any save, and a key set after
            // it must survive the same save.
            store.DeleteAll();
            Assert.False(store.HasKey("b"));
            store.SetInt("after wipe", 9);
            store.Save();
        }
        using var last = Open();
        Assert.False(last.HasKey("b"));
        Assert.False(last.HasKey("c"));
        Assert.Equal(9, last.GetInt("after wipe"));
    }

    [Fact]
    public void A_batch_whose_writes_throw_commits_none_of_them()
    {
        using (var store = Open())
        {
            store.SetInt("gold", 100);
            store.Save();
            // Left unsaved on purpose: it is neither part of the batch nor committed, so undoing
            // the batch must not take it along. It reaches the file when the store is disposed.
            store.SetInt("pending before", 1);
            Assert.Throws<InvalidOperationException>(() => store.Batch(s =>
            {
                s.SetInt("gold", 0);
                s.SetString("half", "written");
                throw new InvalidOperationException("the save broke half way");
            }));
            Assert.Equal(100, store.GetInt("gold"));
            Assert.False(store.HasKey("half"));
            // What was pending before the batch is still pending, not lost.
            Assert.Equal(1, store.GetInt("pending before"));
        }
        using var again = Open();
        Assert.Equal(100, again.GetInt("gold"));
        Assert.False(again.HasKey("half"));
        Assert.Equal(1, again.GetInt("pending before"));
    }

    [Fact]
    public void A_batch_whose_commit_fails_leaves_the_file_as_it_was()
    {
        using (var store = Open())
        {
            store.Batch(s => { s.SetInt("Account_Coin", 5); s.SetInt("ShopLocalData_Day", 1); });
            // Unlike a callback that throws, this one runs to its end and the IOException comes
            // out of Batch itself. The checks after reopening show that disposing does not write
            // the failed batch either.
            store.FailCommitAfter = 1;
            Assert.Throws<IOException>(() => store.Batch(s =>
            {
                s.SetInt("Account_Coin", 50);
                s.SetInt("ShopLocalData_Day", 2);
                s.SetString("DaliyTask_List", "[]");
            }));
            Assert.Equal(5, store.GetInt("Account_Coin"));
            Assert.False(store.HasKey("DaliyTask_List"));
        }
        using var again = Open();
        Assert.Equal(5, again.GetInt("Account_Coin"));
        Assert.Equal(1, again.GetInt("ShopLocalData_Day"));
        Assert.False(again.HasKey("DaliyTask_List"));
    }

    /// <summary>
    /// Built from the shared list, so a kind added to StoreDamage.Kinds is tested here too.
    /// </summary>
    public static TheoryData<string> Damage => new(StoreDamage.Kinds);

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_set_aside_and_a_fresh_store_begins(string damage)
    {
        StoreDamage.Write(StorePath, damage);
        var original = File.ReadAllBytes(StorePath);
        // Must exist before the store opens, because the damage is found and logged during
        // opening.
        using var log = new LogCapture();

        using (var fresh = Open())
        {
            Assert.False(fresh.HasKey(StoreDamage.KeyOf(0)));
            Assert.Equal(StorePath + ".damaged-20260329-013005", fresh.SetAsidePath);
            Assert.Equal(original, File.ReadAllBytes(fresh.SetAsidePath!));
            var line = Assert.Single(log.Errors);
            Assert.Contains("set aside", line);
            // Not saved explicitly; the dispose commits it. Reopening then shows that the fresh
            // store is itself accepted and not set aside again.
            fresh.SetInt("new", 1);
        }
        using var reopened = Open();
        Assert.Null(reopened.SetAsidePath);
        Assert.Equal(1, reopened.GetInt("new"));
    }

    /// <summary>What the running store meets, made real: a file opened read-only (root writes anywhere), a size
    /// limit standing for a full disk, and pages damaged under the open store.</summary>
    public static TheoryData<string, StoreFault> RunningFaults => new()
    {
        { "read-only", StoreFault.ReadOnly },
        { "full", StoreFault.Full },
        { "damaged under it", StoreFault.Damaged },
    };

    [Theory]
    [MemberData(nameof(RunningFaults))]
    public void A_save_that_the_file_refuses_says_why_writes_nothing_and_keeps_the_writes(string how, StoreFault fault)
    {
        var big = new string('x', 2000);
        var store = Open();
        try
        {
            // Short values are committed first and replaced later by 2000-character ones. That
            // makes the second save need about 100,000 more bytes, which a file held to its
            // current size cannot give.
            for (int i = 0; i < 50; i++) store.SetString("key" + i, "first");
            store.Save();
            switch (how)
            {
                case "read-only": store.ReopenReadOnly(); break;
                case "full": store.LimitToCurrentSize(); break;
                default:
                {
                    // Page 2 zeroed and the change counter moved, so the store reads its pages again.
                    using var f = new FileStream(StorePath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
                    f.Position = 4096;
                    f.Write(new byte[4096]);
                    f.Position = 24;
                    f.Write(new byte[] { 0x7F, 1, 2, 3 });
                    break;
                }
            }
            // These calls must succeed even though the file refuses writes: they only queue the
            // values, and the fault comes out at Save.
            for (int i = 0; i < 50; i++) store.SetString("key" + i, big);

            var e = Assert.Throws<PreferenceStoreException>(store.Save);
            Assert.Equal(fault, e.Fault);
            // The writes wait for the next save.
            Assert.Equal(big, store.GetString("key0"));
            if (how == "read-only") Assert.Equal(StoreFault.ReadOnly, Assert.Throws<PreferenceStoreException>(store.CheckWritable).Fault);
        }
        finally
        {
            // The store still holds writes the file will not take, and closing it must not throw,
            // or that exception would replace the result of the test. Lines logged meanwhile go to
            // this capture and are not checked.
            using var log = new LogCapture();
            store.Dispose();
        }
        // Here the file itself lost a page, so the old values cannot be expected back. In the
        // other two cases the file must still hold the first save.
        if (how == "damaged under it") return;
        using var reopened = Open();
        Assert.Null(reopened.SetAsidePath);
        Assert.Equal("first", reopened.GetString("key0"));
    }

    [Fact]
    public void Saves_go_through_again_once_the_disk_has_room()
    {
        var big = new string('x', 2000);
        using (var store = Open())
        {
            store.SetString("key", "first");
            store.Save();
            store.LimitToCurrentSize();
            for (int i = 0; i < 50; i++) store.SetString("key" + i, big);
            Assert.Equal(StoreFault.Full, Assert.Throws<PreferenceStoreException>(store.Save).Fault);
            store.LimitToCurrentSize(false);
            // Nothing is set again between the two saves, so key49 can only come from the writes
            // the failed save kept.
            store.Save();
        }
        using var reopened = Open();
        Assert.Equal(big, reopened.GetString("key49"));
    }

    [Fact]
    public void A_damaged_key_index_that_the_quick_check_passes_is_still_set_aside()
    {
        StoreDamage.Write(StorePath, "damaged index");
        // Confirms the premise first: the quick check does not compare index entries with table
        // rows, while the full check does. Opening must therefore do more than the quick check to
        // notice this damage.
        var (quick, full) = StoreDamage.Checks(StorePath);
        Assert.Equal("ok", quick);
        Assert.NotEqual("ok", full);

        using var store = Open();
        Assert.NotNull(store.SetAsidePath);
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_overwrite_the_first()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath, "first damaged file, long enough to be read as a header...........................................");
        // Opening and closing sets the first file aside and leaves a fresh store in its place,
        // which the next write replaces. The clock stands still, so the second file wants the same
        // name and gets "-2" added.
        using (Open()) { }
        File.WriteAllText(StorePath, "second damaged file, long enough to be read as a header..........................................");
        using var store = Open();
        Assert.Equal(StorePath + ".damaged-20260329-013005-2", store.SetAsidePath);
        Assert.StartsWith("first", File.ReadAllText(StorePath + ".damaged-20260329-013005"));
    }

    [Fact]
    public void A_backup_holds_what_was_committed_and_opens_as_a_store()
    {
        string copy;
        using (var store = Open())
        {
            store.SetInt("committed", 1);
            store.Save();
            store.SetInt("pending", 2);
            // Taken while a write is pending, which must be neither copied nor committed by the
            // backup. The copy is then opened directly as a store of its own.
            copy = store.Backup()!;
            Assert.Equal(StorePath + ".backup-20260329-013005", copy);
        }
        using var restored = new SqlitePreferenceStore(copy);
        Assert.Equal(1, restored.GetInt("committed"));
        Assert.False(restored.HasKey("pending"));
    }
}
