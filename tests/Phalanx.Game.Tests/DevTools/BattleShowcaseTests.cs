using Phalanx.Game.Battle;
using Phalanx.Game.DevTools;
using Phalanx.Game.Foundation;
using Phalanx.Game.Tests.Battle.Session;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Resources;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;

namespace Phalanx.Game.Tests.DevTools;

[Collection("battle showcase")]
public sealed class BattleShowcaseTests : IDisposable
{
    private readonly List<string> errors = new();
    private readonly Action<LogLevel, string> sink;

    public BattleShowcaseTests()
    {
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
        HostContext.Current.NextRun();
        BattleCaches.Forget();
        var headless = new HeadlessHost();
        var driver = BattleShowcase.Open(headless.Host, seed);
        headless.StepFrames(frames);
        return (headless, driver);
    }

    [Fact]
    public void The_showcase_battle_opens_fights_and_plays_the_same_for_the_same_seed()
    {
        var (a, da) = Play(seed: 11, frames: 30 * 2);
        var bm = da.Manager!;
        Assert.Single(a.Host.FindObjectsOfType<ChestObj>());
        Assert.Single(a.Host.FindObjectsOfType<KongtouObj>());
        Assert.NotEmpty(a.Host.FindObjectsOfType<BuffObj>());
        Assert.NotEmpty(a.Host.FindObjectsOfType<SpecialArea>());

        a.StepFrames(30 * 18);
        Assert.True(bm.IsGameStartAndNoPause() || bm.IsGameEnd());
        Assert.NotNull(bm.GetPlayerActor());
        Assert.Equal(6, bm.GetLegionList().Count);
        Assert.NotNull(PoisonCircle.Instance);
        var actors = bm.RegisteredUnits.OfType<BattleActor>().ToList();
        Assert.Contains(actors, u => u.GetAttr(EAttrType.HP) < u.GetAttr(EAttrType.HP_MAX));
        var first = BattleShowcase.Fingerprint(bm);
        Assert.Empty(errors);

        var (b, db) = Play(seed: 11, frames: 30 * 20);
        Assert.Equal(first, BattleShowcase.Fingerprint(db.Manager!));
        var (c, dc) = Play(seed: 12, frames: 30 * 20);
        Assert.NotEqual(first, BattleShowcase.Fingerprint(dc.Manager!));
    }

    [Fact]
    public void The_showcase_circle_starts_in_sight_and_only_ever_closes_in()
    {
        var (h, d) = Play(seed: 11, frames: 1);
        var circle = PoisonCircle.Instance!;
        var at = d.Manager!.GetPlayerActor()!.Transform.Position;
        var start = circle.PoisonRadius;
        Assert.InRange(start - SceneTools.DistanceXZ(at, circle.Transform.Position), 0f, 6f);
        var last = start;
        for (int s = 0; s < 120; s++)
        {
            h.StepFrames(30);
            if (PoisonCircle.Instance == null) break;
            Assert.True(circle.PoisonRadius <= last + 1e-4f, $"the circle grew from {last} to {circle.PoisonRadius} at {s} s");
            last = circle.PoisonRadius;
        }
        Assert.True(last < start, "the circle never closed in");
    }
}
