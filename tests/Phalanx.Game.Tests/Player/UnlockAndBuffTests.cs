/*
 * Checks how features unlock, ladder awards are claimed, resource buffs stack and expire, and the
 * tutorial picks its step. The constructor fixes the clock and fills small unlock and guide
 * tables; a test then adds the stage or buff rows it needs, creates an account and drives the
 * manager singletons. Many results are read back from the player data those managers change. xUnit
 * builds a new instance for each test case, so each starts from its own world.
 */
using Phalanx.Game.Config;
using Phalanx.Game.DailySignIn;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Game.Ranking;
using Phalanx.Game.ResourceBuffs;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Ui;
using Phalanx.Game.Unlocks;
using static Phalanx.Game.Tests.Progression.ProgressWorld;

namespace Phalanx.Game.Tests.Progression;

public sealed class UnlockAndBuffTests : IDisposable
{
    private readonly ProgressWorld world = new();
    private readonly DateTime start = new(2026, 3, 10, 12, 0, 0);

    public UnlockAndBuffTests()
    {
        world.LocalNow = start;
        world.Currencies();
        // Arguments are id, rule type, value and icon. Type 0 is open from the start, 1 needs a
        // MaxStage, 2 an ended guide, 3 follows the feature named by the value, 4 needs a
        // BattleFail count and 5 a number of sign-ins. Keep 1005 before 1002: the follower test
        // depends on that order.
        world.Tav.FuncOpenTable = Table<TavFuncOpenTable, TavFuncOpenRow>(
            Func(1001, 0, 0), Func(1005, 3, 1002), Func(1002, 1, 9), Func(1004, 1, 9, "icon"), Func(2001, 5, 7, "icon"),
            Func(2002, 2, 1000), Func(2003, 4, 2), Func(2004, 9, 0));
        world.Tav.GuideTable = new TavGuidesTable { new TavGuidesRow { ID = 1000, EndGuild = 1000 } };
    }

    public void Dispose() => world.Dispose();

    private static TavFuncOpenRow Func(int id, int type, int value, string icon = "0") =>
        new() { ID = id, Type = type, UnlockValue = value, UnlockIcon = icon };

    [Fact]
    public void A_new_account_opens_its_always_open_features_once()
    {
        // Listening starts before the account and the manager exist, so the event raised while
        // 1001 opens is caught.
        world.Listen(GameEvents.UnlockFuncOpens);
        world.NewAccount();
        _ = FuncOpenMGR.Inst;
        Assert.Equal(new[] { 1001 }, Player.Inst.PlayerData.UnlockFunc.Data);
        Assert.Equal(new[] { "UnlockFuncOpens" }, world.Events);
        // Only closed rows whose icon is not "0" are listed, and 2001 comes first although the
        // table has 1004 before it.
        Assert.Equal(new[] { 2001, 1004 }, FuncOpenMGR.Inst.WillLockFunc);
    }

    /// <summary>
    /// Each case pairs some progress with the features it must add to 1001. In the first, stage 8
    /// plus one star reaches 9, because the test's loot rows ask for a single star; that meets 1002
    /// and 1004, and 1005 follows 1002.
    /// </summary>
    public static IEnumerable<object[]> Rules() => new[]
    {
        new object[] { (Action<Player>)(p => { p.PlayerData.CurStage = 8; p.PlayerData.MaxStage = 8; p.AddStageStar(); }), new[] { 1002, 1004, 1005 } },
        new object[] { (Action<Player>)(p => { for (int i = 0; i < 7; i++) SignInMGR.Inst.Sign(); }), new[] { 2001 } },
        new object[] { (Action<Player>)(p => p.EndGuide(1000)), new[] { 2002 } },
        new object[] { (Action<Player>)(p => { p.AddFuncNum("BattleFail", 2); GameEvents.RefreshFuncOpen.Raise(); }), new[] { 2003 } },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Features_open_by_their_rules(Action<Player> progress, int[] opened)
    {
        var p = world.NewAccount();
        _ = FuncOpenMGR.Inst;
        world.Tav.StageLootTable = Table<TavStageLootTable, TavStageLootRow>(
            Enumerable.Range(0, 20).Select(i => new TavStageLootRow { ID = i, VictoryStar = 1 }).ToArray());
        progress(p);
        Assert.Equal(new[] { 1001 }.Concat(opened).Order(), p.PlayerData.UnlockFunc.Data.Order());
        Assert.DoesNotContain(2004, p.PlayerData.UnlockFunc.Data);
    }

    [Fact]
    public void A_feature_following_another_rule_opens_with_it()
    {
        var p = world.NewAccount();
        _ = FuncOpenMGR.Inst;
        // Listening begins after the manager has opened 1001, so the single event below covers the
        // three features of one refresh.
        world.Listen(GameEvents.UnlockFuncOpens);
        p.PlayerData.MaxStage = 9;
        FuncOpenMGR.Inst.RefrshFuncOpen();
        // The follower comes first in the table and holds by the rule it follows, in the same walk.
        Assert.Equal(new[] { 1001, 1005, 1002, 1004 }, p.PlayerData.UnlockFunc.Data);
        Assert.Single(world.Events);
    }

    [Fact]
    public void Rank_rewards_of_the_ladder()
    {
        world.Tav.StageLootTable = Table<TavStageLootTable, TavStageLootRow>(
            Enumerable.Range(0, 82).Select(i => new TavStageLootRow
            {
                ID = i,
                RankAwardID = i is 27 or 28 or 54 or 60 ? 1 : 0,
                RankAwardType = i == 60 ? 2 : 1,
            }).ToArray());
        var p = world.NewAccount();
        p.PlayerData.MaxStage = 27;
        var rank = StageRankMGR.Inst;
        Assert.Equal(4, rank.StageIndex.Length);
        Assert.Equal(new[] { 27, 54, 60 }, rank.ShowIdList);
        // A slot holds the position in ShowIdList of its first award, or -1 for none: slot 1
        // points at 27, slot 2 at 54. IsStageRed counts from 1, so IsStageRed(2) asks about slot
        // 1.
        Assert.Equal(new[] { -1, 0, 1, -1 }, rank.StageIndex);
        // State 1 is reached and claimable, 0 not reached and 2 claimed; the type 2 award at 60
        // reports 4.
        Assert.Equal((1, 0), (rank.GetStageState(27), rank.GetStageState(54)));
        Assert.Equal(4, rank.GetStageState(60));
        Assert.True(rank.IsMainRed());
        Assert.True(rank.IsStageRed(2));

        rank.AvailableRankAward(27);
        Assert.Equal(2, rank.GetStageState(27));
        Assert.False(rank.IsMainRed());
        Assert.False(rank.IsStageRed(2));

        // The last stage with awards runs to the end of the list, so its reached award shows a dot too.
        p.PlayerData.MaxStage = 81;
        Assert.True(rank.IsMainRed());
        Assert.True(rank.IsStageRed(3));
        rank.AvailableRankAward(54);
        // Stage 60 is reached too and lies in the same run, yet raises no dot.
        Assert.False(rank.IsStageRed(3));
        Assert.False(rank.IsStageRed(4));
    }

    private void Buffs()
    {
        world.Tav.ResouceBuffTable = Table<TavResouceBuffTable, TavResouceBuffRow>(
            new TavResouceBuffRow { ID = 1, AddType = 0, EffectType = 0, LifeTime = 3600, Effect = 0.5f },
            new TavResouceBuffRow { ID = 2, AddType = 0, EffectType = 0, LifeTime = 3600, Effect = 0.5f },
            new TavResouceBuffRow { ID = 3, AddType = 0, EffectType = 0, LifeTime = 3600, Effect = 0.3f },
            new TavResouceBuffRow { ID = 4, AddType = 1, EffectType = 1, LifeTime = -1, Effect = 0.05f },
            new TavResouceBuffRow { ID = 5, AddType = 1, EffectType = 0, LifeTime = -1, Effect = 0.1f },
            new TavResouceBuffRow { ID = 6, AddType = 1, EffectType = 2, LifeTime = 600, Effect = 0.2f });
    }

    /// <summary>
    /// Keyed by buff id. A timed buff stores its expiry in seconds, while permanent buff 4 stores
    /// an amount.
    /// </summary>
    private Dictionary<int, double> Owned => Player.Inst.PlayerData.ResouceBuffList.Data;

    [Fact]
    public void Timed_buffs_of_one_kind_share_their_time()
    {
        Buffs();
        world.NewAccount();
        var buffs = ResouceBuffMGR.Inst;
        buffs.AddResouceBuff(1);
        buffs.AddResouceBuff(1);
        buffs.AddResouceBuff(2);
        // Buff 2 has the same effect as buff 1, so it extends that entry: three adds of 3600
        // seconds expire 10800 seconds from now. Buff 3, with the weaker 0.3, is not stored beside
        // it.
        Assert.Equal(new[] { 1 }, Owned.Keys);
        Assert.Equal(world.Now + 3 * 3600, Owned[1]);
        Assert.Equal(Owned[1], buffs.ResouceBuffTime(2));

        buffs.AddResouceBuff(3);
        Assert.False(Owned.ContainsKey(3));
        Assert.Equal(-1, buffs.ResouceBuffTime(3));
    }

    [Fact]
    public void Permanent_battle_buffs_accumulate_and_others_count_once()
    {
        Buffs();
        world.NewAccount();
        var buffs = ResouceBuffMGR.Inst;
        for (int i = 0; i < 3; i++) { buffs.AddResouceBuff(4); buffs.AddResouceBuff(5); }
        // Three adds of 0.05 sum to 0.15 for buff 4, whereas buff 5 stays at a single 0.1.
        Assert.Equal(0.15, buffs.ResouceBuffEffect(RBuffEType.BattleUp), 5);
        Assert.Equal(0.1, buffs.ResouceBuffEffect(RBuffEType.CoinUp), 5);
        Assert.Equal(0, buffs.ResouceBuffEffect(RBuffEType.OffLineTime));
    }

    [Fact]
    public void A_separate_timed_buff_keeps_its_first_expiry()
    {
        Buffs();
        world.NewAccount();
        ResouceBuffMGR.Inst.AddResouceBuff(6);
        world.LocalNow = start.AddSeconds(100);
        ResouceBuffMGR.Inst.AddResouceBuff(6);
        // The clock has moved 100 seconds, so this is the first add's expiry; a restart would give
        // world.Now + 600 and stacking world.Now + 1100.
        Assert.Equal(world.Now - 100 + 600, Owned[6]);
    }

    [Fact]
    public void Expired_buffs_leave_one_per_frame()
    {
        Buffs();
        world.NewAccount();
        // Two entries are already expired. Read as an expiry, the 0.05 of buff 4 would be long
        // past, so its survival shows that the sweep passes over permanent buffs.
        Owned[1] = world.Now - 10;
        Owned[6] = world.Now - 5;
        Owned[4] = 0.05;
        var ui = UIManager.Inst;
        _ = ResouceBuffMGR.Inst;
        ui.OnUpdate();
        Assert.Equal(2, Owned.Count);
        ui.OnUpdate();
        Assert.Equal(new[] { 4 }, Owned.Keys);
        ui.OnUpdate();
        Assert.Equal(new[] { 4 }, Owned.Keys);
    }

    /// <summary>
    /// With guide 1000 ended the step is 1001; with nothing saved it is -1 and the player counts as
    /// new, until EndBattleTutorial clears that.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1001)]
    [InlineData(false, true, -1)]
    public void The_tutorial_step_follows_the_saved_guides(bool firstGuideDone, bool newPlayer, int step)
    {
        var p = world.NewAccount();
        if (firstGuideDone) p.EndGuide(1000);
        var t = TutorialManager.GetSingleton();
        Assert.Equal((newPlayer, step), (t.NewPlayer(), t.GetTutorialStep()));
        t.IsInBattleTutorial = true;
        t.EndBattleTutorial();
        Assert.False(t.NewPlayer());
        Assert.False(t.IsInBattleTutorial);
    }
}
