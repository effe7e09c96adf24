using Microsoft.Data.Sqlite;
using Phalanx.Game.App.Net;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Storage;

namespace Phalanx.Game.Tests.App;

/// <summary>
/// What a new account's first start-up leaves behind, made once for a test class: the server's database,
/// the client's store, the device, its session and the lines logged meanwhile. Each world built from it
/// gets its own copy of each, so no test sees another's changes.
/// </summary>
public class AfterStartUp
{
    internal readonly string DeviceId;
    internal readonly string Token;
    internal readonly IReadOnlyList<(LogLevel Level, string Text)> Log;
    private readonly byte[] database;
    private readonly Dictionary<string, object> store;

    public AfterStartUp() : this(static () => new ShellWorld()) { }

    /// <param name="world">Builds the world the start-up runs in (a class whose tests need their own clock).</param>
    private protected AfterStartUp(Func<ShellWorld> world)
    {
        using var w = world();
        w.StartUp();
        w.SaveUploaded();
        DeviceId = w.Native.DeviceId;
        Token = NetworkHelper.Inst!.TOKEN!;
        store = new Dictionary<string, object>(w.Store.Committed, StringComparer.Ordinal);
        database = w.CopyServerDatabase();
        lock (w.Log) Log = w.Log.ToList();
    }

    /// <summary>Lays this state into a new world's server folder and empty store.</summary>
    internal void CopyTo(string serverDataDir, MemoryPreferenceStore into)
    {
        Directory.CreateDirectory(serverDataDir);
        File.WriteAllBytes(Path.Combine(serverDataDir, Phalanx.Server.ServerOptions.DatabaseFileName), database);
        foreach (var (key, value) in store)
        {
            switch (value)
            {
                case int i: into.SetInt(key, i); break;
                case float f: into.SetFloat(key, f); break;
                case string s: into.SetString(key, s); break;
                default: throw new InvalidOperationException($"the store holds a {value.GetType().Name} under {key}");
            }
        }
        into.Save();
    }

    /// <summary>A consistent copy of a live SQLite database, through SQLite's own backup.</summary>
    internal static byte[] Snapshot(string databasePath)
    {
        var copy = databasePath + ".copy";
        using (var from = new SqliteConnection($"Data Source={databasePath};Mode=ReadOnly;Pooling=False"))
        using (var to = new SqliteConnection($"Data Source={copy};Pooling=False"))
        {
            from.Open();
            to.Open();
            from.BackupDatabase(to);
        }
        try { return File.ReadAllBytes(copy); }
        finally { File.Delete(copy); }
    }
}
