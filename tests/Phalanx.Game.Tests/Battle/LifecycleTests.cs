/*
 * Follows battle units from setup to reuse: spawning from the pool, recruitment into a legion,
 * damage, death, and return to the pool. A unit gets its team and kind through Initialize, joins a
 * legion through AddSolider2Group and leaves play through Hurt or SetState, after which the
 * manager drops it and can hand its object out again. Most tests therefore check two things, what
 * happens at once and what must not survive into the next life. Timed behaviour is stepped with
 * Frames and Seconds of the test world, and checks sit shortly before and after each limit.
 * Smaller tests cover team colours, clip events, effects and target announcements.
 */
using System.Numerics;
using GameEvents = Phalanx.Game.Foundation.GameEvents;
using Phalanx.Game.Audio;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Ai;
using Phalanx.Game.Battle.Pickups;
using VibrateMgr = Phalanx.Game.Battle.VibrateMgr;
using Phalanx.Host.Presentation;

namespace Phalanx.Game.Tests.Battle;

public class LifecycleTests
{
    [Fact]
    public void A_dead_unit_waits_out_its_death_clip_sinks_two_units_in_1_55_s_and_returns_to_the_pool()
    {
        using var w = new BattleWorld();
        w.Manager.RegisterTemplate("Grunt", h =>
        {
            var o = h.CreateObject("Grunt");
            o.AddComponent(new BattleActor { DeadTime = new[] { 1.2f, 1.2f } });
            return o;
        });
        var obj = w.Manager.CreatePooledObject("Grunt")!;
        obj.Transform.Position = new Vector3(3, 0, 3);
        var u = obj.GetComponent<BattleActor>()!;
        u.Initialize(1, EUnitType.SOLDIER, -1);
        var guid = u.BattleGUID;
        var calls = new List<object[]>();
        DeadCallback cb = a => calls.Add(a);
        u.RegistDeadCallback(cb);
        // Registering the same callback twice is deliberate: registrations are not merged, so one
        // death calls it twice.
        u.RegistDeadCallback(cb);
        w.Frames(1);

        u.SetState(EActorState.DEAD);
        // The unit leaves the register at the moment of death, while its body stays in the scene
        // for the clip and the sinking.
        Assert.Null(w.Manager.GetUnit(guid));
        Assert.Equal(2, calls.Count);
        Assert.All(calls, a => Assert.Same(u, a[0]));

        w.Seconds(1.5f);
        Assert.Equal(0f, obj.Transform.Position.Y, 3);
        w.Seconds(0.85f);
        // At an even 2 / 1.55, about 1.29 units a second, this band means between 0.54 and 1.01
        // seconds of sinking by 2.35 seconds. The full depth and the parking follow by 3.15.
        Assert.InRange(obj.Transform.Position.Y, -1.3f, -0.7f);
        w.Seconds(0.8f);
        Assert.True(w.Manager.IsParked(obj));
        Assert.Equal(-2f, obj.Transform.Position.Y, 3);

        // Reused without registering again: the old callbacks are gone.
        var again = w.Manager.CreatePooledObject("Grunt")!;
        Assert.Same(obj, again);
        u.Initialize(1, EUnitType.SOLDIER, -1);
        // The object is the same but the identity is new, so a number kept from the previous life
        // cannot find the reused unit.
        Assert.NotEqual(guid, u.BattleGUID);
        u.SetState(EActorState.DEAD);
        // Still two calls after a second death, so Initialize or the return to the pool must drop
        // the callbacks.
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void A_hero_death_takes_every_follower_with_it_and_only_the_killer_gets_credit()
    {
        using var w = new BattleWorld();
        var killer = w.Actor(12, new Vector3(8, 0, 0), EUnitType.PLAYER);
        var killerLegion = w.Legion(12, killer, Legion.PLAYER);
        var hero = w.Actor(3, Vector3.Zero, EUnitType.AI_HERO);
        var legion = w.Legion(3, hero);
        var followers = Enumerable.Range(0, 3).Select(i => w.Actor(3, new Vector3(i, 0, 1))).ToList();
        foreach (var f in followers) legion.AddSolider2Group(f);
        var head = legion.ArmyHeadUI!;

        // Only the hero is hit. The followers die as a consequence of losing him, not through
        // damage of their own.
        hero.Hurt(BattleWorld.Hit(5000f, source: killer), EDamageTP.Normal, Vector3.Zero);

        Assert.All(followers, f => Assert.Equal(EActorState.DEAD, f.GetState()));
        Assert.Empty(legion.Group);
        Assert.True(head.Released);
        Assert.Equal(1, w.Manager.KillBoardMgr.GetKillerNote(killerLegion.Team)?.Num);
        Assert.Single(w.Manager.KillBoardMgr.mKillerBoards);
        // The killer's legion is credited with one legion kill, but the three followers who fell
        // with their hero are not noted as soldier kills. Noting them would let them count towards
        // a later revenge.
        Assert.Empty(w.Manager.KillBoardMgr.mKillNotes);
        Assert.DoesNotContain(w.Manager.RegisteredUnits, u => u.Team == 3);
    }

    [Fact]
    public void A_soldier_kill_is_noted_for_the_killers_legion()
    {
        using var w = new BattleWorld();
        var killer = w.Actor(12, new Vector3(8, 0, 0), EUnitType.PLAYER);
        var killerLegion = w.Legion(12, killer, Legion.PLAYER);
        var hero = w.Actor(3, Vector3.Zero, EUnitType.AI_HERO);
        var legion = w.Legion(3, hero);
        var soldier = w.Actor(3, new Vector3(1, 0, 0));
        legion.AddSolider2Group(soldier);

        soldier.Hurt(BattleWorld.Hit(5000f, source: killer), EDamageTP.Normal, Vector3.Zero);

        var note = Assert.Single(w.Manager.KillBoardMgr.mKillNotes);
        // The note holds the killer's team and the kind of the dead soldier, not the soldier
        // itself, whose object may be reused.
        Assert.Equal((killerLegion.Team, soldier.CharacterID), (note.KillerTeamID, note.SuberCharcID));
        Assert.DoesNotContain(soldier, legion.Group);
        Assert.Contains(VibrateMgr.Requests, r => r.Tp == VibrateTP.Kill_Any);
        // A soldier's death leaves no chest behind.
        Assert.Empty(w.Host.FindObjectsOfType<ChestObj>());
    }

    [Theory]
    [InlineData(3000, EActorState.DISACTIVE)]
    [InlineData(3001, EActorState.IDLE)]
    [InlineData(4, EActorState.IDLE)]
    public void Only_the_exact_neutral_team_starts_inactive(int team, EActorState expected)
    {
        using var w = new BattleWorld();
        var u = w.Actor(team, Vector3.Zero);
        Assert.Equal(expected, u.GetState());
        // The comparison with 3000 binds tighter than the equality, so this reads as IsNeutral
        // being equal to whether the team is 3000 or above. Team 3001 is thus neutral and yet
        // starts in IDLE.
        Assert.True(u.IsNeutral() == team >= 3000);
        // Binds only the neutral rows; for team 4 the expression is false whatever CanBeAttack
        // says.
        Assert.False(team >= 3000 && u.CanBeAttack());
    }

    [Fact]
    public void A_unit_set_up_again_for_a_new_life_keeps_nothing_of_its_buffs_skills_or_soldier_machine()
    {
        using var w = new BattleWorld();
        w.Buff(7, (int)EAttrType.ATK, effectType: 1, value: 5f);
        w.Skill(20, ESkillTriggerType.ATK_INTERVAL, cd: 1f, atkNum: 3);
        var hero = w.Actor(4, new Vector3(2, 0, 0), EUnitType.AI_HERO);
        var first = w.Legion(4, hero);
        var u = w.Actor(4, Vector3.Zero, withAI: true);
        first.AddSolider2Group(u);
        u.AddBuff(7, 0f, Vector3.Zero);
        u.AddSkill(20);
        w.Seconds(2f);
        // Uses up one attack of the counter, so that a count carried into the next life would be
        // noticed below.
        u.SkillMgr.TriggerSkill(ESkillTriggerType.ATK_INTERVAL);
        // The machine is kept by reference before the unit is set up again, to recognise it later
        // in another soldier's hands. The target set on it is a marker that must be wiped on the
        // way.
        var machine = ((SoliderAI)u.AIBehavior!).fsm!;
        machine.AImdw.MTarget1 = hero;
        Assert.Equal(5f, u.BuffAttrs[EAttrType.ATK]);

        u.Initialize(4, EUnitType.SOLDIER, -1);

        Assert.Equal(0f, u.BuffAttrs[EAttrType.ATK]);
        Assert.Empty(u.BuffMgr.Buffs);
        Assert.Null(u.SkillMgr.GetSkill(20));
        var ai = Assert.IsType<SoliderAI>(u.AIBehavior);
        // A soldier without a legion has no machine. It receives one on joining, which is why the
        // field is null here although the AI object is present.
        Assert.Null(ai.fsm);
        Assert.Null(ai.FollowTgt);

        // The same buff and skill taken again in the new life start from nothing: the buff applies once more,
        // the skill counts its attacks from zero with its cool-down over.
        u.AddBuff(7, 0f, Vector3.Zero);
        u.AddSkill(20);
        w.Frames(1);
        Assert.Equal(5f, u.BuffAttrs[EAttrType.ATK]);
        var s = u.SkillMgr.GetSkill(20)!;
        Assert.Equal(0, s.mCurAtkNum);
        // The cool-down time counts up towards cd, so a value of at least 1 means that the skill
        // is ready.
        Assert.True(s.mCurCDTime >= 1f);

        // The machine it gave up serves the next soldier to follow a legion, starting in its first state.
        var next = w.Actor(4, new Vector3(1, 0, 0), withAI: true);
        first.AddSolider2Group(next);
        var nextAi = (SoliderAI)next.AIBehavior!;
        Assert.Same(machine, nextAi.fsm);
        // The link has to be right in both directions, otherwise the machine would go on steering
        // the soldier that gave it up.
        Assert.Same(nextAi, machine.AI);
        Assert.Null(machine.AImdw.MTarget1);
        Assert.Equal(SoliderFSMStateID.SdrFollow, machine.GetCurStateID());
    }

    [Fact]
    public void A_lone_legion_recruits_a_neutral_after_the_catch_time_at_its_heros_recruit_speed()
    {
        using var w = new BattleWorld();
        w.Tuning.CatchFixTime = 3f;
        var hero = w.Actor(4, new Vector3(2, 0, 0), EUnitType.AI_HERO);
        hero.BaseAttrs[EAttrType.RECURITSPEED] = 1.5f;
        var legion = w.Legion(4, hero);
        legion.CatchR = 5f;
        var neutral = w.Actor(3000, Vector3.Zero, setup: a => a.RrefreshID = 77);
        var recruited = new List<object?>();
        GameEvents.TutorialRecurited.Listen(o => recruited.Add(o));

        // The catch time of 3 at a recruit speed of 1.5 takes 2 seconds. After 1.9 the bar stands
        // at 1.9 × 1.5 / 3 = 0.95, and 0.2 seconds later the soldier has joined.
        w.Seconds(1.9f);
        Assert.Empty(legion.Group);
        Assert.InRange(neutral.PlayerHeadUI!.Recruit, 0.9f, 1f);
        w.Seconds(0.2f);

        Assert.Same(neutral, Assert.Single(legion.Group));
        Assert.Equal(4, neutral.Team);
        Assert.Same(legion, neutral.Legion);
        // The event carries the neutral's RrefreshID, not its team or its battle number.
        Assert.Equal(77, Assert.Single(recruited));
    }

    [Fact]
    public void A_second_legion_in_reach_stops_the_timer_and_the_remaining_one_starts_again_from_zero()
    {
        using var w = new BattleWorld();
        w.Tuning.CatchFixTime = 1f;
        var a = w.Legion(4, w.Actor(4, new Vector3(2, 0, 0), EUnitType.AI_HERO));
        var b = w.Legion(5, w.Actor(5, new Vector3(-2, 0, 0), EUnitType.AI_HERO));
        a.CatchR = b.CatchR = 5f;
        var neutral = w.Actor(3000, Vector3.Zero);

        w.Seconds(2f);
        // Both heroes are 2 units away with a reach of 5. Two seconds would be twice the time
        // needed, yet while the spot is contested nothing accumulates and the bar shows -1.
        Assert.Equal(0f, neutral.CatchTimer);
        Assert.False(neutral.CanBeCatch());
        Assert.Equal(-1f, neutral.PlayerHeadUI!.Recruit);

        // Moves the second legion 20 units away, out of its reach of 5. Nobody joins after 0.9
        // seconds, which shows that the contested time was not credited; at 1.1 the remaining
        // legion has its soldier.
        b.Transform.Position = new Vector3(-20, 0, 0);
        w.Seconds(0.9f);
        Assert.Empty(a.Group);
        w.Seconds(0.2f);
        Assert.Same(neutral, Assert.Single(a.Group));
        Assert.Empty(b.Group);
    }

    [Fact]
    public void A_full_legion_absorbs_a_soldier_into_its_rewards_and_parks_it_without_a_death()
    {
        using var w = new BattleWorld();
        // A limit of zero makes the legion full from the start, so the very first soldier is
        // absorbed.
        w.Tuning.MAX_GROUPNUM = 0;
        w.Buff(9000, (int)EAttrType.ATK, effectType: 1, value: 1f);
        w.Buff(9001, (int)EAttrType.ATK, effectType: 1, value: 1f);
        w.Manager.RegisterTemplate("Grunt", h => { var o = h.CreateObject("Grunt"); o.AddComponent(new BattleActor()); return o; });
        var legion = w.Legion(4, w.Actor(4, Vector3.Zero, EUnitType.AI_HERO));
        // The soldier is taken from the pool because only a pooled object can be parked again,
        // which is how the absorption ends.
        var obj = w.Manager.CreatePooledObject("Grunt")!;
        var soldier = obj.GetComponent<BattleActor>()!;
        soldier.Initialize(3000, EUnitType.SOLDIER, -1);

        // False means that the soldier did not join the group, though the call was not without
        // effect: the soldier leaves the register and the hero gains buffs 9000 and 9001.
        Assert.False(legion.AddSolider2Group(soldier));

        Assert.True(w.Manager.IsParked(obj));
        Assert.False(soldier.mIsDead);
        Assert.Null(w.Manager.GetUnit(soldier.BattleGUID));
        Assert.Contains(9000, legion.Hero!.BuffMgr.mBuffDic.Keys);
        Assert.Contains(9001, legion.Hero.BuffMgr.mBuffDic.Keys);
    }

    [Fact]
    public void The_born_effect_plays_when_a_unit_leaves_the_pool_unless_its_creator_turns_it_off()
    {
        using var w = new BattleWorld();
        var born = 0;
        w.Manager.RegisterTemplate("Effect_Pri_Born", h => { born++; return h.CreateObject("Effect_Pri_Born"); });
        w.Manager.RegisterTemplate("Grunt", h => { var o = h.CreateObject("Grunt"); o.AddComponent(new BattleActor()); return o; });

        var first = w.Manager.CreatePooledObject("Grunt")!;
        w.Frames(2);
        Assert.Equal(1, born);
        w.Manager.DestroyPooledObject(first);
        var again = w.Manager.CreatePooledObject("Grunt")!;
        // The effect is not played inside CreatePooledObject but in the frames after it, which
        // gives the creator time to turn it off. The flag has to be cleared before the next frame.
        again.GetComponent<BattleActor>()!.BornVFX = false;
        w.Frames(2);
        Assert.Equal(1, born);
        // The refusal holds for one spawn only. The flag returns to true, so the next user of the
        // object gets the effect without asking.
        Assert.True(again.GetComponent<BattleActor>()!.BornVFX);
    }

    [Fact]
    public void Team_colours_come_from_the_tuning_list_and_fall_back_to_white()
    {
        using var w = new BattleWorld();
        w.Tuning.TeamColors = new[] { new Vector4(1, 0, 0, 1), new Vector4(0, 1, 0, 1) };
        var ps = new ParticleSystem();
        // The particle system is listed during setup, and SetTeam then recolours what is listed.
        var u = w.Actor(2, Vector3.Zero, setup: a => a.particleSystems.Add(ps));
        w.Host.CreateObject("fx", u.Transform).AddComponent(ps);
        u.SetTeam(2);
        // Team 2 takes the second entry, since the index is the team number less one. Team 3 lies
        // past the end of the two colours and team 0 before their start, and both fall back to
        // white.
        Assert.Equal(new Color(0, 1, 0, 1), ps.StartColor.Color);
        u.SetTeam(3);
        Assert.Equal(Vector4.One, u.TeamColor);
        u.SetTeam(0);
        Assert.Equal(Vector4.One, u.TeamColor);
    }

    /// <summary>
    /// Records the calls in order, so that a test can check both which events arrived and their
    /// sequence.
    /// </summary>
    private sealed class Listener : Phalanx.Host.Scene.Component, AnimationTrigger
    {
        public readonly List<string> Calls = new();
        public void OnFire() => Calls.Add("fire");
        public void OnFireEnd() => Calls.Add("end");
    }

    [Fact]
    public void Clip_events_reach_the_listener_on_a_parent()
    {
        using var w = new BattleWorld();
        var root = w.Host.CreateObject("unit");
        var listener = root.AddComponent<Listener>();
        var body = w.Host.CreateObject("body", root.Transform);
        var anim = body.AddComponent<Animator>();
        var c = new AnimatorController("c") { DefaultState = "Shoot" };
        c.AddState(new AnimatorState("Shoot", new AnimationClip("Shoot", 0.5f, true,
            new AnimationEvent(0.1f, "OnFire"), new AnimationEvent(0.3f, "OnFireEnd"), new AnimationEvent(0.4f, "Other"))));
        anim.Controller = c;
        // The Animator and this relay sit on the child while the listener sits on the root, so the
        // events have to travel up the hierarchy.
        body.AddComponent<AnimatorEvent>();

        // Stops after the last event at 0.4 and before the clip's end at 0.5, so each event is
        // passed exactly once. The listener has no method for Other, and that event leaves no
        // trace.
        w.Seconds(0.45f);

        Assert.Equal(new[] { "fire", "end" }, listener.Calls);
    }

    [Fact]
    public void An_off_screen_unit_shows_no_hit_or_death_effect()
    {
        using var w = new BattleWorld();
        var made = 0;
        w.Manager.RegisterTemplate("Hit_A", h => { made++; return h.CreateObject("Hit_A"); });
        w.Manager.RegisterTemplate("Gore", h => { made++; return h.CreateObject("Gore"); });
        // Placed 200 units back on Z, outside the view. The templates count what they build, so
        // any effect that is made raises the counter.
        var u = w.Actor(1, new Vector3(0, 0, -200), setup: a =>
        {
            a.HitVFXS.Add(new HitVFXData { TP = EDamageTP.Normal, VFXS = { "Hit_A" } });
            a.DeadVFX = "Gore";
        });
        u.Hurt(BattleWorld.Hit(1f), EDamageTP.Normal, Vector3.Zero);
        // The first hit covers the hit effect and this one the death effect. The unit still dies
        // as usual; only the visuals are left out.
        u.Hurt(BattleWorld.Hit(5000f), EDamageTP.Normal, Vector3.Zero);
        Assert.Equal(EActorState.DEAD, u.GetState());
        Assert.Equal(0, made);
    }

    [Fact]
    public void Only_the_players_units_announce_their_legion_target()
    {
        using var w = new BattleWorld();
        var seen = new List<object?>();
        GameEvents.ChangeCampLock.Listen(o => seen.Add(o));
        var player = w.Actor(12, Vector3.Zero, EUnitType.PLAYER);
        w.Legion(12, player, Legion.PLAYER);
        var ai = w.Actor(3, new Vector3(5, 0, 0), EUnitType.AI_HERO);
        var aiLegion = w.Legion(3, ai);

        // A computer hero takes a target without an announcement, so the first entry seen comes
        // from the player's call below.
        ai.SetLegionTarget(aiLegion);
        player.SetLegionTarget(aiLegion);
        ai.SetState(EActorState.DEAD);
        // The legion's hero is dead by now, so its team number 3 is not announced again; the steps
        // after the death leave two entries of -1.
        player.SetLegionTarget(aiLegion);
        player.ResetLegionTarget();

        Assert.Equal(new object?[] { 3, -1, -1 }, seen);
    }
}
