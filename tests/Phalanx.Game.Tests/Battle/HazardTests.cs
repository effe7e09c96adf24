/*
 * Runs the battlefield hazards, such as traps, zones, mines, strikes, meteor showers and
 * tornadoes, inside a simulated BattleWorld and checks whom they hurt, when, and how they end. A
 * test places actors, takes a hazard from the object pool through a helper, advances time with
 * Seconds or Frames, then reads health, state, position and parking. Because the pool hands the
 * same object out again, several tests check that nothing from one life leaks into the next. The
 * map hazard tests drive EnviromentTrapMgr directly, one roll at a time, and the last test covers
 * an effect that follows its caster.
 */
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Combat;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Tests.Battle;

/// <summary>
/// Expected losses rest on the actors BattleWorld makes: 1000 health and 100 attack unless a test
/// changes them.
/// </summary>
public class HazardTests
{
    /// <summary>
    /// Goes through a registered template and the pool, as a reused hazard must be testable. The
    /// setup action runs in the factory, so it configures newly built components only; a component
    /// that comes back from the pool keeps the fields it had.
    /// </summary>
    private static T Spawn<T>(BattleWorld w, string name, Vector3 at, Action<T>? setup = null) where T : Component, new()
    {
        w.Manager.RegisterTemplate(name, h =>
        {
            var o = h.CreateObject(name);
            var c = new T();
            setup?.Invoke(c);
            o.AddComponent(c);
            return o;
        });
        var made = w.Manager.CreatePooledObject<T>(name)!;
        made.Transform.Position = at;
        return made;
    }

    /// <summary>
    /// A hazard may end by being destroyed, parked in the pool or just switched off, and each
    /// counts as gone. Destruction is tested first so that a destroyed object isn't asked anything
    /// more.
    /// </summary>
    private static bool Gone(BattleWorld w, Component c) => c.SceneObject.IsDestroyed || w.Manager.IsParked(c.SceneObject) || !c.SceneObject.ActiveSelf;

    /// <summary>
    /// A hazard at the origin, a caster of team 12 beside it, and enemies of team 3 just inside and just outside
    /// its reach. Returns the hazard so the case can tell whether it is still there.
    /// </summary>
    public static IEnumerable<object[]> Cases() => new[]
    {
        // name, reach, seconds run, loss of the enemy inside, whether the caster's own side is hurt too, seconds of life
        new object[] { "trap", 3f, 2.05f, 3 * 40f, true, 2.5f },          // pulses at 0, 1 and 2 s, every team
        new object[] { "harm zone", 3f, 2.05f, 2 * 204f, false, 2.5f },   // 20.4 % of 1000 at 1 and 2 s
        new object[] { "mine", 2.5f, 0.2f, 100f, false, 0f },            // gone with its blast
        new object[] { "strike", 1.5f, 1.3f, 1000f, false, 1.9f },        // the whole maximum health
        new object[] { "fire wall", 1f, 2.05f, 2 * 100f, false, 5f },     // every attack interval (1 s) inside the box
    };

    /// <summary>
    /// Leaves the hazard centred on the origin whichever kind is asked for, so the caller can place
    /// actors by reach alone. It may move the caster, as the fire wall does.
    /// </summary>
    private static Component Make(BattleWorld w, string kind, BattleActor caster)
    {
        switch (kind)
        {
            case "trap":
                return Spawn<Trap>(w, "Trap", Vector3.Zero, t =>
                {
                    // The trap is given no team, which is why the caster beside it is hurt too. It
                    // pulses as soon as it starts, so a 2.5 s life holds three pulses, at 0, 1 and
                    // 2 s.
                    t.Range = 3f; t.LifeTime = 2.5f; t.Interval = 1f;
                    t.Damage = BattleWorld.Hit(40f);
                });
            case "harm zone":
                return Spawn<SpecialArea>(w, "Zone", Vector3.Zero, z =>
                {
                    // With BuffOrDebuff false the zone harms the other teams and spares its own.
                    // Unlike the trap it waits one interval before its first pulse, so 2.05 s
                    // gives two.
                    z.Range = 3f; z.LifeTime = 2.5f; z.Interval = 1f; z.BuffOrDebuff = false; z.Attribute = EAttrType.HP;
                    z.TeamID = caster.Team; z.Belong = caster;
                });
            case "mine":
            {
                var m = Spawn<LandmineObj>(w, "Mine", Vector3.Zero);
                // Trigger and blast have the same radius, so whoever sets the mine off is also
                // hit. The 15 s life is far longer than the run, so the mine can only have gone
                // through its blast.
                m.InitData(BattleWorld.Hit(100f, source: caster), new LandmineData { Team = caster.Team, BombCheckR = 2.5f, BombR = 2.5f, LifeTime = 15f });
                return m;
            }
            case "strike":
            {
                var s = Spawn<LineRaysTrap>(w, "Strike", Vector3.Zero, s => { s.mDelayTime = 1.2f; s.mDelayDestoryTime = 0.6f; s.mDamageAreaR = 1.5f; });
                // The arguments go by position: the target at index 1 and the caster at index 2.
                // There is no target here, so the strike has nobody to follow.
                s.SetTarget(new object?[] { null, null, caster, null, 0f });
                // Set again after SetTarget so that the strike falls on the origin wherever
                // SetTarget left it.
                s.Transform.Position = Vector3.Zero;
                return s;
            }
            case "fire wall":
            {
                // The caster stands 4 back facing +z; the wall is 4 ahead: a box 2 wide (x) and 2 deep (z) about the origin.
                caster.Transform.Position = new Vector3(0, 0, -4);
                caster.Transform.Forward = Vector3.UnitZ;
                var f = Spawn<TmodeFireWall>(w, "Wall", Vector3.Zero, f => { f.mDistance = 4f; f.mDurTime = 5f; f.Length = 2f; f.Width = 2f; });
                // The wall takes its damage and the time between hits from the attribute set it is
                // handed, here 100 every 1 s.
                var attr = new BattleAttribute();
                attr[EAttrType.ATK] = 100f;
                attr[EAttrType.ATK_SPEED] = 1f;
                f.SetTarget(new object?[] { attr, null, caster });
                return f;
            }
        }
        throw new ArgumentException(kind);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_hazard_hurts_within_its_reach_for_its_time(string kind, float reach, float run, float loss, bool ownSideHurt, float life)
    {
        using var w = new BattleWorld();
        // Standing half a unit from the centre, the caster is within reach of the hazards that
        // don't move it, so an unhurt caster shows that its team was spared.
        var caster = w.Actor(12, new Vector3(0, 0, 0.5f), EUnitType.SOLDIER);
        var inside = w.Actor(3, new Vector3(reach - 0.3f, 0, 0));
        var outside = w.Actor(3, new Vector3(reach + 0.5f, 0, 0));
        var hazard = Make(w, kind, caster);
        // Read after Make, so that the comparison covers just the time that is run below.
        var casterHp = caster.GetAttr(EAttrType.HP);

        w.Seconds(run);

        Assert.Equal(1000f - loss, inside.GetAttr(EAttrType.HP), 1);
        Assert.Equal(1000f, outside.GetAttr(EAttrType.HP), 1);
        Assert.Equal(ownSideHurt, caster.GetAttr(EAttrType.HP) < casterHp);

        // The mine's life of 0 means it must already be gone at the end of the run, so there is no
        // later moment to check.
        if (life <= run)
        {
            Assert.True(Gone(w, hazard));
            return;
        }
        // Checks 0.2 s either side of the end. For the trap this waits 0.25 s, to 2.3 s, where it
        // must still stand, and then goes on to 2.7 s. The margin also lets the strike, listed as
        // 1.9 s, end at 1.2 + 0.6 = 1.8 s.
        w.Seconds(life - run - 0.2f);
        Assert.False(Gone(w, hazard));
        w.Seconds(0.4f);
        Assert.True(Gone(w, hazard));
    }

    [Theory]
    [InlineData("trap", 3 * 40f)]
    [InlineData("harm zone", 2 * 204f)]
    public void A_zone_goes_back_to_the_pool_at_its_end_and_its_next_summon_lives_its_whole_time_again(string kind, float lossPerLife)
    {
        using var w = new BattleWorld();
        var caster = w.Actor(12, new Vector3(0, 0, 0.5f), EUnitType.SOLDIER);
        var inside = w.Actor(3, new Vector3(2.7f, 0, 0));
        var first = Make(w, kind, caster);
        // Past the 2.5 s life, so the hazard is back in the pool before the second summon asks for
        // one.
        w.Seconds(2.7f);
        Assert.True(w.Manager.IsParked(first.SceneObject));

        var second = Make(w, kind, caster);
        // Unless the same object comes back, the rest would prove nothing about resetting timers.
        Assert.Same(first, second);
        w.Seconds(2.05f);
        // The second life must deal its full loss again. The trap leaves 1000 - 2 × 120 = 760 and
        // the harm zone 1000 - 2 × 408 = 184; a timer carried over from the first life would
        // change the count of pulses.
        Assert.Equal(1000f - 2 * lossPerLife, inside.GetAttr(EAttrType.HP), 1);
        Assert.False(Gone(w, second));
        w.Seconds(0.65f);
        Assert.True(w.Manager.IsParked(second.SceneObject));
    }

    [Fact]
    public void A_mine_with_an_enemy_in_its_trigger_but_none_in_its_blast_stays_armed()
    {
        using var w = new BattleWorld();
        var owner = w.Actor(12, new Vector3(-10, 0, 0));
        var mine = Spawn<LandmineObj>(w, "Mine", Vector3.Zero);
        // The enemy at distance 2 lies between the blast radius of 1 and the trigger radius of 3.
        // Going off there would waste the mine, so it has to wait in state 1.
        mine.InitData(BattleWorld.Hit(100f, source: owner), new LandmineData { Team = 12, BombCheckR = 3f, BombR = 1f, LifeTime = 15f });
        var enemy = w.Actor(3, new Vector3(2, 0, 0));

        w.Seconds(1f);
        Assert.Equal(1, mine.mState);
        Assert.Equal(1000f, enemy.GetAttr(EAttrType.HP));

        // Now 0.5 away and inside the blast, so the waiting mine must fire within two frames.
        enemy.Transform.Position = new Vector3(0.5f, 0, 0);
        w.Frames(2);
        Assert.Equal(900f, enemy.GetAttr(EAttrType.HP));
        Assert.True(w.Manager.IsParked(mine.SceneObject));
    }

    [Fact]
    public void A_mine_layer_lays_its_mines_ahead_of_the_caster_then_goes()
    {
        using var w = new BattleWorld();
        // The layer finds its mines by template name, so this name must match the LandmineObj
        // string given to the layer below.
        w.Manager.RegisterTemplate("Mine", h => { var o = h.CreateObject("Mine"); o.AddComponent<LandmineObj>(); return o; });
        var caster = w.Actor(12, Vector3.Zero);
        caster.Transform.Forward = Vector3.UnitX;
        var layer = Spawn<LandmineTrap>(w, "Layer", Vector3.Zero, l => { l.LandmineObj = "Mine"; l.Num = 3; l.AppearItv = 0.5f; l.AppearR = 2f; });
        layer.SetTarget(new object?[] { null, null, caster, null, 0f });

        // Three mines at half-second steps are all laid by 1.5 s at the latest.
        w.Seconds(1.6f);

        var mines = w.Host.FindObjectsOfType<LandmineObj>();
        Assert.Equal(3, mines.Count);
        Assert.All(mines, m =>
        {
            // The mines take the caster's team and its attack of 100, though no attribute set was
            // passed at index 0.
            Assert.Equal((12, 100f, 1), (m.mTeam, m.mDamageData!.DamageValue, m.mState));
            Assert.InRange(Vector3.Distance(m.Transform.Position, new Vector3(2, 0, 0)), 0f, 2.6f);
        });
        Assert.True(w.Manager.IsParked(layer.SceneObject));
    }

    [Fact]
    public void A_strike_follows_its_target_and_a_full_strike_is_reduced_by_avoid_injury()
    {
        using var w = new BattleWorld();
        var caster = w.Actor(12, new Vector3(-10, 0, 0));
        var target = w.Actor(3, Vector3.Zero);
        // The strike deals the whole maximum health, so a quarter avoided leaves 1000 - 750 = 250.
        target.BuffAttrs[EAttrType.AVOID_INJURY] = 0.25f;
        var strike = Spawn<LineRaysTrap>(w, "Strike", Vector3.Zero, s => { s.mDelayTime = 1f; s.mDamageAreaR = 1f; });
        strike.SetTarget(new object?[] { null, target, caster, null, 0f });

        // Moved after SetTarget but before the 1 s delay is over, so a strike that kept its first
        // aim would miss.
        target.Transform.Position = new Vector3(5, 0, 5);
        w.Seconds(1.2f);

        Assert.Equal(new Vector3(5, 0, 5), strike.Transform.Position);
        Assert.Equal(250f, target.GetAttr(EAttrType.HP), 1);
    }

    [Theory]
    // ally zone on ATK: allies inside gain 20.4 % of base attack and lose it as they leave or the zone ends
    [InlineData("leave")]
    [InlineData("end")]
    public void An_attribute_zone_gives_its_share_inside_and_takes_it_back(string how)
    {
        using var w = new BattleWorld();
        var caster = w.Actor(12, new Vector3(0, 0, 0));
        var ally = w.Actor(12, new Vector3(1, 0, 0));
        var enemy = w.Actor(3, new Vector3(-1, 0, 0));
        // No Belong is set: the zone tells ally from enemy by TeamID alone.
        var zone = Spawn<SpecialArea>(w, "Zone", Vector3.Zero, z => { z.Range = 3f; z.LifeTime = 3f; z.Attribute = EAttrType.ATK; z.BuffOrDebuff = true; z.TeamID = 12; });

        w.Seconds(0.5f);
        Assert.Equal(100f * 0.204f, ally.BuffAttrs[EAttrType.ATK], 3);
        Assert.Equal(0f, enemy.BuffAttrs[EAttrType.ATK]);

        if (how == "leave") ally.Transform.Position = new Vector3(10, 0, 0);
        // After leaving, the time reaches only 0.7 s of the zone's 3 s, so the loss must come from
        // stepping out. The other case runs to 3.5 s with the ally still inside.
        w.Seconds(how == "leave" ? 0.2f : 3f);
        Assert.Equal(0f, ally.BuffAttrs[EAttrType.ATK], 3);
        Assert.Equal(how == "end", Gone(w, zone));
    }

    [Fact]
    public void A_healing_zone_heals_its_share_each_interval_and_never_above_the_maximum()
    {
        using var w = new BattleWorld();
        var ally = w.Actor(12, new Vector3(1, 0, 0));
        // Only current health is lowered; the maximum stays at 1000 and leaves room to heal.
        ally.BaseAttrs[EAttrType.HP] = 500f;
        Spawn<SpecialArea>(w, "Zone", Vector3.Zero, z => { z.Range = 3f; z.LifeTime = 10f; z.Interval = 1f; z.Attribute = EAttrType.HP; z.TeamID = 12; });

        w.Seconds(1.05f);
        Assert.Equal(704f, ally.GetAttr(EAttrType.HP), 1);
        // Three more pulses of 204 would bring 704 to 1316, so the result shows the cap.
        w.Seconds(3f);
        Assert.Equal(1000f, ally.GetAttr(EAttrType.HP), 1);
    }

    [Fact]
    public void A_trap_keeps_its_buff_on_the_actors_inside_and_takes_it_off_when_they_leave_or_it_ends()
    {
        using var w = new BattleWorld();
        w.Buff(60, (int)EAttrType.MOVEMENT, effectType: 2, value: -0.5f, circle: 30f);
        var a = w.Actor(3, new Vector3(1, 0, 0));
        var b = w.Actor(5, new Vector3(-1, 0, 0));
        // Zero damage keeps the actors alive and leaves the buff as the one effect under test.
        // They belong to different teams, as a trap acts on both.
        Spawn<Trap>(w, "Trap", Vector3.Zero, t => { t.Range = 3f; t.LifeTime = 3f; t.Interval = 1f; t.BuffID = 60; t.Damage = BattleWorld.Hit(0f); });

        w.Frames(2);
        Assert.True(a.BuffMgr.mBuffDic.ContainsKey(60) && b.BuffMgr.mBuffDic.ContainsKey(60));
        a.Transform.Position = new Vector3(10, 0, 0);
        w.Seconds(1.1f);
        // A removed buff may still sit in the dictionary marked invalid, so a missing entry and an
        // invalid one both pass.
        Assert.False(a.BuffMgr.mBuffDic.TryGetValue(60, out var left) && left.IsValid);
        Assert.True(b.BuffMgr.mBuffDic[60].IsValid);
        w.Seconds(2.1f);
        Assert.False(b.BuffMgr.mBuffDic.TryGetValue(60, out var ended) && ended.IsValid);
    }

    // ----- map hazards -----

    private static EnviromentTrapMgr Hazards(BattleWorld w, bool withPlayer = true)
    {
        if (withPlayer)
        {
            // The hero stands far from the origin. Without one, a successful roll still resets the
            // chance but makes no meteor, which the chance test uses.
            var p = w.Actor(12, new Vector3(50, 0, 50), EUnitType.PLAYER);
            w.Manager.AddHero(p);
        }
        w.Manager.RegisterTemplate("Hazard_Meteor", h => { var o = h.CreateObject("Meteor"); o.AddComponent<AerolithBev>(); return o; });
        w.Manager.RegisterTemplate("Hazard_Tornado", h => { var o = h.CreateObject("Tornado"); o.AddComponent<TornadoBev>(); return o; });
        var m = w.Host.CreateObject("Hazards").AddComponent<EnviromentTrapMgr>();
        // Must be set before Init, which takes the grace period in. Changing it later needs
        // another Init.
        m.graceTime = 0f;
        m.Init();
        return m;
    }

    /// <summary>
    /// Makes exactly one roll by setting the shared frame time to a whole tick and updating the
    /// manager by hand. The rest of the world doesn't advance, so what an event makes is still
    /// there to be counted.
    /// </summary>
    private static void Roll(BattleWorld w, EnviromentTrapMgr m)
    {
        CommonDefine.DeltaTime = m.tick;
        m.OnUpdate();
    }

    [Fact]
    public void The_hazard_chance_grows_each_quiet_second_until_the_whole_range_then_starts_again()
    {
        using var w = new BattleWorld();
        var m = Hazards(w, withPlayer: false);
        var quiet = 0;
        // Each failed roll must add exactly adtivePSec, or the loop stops and the check for zero
        // below fails. The limit of 41 keeps a chance that never succeeds from looping forever.
        while (m.curP == quiet * m.adtivePSec && quiet < 41)
        {
            Roll(w, m);
            // A success resets the chance to 0. If that happened on the very first roll, 0 would
            // also match the loop condition, so it has to be caught here.
            if (m.curP == 0f) break;
            quiet++;
        }
        Assert.InRange(quiet, 0, 39);
        Assert.Equal(0f, m.curP);
        Assert.Empty(w.Host.FindObjectsOfType<AerolithBev>());
    }

    /// <summary>
    /// A baseP of 1000 makes the roll certain, leaving only the choice of event. In the last case
    /// the weights favour the tornado 10 to 0.001, so a meteor shows that the limit of two
    /// overrides them.
    /// </summary>
    [Theory]
    // tornadoes alive, meteor weight, tornado weight: what an event makes
    [InlineData(0, 0f, 10f, "tornado")]
    [InlineData(0, 10f, 0f, "meteor")]
    [InlineData(2, 0.001f, 10f, "meteor")]
    public void An_event_is_a_meteor_shower_or_a_tornado_until_two_tornadoes_are_alive(int alive, float meteor, float tornado, string made)
    {
        using var w = new BattleWorld();
        var m = Hazards(w);
        (m.curTornadoNum, m.aerolithP, m.tornadoP, m.baseP) = (alive, meteor, tornado, 1000f);

        Roll(w, m);

        Assert.Equal(made == "meteor", w.Host.FindObjectsOfType<AerolithBev>().Count == 1);
        Assert.Equal(made == "tornado", w.Host.FindObjectsOfType<TornadoBev>().Count == 1);
        Assert.Equal(alive + (made == "tornado" ? 1 : 0), m.curTornadoNum);
    }

    [Theory]
    // opening grace, seconds rolled: whether an event that is certain on every roll has come
    [InlineData(30f, 29, false)]
    [InlineData(30f, 31, true)]
    [InlineData(0f, 1, true)]
    public void Nothing_is_rolled_until_the_opening_grace_has_passed(float grace, int seconds, bool made)
    {
        using var w = new BattleWorld();
        var m = Hazards(w);
        (m.graceTime, m.baseP) = (grace, 1000f);
        // Starts the manager again so that the new grace period counts, since Hazards already
        // called Init with none.
        m.Init();

        for (int i = 0; i < seconds; i++) Roll(w, m);

        Assert.Equal(made, w.Host.FindObjectsOfType<AerolithBev>().Count + w.Host.FindObjectsOfType<TornadoBev>().Count > 0);
    }

    [Theory]
    // farthest follower from the hero, tornado reach, born-in and born-out radii
    [InlineData(0f, 1.6f, 10f, 15f)]
    [InlineData(9f, 1.6f, 10f, 15f)]
    [InlineData(20f, 1.6f, 10f, 15f)]
    [InlineData(4f, 3f, 0f, 0f)]
    public void A_tornado_is_born_beyond_the_players_legion_and_its_own_reach(float follower, float reach, float bornIn, float bornOut)
    {
        using var w = new BattleWorld();
        var hero = w.Actor(BattleUnit.PlayerTeam, new Vector3(50, 0, 50), EUnitType.PLAYER);
        var legion = w.Legion(BattleUnit.PlayerTeam, hero, Phalanx.Game.Battle.Legion.PLAYER);
        var f = w.Actor(BattleUnit.PlayerTeam, new Vector3(50 + follower, 0, 50));
        legion.Group.Add(f);
        f.Legion = legion;
        var born = EnviromentTrapMgr.LegionReach(hero);
        Assert.Equal(follower, born, 3);
        // Direction and distance are random, so twelve fixed seeds are tried; a failure names its
        // seed and can be repeated.
        for (int seed = 1; seed <= 12; seed++)
        {
            Phalanx.Host.Randomness.RandomStreams.Seed(seed);
            var t = Tornado(w);
            (t.atkR, t.bornInR, t.bornOutR) = (reach, bornIn, bornOut);
            // The second birth is the one tested: the helper already bore the tornado once, before
            // these radii were set.
            t.OnBorn(hero.Transform.Position, born);
            var d = SceneTools.DistanceXZ(t.Transform.Position, hero.Transform.Position);
            Assert.True(d >= follower + reach + TornadoBev.BornGap - 1e-3f, $"seed {seed}: born {d} from the hero");
            // The birth band keeps its width when the legion pushes it outwards. With a follower
            // at 20 and reach 1.6 it runs from 21.6 plus BornGap to 5 units beyond that, 5 being
            // 15 - 10.
            Assert.True(d <= Math.Max(bornIn, follower + reach + TornadoBev.BornGap) + (bornOut - bornIn) + 1e-3f, $"seed {seed}: born {d} from the hero");
        }
    }

    [Fact]
    public void A_new_tornado_stands_as_a_warning_and_catches_nobody_until_it_moves_in()
    {
        using var w = new BattleWorld();
        var t = Tornado(w);
        (t.warnTime, t.moveSP, t.curMoveDir) = (3f, 2f, Vector3.UnitX);
        t.OnBorn(Vector3.Zero);
        // OnBorn chooses a place itself, so both the position and the anchor of its roaming are
        // put back to the origin.
        t.Transform.Position = t.orgPos = Vector3.Zero;
        var u = w.Actor(1, new Vector3(0.5f, 0, 0));
        // The touch comes during the warning and is never repeated. It has to be remembered, as
        // the unit must be caught once the warning is over.
        t.OnContactEnter(u.SceneObject.GetComponent<Phalanx.Host.Physics.SphereCollider>()!);

        w.Seconds(2.9f);
        Assert.True(t.IsWarning);
        Assert.True(t.warningMark!.Enabled);
        Assert.Equal(Vector3.Zero, t.Transform.Position);
        Assert.NotEqual(EActorState.TORNADO, u.GetState());

        w.Seconds(0.3f);
        Assert.False(t.IsWarning);
        Assert.False(t.warningMark.Enabled);
        Assert.Equal(TornadoState.OnMove, t.state);
        Assert.Equal(EActorState.TORNADO, u.GetState());
        Assert.True(t.Transform.Position.X > 0f);
    }

    [Fact]
    public void A_meteor_shower_marks_its_points_then_fires_its_emitters_in_turn()
    {
        using var w = new BattleWorld();
        w.RegisterEffect("Mark");
        w.Manager.RegisterTemplate("Shower", h =>
        {
            var o = h.CreateObject("Shower");
            // Three emitters for five points make the firing order wrap round to 0, 1, 2, 0, 1.
            // Equal minimum and maximum counts take the chance out of the number of points.
            for (int i = 0; i < 3; i++) h.CreateObject("gun" + i, o.Transform).AddComponent(new BulletEmitter());
            o.AddComponent(new AerolithBev { emitNumMin = 5, emitNumMax = 5, arrowEffect = "Mark" });
            return o;
        });
        var s = w.Manager.CreatePooledObject<AerolithBev>("Shower")!;
        s.ReadyToEmit(new Vector3(10, 0, 10));
        Assert.Equal(5, s.arrowEffects.Count);
        // The points lie within 6 units of the aim and half a unit above the ground; the extra
        // 0.01 absorbs rounding.
        Assert.All(s.emitPos, p => Assert.InRange(Vector3.Distance(p, new Vector3(10, 0.5f, 10)), 0f, 6.01f));

        w.Seconds(2.9f);
        Assert.Empty(s.FiredEmitters);
        w.Seconds(0.2f);
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, s.FiredEmitters);
        Assert.Equal(AerolithState.Emitted, s.state);

        w.Seconds(1f);
        Assert.Empty(s.arrowEffects);
        Assert.True(w.Manager.IsParked(s.SceneObject));
    }

    private static TornadoBev Tornado(BattleWorld w, EnviromentTrapMgr? mgr = null, Vector3 at = default)
    {
        w.Manager.RegisterTemplate("Tw", h =>
        {
            var o = h.CreateObject("Tw");
            var rot = h.CreateObject("rot", o.Transform);
            // Defaults for a tornado that stands still, gives no warning and lifts at 1 a second
            // to a killing height of 5. Tests change the fields they need after it is born.
            o.AddComponent(new TornadoBev { rotRoot = rot.Transform, TeamID = 7, atkR = 2f, lifeTime = 20f, moveSP = 0f, moveCircleR = 100f, upSP = 1f, flyHeight = 5f, bornInR = 0f, bornOutR = 0f, warnTime = 0f });
            return o;
        });
        var t = w.Manager.CreatePooledObject<TornadoBev>("Tw")!;
        t.Manager = mgr;
        t.OnBorn(at);
        // Birth may shift the tornado, so the position and orgPos, from which its leash is
        // measured, are both set to the wanted point afterwards.
        t.Transform.Position = at;
        t.orgPos = at;
        return t;
    }

    /// <summary>A unit from the battle pool, so that the pool can hand the same object out again.</summary>
    private static BattleActor PooledUnit(BattleWorld w, int team, Vector3 pos, EUnitType type)
    {
        w.Manager.RegisterTemplate("Unit", h =>
        {
            var o = h.CreateObject("Unit");
            o.Tag = BattleUnit.UnitTag;
            // Tests pass this collider to OnContactEnter to stand in for a physical touch.
            o.AddComponent<Phalanx.Host.Physics.SphereCollider>().Radius = 0.5f;
            o.AddComponent(new BattleActor());
            return o;
        });
        var a = w.Manager.CreatePooledObject<BattleActor>("Unit")!;
        a.Transform.Position = pos;
        // Everything from here on runs at each hand-out, because the template's factory doesn't
        // run for a reused unit.
        a.Initialize(team, type, -1);
        var attr = new BattleAttribute();
        attr[EAttrType.HP_MAX] = 1000f;
        attr[EAttrType.HP] = 1000f;
        attr[EAttrType.MOVEMENT] = 3f;
        a.InitializeBaseAttribut(attr);
        return a;
    }

    [Theory]
    // who is caught, and how it dies: lifted to the killing height, at once (the player's hero), or by other means while carried
    [InlineData(EUnitType.AI_HERO, "lifted")]
    [InlineData(EUnitType.PLAYER, "at once")]
    [InlineData(EUnitType.SOLDIER, "while carried")]
    public void A_unit_a_tornado_killed_sinks_where_it_died_and_is_left_alone_in_its_next_life(EUnitType type, string how)
    {
        using var w = new BattleWorld();
        var at = new Vector3(20, 0, 20);
        var t = Tornado(w, at: at);
        t.lifeTime = 6f;   // ends while a unit lifted to its height is still sinking
        var unit = PooledUnit(w, 3, at + new Vector3(1, 0, 0), type);
        t.OnContactEnter(unit.SceneObject.GetComponent<Phalanx.Host.Physics.SphereCollider>()!);
        if (how == "while carried")
        {
            // One second lifts the unit only to about 1 of 5, so the death set here isn't the
            // tornado's own.
            w.Seconds(1f);
            Assert.Equal(EActorState.TORNADO, unit.GetState());
            unit.SetState(EActorState.DEAD);
        }

        // Checked every frame, since a unit still tied to the tornado could be swung away and back
        // between two checks. Only the horizontal distance counts, as the unit rises and sinks.
        // The frame limit ends the loop if it is never parked.
        for (int frame = 0; frame < 30 * 12 && !w.Manager.IsParked(unit.SceneObject); frame++)
        {
            w.Frames(1);
            Assert.InRange(SceneTools.DistanceXZ(unit.Transform.Position, at), 0f, 1.5f);
        }
        Assert.True(w.Manager.IsParked(unit.SceneObject));
        Assert.InRange(SceneTools.DistanceXZ(unit.Transform.Position, at), 0f, 1.5f);

        // The pool hands the object out again as a fresh soldier elsewhere, perhaps while the tornado still blows.
        var again = PooledUnit(w, 3, new Vector3(40, 0, 40), EUnitType.SOLDIER);
        // The old object must be the one handed out, or leftover ties to the tornado couldn't
        // show.
        Assert.Same(unit, again);
        w.Seconds(3f);

        Assert.Equal(new Vector3(40, 0, 40), again.Transform.Position);
        Assert.Equal(EActorState.IDLE, again.GetState());
        Assert.Null(again.Transform.Parent);
        Assert.DoesNotContain(again, t.atkTargets);
    }

    [Fact]
    public void A_touch_from_a_units_last_life_does_not_catch_it_in_the_next()
    {
        using var w = new BattleWorld();
        var t = Tornado(w);
        // At 3 units the touch is noted but lies beyond the reach of 2, so the unit dies waiting
        // rather than carried.
        var unit = PooledUnit(w, 3, new Vector3(3, 0, 0), EUnitType.SOLDIER);   // touched, still out of reach
        t.OnContactEnter(unit.SceneObject.GetComponent<Phalanx.Host.Physics.SphereCollider>()!);
        unit.SetState(EActorState.DEAD);
        w.Seconds(4f);
        Assert.True(w.Manager.IsParked(unit.SceneObject));

        // The new life starts within reach and without a touch of its own, so a capture could only
        // come from the old one.
        var again = PooledUnit(w, 3, new Vector3(1, 0, 0), EUnitType.SOLDIER);
        Assert.Same(unit, again);
        w.Seconds(1f);

        Assert.Equal(EActorState.IDLE, again.GetState());
        Assert.Empty(t.targetsGroup);
    }

    [Theory]
    // who touches, whether captured, seconds, whether dead then
    [InlineData("soldier", true, 3f, false)]
    [InlineData("soldier", true, 5.3f, true)]   // rises 1 a second and dies at height 5
    [InlineData("player", true, 0.1f, true)]    // the player's hero dies at once
    [InlineData("own team", false, 6f, false)]
    [InlineData("far", false, 6f, false)]
    public void A_tornado_lifts_what_it_catches_and_kills_it_at_its_height(string who, bool captured, float seconds, bool dead)
    {
        using var w = new BattleWorld();
        var t = Tornado(w);
        var unit = who switch
        {
            "player" => w.Actor(12, new Vector3(1, 0, 0), EUnitType.PLAYER),
            "own team" => w.Actor(7, new Vector3(1, 0, 0)),
            "far" => w.Actor(3, new Vector3(6, 0, 0)),
            _ => w.Actor(3, new Vector3(1, 0, 0)),
        };
        t.OnContactEnter(unit.SceneObject.GetComponent<Phalanx.Host.Physics.SphereCollider>()!);

        w.Seconds(seconds);

        // A captured unit may be carried or already dead, so leaving IDLE is what counts as
        // captured.
        Assert.Equal(captured, unit.GetState() != EActorState.IDLE);
        Assert.Equal(dead, unit.GetState() == EActorState.DEAD);
        // Carried while it lives, let go where it dies.
        Assert.Equal(captured && !dead, unit.Transform.Parent == t.rotRoot && t.atkTargets.Contains(unit));
        if (captured && !dead) Assert.Equal(EActorState.TORNADO, unit.GetState());
    }

    [Fact]
    public void A_tornado_that_ends_drops_and_kills_what_it_carries_and_frees_its_place()
    {
        using var w = new BattleWorld();
        var m = Hazards(w, withPlayer: false);
        // The tornado comes from the helper and not from the manager, so its place is counted by
        // hand for the ending to give back.
        m.curTornadoNum = 1;
        var t = Tornado(w, m);
        // After a second the unit is far below the killing height of 5, so its death must come
        // from the tornado ending.
        t.lifeTime = 1f;
        var unit = w.Actor(3, new Vector3(1, 0, 0));
        t.OnContactEnter(unit.SceneObject.GetComponent<Phalanx.Host.Physics.SphereCollider>()!);

        w.Seconds(1.2f);

        Assert.Equal(EActorState.DEAD, unit.GetState());
        Assert.Null(unit.Transform.Parent);
        Assert.Equal(0, m.curTornadoNum);
        Assert.True(w.Manager.IsParked(t.SceneObject));
    }

    [Fact]
    public void A_tornado_aimed_off_the_walkable_ground_appears_at_the_walkable_point_nearest_to_its_aim()
    {
        using var w = new BattleWorld();
        // A rock against the left wall fills x 0-3, z 4-16; the aim lies beyond the wall beside it.
        var grid = new Phalanx.Host.Navigation.NavGrid(Vector2.Zero, new Vector2(20, 20), 1f);
        // The box is given by its centre and half sizes: 1.5 ± 1.5 in x and 10 ± 6 in z.
        grid.BlockBox(new Vector3(1.5f, 0, 10), new Vector2(1.5f, 6f), 0f);
        grid.Bake();
        Phalanx.Host.Navigation.NavWorld.Of(w.Host).Grid = grid;
        var t = Tornado(w);

        t.OnBorn(new Vector3(-6, 0, 10.5f));   // born with no spread: aimed at that point itself

        // From the aim at (-6, 10.5), the corner (0, 16) is about 8.1 away, (0, 4) about 8.8 and
        // (3, 10.5) exactly 9. Clamping the aim to the wall first would make (3, 10.5) nearest, so
        // this tells the two ways apart.
        Assert.True(Vector3.Distance(t.Transform.Position, new Vector3(0, 0, 16)) < 0.01f, t.Transform.Position.ToString());
        Assert.Equal(t.Transform.Position, t.orgPos);
    }

    [Fact]
    public void A_tornado_at_its_leash_turns_back_and_stands_still_that_frame()
    {
        using var w = new BattleWorld();
        var t = Tornado(w);
        (t.moveSP, t.moveCircleR, t.moveCircleR2) = (3f, 1f, 1f);
        t.curMoveDir = Vector3.UnitX;
        // A hundredth inside the leash of 1, so a frame's step at speed 3 would cross it. The turn
        // must come before the move, leaving the position untouched.
        t.Transform.Position = new Vector3(0.99f, 0, 0);

        w.Frames(1);

        Assert.Equal(new Vector3(0.99f, 0, 0), t.Transform.Position);
        // The new heading may stray from the way back to the centre by up to 25.5 degrees, a dot
        // product of about 0.90.
        Assert.True(Vector3.Dot(Vector3.Normalize(t.curMoveDir), -Vector3.UnitX) >= MathF.Cos(25.5f * MathF.PI / 180f));
    }

    // ----- followers -----

    [Fact]
    public void A_follower_ends_on_its_casters_death_but_not_on_a_death_after_it_was_reused()
    {
        using var w = new BattleWorld();
        var caster = w.Actor(12, Vector3.Zero);
        var other = w.Actor(12, new Vector3(3, 0, 0));
        // The 10 s of RemainTime is longer than the whole test, so only a death can end the
        // follower.
        var row = new TavSkillElementRow { TargetType = 1, RemainTime = 10f };
        var f = Spawn<VfxFollower>(w, "Follow", Vector3.Zero);
        f.SetTarget(new object?[] { null, null, caster, row, 0f });
        w.Seconds(0.5f);
        Assert.False(w.Manager.IsParked(f.SceneObject));

        // Reused for another unit, the old caster's death must not end it.
        f.SetTarget(new object?[] { null, null, other, row, 0f });
        // Fails if the follower still listens to its first caster after the second SetTarget.
        caster.SetState(EActorState.DEAD);
        w.Frames(1);
        Assert.False(w.Manager.IsParked(f.SceneObject));

        other.Transform.Position = new Vector3(5, 0, 0);
        w.Seconds(1f);
        Assert.InRange(Vector3.Distance(f.Transform.Position, other.Transform.Position), 0f, 0.05f);
        // The new caster's death must still end it, which shows that reuse moved the link and
        // didn't just drop it.
        other.SetState(EActorState.DEAD);
        w.Frames(1);
        Assert.True(w.Manager.IsParked(f.SceneObject));
    }
}
