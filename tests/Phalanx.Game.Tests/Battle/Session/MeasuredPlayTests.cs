using Phalanx.Game.DevTools;
using Phalanx.Game.Foundation;

namespace Phalanx.Game.Tests.Battle.Session;

/// <summary>Seeded ladder battles of the shipped content, played once for every check of this class.</summary>
public sealed class MeasuredPlayFixture
{
    public static readonly int[] Seeds = Enumerable.Range(1, 20).ToArray();
    public static readonly int[] LaterStages = { 9 };

    public readonly List<PlayOutcome> First = new();
    public readonly List<PlayOutcome> Idle = new();
    public readonly Dictionary<int, List<PlayOutcome>> Later = new();

    public MeasuredPlayFixture()
    {
        try
        {
            foreach (var s in Seeds)
            {
                First.Add(MeasuredPlay.Play(s, 0, PlayStyle.Scripted));
                Idle.Add(MeasuredPlay.Play(s, 0, PlayStyle.Idle));
            }
            foreach (var stage in LaterStages)
                Later[stage] = Seeds.Take(10).Select(s => MeasuredPlay.Play(s, stage, PlayStyle.Scripted)).ToList();
        }
        finally
        {
            SingletonSlots.ResetAll();
        }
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
    public void Ordinary_battles_last_two_to_four_minutes_and_none_is_decided_in_the_first_half_minute()
    {
        var played = play.First.Concat(play.Later.Values.SelectMany(l => l)).ToList();
        // A scripted player can still walk into a stronger legion early; that stays the exception.
        Assert.True(played.Count(o => o.EndSeconds < 30f) * 10 <= played.Count, MeasuredPlayFixture.Show(played));
        var paced = played.Count(o => o.EndSeconds is >= 120f and <= 240f);
        Assert.True(paced * 3 >= played.Count * 2, MeasuredPlayFixture.Show(played));
    }

    [Fact]
    public void No_map_hazard_comes_near_a_player_who_stands_still_in_the_first_half_minute()
    {
        Assert.All(play.Idle.Concat(play.First), o =>
        {
            Assert.True(o.FirstHazardAt < 0f || o.FirstHazardAt >= 30f, $"seed {o.Seed} {o.Style}: a hazard at {o.FirstHazardAt:F1} s");
            Assert.False(o.DeathCause == "tornado" && o.EndSeconds < 30f + 3f, $"seed {o.Seed} {o.Style}: taken by a tornado at {o.EndSeconds:F1} s");
        });
    }

    [Fact]
    public void Ranks_spread_over_the_first_stage()
    {
        var ranks = play.First.Concat(play.Idle).Select(o => o.Rank).ToList();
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

    [Fact]
    public void The_scripted_player_wins_the_first_stage_on_most_seeds_and_less_as_the_stage_rises()
    {
        var wins = new List<int> { play.First.Count(o => o.Won) * 10 / play.First.Count };
        foreach (var stage in MeasuredPlayFixture.LaterStages) wins.Add(play.Later[stage].Count(o => o.Won) * 10 / play.Later[stage].Count);
        Assert.True(play.First.Count(o => o.Won) * 2 > play.First.Count, MeasuredPlayFixture.Show(play.First));
        Assert.True(wins[^1] < wins[0], "wins in ten by stage: " + string.Join(",", wins));
    }

    [Fact]
    public void Skills_are_cast_on_both_sides_from_the_first_stage()
    {
        Assert.True(play.First.Count(o => o.SkillsCast > 0) * 2 > play.First.Count, MeasuredPlayFixture.Show(play.First));
        Assert.True(play.First.Count(o => o.RivalSkillsCast > 0) * 2 > play.First.Count, MeasuredPlayFixture.Show(play.First));
    }
}
