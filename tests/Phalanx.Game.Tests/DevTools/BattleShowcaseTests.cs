/*
 * Runs the showcase battle headlessly and checks its make-up, its repeatability and that it leaves
 * the preference store alone. Play resets the process-wide state, opens the battle with a seed and
 * steps frames; the first test then compares fingerprints between runs, while the second does the
 * same set-up by hand to install a store of its own before opening.
 */
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Combat;
using Phalanx.Game.Battle.Pickups;
using Phalanx.Game.Config;
using Phalanx.Game.DevTools;
using Phalanx.Game.Progression;
using Phalanx.Game.Tests.Battle.Session;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Resources;
using Phalanx.Host.Storage;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;

namespace Phalanx.Game.Tests.DevTools;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because each
/// run resets shared host and battle state.
/// </summary>
[Collection("battle showcase")]
public sealed class BattleShowcaseTests : IDisposable
{
    private readonly List<string> errors = new();
    private readonly Action<LogLevel, string> sink;

    public BattleShowcaseTests()
    {
        // The lock keeps the list intact if error lines arrive from several threads at once.
        sink = (level, line) => { if (level == LogLevel.Error) lock (errors) errors.Add(line); };
        HostLog.AddSink(sink);
    }

    public void Dispose()
    {
        HostLog.RemoveSink(sink);
    }

    /// <summary>A fresh process state, the showcase opened, then <paramref name="frames"/> headless frames.</summary>
    internal static (HeadlessHost Host, ShowcaseDriver Driver) Play(int seed, int frames)
    {
        // State from a previous battle has to go before the host is built, or the result would
        // depend on which test ran earlier.
        HostContext.Current.NextRun();
        BattleCaches.Forget();
        var headless = new HeadlessHost();
        var driver = BattleShowcase.Open(headless.Host, seed);
        headless.StepFrames(frames);
        return (headless, driver);
    }

    [Fact]
    public void The_showcase_opens_an_ordinary_battle_of_its_map_that_plays_the_same_for_the_same_seed()
    {
        // The scene's own seed: the battle a person opening it sees.
        var (a, da) = Play(seed: BattleShowcase.SceneSeed, frames: 30 * 2);
        var bm = da.Manager!;
        Assert.Equal(BattleShowcase.MapName, bm.SceneName);
        Assert.Single(a.Host.FindObjectsOfType<ChestObj>());
        Assert.Single(a.Host.FindObjectsOfType<KongtouObj>());
        Assert.NotEmpty(a.Host.FindObjectsOfType<BuffObj>());
        Assert.NotEmpty(a.Host.FindObjectsOfType<SpecialArea>());
        // Eleven rivals, as matching gathers them.
        Assert.Equal(12, bm.GetLegionList().Count);
        Assert.Equal(BattleShowcase.PlayerSoldiers, bm.GetPlayerLegion()!.Group.Count);
        // The circle is the map's own: its start and its first wait, not one sped up for the scene.
        var phases = a.Host.FindObjectsOfType<PoisonPhases>().Single();
        var circle = PoisonCircle.Instance!;
        Assert.Equal(phases.StartRadius, circle.PoisonRadius);
        Assert.Equal(phases.Waits, circle.arrDelayTime);
        Assert.Equal(phases.Radii, circle.arrTargetRadius);

        // 60 frames have been played, so 1,140 more make 1,200, or 40 s at 30 frames a second. The
        // comparison runs below also play 30 * 40 = 1,200; the totals must stay equal.
        a.StepFrames(30 * 38);
        Assert.True(bm.IsGameStartAndNoPause(), "the battle still runs at 40 s");
        // The player's legion is played: it has moved and still fights with a formation.
        var me = bm.GetPlayerLegion()!;
        Assert.True(me.IsAlive(), "the player's legion lives at 40 s");
        Assert.True(me.Group.Count >= 8, $"the player's legion keeps a formation: {me.Group.Count} soldiers");
        Assert.Contains(bm.RegisteredUnits, u => u.Team == CommonData.Instance.UNATK_TEAM);
        var actors = bm.RegisteredUnits.OfType<BattleActor>().ToList();
        // Some actor below full health shows that fighting has taken place.
        Assert.Contains(actors, u => u.GetAttr(EAttrType.HP) < u.GetAttr(EAttrType.HP_MAX));
        // Taken before the next Play, which resets the shared state this battle was built on.
        var first = BattleShowcase.Fingerprint(bm);
        Assert.Empty(errors);

        var (b, db) = Play(seed: BattleShowcase.SceneSeed, frames: 30 * 40);
        Assert.Equal(first, BattleShowcase.Fingerprint(db.Manager!));
        var (c, dc) = Play(seed: BattleShowcase.SceneSeed + 1, frames: 30 * 40);
        // A different seed must change the result; otherwise a constant fingerprint would pass the
        // equality check above.
        Assert.NotEqual(first, BattleShowcase.Fingerprint(dc.Manager!));
    }

    [Fact]
    public void The_showcase_never_writes_the_store_it_was_opened_over()
    {
        HostContext.Current.NextRun();
        BattleCaches.Forget();
        var store = new MemoryPreferenceStore();
        // Installed after the reset and before Open, so the showcase is opened over this store.
        PersistenceHelper.Store = store;
        var headless = new HeadlessHost();
        BattleShowcase.Open(headless.Host, seed: 3);
        headless.StepFrames(30 * 20);
        // Quitting is part of the check, so a save made on shutdown would be counted too.
        headless.Host.Quit();
        Assert.Empty(store.Committed);
        Assert.Equal(0, store.SaveAttempts);
    }
}
