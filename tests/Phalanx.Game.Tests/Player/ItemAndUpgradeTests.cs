/*
 * Tests the item, hero and skill managers against accounts from ProgressWorld and config tables
 * built in code. The constructor loads the item rows, and UpgradeTables adds hero and skill rows
 * for the tests that need them. A typical test takes an empty account, acts through a manager's
 * Inst, and then reads PlayerData or the events that the world recorded after Listen. Where a pick
 * is random, the manager's Random is replaced with a seeded one and the test repeats over twenty
 * seeds. The cost tests need no account, since they pass rows to static formulas.
 */
using Phalanx.Game.Config;
using Phalanx.Game.Progression;
using Phalanx.Game.Upgrades;
using static Phalanx.Game.Tests.Progression.ProgressWorld;
using GameEvents = Phalanx.Game.Foundation.GameEvents;

namespace Phalanx.Game.Tests.Progression;

public sealed class ItemAndUpgradeTests : IDisposable
{
    private readonly ProgressWorld world = new();

    public ItemAndUpgradeTests()
    {
        // Content holds id|count pairs joined by semicolons. Rows of type 6 are opened into their
        // content, type 9 draws as many distinct rows as link says, and type 8 picks one item
        // whose funcOpen feature is open.
        world.Currencies(
            Item(1001, stageCoff: 0.1f),
            Item(2001, type: 1),
            Item(3001, type: 6, stageCoff: 0.05f, content: "1001|100"),
            Item(3002, type: 9, content: "2001|1;2002|1;2003|1", coefficient: "1|1;1|1;1|1", link: 3),
            Item(3003, type: 9, content: "2001|1;2002|1;2003|1", coefficient: "1|1;1|1;1|1", link: 2),
            Item(3004, type: 8, content: "2002|1;2003|1"),
            Item(2002, funcOpen: 1010), Item(2003, funcOpen: 1013),
            Item(3005, type: 6, content: "3005|1;1001|1"));
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void AddItem_scales_bundle_pairs_but_not_plain_items()
    {
        var p = world.EmptyAccount();
        p.PlayerData.CurStage = 10;
        // The coin row has a stageCoff of 0.1, but a plain grant ignores it: 500 stays 500 at
        // stage 10.
        ItemMGR.Inst.AddItem(1001, 500);
        Assert.Equal(500, p.Coin);
        // Only the bundle's own stageCoff counts: 2 × 100 × (1 + 0.05 × 10) = 300. The coin row's
        // 0.1 would give 400.
        ItemMGR.Inst.AddItem(3001, 2);
        Assert.Equal(500 + 300, p.Coin);
        // The bundle is used up by the grant and leaves no entry of its own.
        Assert.False(p.PlayerData.Items.Data.ContainsKey(3001));
    }

    [Fact]
    public void UnitItem_scales_every_level_by_its_own_row()
    {
        var p = world.EmptyAccount();
        p.PlayerData.CurStage = 20;
        var d = new Dictionary<int, int>();
        // Unlike AddItem, UnitItem scales a plain item too: 500 × (1 + 0.1 × 20) = 1500. Results
        // are added to the dictionary passed in.
        ItemMGR.Inst.UnitItem(1001, ref d, 500);
        Assert.Equal(1500, d[1001]);
    }

    [Fact]
    public void Random_combinations_take_distinct_rows_or_all_of_them()
    {
        world.EmptyAccount();
        for (int seed = 0; seed < 20; seed++)
        {
            ItemMGR.Inst.Random = new Random(seed);
            var all = new Dictionary<int, int>();
            ItemMGR.Inst.UnitItem(3002, ref all, 1);
            Assert.Equal(new[] { 2001, 2002, 2003 }, all.Keys.Order());
            var two = new Dictionary<int, int>();
            ItemMGR.Inst.UnitItem(3003, ref two, 1);
            // Drawing the same row twice would leave one key with a count of 2, so both the key
            // count and the values are checked.
            Assert.Equal(2, two.Count);
            Assert.All(two.Values, v => Assert.Equal(1, v));
        }
    }

    [Fact]
    public void A_random_pick_takes_only_items_whose_feature_is_open()
    {
        world.EmptyAccount();
        var none = new Dictionary<int, int>();
        ItemMGR.Inst.UnitItem(3004, ref none, 1);
        Assert.Empty(none);
        // Opens the feature of 2003 but not that of 2002, which leaves one candidate, so no seed
        // is needed.
        world.OpenFeatures(1013);
        var one = new Dictionary<int, int>();
        ItemMGR.Inst.UnitItem(3004, ref one, 1);
        Assert.Equal(new[] { 2003 }, one.Keys);
    }

    [Fact]
    public void A_bundle_that_contains_itself_ends_instead_of_recursing_for_ever()
    {
        var p = world.EmptyAccount();
        ItemMGR.Inst.AddItem(3005, 1);
        // Every level opened yields one coin, so the coins count the levels. The range demands
        // that the nesting is cut off without fixing the exact depth.
        Assert.InRange(p.Coin, 1, 20);
        var d = new Dictionary<int, int>();
        ItemMGR.Inst.UnitItem(3005, ref d, 1);
        Assert.InRange(d[1001], 1, 20);
    }

    [Fact]
    public void Random_items_cannot_be_granted_directly()
    {
        var p = world.EmptyAccount();
        ItemMGR.Inst.AddItem(3002, 1);
        // 3002 draws all three of its rows, so a draw would certainly have given 2001; a zero
        // means that no draw took place.
        Assert.Equal(0, ItemMGR.Inst.Items[2001]);
    }

    [Theory]
    [InlineData(1002, false, new[] { "TASK_REFRESH:UseCrystle,5", "Diamonds" })]
    [InlineData(1002, true, new[] { "Diamonds" })]
    [InlineData(1001, false, new[] { "Coin", "UpdateHeroBtnRed", "UpdateSoldierBtnRed" })]
    [InlineData(1003, false, new[] { "Physical" })]
    [InlineData(1004, true, new[] { "PASS_CARD_EXP_ADD" })]
    public void Currency_changes_fire_their_events_in_order(int id, bool add, string[] expected)
    {
        var p = world.EmptyAccount();
        p.PlayerData.Items.Data[id] = 10;
        // Listens to all the events used in the cases, so an extra event fails the comparison just
        // as a missing one does.
        world.Listen(GameEvents.TaskRefresh, GameEvents.Diamonds, GameEvents.Coin, GameEvents.UpdateHeroBtnRed, GameEvents.UpdateSoldierBtnRed, GameEvents.Physical, GameEvents.PassCardExpAdd);
        if (add) ItemMGR.Inst.AddItem(id, 5); else Assert.True(ItemMGR.Inst.ReduceItem(id, 5));
        Assert.Equal(expected, world.Events);
    }

    [Fact]
    public void The_pass_sees_the_new_experience_count_when_told()
    {
        var p = world.EmptyAccount();
        long seen = -1;
        // Reads the count at the moment of the event, so 40 is seen only if the item is stored
        // before the event fires; -1 would mean that it never fired.
        GameEvents.PassCardExpAdd.Listen(_ => seen = p.PlayerData.Items.Data[1004]);
        ItemMGR.Inst.AddItem(1004, 40);
        Assert.Equal(40, seen);
    }

    [Fact]
    public void Taking_more_than_owned_changes_nothing()
    {
        var p = world.EmptyAccount();
        p.PlayerData.Items.Data[1003] = 4;
        // Creates the manager before the flag is cleared, so nothing done in its set-up can pass
        // for an effect of ReduceItem.
        _ = ItemMGR.Inst;
        p.mSaveFlag = false;
        world.Listen(GameEvents.Physical);
        Assert.False(ItemMGR.Inst.ReduceItem(1003, 5));
        Assert.Equal(4, p.Physical);
        Assert.Empty(world.Events);
        Assert.False(p.mSaveFlag);
        // Clearing an item that is not owned reports false and must not create an entry with a
        // zero count.
        Assert.False(ItemMGR.Inst.ClearItem(1004));
        Assert.False(p.PlayerData.Items.Data.ContainsKey(1004));
    }

    /// <summary>
    /// Each level multiplies the cost by CoinDiffer and the result is rounded up: level 3 costs 100
    /// × 1.15 × 1.15 = 132.25, so 133.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 115)]
    [InlineData(3, 133)]
    public void Hero_level_costs_grow_geometrically(int level, int cost)
    {
        var row = new TavHeroUpRow { CoinBase = 100, CoinDiffer = 1.15f };
        Assert.Equal(cost, HeroMGR.CostCoin(row, new HeroAttr { Level = level }));
    }

    /// <summary>
    /// Below the span each level adds CoinDiffer: level 4 costs 50 + 3 × 10 = 80. Level 5 reaches
    /// the span of 5 and costs 94 instead of 90.
    /// </summary>
    [Theory]
    [InlineData(1, 50)]
    [InlineData(4, 80)]
    [InlineData(5, 94)]
    public void Skill_level_costs_step_up_every_span(int level, int cost)
    {
        var row = new TavSkillUpRow { CoinBase = 50, CoinDiffer = 10, CoinSpan = 5 };
        Assert.Equal(cost, SkillMGR.CostCoin(row, level));
    }

    [Fact]
    public void Star_rules_and_costs_never_go_negative()
    {
        // The negative values would push all three costs below zero, so each must be held at 0.
        // NeedLevel is not affected: 10 × (2 + 1) = 30.
        var row = new TavHeroUpRow { StarSpan = 10, FragmentBase = 10, FragmentDiffer = -20, DiamondsBase = 5, DiamondsAdd = -10, CoinBase = -3, CoinDiffer = 1 };
        var hero = new HeroAttr { Level = 1, Quality = 2 };
        Assert.Equal(30, HeroMGR.NeedLevel(row, hero));
        Assert.Equal(0, HeroMGR.UpCostFragment(row, hero));
        Assert.Equal(0, HeroMGR.CostDiamonds(row, hero));
        Assert.Equal(0, HeroMGR.CostCoin(row, hero));
    }

    /// <summary>
    /// Replaces both upgrade tables. Hero 101 brings equipment 5001 and hero 102 brings none; the
    /// skill's low MaxLevel lets a test reach the end quickly.
    /// </summary>
    private void UpgradeTables()
    {
        world.Tav.HeroUpTable = Table<TavHeroUpTable, TavHeroUpRow>(
            new TavHeroUpRow { ID = 101, FragmentItem = 2101, UnlockFragment = 10, CoinBase = 100, CoinDiffer = 1.1f, FragmentBase = 5, FragmentDiffer = 5, Equip = "[5001]" },
            new TavHeroUpRow { ID = 102, FragmentItem = 2102, UnlockFragment = 10, CoinBase = 100, CoinDiffer = 1.1f, FragmentBase = 5, FragmentDiffer = 5 });
        world.Tav.SkillUpTable = Table<TavSkillUpTable, TavSkillUpRow>(
            new TavSkillUpRow { ID = 301, FragmentItem = 2301, UnlockFragment = 10, CoinBase = 100, CoinSpan = 5, FragmentBase = 5, FragmentSpan = 5, MaxLevel = 3 });
    }

    [Fact]
    public void Red_dots_need_the_feature_and_skills_need_both_coins_and_fragments()
    {
        UpgradeTables();
        var p = world.EmptyAccount();
        HeroMGR.Inst.UnLockHero(101);
        SkillMGR.Inst.UnLockSkill(301);
        p.PlayerData.Items.Data[1001] = 1000;
        // The coins would pay for a hero level, so only the closed feature keeps the dots off.
        Assert.False(HeroMGR.Inst.IsMainRed());
        Assert.False(SkillMGR.Inst.IsMainRed());

        world.OpenFeatures(HeroMGR.FuncID, SkillMGR.FuncID);
        // With coins but no fragments, the check for 0 lights up and the check for 1 does not.
        Assert.True(HeroMGR.Inst.IsOneHeroRed(0));
        Assert.False(HeroMGR.Inst.IsOneHeroRed(1));
        Assert.False(SkillMGR.Inst.IsMainRed());
        p.PlayerData.Items.Data[2301] = 5;
        Assert.True(SkillMGR.Inst.IsMainRed());
    }

    [Fact]
    public void A_skill_stops_at_its_last_level()
    {
        UpgradeTables();
        var p = world.EmptyAccount();
        SkillMGR.Inst.UnLockSkill(301);
        // Unlocking gives level 1, so two calls reach the maximum of 3 and the other three must
        // change nothing.
        for (int i = 0; i < 5; i++) SkillMGR.Inst.AddLevel(301, 1);
        Assert.Equal(3, p.PlayerData.SkillAttrList.Data[301].Level);
    }

    [Fact]
    public void Stars_stop_where_the_star_rows_end()
    {
        UpgradeTables();
        var c = CommonData.Instance;
        c.UpStarMax = 3;
        c.UpStarFrameColor = new System.Numerics.Vector4[2];
        c.UpStarStarColor = new System.Numerics.Vector4[2];
        var p = world.EmptyAccount();
        HeroMGR.Inst.UnLockHero(101);
        // A newly unlocked hero has quality 0, so twelve raises without a limit would end at 12.
        for (int i = 0; i < 12; i++) HeroMGR.Inst.AddQuality(101);
        Assert.Equal(9, p.PlayerData.HeroAttrList.Data[101].Quality);
    }

    [Fact]
    public void A_skill_sits_in_at_most_one_slot()
    {
        var p = world.EmptyAccount();
        p.PlayerData.FightSkillIDs.Data = new[] { 7, 0 };
        // Skill 7 moves from slot 0 to slot 1, and the slot it leaves is set to 0, the mark of an
        // empty one.
        SkillMGR.Inst.EuipSkill(1, 7);
        Assert.Equal(new[] { 0, 7 }, p.PlayerData.FightSkillIDs.Data);
    }

    [Fact]
    public void Unlocking_gives_level_one_and_the_hero_its_equipment()
    {
        UpgradeTables();
        var p = world.EmptyAccount();
        world.Listen(GameEvents.TaskRefresh);
        HeroMGR.Inst.UnLockHero(101);
        // The second unlock must do nothing: it may not reset the hero or its equipment, nor send
        // an event.
        HeroMGR.Inst.UnLockHero(101);
        HeroMGR.Inst.AddLevel(101, 1);
        HeroMGR.Inst.AddQuality(101);
        HeroMGR.Inst.AddLeveEquip(5001, 2);
        var hero = p.PlayerData.HeroAttrList.Data[101];
        Assert.Equal((2, 1), (hero.Level, hero.Quality));
        Assert.Equal(3, p.PlayerData.EquipAttrList.Data[5001].Level);
        // The events carry 1 for each call, not the levels gained: the equipment went up by two,
        // from 1 to 3, and still reports 1.
        Assert.Equal(new[] { "TASK_REFRESH:HeroLvup,1", "TASK_REFRESH:HeroBreak,1", "TASK_REFRESH:WeaponLvup,1" }, world.Events);
    }

    [Fact]
    public void The_lacking_item_pick_avoids_repeating_the_last_offer()
    {
        UpgradeTables();
        world.EmptyAccount();
        world.OpenFeatures(HeroMGR.FuncID);
        for (int seed = 0; seed < 20; seed++)
        {
            HeroMGR.Inst.Random = new Random(seed);
            // Two fragments could be offered; the second argument names the last offer, so 2102
            // must come out for every seed.
            Assert.Equal(2102, HeroMGR.Inst.CheckLackUpLevelHero(null, 2101));
            // The list rules out 2102, and then the last offer is repeated rather than nothing
            // being offered.
            Assert.Equal(2101, HeroMGR.Inst.CheckLackUpLevelHero(new List<int> { 2102 }, 2101));
        }
        CommonData.Instance.SendHeroId = 0;
        world.Tav.HeroUpTable = Table<TavHeroUpTable, TavHeroUpRow>();
        Assert.Equal(0, HeroMGR.Inst.CheckLackUpLevelHero(null, 0));
    }
}
