/*
 * Plays a seeded battle headless from the matching screen to the result screen, then unloads it.
 * Play drives the frame loop of SessionWorld with a scripted joystick and condenses the run into
 * an Outcome; the test plays one seed twice in the same process and compares the two outcomes.
 */
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Screens;

namespace Phalanx.Game.Tests.Battle.Session;

public class WholeBattleTests
{
    /// <summary>
    /// Record equality goes value by value, so one assert compares two runs; the events are joined
    /// into a string because lists would compare by reference.
    /// </summary>
    private sealed record Outcome(string Map, int Rank, bool Won, int Frames, int Legions, string Events, long Units);

    private static Outcome Play(int seed)
    {
        using var w = new SessionWorld(seed);
        Matching.Instance.ShowPanel();
        var script = new JoystickScript();
        var frames = 0;
        // Until checks its condition before each frame, so the stick moves ahead of the tick and
        // frames ends one above the number run.
        var done = w.Until(() =>
        {
            frames++;
            script.Step(w.Manager);
            return ResultPanel.HasInstance && ResultPanel.Instance.mRank != 0;
        }, 30 * 600);
        Assert.True(done, "the battle never ended");
        var (rank, won) = (ResultPanel.Instance.mRank, ResultPanel.Instance.mIsWin);
        var outcome = new Outcome(Matching.Instance.LoadingMap, rank, won, frames, w.Manager.GetLegionList().Count,
            string.Join(",", w.Events.Distinct()), w.Manager.RegisteredCount);
        // Leaving the result screen unloads the battle with everything it made.
        w.Manager.UnLoadBattle(null);
        w.Frames(2);
        Assert.Null(w.Manager.SceneName);
        Assert.Equal(0, w.Manager.RegisteredCount);
        Assert.Empty(w.Host.FindObjectsOfType<BattleActor>(includeInactive: true));
        Assert.Empty(w.Host.FindObjectsOfType<BattleLegion>(includeInactive: true));
        return outcome;
    }

    [Fact]
    public void A_seeded_battle_from_matching_ends_with_a_rank_and_plays_the_same_twice()
    {
        var first = Play(11);
        Assert.Equal(12, first.Legions);
        Assert.InRange(first.Rank, 1, 12);
        Assert.Equal(first.Rank == 1, first.Won);
        Assert.StartsWith("SceneReady,SceneGo", first.Events);

        var second = Play(11);
        Assert.Equal(first, second);
    }
}
