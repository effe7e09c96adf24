/*
 * Drives the player account through its public calls and checks three things: the account data,
 * the raised events and what reaches the store. xUnit builds the class, and with it a new
 * ProgressWorld, for each case, so setup done in one test is done again for the next. NewAccount
 * loads and then runs LoadDataEnd, which hands out the starting goods, while EmptyAccount only
 * loads and clears mSaveFlag, so a later check of that flag speaks for the call under test.
 * Changes only set the flag; Update does the write and starts the upload. Listeners must be
 * attached before the action, since the event list holds only what is raised afterwards.
 */
using Phalanx.Game.Config;
using Phalanx.Game.Progression;
using Phalanx.Game.Unlocks;
using Phalanx.Host.Storage;
using Phalanx.Protocol;
using GameEvents = Phalanx.Game.Foundation.GameEvents;

namespace Phalanx.Game.Tests.Progression;

public sealed class PlayerTests : IDisposable
{
    private readonly ProgressWorld world = new();

    public PlayerTests()
    {
        world.Currencies();
        // The only hero row installed; its Equip list is where the new account's items 5001 and
        // 5002 come from.
        world.Tav.HeroUpTable = ProgressWorld.Table<TavHeroUpTable, TavHeroUpRow>(new TavHeroUpRow { ID = 101, Equip = "[5001,5002]" });
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_new_account_gets_its_starting_goods_once()
    {
        var c = CommonData.Instance;
        var p = world.NewAccount();
        var a = p.PlayerData;
        Assert.Equal(new[] { c.SendHeroId }, a.HeroAttrList.Data.Keys);
        Assert.Equal(c.SendHeroId, a.FightHeroID);
        Assert.Equal(new[] { 5001, 5002 }, a.EquipAttrList.Data.Keys);
        Assert.Equal(new[] { c.SendSoldierId }, a.SoldierAttrList.Data.Keys);
        Assert.Equal((c.PhysicalMax, c.DefuatCoin, c.DefuatDiamond), (p.Physical, p.Coin, p.Diamonds));
        // The skill slots exist from the start, one zero for each slot that FightSkillNum asks
        // for.
        Assert.Equal(new int[c.FightSkillNum], a.FightSkillIDs.Data);
        Assert.Equal(world.Now, p.OpenFuncTime("CreateAccount"));
        Assert.Equal(0, a.OutGameTime);

        // The coins make the account differ from a fresh one, so a second LoadDataEnd that granted
        // or reset anything would show up in the comparison of the whole serialised account.
        p.AddCoin(5);
        var before = a.Save2Network();
        p.LoadDataEnd();
        Assert.Equal(before, a.Save2Network());
    }

    /// <summary>
    /// LoadDataEnd fits the saved array to FightSkillNum: two saved skills with three slots gain a
    /// trailing 0, and with one slot the second skill is cut off.
    /// </summary>
    [Theory]
    [InlineData(new[] { 7, 9 }, 3, new[] { 7, 9, 0 })]
    [InlineData(new[] { 7, 9 }, 1, new[] { 7 })]
    [InlineData(new[] { 7, 9 }, 2, new[] { 7, 9 })]
    public void Skill_slots_follow_the_tuned_slot_count(int[] saved, int slots, int[] expected)
    {
        var p = world.NewAccount();
        // Set after NewAccount, which has already fitted the slots once; only the explicit
        // LoadDataEnd below sees the new count together with the saved skills.
        CommonData.Instance.FightSkillNum = slots;
        p.PlayerData.FightSkillIDs.Data = saved;
        p.LoadDataEnd();
        Assert.Equal(expected, p.PlayerData.FightSkillIDs.Data);
    }

    /// <summary>
    /// A win adds the current row's VictoryStar and stops at the last row: from 8 with 3 stars the
    /// sum is 11, but ten rows have IDs 0 to 9, so the player lands on 9. The best moves only when
    /// the new stage exceeds it: 2 + 1 = 3 leaves a best of 6 alone.
    /// </summary>
    [Theory]
    // rows, current, best, victory stars of the current row, expected current and best, new best?
    [InlineData(10, 8, 8, 3, 9, 9, true)]
    [InlineData(10, 2, 6, 1, 3, 6, false)]
    [InlineData(10, 9, 9, 3, 9, 9, false)]
    // Beyond a table that shrank, the stored value is kept: the larger of it and the next row.
    [InlineData(10, 40, 40, 1, 40, 40, false)]
    [InlineData(10, 12, 40, 1, 12, 40, false)]
    [InlineData(3, 3, 3, 5, 3, 3, false)]
    public void A_win_climbs_the_ladder_within_the_table(int rows, int cur, int max, int victory, int expCur, int expMax, bool best)
    {
        // IDs start at 0, so the last stage of the ladder is rows - 1.
        world.Tav.StageLootTable = ProgressWorld.Table<TavStageLootTable, TavStageLootRow>(
            Enumerable.Range(0, rows).Select(i => new TavStageLootRow { ID = i, VictoryStar = victory }).ToArray());
        var p = world.EmptyAccount();
        p.PlayerData.CurStage = cur;
        p.PlayerData.MaxStage = max;
        world.Listen(GameEvents.TaskRefresh, GameEvents.RefreshFuncOpen);

        p.AddStageStar();
        Assert.Equal((expCur, expMax), (p.PlayerData.CurStage, p.PlayerData.MaxStage));
        // Both events and the FirstStage counter belong to a new best alone. The comparison also
        // fixes their order, with the task refresh ahead of the feature refresh.
        Assert.Equal(best ? new[] { "TASK_REFRESH:StageLvup,1", "RefreshFuncOpen" } : Array.Empty<string>(), world.Events);
        Assert.Equal(best ? 1 : 0, p.GetFuncNum("FirstStage"));
        // A win asks for a save even when neither number moved, as in the case that already stands
        // on row 9.
        Assert.True(p.mSaveFlag);
    }

    /// <summary>
    /// A loss subtracts the row's FailStar and stops at zero: 5 - 2 gives 3, and 1 - 2 gives 0
    /// instead of -1. At zero nothing changes, so no save is requested. The best of 9 stays in each
    /// case.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 0, true)]
    [InlineData(5, 2, 3, true)]
    [InlineData(0, 2, 0, false)]
    public void A_loss_drops_the_ladder_never_below_zero(int cur, int fail, int expected, bool saves)
    {
        world.Tav.StageLootTable = ProgressWorld.Table<TavStageLootTable, TavStageLootRow>(
            Enumerable.Range(0, 10).Select(i => new TavStageLootRow { ID = i, FailStar = fail }).ToArray());
        var p = world.EmptyAccount();
        p.PlayerData.CurStage = cur;
        p.PlayerData.MaxStage = 9;
        p.ReduceStageStar();
        Assert.Equal((expected, 9), (p.PlayerData.CurStage, p.PlayerData.MaxStage));
        Assert.Equal(saves, p.mSaveFlag);
    }

    /// <summary>
    /// Stored progress and shown progress part here: with rows 0 to 9, a stored 14 is shown as 9
    /// while the account keeps 14. A loss or a win on the short table must not pull the stored
    /// value down, or the player would lose stages when the table grows again.
    /// </summary>
    [Fact]
    public void A_save_beyond_a_shortened_ladder_is_shown_on_its_last_row_and_kept()
    {
        world.Tav.StageLootTable = ProgressWorld.Table<TavStageLootTable, TavStageLootRow>(
            Enumerable.Range(0, 10).Select(i => new TavStageLootRow { ID = i, VictoryStar = 1, FailStar = 1 }).ToArray());
        var p = world.NewAccount();
        p.PlayerData.CurStage = 14;
        p.PlayerData.MaxStage = 15;
        p.LoadDataEnd();
        Assert.Equal((14, 15), (p.PlayerData.CurStage, p.PlayerData.MaxStage));
        Assert.Equal(9, p.ShownStage);
        p.ReduceStageStar();
        Assert.Equal(14, p.PlayerData.CurStage);
        p.AddStageStar();
        Assert.Equal((14, 15), (p.PlayerData.CurStage, p.PlayerData.MaxStage));

        // Once the table is long again the player is where they were.
        world.Tav.StageLootTable = ProgressWorld.Table<TavStageLootTable, TavStageLootRow>(
            Enumerable.Range(0, 40).Select(i => new TavStageLootRow { ID = i, VictoryStar = 1, FailStar = 1 }).ToArray());
        // No reload comes between the table swap and this read, so ShownStage has to be worked out
        // from the table now installed. The win after it adds one star again, 14 + 1 = 15, which
        // only equals the old best.
        Assert.Equal(14, p.ShownStage);
        p.AddStageStar();
        Assert.Equal((15, 15), (p.PlayerData.CurStage, p.PlayerData.MaxStage));
    }

    /// <summary>
    /// Accepted names have 1 to 20 characters; the second and third cases sit on either side of
    /// that limit with 20 and 21. A line break is refused, and so is text in the style of markup
    /// with angle, curly or square brackets.
    /// </summary>
    [Theory]
    [InlineData("勇者", true)]
    [InlineData("Twenty chars exactly", true)]
    [InlineData("Twenty-one characters", false)]
    [InlineData("", false)]
    [InlineData("bad\nline", false)]
    [InlineData("<color=#FF0000>red</color>", false)]
    [InlineData("{time}", false)]
    [InlineData("[b]x[/b]", false)]
    public void Renaming_keeps_to_the_name_rules(string name, bool accepted)
    {
        var p = world.NewAccount();
        var before = p.PlayerData.Name;
        world.Listen(GameEvents.Rename);
        Assert.Equal(accepted, p.Rename(name));
        Assert.Equal(accepted ? name : before, p.PlayerData.Name);
        // A refused name must leave the old one in place and stay silent, so listeners never
        // redraw for a rename that did not happen.
        Assert.Equal(accepted ? 1 : 0, world.Events.Count);
    }

    /// <summary>
    /// IsOneOpenFunc is true while the feature has not been opened on the current local day. The
    /// clock goes from 23:59:00 to 00:00:30, so only 90 seconds pass, yet the day distance is 1:
    /// days are counted by calendar date and not by 24-hour spans.
    /// </summary>
    [Fact]
    public void Day_stamps_follow_local_days()
    {
        var p = world.EmptyAccount();
        world.LocalNow = new DateTime(2026, 3, 10, 23, 59, 0);
        Assert.True(p.IsOneOpenFunc("Sign"));
        // -1 stands for a feature with no stamp, which keeps it apart from 0, the distance for one
        // opened today.
        Assert.Equal(-1, p.OpenFuncDisNowDay("Sign"));
        p.SaveOneOpenFunc("Sign", -2);
        Assert.False(p.IsOneOpenFunc("Sign"));

        world.LocalNow = new DateTime(2026, 3, 11, 0, 0, 30);
        Assert.True(p.IsOneOpenFunc("Sign"));
        Assert.Equal(1, p.OpenFuncDisNowDay("Sign"));
        Assert.Equal(90, p.OpenFuncDisNowTimeS("Sign"));

        // Removing the entry brings back the never-opened answer of -1.
        p.RemoveFuncSave("Sign");
        Assert.Equal(-1, p.OpenFuncTime("Sign"));
    }

    [Fact]
    public void Counters_are_zero_until_set_and_reset_only_when_present()
    {
        var p = world.EmptyAccount();
        Assert.Equal(0, p.GetFuncNum("BattleFail"));
        p.ResetFuncNum("BattleFail");
        // Resetting a counter that was never set writes nothing, so it must not cause a save
        // either.
        Assert.False(p.mSaveFlag);
        p.AddFuncNum("BattleFail", 2);
        p.AddFuncNum("BattleFail", 3);
        Assert.Equal(5, p.GetFuncNum("BattleFail"));
        // The stored key is the counter's name with FuncNum appended; changing that suffix would
        // orphan the counters in existing saves.
        Assert.Equal(5, p.PlayerData.FuncNums.Data["BattleFailFuncNum"]);
        p.ResetFuncNum("BattleFail");
        Assert.Equal(0, p.GetFuncNum("BattleFail"));
    }

    [Fact]
    public void Finishing_a_guide_twice_fires_once_but_saves_each_time()
    {
        var p = world.EmptyAccount();
        world.Listen(GameEvents.RefreshFuncOpen, GameEvents.RefreshEndGuide);
        p.EndGuide(1000);
        // Cleared between the two calls so that the flag checked below can only come from the
        // second one.
        p.mSaveFlag = false;
        p.EndGuide(1000);
        // The list covers both calls, so one entry per event shows that the repeat raised neither.
        Assert.Equal(new[] { "RefreshFuncOpen", "RefreshEndGuide" }, world.Events);
        Assert.True(p.mSaveFlag);
        Assert.Equal(1000, p.EndSaveGuide());
    }

    /// <summary>
    /// Adding 5 takes 15 exactly to the cap of 20, and 20 stays at 20. With canUp set the cap is
    /// ignored: 18 + 5 gives 23.
    /// </summary>
    [Theory]
    [InlineData(5, 20, false, 10)]
    [InlineData(15, 20, false, 20)]
    [InlineData(20, 20, false, 20)]
    [InlineData(18, 20, true, 23)]
    public void Energy_stops_at_its_cap_unless_allowed_past_it(int have, int max, bool canUp, int expected)
    {
        CommonData.Instance.PhysicalMax = max;
        var p = world.EmptyAccount();
        // Energy is held as item 1003. It is written straight into the data so that the starting
        // amount does not pass through the cap being tested.
        p.PlayerData.Items.Data[1003] = have;
        p.AddPhysical(5, canUp);
        Assert.Equal(expected, p.Physical);
    }

    /// <summary>
    /// Both wait times are the larger of the configured value and 3 seconds: 1 becomes 3, while 5.5
    /// stays.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(5.5f, 5.5f)]
    public void Reward_screens_wait_at_least_three_seconds_before_offering_to_skip_the_video(float configured, float waited)
    {
        Phalanx.Game.Settings.SettingPanel.Vconfiger = configured;
        Assert.Equal((waited, waited), (Phalanx.Game.Progression.Player.Inst.LineOffVideoTime, Phalanx.Game.Progression.Player.Inst.ResultVideoTime));
        // Vconfiger is static and not part of the world, so a changed value would carry over into
        // later tests.
        Phalanx.Game.Settings.SettingPanel.Vconfiger = 3f;
    }

    /// <summary>
    /// Five coin grants only raise the same flag. The first Update writes and clears it, so the
    /// second finds nothing to do.
    /// </summary>
    [Fact]
    public void Many_save_requests_in_a_frame_make_one_write_and_one_upload()
    {
        var counting = new CountingStore(world.Store);
        // Installed before the account is loaded and saved, so that every commit passes through
        // the counter.
        PersistenceHelper.Store = counting;
        var uploads = world.StartUploads();
        var p = world.NewAccount();
        for (int i = 0; i < 5; i++) p.AddCoin(1);
        p.Update();
        p.Update();
        Assert.Equal(1, counting.Commits);
        Assert.Equal(1, uploads());
        // The leave time is stored as text in milliseconds, whereas the clock's Now is in seconds.
        Assert.Equal(world.Now * 1000, world.Store.GetString("Account_OutGameTime") is var t ? long.Parse(t) : 0);
        // The number of keys a full save commits; storing one more value changes it.
        Assert.Equal(66, world.Store.Committed.Count);
    }

    [Fact]
    public void A_failed_transaction_in_the_middle_of_a_save_leaves_the_previous_save_whole()
    {
        var uploads = world.StartUploads();
        var p = world.NewAccount();
        p.Update();
        // A copy, so that the failing save cannot alter what it is compared with.
        var saved = new Dictionary<string, object>(world.Store.Committed);

        p.AddCoin(250);
        p.Rename("Changed");
        // Makes the commit fail partway, after some of the writes, which is where a save without a
        // transaction would leave old and new values mixed.
        world.Store.FailCommitAfter = 10;
        p.Update();
        Assert.Equal(saved, world.Store.Committed);
        Assert.True(p.mSaveFlag);
        // Still the upload of the first save: a save that failed must not be sent to the server.
        Assert.Equal(1, uploads());
        Assert.Single(world.Errors);

        // The request stands: it waits a moment (not every frame) and the next try writes everything.
        p.Update();
        Assert.True(p.mSaveFlag);
        world.Run.StepSeconds((float)SaveWatch.FirstPause);
        p.Update();
        Assert.False(p.mSaveFlag);
        // A separate account read from the store, because the player's own data in memory would
        // hold the changes even if nothing had been written.
        var back = new Account();
        back.Load();
        Assert.Equal("Changed", back.Name);
        Assert.Equal(CommonData.Instance.DefuatCoin + 250, back.Items.Data[1001]);
    }

    [Fact]
    public void Loading_a_server_copy_rebinds_the_managers_to_the_loaded_account()
    {
        var other = new Account { Name = "Server", UUID = "u-1", CurStage = 4 };
        other.UnlockFunc.Data.Add(1001);
        other.Items.Data[1001] = 77;
        var data = new Common.PullOrPushGameData.GameGata { playerData = other.Save2Network() };

        var p = world.NewAccount();
        // Feature 1001 is closed in the fresh account and open in the server copy, so the later
        // check passes only if the manager looks at the loaded account.
        Assert.False(FuncOpenMGR.Inst.IsFuncOpen(1001));
        p.NewSaveData();
        p.LoadDataFromServer(data);
        Assert.Equal("Server", p.PlayerData.Name);
        Assert.True(FuncOpenMGR.Inst.IsFuncOpen(1001));
        Assert.Equal(77, p.Coin);
    }

    /// <summary>Counts commits of the real store underneath.</summary>
    private sealed class CountingStore : IPreferenceStore
    {
        private readonly IPreferenceStore inner;
        public int Commits;
        public CountingStore(IPreferenceStore inner) { this.inner = inner; }
        public bool HasKey(string key) => inner.HasKey(key);
        public int GetInt(string key, int d = 0) => inner.GetInt(key, d);
        public float GetFloat(string key, float d = 0) => inner.GetFloat(key, d);
        public string GetString(string key, string d = "") => inner.GetString(key, d);
        public void SetInt(string key, int v) => inner.SetInt(key, v);
        public void SetFloat(string key, float v) => inner.SetFloat(key, v);
        public void SetString(string key, string v) => inner.SetString(key, v);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
        public void Save() { Commits++; inner.Save(); }
        /// <summary>
        /// The batch gets this wrapper and not the inner store, so calls made inside it are still
        /// forwarded through here.
        /// </summary>
        public void Batch(Action<IPreferenceStore> writes) { Commits++; inner.Batch(_ => writes(this)); }
        /// <summary>
        /// Leaves the inner store alone; the test that passed it in goes on reading from it.
        /// </summary>
        public void Dispose() { }
    }
}
