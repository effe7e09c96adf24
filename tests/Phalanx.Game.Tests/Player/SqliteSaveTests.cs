/*
 * Sends a played account through a real SQLite file in a temporary directory and compares
 * serialized copies of its five state objects. Each test points the static PersistenceHelper.Store
 * at an open store, lets Player.Update write, closes the store, then loads through a second store
 * on the same file. The failure test puts FailingStore in between, which throws partway through a
 * batch, and expects the earlier save to be intact.
 */
using Phalanx.Game.Achievements;
using Phalanx.Game.Progression;
using Phalanx.Host.Storage;

namespace Phalanx.Game.Tests.Progression;

/// <summary>The save path against the real store file, reopened as the next run would.</summary>
public sealed class SqliteSaveTests : IDisposable
{
    private readonly ProgressWorld world = new();
    /// <summary>
    /// A new GUID for each test instance keeps tests and parallel runs out of each other's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "phalanx-save-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Inside this class File means this path and hides System.IO.File.
    /// </summary>
    private string File => Path.Combine(dir, "prefs.db");

    public SqliteSaveTests() => world.Currencies();

    public void Dispose()
    {
        world.Dispose();
        // A directory that is missing or still in use must not turn a passed test into a failed
        // one.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The values are ones that a careless round trip would damage: non-ASCII text, a float with no
    /// exact binary form, and a double whose .25 would be lost as a float, where neighbouring
    /// values of that size lie 128 apart.
    /// </summary>
    private Player PlayedAccount()
    {
        var p = world.NewAccount();
        p.AddCoin(123);
        p.Rename("Ärger 勇者");
        p.PlayerData.GBoxB = 0.1f;
        p.PlayerData.ResouceBuffList.Data[7] = 1_766_999_999.25;
        p.IsShieldVideo = true;
        p.PassCard.HasLastReward = true;
        return p;
    }

    private static string[] Copies(Player p) => new[]
    {
        p.PlayerData.Save2Network(), p.ShopLDatal.Save2Network(), p.DlyTask.Save2Network(), p.PassCard.Save2Network(), p.AchieveData.Save2Network(),
    };

    [Fact]
    public void A_save_reads_back_whole_from_the_store_file()
    {
        string[] saved;
        using (var store = new SqlitePreferenceStore(File))
        {
            PersistenceHelper.Store = store;
            var p = PlayedAccount();
            p.Update();
            // The copies are taken after the save, so they include whatever Update itself changed.
            saved = Copies(p);
        }
        using (var store = new SqlitePreferenceStore(File))
        {
            PersistenceHelper.Store = store;
            Player.Inst.LoadSaveData();
            Assert.Equal(saved, Copies(Player.Inst));
        }
    }

    [Fact]
    public void A_failure_in_the_middle_of_a_save_leaves_the_file_as_the_last_save_left_it()
    {
        string[] first;
        using (var store = new SqlitePreferenceStore(File))
        {
            var failing = new FailingStore(store);
            PersistenceHelper.Store = failing;
            var p = PlayedAccount();
            p.Update();
            first = Copies(p);

            // These changes belong only to the save that fails, so neither may show up after
            // reloading.
            p.AddCoin(1000);
            p.Rename("Lost");
            // Past the shop state and the account (8 + 27 keys), inside the daily tasks.
            failing.FailAfter = 40;
            // Forty writes succeed and the 41st throws, five keys into the daily tasks. Update has
            // to absorb the exception, or the test would end here.
            p.Update();
            // The flag stays set after a failed save, so the changes still count as unsaved.
            Assert.True(p.mSaveFlag);
        }
        using (var store = new SqlitePreferenceStore(File))
        {
            PersistenceHelper.Store = store;
            Player.Inst.LoadSaveData();
            Assert.Equal(first, Copies(Player.Inst));
        }
    }

    /// <summary>Passes writes on to the real store and fails after a number of them when told to.</summary>
    private sealed class FailingStore : IPreferenceStore
    {
        private readonly IPreferenceStore inner;
        /// <summary>
        /// Null lets every write through; a number is how many more writes succeed before one
        /// throws.
        /// </summary>
        public int? FailAfter;
        public FailingStore(IPreferenceStore inner) { this.inner = inner; }
        private void Count()
        {
            if (FailAfter == null) return;
            // The counter is cleared before throwing, so the failure happens once and later writes
            // work again.
            if (FailAfter == 0) { FailAfter = null; throw new IOException("the disk went away"); }
            FailAfter--;
        }
        public bool HasKey(string key) => inner.HasKey(key);
        public int GetInt(string key, int d = 0) => inner.GetInt(key, d);
        public float GetFloat(string key, float d = 0) => inner.GetFloat(key, d);
        public string GetString(string key, string d = "") => inner.GetString(key, d);
        public void SetInt(string key, int v) { Count(); inner.SetInt(key, v); }
        public void SetFloat(string key, float v) { Count(); inner.SetFloat(key, v); }
        public void SetString(string key, string v) { Count(); inner.SetString(key, v); }
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
        public void Save() => inner.Save();
        /// <summary>
        /// The callback is handed this wrapper instead of the inner store's argument; otherwise
        /// writes inside a batch would bypass Count and never fail. They still reach the inner
        /// store while its batch is open.
        /// </summary>
        public void Batch(Action<IPreferenceStore> writes) => inner.Batch(_ => writes(this));
        /// <summary>
        /// The inner store belongs to the test's using block, which closes it.
        /// </summary>
        public void Dispose() { }
    }
}
