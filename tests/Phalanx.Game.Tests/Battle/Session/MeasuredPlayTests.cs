using Phalanx.Game.DevTools;

namespace Phalanx.Game.Tests.Battle.Session;

/// <summary>Seeded ladder battles of the shipped content, played once for every check of this class.</summary>
public sealed class MeasuredPlayFixture
{
    public static readonly int[] Seeds = Enumerable.Range(1, 20).ToArray();
    /// <summary>The first stage is played on more seeds: how often it is won is a rate, read off these.</summary>
    public static readonly int[] FirstStageSeeds = Enumerable.Range(1, 40).ToArray();
    /// <summary>Rungs of the first ten, beyond the first, each played on the first ten seeds.</summary>
    public static readonly int[] LaterStages = { 3, 6, 9 };

    public readonly List<PlayOutcome> First;
    public readonly List<PlayOutcome> Idle;
    public readonly Dictionary<int, List<PlayOutcome>> Later;

    public MeasuredPlayFixture()
    {
        // The scripted battles run longest, so they are handed out first.
        var battles = FirstStageSeeds.Select(s => (s, 0, PlayStyle.Scripted))
            .Concat(LaterStages.SelectMany(stage => Seeds.Take(10).Select(s => (s, stage, PlayStyle.Scripted))))
            .Concat(Seeds.Select(s => (s, 0, PlayStyle.Idle)))
            .ToList();
        var played = ParallelPlay.Run(battles, workers: Math.Clamp(Environment.ProcessorCount / 3, 1, 4));
        First = played.Where(o => o.Stage == 0 && o.Style == PlayStyle.Scripted).ToList();
        Idle = played.Where(o => o.Style == PlayStyle.Idle).ToList();
        Later = LaterStages.ToDictionary(stage => stage, stage => played.Where(o => o.Stage == stage).ToList());
    }

    public IEnumerable<PlayOutcome> All => First.Concat(Idle).Concat(Later.Values.SelectMany(l => l));

    public static string Show(IEnumerable<PlayOutcome> battles) =>
        string.Join("\n", battles.Select(o => $"stage {o.Stage} seed {o.Seed} {o.Style}: end {o.EndSeconds:F0} s rank {o.Rank} flee {o.FleeShare:P0} death {o.DeathCause}"));
}

/// <summary>
/// Whether battles play as a newcomer's should: long enough to be a battle, short enough to keep the pace,
/// rivals that fight more than they run, and a ladder the scripted player climbs from the first rung.
/// </summary>
public class MeasuredPlayTests : IClassFixture<MeasuredPlayFixture>
{
    private readonly MeasuredPlayFixture play;

    public MeasuredPlayTests(MeasuredPlayFixture play) => this.play = play;

    [Fact]
    public void No_battle_is_decided_in_its_first_half_minute_and_ordinary_ones_last_two_to_four_minutes()
    {
        // The opening truce keeps the rivals off the player for 30 s, and no hazard nor the poison comes that early.
        var early = play.All.Where(o => o.EndSeconds < 30f).ToList();
        Assert.True(early.Count == 0, MeasuredPlayFixture.Show(early));
        var played = play.First.Concat(play.Later.Values.SelectMany(l => l)).ToList();
        var paced = played.Count(o => o.EndSeconds is >= 120f and <= 240f);
        Assert.True(paced * 3 >= played.Count * 2, MeasuredPlayFixture.Show(played));
    }

    [Fact]
    public void A_fresh_player_who_stands_still_survives_the_first_half_minute_and_meets_no_hazard_in_it()
    {
        Assert.All(play.Idle, o => Assert.True(o.Won || o.EndSeconds >= 30f, $"seed {o.Seed}: died by {o.DeathCause} at {o.EndSeconds:F1} s"));
        Assert.All(play.Idle.Concat(play.First), o =>
            Assert.True(o.FirstHazardAt < 0f || o.FirstHazardAt >= 30f, $"seed {o.Seed} {o.Style}: a hazard at {o.FirstHazardAt:F1} s"));
    }

    [Fact]
    public void Ranks_spread_over_the_table_of_twenty_seeds()
    {
        // Every battle of the first twenty seeds, the climb's rungs with them: a newcomer who wins most first battles
        // ranks first on most of them, and the first stage alone would hold little else.
        var ranks = play.All.Where(o => o.Seed <= 20).Select(o => o.Rank).ToList();
        Assert.All(ranks, r => Assert.InRange(r, 1, 12));
        Assert.True(ranks.Distinct().Count() >= 4, string.Join(",", ranks));
        Assert.True(ranks.GroupBy(r => r).Max(g => g.Count()) * 2 <= ranks.Count, string.Join(",", ranks));
    }

    [Fact]
    public void Computer_legions_fight_more_than_they_run()
    {
        var all = play.All.ToList();
        Assert.True(all.Average(o => o.FleeShare) < 0.2f, MeasuredPlayFixture.Show(all));
    }

    /// <summary>
    /// Fewest first-stage wins of the 40 seeds for "most of the time": more than half. Each seed's course moves with
    /// any change in what is made when, so the count is a sample of the rate. The shipped tuning wins more than eight
    /// in ten (34 of seeds 1-40), which falls to 20 or fewer of 40 less than once in ten thousand runs.
    /// </summary>
    private const int MostOfFirstStage = 21;

    [Fact]
    public void The_scripted_player_wins_the_first_stage_on_most_seeds_and_less_as_the_stage_rises()
    {
        var won = play.First.Count(o => o.Won);
        Assert.True(won >= MostOfFirstStage, MeasuredPlayFixture.Show(play.First));
        // The climb, as rates too: ten battles a rung is a small sample, so a rung may come out luckier than the
        // first stage's rate by up to two wins in ten, but the two highest rungs together must win clearly less
        // often. With the shipped tuning (about 0.8 at the first stage, 0.65 at the fourth, 0.45 at the seventh and
        // 0.3 at the tenth) either bar fails less than once in a hundred runs; a flat ladder fails the second nearly always.
        var rate = won / (double)play.First.Count;
        var wins = MeasuredPlayFixture.LaterStages.Select(s => play.Later[s].Count(o => o.Won)).ToList();
        var shown = $"first stage {won} of {play.First.Count}; wins in ten at stages {string.Join(",", MeasuredPlayFixture.LaterStages)}: {string.Join(",", wins)}";
        Assert.All(wins, w => Assert.True(w <= rate * 10 + 2, shown));
        Assert.True((wins[^2] + wins[^1]) / 20.0 <= rate - 0.2, shown);
    }

    [Fact]
    public void Skills_are_cast_on_both_sides_from_the_first_stage()
    {
        Assert.True(play.First.Count(o => o.SkillsCast > 0) * 2 > play.First.Count, MeasuredPlayFixture.Show(play.First));
        Assert.True(play.First.Count(o => o.RivalSkillsCast > 0) * 2 > play.First.Count, MeasuredPlayFixture.Show(play.First));
    }
}
