/*
 * Covers what a battle leaves lying around: chests from kills, the claiming of those chests, and
 * buffs from airdrops. World installs a drop rule for stage 0; ChestDropMgr.EnterBattle reads it
 * and rolls for the gold chest, and Drop then answers each kill. The gold chest's state lives in
 * the account and so lasts from one battle to the next. ClaimField places a chest between two
 * legions that tests move in and out of reach. Airdrops sets up a BuffObjMgr, which Tick has to
 * update by hand.
 */
using Phalanx.Game.Audio;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Pickups;
using Phalanx.Game.Config;
using Phalanx.Game.Progression;
using VibrateMgr = Phalanx.Game.Battle.VibrateMgr;
using System.Numerics;
using Phalanx.Host.Physics;

namespace Phalanx.Game.Tests.Battle;

public class PickupTests
{
    /// <summary>
    /// Reads as a 40 chance of a simple chest; kinds 3001 and 3002 with weights 70 and 30; a gold
    /// chance of 10 that grows by 5 after a miss; gold chest 7013. The last numbers are the limits:
    /// 2 and 1 for the simple kinds, 1 for gold, and 3 simple chests per battle.
    /// </summary>
    private const string Rule = "40|70:3001,30:3002=10,5|7013=2,1,1,3";

    /// <summary>A battle with a loot rule for stage 0, a fresh account and chest templates "Chest0".."Chest9".</summary>
    private static BattleWorld World(string rule = Rule, Account? account = null)
    {
        var w = new BattleWorld();
        Player.Inst.PlayerData = account ?? new Account();
        TavManager.GetSingleton().StageLootTable = new TavStageLootTable { new TavStageLootRow { ID = 0, DropBox = rule } };
        for (int i = 0; i < 10; i++)
        {
            // Declared inside the loop, so each template's lambda keeps its own name instead of
            // the last one.
            var name = "Chest" + i;
            w.Manager.RegisterTemplate(name, h => { var o = h.CreateObject(name); o.AddComponent(new ChestObj { DropEffect = "", DropSFX = "" }); return o; });
        }
        return w;
    }

    /// <summary>
    /// The manager is a singleton that outlives a test, so tests call EnterBattle to load their own
    /// rule.
    /// </summary>
    private static ChestDropMgr Mgr => ChestDropMgr.GetSingleton();

    /// <summary>Two computer heroes, so that one kill is not the battle's last.</summary>
    private static void TwoComputerHeroes(BattleWorld w)
    {
        // They stand far from the origin, where the tests drop their chests.
        foreach (var x in new[] { 20f, 30f })
        {
            var h = w.Actor(3, new Vector3(x, 0, 0), EUnitType.AI_HERO);
            w.Manager.AddHero(h);
            w.Legion(3, h);
        }
    }

    /// <summary>
    /// The cap at the end may be left out, and fractions take a point. The numbers in the last
    /// field must cover both simple kinds and gold, and none may be negative.
    /// </summary>
    [Theory]
    [InlineData(Rule, true)]
    [InlineData("40|70:3001,30:3002=10,5|7013=2,1,1", true)]
    [InlineData("40.5|70.25:3001,29.75:3002=0.5,0.25|7013=0,0,0,0", true)]
    [InlineData("", false)]
    [InlineData("40|70:3001=10,5|7013=2,1,1", false)]          // two fields
    [InlineData("40|70:3001=10,5|7013=2,1,1,3", false)]        // one simple kind
    [InlineData("40|70:3001,30:3002=10|7013=2,1,1,3", false)]  // gold without its extra chance
    [InlineData("40|70;3001,30:3002=10,5|7013=2,1,1,3", false)]
    [InlineData("40|70:3001,30:3002=10,5|7013=2,1", false)]
    [InlineData("40|70:3001,30:3002=10,5|7013=2,-1,1", false)]
    [InlineData("40,5|70:3001,30:3002=10,5|7013=2,1,1", false)] // a decimal comma
    public void Drop_rules_are_read_or_refused(string rule, bool ok)
    {
        Assert.Equal(ok, ChestDropMgr.TryParse(rule, out var chance, out var simple, out var gold, out var max));
        // The values below belong to the main rule; for the others only acceptance is checked.
        if (rule != Rule) return;
        Assert.Equal(40f, chance);
        Assert.Equal(new[] { (70f, 3001, 2), (30f, 3002, 1) }, simple.Select(k => (k.B, k.ID, k.FixNumber)));
        Assert.Equal((10f, 5f, 7013, 1), (gold.B, gold.B_Fix, gold.ID, gold.FixNumber));
        Assert.Equal(3, max);
    }

    [Fact]
    public void A_battle_that_fails_to_arm_the_gold_chest_raises_the_next_chance_and_arming_resets_it()
    {
        // A gold chance of -500 makes a miss certain, and each miss adds 5 to the account, so two
        // battles leave 10.
        using var w = World("40|70:3001,30:3002=-500,5|7013=2,1,1,3");
        Mgr.EnterBattle();
        Mgr.EnterBattle();
        Assert.False(Mgr.GOK);
        Assert.Equal(10f, Player.Inst.PlayerData.GBoxB);

        // The saved 1000 outweighs the -500, so this battle is sure to arm the chest.
        Player.Inst.PlayerData.GBoxB = 1000f;
        Player.Inst.PlayerData.TGNumer = 4;
        Mgr.EnterBattle();
        var a = Player.Inst.PlayerData;
        Assert.True(a.GOK);
        // Arming clears the saved chance and both counters, including the 4 planted above.
        Assert.Equal((0f, 0, 0), (a.GBoxB, a.TGNumer, a.TGIndex));
        // GIndex is the number of kills to wait before the gold chest falls.
        Assert.InRange(a.GIndex, 0, 9);
    }

    [Fact]
    public void A_rule_without_a_cap_allows_one_simple_chest_whatever_the_last_battle_allowed()
    {
        using var w = World("100|100:3001,100:3002=-500,0|7013=5,5,1,4");
        Mgr.EnterBattle();
        Assert.Equal(4, Mgr.MaxSNum);
        // Changes the row in place: the next EnterBattle must read the rule again and set the cap
        // to 1, not keep the 4.
        TavManager.GetSingleton().StageLootTable!.GetDataByID(0)!.DropBox = "100|100:3001,100:3002=-500,0|7013=5,5,1";
        Mgr.EnterBattle();
        Assert.Equal(1, Mgr.MaxSNum);
    }

    [Fact]
    public void A_stage_without_a_readable_rule_drops_nothing()
    {
        using var w = World("broken");
        // With two heroes standing, the last-hero rule cannot be the reason for the empty result.
        TwoComputerHeroes(w);
        Mgr.EnterBattle();
        Assert.False(Mgr.Drop(Vector3.Zero, out var chest));
        Assert.Null(chest);
    }

    [Theory]
    // GIndex, kills; expected chest per kill: 7013 gold, 3001 simple, 0 none (the simple chests are off)
    [InlineData(0, new[] { 7013, 0, 0 })]
    [InlineData(3, new[] { 0, 0, 0, 7013, 0 })]
    public void The_gold_chest_waits_its_kills_drops_its_number_then_disarms(int gIndex, int[] expected)
    {
        using var w = World("0|100:3001,100:3002=0,0|7013=5,5,1,5");
        TwoComputerHeroes(w);
        Mgr.EnterBattle();
        // With simple chests off, a drop can only be the gold one. The gold state is set after
        // EnterBattle, whose own roll would otherwise decide it.
        Mgr.SOK = false;
        var a = Player.Inst.PlayerData;
        a.GOK = true;
        a.GIndex = gIndex;

        // One Drop per expected entry, run in order by ToArray. A GIndex of 3 lets three kills
        // pass, pays on the fourth and gives nothing on the fifth.
        var got = expected.Select(_ => Mgr.Drop(Vector3.Zero, out var c) ? c!.DropID : 0).ToArray();

        Assert.Equal(expected, got);
        Assert.False(a.GOK);
    }

    [Fact]
    public void After_the_gold_chests_the_next_kill_falls_through_to_the_simple_chests()
    {
        using var w = World("100|100:3001,100:3002=0,0|7013=5,5,1,5");
        TwoComputerHeroes(w);
        Mgr.EnterBattle();
        Mgr.SOK = true;
        // The line below arms the gold chest with no wait but counts one as already given, which
        // is the rule's limit. The next kill must then disarm it and go on to the simple kinds.
        var a = Player.Inst.PlayerData;
        (a.GOK, a.GIndex, a.TGNumer) = (true, 0, 1);

        Assert.True(Mgr.Drop(Vector3.Zero, out var c));
        Assert.Equal(3001, c!.DropID);
        Assert.False(a.GOK);
    }

    [Fact]
    public void The_kill_of_the_last_computer_hero_drops_nothing_even_with_the_gold_chest_due()
    {
        using var w = World("100|100:3001,100:3002=0,0|7013=5,5,1,5");
        var player = w.Actor(12, new Vector3(5, 0, 0), EUnitType.PLAYER);
        w.Legion(12, player, Legion.PLAYER);
        // The only computer hero on the field, so its death ends the contest.
        var hero = w.Actor(3, Vector3.Zero, EUnitType.AI_HERO);
        w.Manager.AddHero(hero);
        w.Legion(3, hero);
        Mgr.EnterBattle();
        (Player.Inst.PlayerData.GOK, Player.Inst.PlayerData.GIndex) = (true, 0);

        hero.Hurt(BattleWorld.Hit(5000f, source: player), EDamageTP.Normal, Vector3.Zero);

        // The gold chest is due and a simple one is certain, so only the last-hero rule can leave
        // the field empty.
        Assert.Empty(w.Host.FindObjectsOfType<ChestObj>());
    }

    [Fact]
    public void A_players_kill_of_a_computer_hero_drops_a_chest_where_it_fell()
    {
        // The gold chest cannot arm at -500, and a chance and first weight of 100 make a 3001
        // chest certain.
        using var w = World("100|100:3001,100:3002=-500,0|7013=5,5,1,5");
        TwoComputerHeroes(w);
        var player = w.Actor(12, new Vector3(5, 0, 0), EUnitType.PLAYER);
        w.Legion(12, player, Legion.PLAYER);
        var victim = w.Actor(4, new Vector3(1, 0, 2), EUnitType.AI_HERO);
        w.Manager.AddHero(victim);
        w.Legion(4, victim);
        Mgr.EnterBattle();

        victim.Hurt(BattleWorld.Hit(5000f, source: player), EDamageTP.Normal, Vector3.Zero);

        var chest = Assert.Single(w.Host.FindObjectsOfType<ChestObj>());
        Assert.Equal(("Chest1", 3001), (chest.SceneObject.Name, chest.DropID));
        // Height is left out; only the place on the ground has to match the victim's.
        Assert.Equal((1f, 2f), (chest.Transform.Position.X, chest.Transform.Position.Z));
        Assert.True(chest.Isvalid);
    }

    /// <summary>
    /// A kind owns a stretch of the roll as wide as its weight. With weights of 100 and 100 the
    /// first takes every roll; once it is used up, the second takes that same stretch. If the
    /// second weighs 0, nothing drops.
    /// </summary>
    [Theory]
    // weights of the two kinds, whether the first is used up, the kind expected (0: none)
    [InlineData(100f, 100f, false, 3001)]
    [InlineData(100f, 100f, true, 3002)] // the used-up kind's window goes to the next kind from the same start
    [InlineData(100f, 0f, true, 0)]
    [InlineData(0f, 100f, false, 3002)]
    public void A_roll_walks_the_simple_kinds(float b1, float b2, bool firstUsedUp, int expected)
    {
        // The cap of 9 is out of the way, so only weights and the kinds' own limits decide.
        using var w = World("100|100:3001,100:3002=-500,0|7013=5,5,1,9");
        TwoComputerHeroes(w);
        Mgr.EnterBattle();
        Mgr.mSimpDroper[0].B = b1;
        Mgr.mSimpDroper[1].B = b2;
        // Five is the rule's limit for the first kind, so this marks it as used up.
        if (firstUsedUp) Mgr.mSimpDroper[0].TNumber = 5;

        var dropped = Mgr.Drop(Vector3.Zero, out var c);

        Assert.Equal(expected != 0, dropped);
        Assert.Equal(expected, c?.DropID ?? 0);
    }

    [Fact]
    public void Simple_chests_stop_at_the_battle_cap()
    {
        // Each kind alone would allow five chests, so the stop after two comes from the battle
        // cap.
        using var w = World("100|100:3001,100:3002=-500,0|7013=5,5,1,2");
        TwoComputerHeroes(w);
        Mgr.EnterBattle();

        var drops = Enumerable.Range(0, 4).Select(i => Mgr.Drop(Vector3.Zero, out _)).ToArray();

        Assert.Equal(new[] { true, true, false, false }, drops);
        Assert.False(Mgr.SOK);
    }

    // ----- claims -----

    private static (BattleWorld W, ChestObj Chest, BattleLegion Player, BattleLegion Other) ClaimField()
    {
        // The world is handed to the caller, which has to dispose it.
        var w = World();
        var player = w.Actor(12, new Vector3(20, 0, 0), EUnitType.PLAYER);
        var pl = w.Legion(12, player, Legion.PLAYER);
        var hero = w.Actor(3, new Vector3(-20, 0, 0), EUnitType.AI_HERO);
        var other = w.Legion(3, hero);
        // Both legions start 20 away from the chest at the origin, well outside a reach of 3.
        pl.CatchR = other.CatchR = 3f;
        var chest = Mgr.DropChest(3001, Vector3.Zero)!;
        return (w, chest, pl, other);
    }

    /// <summary>
    /// The legion and its hero have separate transforms, so both are moved to keep them together.
    /// </summary>
    private static void MoveTo(BattleLegion l, Vector3 p)
    {
        l.Transform.Position = p;
        l.Hero!.Transform.Position = p;
    }

    [Fact]
    public void A_legion_alone_in_reach_for_the_claim_time_claims_the_chest_and_it_flies_to_its_hero()
    {
        var (w, chest, player, _) = ClaimField();
        // A deconstructed tuple cannot be declared with using, so this second name is what
        // disposes the world.
        using var __ = w;
        MoveTo(player, new Vector3(2, 0, 0));

        // The claim is still running after 1.5 seconds and done by 2.1.
        w.Seconds(1.5f);
        Assert.True(chest.Isvalid);
        Assert.True(chest.ClaimShown);

        w.Seconds(0.6f);
        // The chest stops being claimable as soon as it is won, while it is still flying to the
        // hero.
        Assert.False(chest.Isvalid);
        Assert.True(chest.mIsFlying);
        Assert.Equal(1, Mgr.GetBoxRewards[3001]);
        Assert.Contains(VibrateMgr.Requests, r => r.Tp == VibrateTP.Recruited_Chest);

        w.Seconds(3f);
        // After the flight the chest is parked for reuse.
        Assert.True(w.Manager.IsParked(chest.SceneObject));
    }

    [Fact]
    public void A_chest_claimed_by_a_computer_legion_gives_nothing()
    {
        var (w, chest, _, other) = ClaimField();
        using var __ = w;
        MoveTo(other, new Vector3(-1, 0, 1));

        w.Seconds(2.2f);

        // The computer's claim uses the chest up as well, but adds no reward and asks for no
        // vibration.
        Assert.False(chest.Isvalid);
        Assert.Empty(Mgr.GetBoxRewards);
        Assert.DoesNotContain(VibrateMgr.Requests, r => r.Tp == VibrateTP.Recruited_Chest);
    }

    [Fact]
    public void Two_legions_in_reach_hide_the_bar_and_the_claim_restarts_when_one_leaves()
    {
        var (w, chest, player, other) = ClaimField();
        using var __ = w;
        MoveTo(player, new Vector3(2, 0, 0));
        w.Seconds(1.5f);
        MoveTo(other, new Vector3(-2, 0, 0));
        w.Frames(1);
        // A second legion in reach sets the timer back to zero instead of pausing it.
        Assert.Equal(0f, chest.CatchTimer);
        Assert.False(chest.ClaimShown);

        // Well over the claim time, so a contested chest would be gone by now if the timer ran.
        w.Seconds(5f);
        Assert.True(chest.Isvalid);

        MoveTo(other, new Vector3(-20, 0, 0));
        // Had the first 1.5 seconds been kept, these would complete the claim; the chest still
        // being there shows that it began anew.
        w.Seconds(1.5f);
        Assert.True(chest.Isvalid);
        w.Seconds(0.7f);
        Assert.False(chest.Isvalid);
        Assert.Equal(1, Mgr.GetBoxRewards[3001]);
    }

    [Fact]
    public void A_legion_that_is_gone_does_not_hold_a_claim()
    {
        var (w, chest, player, other) = ClaimField();
        using var __ = w;
        MoveTo(player, new Vector3(2, 0, 0));
        MoveTo(other, new Vector3(-2, 0, 0));
        w.Seconds(1f);
        // The rival is destroyed while in reach, without ever walking out, and must still stop
        // counting.
        w.Host.Destroy(other.SceneObject);

        w.Seconds(2.2f);

        Assert.False(chest.Isvalid);
        Assert.Equal(1, Mgr.GetBoxRewards[3001]);
    }

    // ----- airdrops -----

    private static BuffObjMgr Airdrops(BattleWorld w, float rfsP)
    {
        var player = w.Actor(12, new Vector3(50, 0, 50), EUnitType.PLAYER);
        w.Manager.AddHero(player);
        w.Legion(12, player, Legion.PLAYER);
        // The group's buff name leads to both templates: the bare name is the pickup, and with the
        // prefix it is the falling box.
        w.Manager.RegisterTemplate("kongtouxiang_Buff_Atk", h => { var o = h.CreateObject("box"); o.AddComponent<KongtouObj>(); return o; });
        w.Manager.RegisterTemplate("Buff_Atk", h => { var o = h.CreateObject("pickup"); o.AddComponent(new BuffObj { buffID = 50 }); return o; });
        var mgr = w.Host.CreateObject("Airdrops").AddComponent<BuffObjMgr>();
        // The only group, with a weight of 1, so the choice of buff is not left to chance.
        mgr.groups.Add(new BufferGroup { P = 1f, buff = "Buff_Atk" });
        mgr.rfsP = rfsP;
        // One roll a second; the tests count their rolls by this.
        mgr.rfsInterval = 1f;
        mgr.Init();
        return mgr;
    }

    private static void Tick(BattleWorld w, BuffObjMgr mgr, float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 30f); i++)
        {
            w.Frames(1);
            mgr.OnUpdate();
        }
    }

    [Fact]
    public void A_missed_airdrop_roll_raises_the_next_chance_and_a_hit_resets_it()
    {
        using var w = new BattleWorld();
        // At -1000 no roll can hit. Three rolls in just over three seconds raise curP by 0.5 each,
        // to 1.5.
        var mgr = Airdrops(w, rfsP: -1000f);
        Tick(w, mgr, 3.05f);
        Assert.Equal(1.5f, mgr.curP, 3);
        Assert.Empty(w.Host.FindObjectsOfType<KongtouObj>());

        // Now the next roll is certain to hit, which must bring curP back to 0 and drop one box.
        mgr.rfsP = 1000f;
        Tick(w, mgr, 1f);
        Assert.Equal(0f, mgr.curP);
        Assert.Single(w.Host.FindObjectsOfType<KongtouObj>());
    }

    [Fact]
    public void A_box_lands_after_its_fall_leaves_its_pickup_near_the_player_and_goes()
    {
        using var w = new BattleWorld();
        var mgr = Airdrops(w, rfsP: 1000f);
        // The pickup has to land in a ring between 5 and 10 from the player; the check below
        // allows 0.01 for rounding.
        mgr.inR = 5f;
        mgr.outR = 10f;
        // Thirty frames, enough for the first roll and no second one.
        Tick(w, mgr, 1.01f);
        mgr.inited = false;
        var box = Assert.Single(w.Host.FindObjectsOfType<KongtouObj>());

        // The fall takes about four seconds: nothing lies there at 3.9 and the pickup is there at
        // 4.1.
        w.Seconds(3.9f);
        Assert.Empty(w.Host.FindObjectsOfType<BuffObj>());
        w.Seconds(0.2f);
        var pickup = Assert.Single(w.Host.FindObjectsOfType<BuffObj>());
        Assert.InRange(Vector3.Distance(pickup.Transform.Position, new Vector3(50, 0, 50)), 4.99f, 10.01f);
        // The box outlasts its landing for a moment and is parked by the later check.
        Assert.False(w.Manager.IsParked(box.SceneObject));
        w.Seconds(0.8f);
        Assert.True(w.Manager.IsParked(box.SceneObject));
    }

    [Theory]
    [InlineData("soldier", true)]
    [InlineData("hero", true)]
    [InlineData("neutral", false)]
    [InlineData("dead", false)]
    [InlineData("untagged", false)]
    public void A_pickup_gives_its_buff_to_the_whole_legion_of_the_unit_that_touches_it(string toucher, bool given)
    {
        using var w = new BattleWorld();
        w.Buff(50, (int)EAttrType.ATK, effectType: 2, value: 0.5f, circle: 10f);
        var hero = w.Actor(12, new Vector3(5, 0, 0), EUnitType.PLAYER);
        var legion = w.Legion(12, hero, Legion.PLAYER);
        var soldiers = new[] { w.Actor(12, new Vector3(6, 0, 0)), w.Actor(12, new Vector3(7, 0, 0)) };
        foreach (var s in soldiers) legion.AddSolider2Group(s);
        var neutral = w.Actor(w.Tuning.UNATK_TEAM, new Vector3(1, 0, 0));
        var pickupObj = w.Host.CreateObject("pickup");
        var pickup = new BuffObj { buffID = 50 };
        pickupObj.AddComponent(pickup);
        // "dead" and "untagged" both use the first soldier, which the next two lines then spoil.
        var unit = toucher switch { "hero" => hero, "neutral" => neutral, _ => soldiers[0] };
        if (toucher == "dead") unit.SetState(EActorState.DEAD);
        if (toucher == "untagged") unit.SceneObject.Tag = "Untagged";

        // Calls the contact handler directly, leaving physics out, so only the handler's choice of
        // unit is tested.
        pickup.OnContactEnter(unit.SceneObject.GetComponent<SphereCollider>()!);

        var members = soldiers.Append(hero).ToArray();
        // One touch decides for all three members: either the hero and both soldiers get the buff
        // or none does.
        Assert.All(members, m => Assert.Equal(given, m.BuffMgr.mBuffDic.ContainsKey(50)));
        Assert.False(neutral.BuffMgr.mBuffDic.ContainsKey(50));
        Assert.Equal(given, w.Manager.IsParked(pickupObj));
        Assert.Equal(given, VibrateMgr.Requests.Any(r => r.Tp == VibrateTP.Recruited_Buff));
    }

    [Fact]
    public void A_pickup_is_taken_through_the_physics_contact_of_a_walking_unit()
    {
        using var w = new BattleWorld();
        w.Buff(50, (int)EAttrType.ATK, effectType: 2, value: 0.5f, circle: 10f);
        var hero = w.Actor(3, new Vector3(5, 0, 0), EUnitType.AI_HERO);
        w.Legion(3, hero);
        var pickupObj = w.Host.CreateObject("pickup");
        pickupObj.Transform.Position = new Vector3(0, 0, 0);
        // The kinematic body and trigger collider make the pickup report contacts without being
        // pushed or blocking the unit.
        pickupObj.AddComponent<RigidBody>().IsKinematic = true;
        var col = pickupObj.AddComponent<SphereCollider>();
        col.Radius = 1f;
        col.IsTrigger = true;
        pickupObj.AddComponent(new BuffObj { buffID = 50 });

        // At 5 away the hero is outside the trigger's radius of 1, so the buff seen later must
        // come from the move.
        w.Seconds(0.2f);
        Assert.False(hero.BuffMgr.mBuffDic.ContainsKey(50));
        hero.Transform.Position = new Vector3(1, 0, 0);
        w.Seconds(0.2f);

        Assert.True(hero.BuffMgr.mBuffDic.ContainsKey(50));
    }
}
