/*
 * Exercises the kill board of a BattleWorld: how legion kills become streaks and first blood, and
 * how a kill is turned into a list of soldiers handed back to the killer. Kills enter through
 * LegionKillNote and ActorKillNote, GetKillerNote reads the streaks, and GetFightBackList combines
 * the killer's note, the victim's peak following and the noted soldier deaths. The order matters,
 * because the list depends on what was noted before it is asked for. Two tests also measure
 * allocated bytes, so whatever grows a buffer has to happen before the first reading.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;

namespace Phalanx.Game.Tests.Battle;

public class KillBoardTests
{
    /// <summary>
    /// The hero stands at three times the team number on X, so legions of different teams never
    /// share a spot.
    /// </summary>
    private static BattleLegion L(BattleWorld w, int team) => w.Legion(team, w.Actor(team, new Vector3(team * 3, 0, 0), EUnitType.AI_HERO));

    [Fact]
    public void The_first_legion_kill_is_first_blood_and_each_team_counts_its_own_streak()
    {
        using var w = new BattleWorld();
        var (a, b, c, d, e) = (L(w, 1), L(w, 2), L(w, 3), L(w, 4), L(w, 5));
        var feed = new List<KillNews>();
        GameEvents.RefreshKill.Listen(args => feed.Add(args));
        var board = w.Manager.KillBoardMgr;

        Assert.True(board.LegionKillNote(a, b, out var n1));
        Assert.False(board.LegionKillNote(c, d, out var n2));
        Assert.False(board.LegionKillNote(a, e, out var n3));

        // The out value is the killer team's own streak after the kill: team 1 gets 1 and then 2,
        // while team 3's kill in between counts 1 for itself.
        Assert.Equal((1, 1, 2), (n1, n2, n3));
        Assert.Equal([new KillNews(a, b, 1, true), new KillNews(c, d, 1, false), new KillNews(a, e, 2, false)], feed);
        Assert.True(board.GetKillerNote(1)!.FirstBlood);
        Assert.False(board.GetKillerNote(3)!.FirstBlood);
        // Team 2 has only been a victim, and being killed creates no note.
        Assert.Null(board.GetKillerNote(2));
    }

    [Fact]
    public void A_kill_is_told_without_making_anything_once_the_board_has_room_for_the_legions()
    {
        using var w = new BattleWorld();
        var (a, b, c) = (L(w, 1), L(w, 2), L(w, 3));
        // Capacity for all three kills up front, otherwise the listener's own list could grow
        // inside the measured stretch and be counted against the board.
        var heard = new List<int>(3);
        GameEvents.RefreshKill.Listen(k => heard.Add(k.Kills));
        var board = w.Manager.KillBoardMgr;
        board.Reserve(3, 0);
        board.LegionKillNote(a, b, out _);

        var before = GC.GetAllocatedBytesForCurrentThread();
        board.LegionKillNote(a, b, out _);
        board.LegionKillNote(c, b, out _);   // the first kill of another legion
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal([1, 2, 1], heard);
        Assert.Equal((2, 1), (board.GetKillerNote(1)!.Num, board.GetKillerNote(3)!.Num));
        Assert.False(board.GetKillerNote(3)!.FirstBlood);
    }

    [Theory]
    [InlineData(3, true, 10, 8)]   // ceil(0.5 × 10 × 1.1) + 2
    [InlineData(1, true, 10, 7)]   // ceil(0.5 × 10 × 0.9) + 2
    [InlineData(2, false, 10, 5)]
    [InlineData(1, false, 0, 0)]
    [InlineData(1, true, 0, 2)]
    public void Fight_back_grows_with_the_victims_peak_and_the_killers_streak(int kills, bool firstBlood, int peak, int expected)
    {
        using var w = new BattleWorld();
        w.Tuning.FightBackPowr = 0.5f;
        Player.Inst.PlayerData = new Account();
        Player.Inst.PlayerData.SoldierAttrList.Data[201] = new SoldierAttr { ID = 201, Level = 4, Quality = 1 };
        var killer = L(w, 1);
        var victim = L(w, 2);
        victim.mMaxFollowerNum = peak;
        var board = w.Manager.KillBoardMgr;
        // Written straight into the dictionary so that streak and first blood can be combined
        // freely, for example a streak of 3 that still carries first blood.
        board.mKillerBoards[1] = new KillerNote { ID = 1, Num = kills, FirstBlood = firstBlood };

        var list = board.GetFightBackList(killer, victim);

        Assert.Equal(expected, list.Count);
        Assert.All(list, s => Assert.Equal((201, 4, 1), (s.ID, s.Level, s.Quality)));
        // The next kill's fight-back fills the same list again and builds nothing.
        board.Reserve(1, 2 * expected);
        // Reserve runs before this reading, so any growth it causes is not counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = board.GetFightBackList(killer, victim);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(list, again);
        Assert.Equal(expected, again.Count);
    }

    [Fact]
    public void Revenge_gives_back_the_killers_own_recent_soldiers_of_owned_kinds_only()
    {
        using var w = new BattleWorld();
        w.Tuning.FigheBackFixTimer = 60f;
        Player.Inst.PlayerData = new Account();
        Player.Inst.PlayerData.SoldierAttrList.Data[202] = new SoldierAttr { ID = 202, Level = 2 };
        var killer = L(w, 1);
        var victim = L(w, 2);
        var board = w.Manager.KillBoardMgr;
        var now = 0f;
        board.Clock = () => now;
        BattleActor Dead(int team, int kind) { var s = w.Actor(team, Vector3.Zero); s.CharacterID = kind; return s; }

        // Noted at 0 and 70 seconds old at the kill, past the 60 second limit; the notes made at
        // 50 are only 20 seconds old.
        board.ActorKillNote(victim, Dead(1, 202));   // stale by the time of the kill
        now = 50f;
        board.ActorKillNote(victim, Dead(1, 202));
        board.ActorKillNote(victim, Dead(1, 999));   // a kind the player does not own
        board.ActorKillNote(victim, Dead(3, 202));   // another team's soldier
        board.ActorKillNote(killer, Dead(2, 202));   // the other way round
        now = 70f;
        // This kill gives team 1 its first-blood note, which is where two of the three soldiers
        // come from.
        board.LegionKillNote(killer, victim, out _);

        var list = board.GetFightBackList(killer, victim);

        // No followers ever: only the first-blood bonus (random owned kinds) and the one revenge soldier.
        Assert.Equal(3, list.Count);
        Assert.All(list, s => Assert.Equal(202, s.ID));
        Assert.DoesNotContain(board.mKillNotes, n => n.SuberTeamID == 1 && n.SuberCharcID == 202);
        Assert.Contains(board.mKillNotes, n => n.SuberCharcID == 999);
        // Five deaths were noted. The stale one and the one paid back are gone; the unowned kind,
        // team 3's soldier and the killer's own kill remain.
        Assert.Equal(3, board.mKillNotes.Count);
    }
}
