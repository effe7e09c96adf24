using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Scene;
using Phalanx.Host.Storage;

namespace Phalanx.Game.Tests.Progression;

/// <summary>
/// A fresh player world for one test: empty singletons, an in-memory store, a fixed clock in a fixed
/// zone (UTC+8), tuning defaults and only the tables the test installs.
/// </summary>
internal sealed class ProgressWorld : IDisposable
{
    public static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test+8", TimeSpan.FromHours(8), "Test+8", "Test+8");

    public readonly MemoryPreferenceStore Store = new();
    public readonly List<string> Events = new();
    public readonly List<string> Errors = new();
    private readonly Action<LogLevel, string> sink;

    /// <summary>Local wall-clock now (UTC+8).</summary>
    public DateTime LocalNow { get; set; } = new(2026, 3, 10, 12, 0, 0);

    /// <summary>The scene host the per-frame hooks live in.</summary>
    public readonly HeadlessHost Run;

    public ProgressWorld(CommonData? tuning = null)
    {
        Run = new HeadlessHost();
        CommonData.SetInstance(tuning ?? new CommonData());
        PersistenceHelper.Store = Store;
        DateEx.Zone = Zone;
        DateEx.Clock = () => new DateTimeOffset(LocalNow, TimeSpan.FromHours(8));
        sink = (level, line) => { if (level == LogLevel.Error) Errors.Add(line); };
        HostLog.AddSink(sink);
        AnalyticsLog.Install();
    }

    public TavManager Tav => TavManager.GetSingleton();

    public long Now => DateEx.Now;

    /// <summary>Records each raise of these events by name, an array's values after it ("TASK_REFRESH:HeroLvup,1").</summary>
    public void Listen(params NamedEvent[] events)
    {
        foreach (var e in events)
        {
            var name = e.Name;
            switch (e)
            {
                case GameEvent plain: plain.Listen(() => Events.Add(name)); break;
                case ArrayEvent array: array.Listen(a => Events.Add(name + ":" + string.Join(",", a))); break;
                default: EventHelper.Inst.Add(name, (object? _) => Events.Add(name)); break;
            }
        }
    }

    /// <summary>A brand-new account as start-up makes it from an empty store.</summary>
    public Player NewAccount()
    {
        var p = Player.Inst;
        p.LoadSaveData();
        p.LoadDataEnd();
        return p;
    }

    /// <summary>An account loaded from an empty store, without the first-login goods.</summary>
    public Player EmptyAccount()
    {
        var p = Player.Inst;
        p.LoadSaveData();
        p.mSaveFlag = false;
        return p;
    }

    public void OpenFeatures(params int[] ids)
    {
        foreach (var id in ids) if (!Player.Inst.PlayerData.UnlockFunc.Data.Contains(id)) Player.Inst.PlayerData.UnlockFunc.Data.Add(id);
    }

    /// <summary>A table of the given rows, in order, as the table reader would have filled it; a later row replaces an
    /// earlier one with its id, so a fixture can override a common row.</summary>
    public static TTable Table<TTable, TRow>(params TRow[] rows) where TTable : TavTable<TRow>, new() where TRow : class, ITavRow, new()
    {
        var table = new TTable();
        foreach (var row in rows) table.Put(row);
        return table;
    }

    public static TavItemsRow Item(int id, int type = 0, float stageCoff = 0, string content = "", string coefficient = "", int link = 0, int funcOpen = 0)
    {
        var row = new TavItemsRow { ID = id, Type = type, StageCoff = stageCoff, Link = link, FuncOpenID = funcOpen, Icon = "i" + id };
        if (content.Length > 0) TavManager.StringToList(content, row.Content);
        if (coefficient.Length > 0) TavManager.StringToList(coefficient, row.Coefficient);
        return row;
    }

    /// <summary>The currencies as plain items.</summary>
    public void Currencies(params TavItemsRow[] more)
    {
        Tav.ItemTable = Table<TavItemsTable, TavItemsRow>(new[] { Item(1001), Item(1002), Item(1003), Item(1004) }.Concat(more).ToArray());
    }

    /// <summary>
    /// The shell's upload end in this world: a client logged in to a server that never answers, so
    /// each upload started shows as one posted save.
    /// </summary>
    public Func<int> StartUploads()
    {
        var root = Run.Host.CreateObject("Main");
        var net = root.AddComponent<Phalanx.Game.App.Net.NetworkHelper>();
        var posts = new List<string>();
        net.Transport = new SilentTransport(posts);
        net.Settings.TestAddress = "http://127.0.0.1:9/";
        net.OnInit("session");
        root.AddComponent<Phalanx.Game.App.Main>().RunStartUp = false;
        return () => posts.Count(p => p.Contains("common_pushGameData", StringComparison.Ordinal));
    }

    private sealed class SilentTransport(List<string> posts) : Phalanx.Host.Net.IHttpTransport
    {
        public Task<Phalanx.Host.Net.HttpReply> PostJsonAsync(Uri url, string json, TimeSpan timeout, CancellationToken cancel = default)
        {
            posts.Add(json);
            return new TaskCompletionSource<Phalanx.Host.Net.HttpReply>().Task;
        }
    }

    public void Dispose()
    {
        HostLog.RemoveSink(sink);
    }
}
