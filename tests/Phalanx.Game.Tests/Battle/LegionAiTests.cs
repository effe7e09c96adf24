/*
 * Drives the state machines of computer-led legions and checks which state, target or destination
 * they choose. Most tests build legions with the Legion helper, arrange positions, cool-downs or
 * hits through the machine's AImdw memory, then run frames and read the current state. Others call
 * a trigger or state directly, so that the rest of the machine cannot influence the result. Hits
 * go through SubAtk and fill the attacker memory that escape and revenge read. The remaining tests
 * cover the poison circle's effect on headings, the debug lines, the tutorial states and the
 * parsing of tuning data.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Ai;
using Phalanx.Game.DevTools;
using Phalanx.Game.Foundation;
using Phalanx.Game.Tutorial;
using Phalanx.Host.Presentation;

namespace Phalanx.Game.Tests.Battle;

public class LegionAiTests
{
    /// <summary>A computer legion whose hero has <paramref name="hp"/> health (a fight of hp / 10) and range 5.</summary>
    private static BattleLegion Legion(BattleWorld w, int team, Vector3 pos, float hp = 1000f)
    {
        // The character is defined before the actor that refers to it, under its own number for
        // each team, so that two legions in a test can differ in health.
        w.Character(100 + team, "x", hp: hp, range: 5f);
        var hero = w.Actor(team, pos, EUnitType.AI_HERO, setup: a => a.CharacterID = 100 + team);
        return w.Legion(team, hero);
    }

    private static BattleWorld World()
    {
        var w = new BattleWorld();
        w.Tuning.CampBaseLenght = 4f;
        w.Tuning.CampOneLength = 2f;
        return w;
    }

    private static FSM Fsm(BattleLegion l) => l.AI!.fsm;
    /// <summary>
    /// Calls the AI's SubAtk with nothing but a source, bypassing the actor's Hurt. The victim
    /// remembers who hit it, and the test needs no damage value.
    /// </summary>
    private static void Hit(BattleLegion victim, BattleLegion by) => victim.AI!.SubAtk(new DamageData { Source = by.Hero });

    public enum WanderCase { NeutralInReach, NeutralButFull, WeakerInSight, StrongerInSight, HitByStronger, HitByWeakerNeverEscaped, HitByWeakerAfterEscape, CaughtInOwnBlastAfterEscape }

    /// <summary>
    /// The deciding legion has 1000 health, a fight of 100. The others have 50, 200 or 300, so
    /// weaker and stronger are clear-cut and no row sits near a threshold.
    /// </summary>
    [Theory]
    [InlineData(WanderCase.NeutralInReach, FSMStateID.Collection)]
    [InlineData(WanderCase.NeutralButFull, FSMStateID.Wander)]
    [InlineData(WanderCase.WeakerInSight, FSMStateID.Pursuit)]
    [InlineData(WanderCase.StrongerInSight, FSMStateID.Wander)]
    [InlineData(WanderCase.HitByStronger, FSMStateID.Escape)]
    [InlineData(WanderCase.HitByWeakerNeverEscaped, FSMStateID.Wander)]
    [InlineData(WanderCase.HitByWeakerAfterEscape, FSMStateID.Pursuit)]
    [InlineData(WanderCase.CaughtInOwnBlastAfterEscape, FSMStateID.Wander)]
    public void From_wander_one_tick_decides_by_what_the_legion_sees_and_who_hit_it(WanderCase c, FSMStateID expected)
    {
        using var w = World();
        var me = Legion(w, 1, Vector3.Zero);
        BattleLegion? other = null;
        switch (c)
        {
            case WanderCase.NeutralInReach:
            case WanderCase.NeutralButFull:
                // With a limit of zero the legion is full without a single follower, so the
                // neutral in reach is no longer worth collecting.
                if (c == WanderCase.NeutralButFull) w.Tuning.MAX_GROUPNUM = 0;
                w.Actor(3000, new Vector3(8, 0, 0));
                break;
            case WanderCase.WeakerInSight: other = Legion(w, 2, new Vector3(10, 0, 0), 500f); break;
            case WanderCase.StrongerInSight: other = Legion(w, 2, new Vector3(10, 0, 0), 2000f); break;
            case WanderCase.HitByStronger:
                other = Legion(w, 2, new Vector3(10, 0, 0), 3000f);
                Hit(me, other);
                break;
            case WanderCase.HitByWeakerNeverEscaped:
            case WanderCase.HitByWeakerAfterEscape:
                // At 30 units sight alone starts no pursuit, which leaves the hit as the only
                // possible cause. The two cases differ just in EscapeCoolTime: revenge is taken
                // only while it is running.
                other = Legion(w, 2, new Vector3(30, 0, 0), 500f);
                if (c == WanderCase.HitByWeakerAfterEscape) Fsm(me).AImdw.EscapeCoolTime = 5f;
                Hit(me, other);
                break;
            case WanderCase.CaughtInOwnBlastAfterEscape:
                // A blast hurts the shooter's own side too; that is no attack to take revenge on.
                Fsm(me).AImdw.EscapeCoolTime = 5f;
                Hit(me, me);
                Assert.False(Fsm(me).AImdw.IsInSubAttack());
                break;
        }
        // The hit by itself must not change the state; the decision falls in the frame that
        // follows.
        Assert.Equal(FSMStateID.Wander, Fsm(me).GetCurStateID());

        w.Frames(1);

        Assert.Equal(expected, Fsm(me).GetCurStateID());
        // The state alone would not show whom the legion is after, so the chosen target is checked
        // too.
        if (expected == FSMStateID.Pursuit) Assert.Same(other, Fsm(me).AImdw.MTarget1);
        if (expected == FSMStateID.Collection) Assert.NotNull(Fsm(me).AImdw.MTarget2);
    }

    public enum FightCase { PursuitInRange, PursuitTargetDead, AttackTargetLeftWhileCooling, AttackTargetLeft, AttackThinnedAndHit, AttackThinnedAndHitSoonAfterEscaping, EscapeServed, CollectionFull }

    [Theory]
    [InlineData(FightCase.PursuitInRange, FSMStateID.Pursuit, FSMStateID.Attack)]
    [InlineData(FightCase.PursuitTargetDead, FSMStateID.Pursuit, FSMStateID.Wander)]
    [InlineData(FightCase.AttackTargetLeftWhileCooling, FSMStateID.Attack, FSMStateID.Wander)]
    [InlineData(FightCase.AttackTargetLeft, FSMStateID.Attack, FSMStateID.Pursuit)]
    [InlineData(FightCase.AttackThinnedAndHit, FSMStateID.Attack, FSMStateID.Escape)]
    [InlineData(FightCase.AttackThinnedAndHitSoonAfterEscaping, FSMStateID.Attack, FSMStateID.Pursuit)]
    [InlineData(FightCase.EscapeServed, FSMStateID.Escape, FSMStateID.Wander)]
    [InlineData(FightCase.CollectionFull, FSMStateID.Collection, FSMStateID.Wander)]
    public void Fighting_states_hand_over_by_range_targets_time_and_losses(FightCase c, FSMStateID from, FSMStateID expected)
    {
        using var w = World();
        var me = Legion(w, 1, Vector3.Zero);
        // The hero's range is 5, so an enemy at 3 can be fought at once and one at 10 has to be
        // approached first.
        var enemy = Legion(w, 2, new Vector3(c == FightCase.PursuitInRange ? 3 : 10, 0, 0), 500f);
        var m = Fsm(me).AImdw;
        m.MTarget1 = enemy;
        // The target is set before the state is entered and the case is arranged afterwards, so
        // the one frame below starts in the wanted state with a target in place.
        Fsm(me).ChangeState(from);
        switch (c)
        {
            // Writes the field rather than calling SetState, so only the target's state changes
            // and none of the handling that SetState attaches to a death runs.
            case FightCase.PursuitTargetDead: enemy.Hero!.mState = EActorState.DEAD; break;
            // The enemy at 10 is out of range, which normally leads back to Pursuit. A running
            // pursuit cool-down closes that way and leaves Wander.
            case FightCase.AttackTargetLeftWhileCooling: m.PursuitCoolTime = 3f; break;
            case FightCase.AttackThinnedAndHit: Hit(me, enemy); break;
            case FightCase.AttackThinnedAndHitSoonAfterEscaping:
                // The same hit as in the case above, but with the escape cool-down running the
                // legion may not flee again and goes after the enemy that is out of range.
                m.EscapeCoolTime = 5f;
                Hit(me, enemy);
                break;
            // Puts the elapsed time at its limit, so that a single frame is enough to end the
            // escape.
            case FightCase.EscapeServed: m.EscapeStateTime = m.EscapeStaetFixTime; break;
            case FightCase.CollectionFull:
                // Out of sight, so the pursuit ahead of the exit in Collection's list stays quiet.
                enemy.Transform.Position = new Vector3(40, 0, 0);
                w.Tuning.MAX_GROUPNUM = 0;
                break;
        }

        w.Frames(1);

        Assert.Equal(expected, Fsm(me).GetCurStateID());
    }

    // ----- where wandering and fleeing legions head -----

    private static PoisonCircle Circle(BattleWorld w, Vector3 centre, float radius)
    {
        var c = PoisonCircle.Init()!;
        c.Transform.Position = centre;
        // The scale holds a diameter: a radius of 40 needs 80 on X and Z. Y keeps the value Init
        // gave it.
        c.mCurScale = new Vector3(radius * 2f, c.mCurScale.Y, radius * 2f);
        return c;
    }

    /// <summary>
    /// Enters a state and returns it, so that a test can read the destination picked on entry. The
    /// cast throws if the machine ends up in a state of another class.
    /// </summary>
    private static T Enter<T>(BattleLegion l, FSMStateID id) where T : FSMState
    {
        Fsm(l).ChangeState(id);
        return (T)Fsm(l).mCurState!;
    }

    [Theory]
    // circle radius, legion's distance from the centre
    [InlineData(40f, 0f)]
    [InlineData(12f, 30f)]
    [InlineData(2f, 20f)]
    public void A_wandering_legion_always_heads_for_a_point_inside_the_circle(float radius, float away)
    {
        using var w = World();
        var centre = new Vector3(50, 0, 50);
        Circle(w, centre, radius);
        var me = Legion(w, 1, centre + new Vector3(away, 0, 0));
        // The destination is random, so thirty seeds are tried, and each is named in the failure
        // message so that a miss can be replayed. The rows cover a legion at the centre and two
        // that stand 18 units outside the rim.
        for (int seed = 1; seed <= 30; seed++)
        {
            Phalanx.Host.Randomness.RandomStreams.Seed(seed);
            var wander = Enter<WanderState>(me, FSMStateID.Wander);
            // The small tolerance allows for float rounding when a point lies on the rim.
            Assert.True(SceneTools.DistanceXZ(wander.mTmpNavPos, centre) <= radius + 1e-3f, $"seed {seed}: {wander.mTmpNavPos}");
        }
    }

    [Theory]
    // directions (degrees) of the attackers around the fleeing legion
    [InlineData(new[] { 0f })]
    [InlineData(new[] { 90f, 180f })]
    [InlineData(new[] { 30f, 60f, 90f })]
    public void A_fleeing_legion_heads_away_from_the_legions_around_it_and_stays_inside_the_circle(float[] attackers)
    {
        using var w = World();
        var centre = new Vector3(50, 0, 50);
        Circle(w, centre, 40f);
        // A fight of 50 against 300 for each attacker, all of them 6 units away.
        var me = Legion(w, 1, centre, 500f);
        var others = attackers.Select((deg, i) =>
        {
            var a = deg * MathF.PI / 180f;
            return Legion(w, 2 + i, centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 6f, 3000f);
        }).ToList();

        var escape = Enter<EscapeState>(me, FSMStateID.Escape);

        var went = escape.mEscapePos - centre;
        // Checked first because a legion that does not move would also fail the direction check
        // below, with a misleading message.
        Assert.True(went.Length() > 1f, "the legion stayed where it was");
        // A negative dot product means more than 90 degrees away from that attacker. With
        // attackers at 90 and 180 degrees a heading of 315 passes, being 135 degrees from both.
        foreach (var o in others)
            Assert.True(Vector3.Dot(went, o.Transform.Position - centre) < 0f, $"heads {went} toward the legion at {o.Transform.Position}");
        Assert.True(SceneTools.DistanceXZ(escape.mEscapePos, centre) < 40f);
    }

    [Theory]
    // circle radius, legion's distance from the centre: a circle too small for a chord sends it to the middle
    [InlineData(2f, 8f, true)]
    [InlineData(30f, 29.5f, false)]
    public void A_fleeing_legion_caught_outside_or_at_the_rim_turns_back_inside(float radius, float away, bool toMiddle)
    {
        using var w = World();
        var centre = new Vector3(50, 0, 50);
        Circle(w, centre, radius);
        var me = Legion(w, 1, centre + new Vector3(away, 0, 0));
        var escape = Enter<EscapeState>(me, FSMStateID.Escape);
        // OnUpdate is called directly with the timer at zero. No frame runs, so no trigger can
        // move the machine out of Escape before the heading is read.
        escape.mTimer = 0f;

        escape.OnUpdate(Fsm(me));

        if (toMiddle) Assert.True(SceneTools.DistanceXZ(escape.mEscapePos, centre) < 1e-3f, escape.mEscapePos.ToString());
        else
        {
            Assert.True(SceneTools.DistanceXZ(escape.mEscapePos, centre) < radius, escape.mEscapePos.ToString());
            // The legion stands on the positive X side of the centre, at 79.5 against 50, so a
            // smaller X means that it turns inward.
            Assert.True(escape.mEscapePos.X < me.Transform.Position.X, "the chord points away from the middle");
        }
    }

    [Fact]
    public void A_pursuit_gives_up_after_its_time_and_stays_off_while_the_cool_down_runs()
    {
        using var w = World();
        var me = Legion(w, 1, Vector3.Zero);
        Legion(w, 2, new Vector3(10, 0, 0), 500f);
        w.Frames(1);
        Assert.Equal(FSMStateID.Pursuit, Fsm(me).GetCurStateID());

        // The pursuit's time is over by now. The weaker enemy is still there 4 seconds later but
        // the cool-down holds the legion back; after another 1.2 seconds it has run out and the
        // same enemy is pursued again.
        w.Seconds(5.1f);
        Assert.Equal(FSMStateID.Wander, Fsm(me).GetCurStateID());
        w.Seconds(4f);
        Assert.Equal(FSMStateID.Wander, Fsm(me).GetCurStateID());
        w.Seconds(1.2f);
        Assert.Equal(FSMStateID.Pursuit, Fsm(me).GetCurStateID());
    }

    [Fact]
    public void Collecting_a_soldier_nobody_reaches_times_out_and_starts_over()
    {
        using var w = World();
        var me = Legion(w, 1, Vector3.Zero);
        w.Actor(3000, new Vector3(10, 0, 0));
        var seen = new List<FSMStateID>();
        for (int i = 0; i < 75; i++)
        {
            w.Frames(1);
            var s = Fsm(me).GetCurStateID();
            // Only changes are recorded, so 75 frames shrink to the sequence of states, and a
            // Wander that lasts a single frame still shows up.
            if (seen.Count == 0 || seen[^1] != s) seen.Add(s);
        }
        Assert.Equal(new[] { FSMStateID.Collection, FSMStateID.Wander, FSMStateID.Collection }, seen);
        // A value near half a second shows that the second collection counts from zero instead of
        // carrying on from the first one's time.
        Assert.InRange(Fsm(me).AImdw.CollectStateTime, 0.4f, 0.6f);
    }

    [Fact]
    public void The_attacker_memory_forgets_a_legion_two_seconds_after_its_last_hit()
    {
        using var w = World();
        var me = Legion(w, 1, Vector3.Zero);
        var other = Legion(w, 2, new Vector3(40, 0, 0), 3000f);
        var m = Fsm(me).AImdw;
        Fsm(me).ChangeState(FSMStateID.Attack); // no trigger of Attack fires without a target
        // Without a target the machine stays in Attack, so nothing but time and hits touches the
        // attacker memory.
        m.MTarget1 = null;
        Hit(me, other);
        w.Seconds(1.5f);
        // The second hit renews the existing entry instead of adding another. The two seconds then
        // run from 1.5: at 3.4 the attacker is still remembered, at 3.6 it is forgotten.
        Hit(me, other);
        Assert.Single(m.AttackerList);
        w.Seconds(1.9f);
        Assert.True(m.IsInSubAttack());
        w.Seconds(0.2f);
        Assert.False(m.IsInSubAttack());
    }

    [Fact]
    public void A_legion_prepared_for_a_battle_remembers_every_other_attacking_it_without_building_a_record()
    {
        using var w = World();
        var me = Legion(w, 1, Vector3.Zero);
        var others = Enumerable.Range(2, 4).Select(t => Legion(w, t, new Vector3(10 * t, 0, 0))).ToList();
        // The damage records are built beforehand, so that the measured loop contains nothing but
        // SubAtk.
        var hits = others.Select(o => new DamageData { Source = o.Hero }).ToList();
        // Given the number of legions in the battle, this one included: five for four possible
        // attackers. It has to come before the first hit, since it makes the records that SubAtk
        // then fills.
        me.AI!.PrepareAttackers(others.Count + 1);
        var m = Fsm(me).AImdw;

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var hit in hits) me.AI.SubAtk(hit);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The memory keeps the order of the hits, which the tie rule of revenge relies on.
        Assert.Equal(others, m.AttackerList.Select(e => e.Legion));
    }

    [Fact]
    public void Revenge_goes_for_the_weakest_attacker_and_ties_keep_the_first_hitter()
    {
        using var w = World();
        var me = Legion(w, 1, Vector3.Zero);
        var a = Legion(w, 2, new Vector3(30, 0, 0), 600f);
        var b = Legion(w, 3, new Vector3(-30, 0, 0), 600f);
        var c = Legion(w, 4, new Vector3(0, 0, 30), 900f);
        w.Frames(1);
        var m = Fsm(me).AImdw;
        // Revenge needs a running escape cool-down; without it the trigger would not fire.
        m.EscapeCoolTime = 5f;
        // The strongest attacker, with a fight of 90, hits first and must still lose to the two
        // with 60. Between those two the earlier hit decides, so a is chosen over b.
        Hit(me, c);
        Hit(me, a);
        Hit(me, b);
        // The trigger is called by itself, so the result does not depend on which other triggers
        // the current state would try first.
        Assert.True(new RevengeTrigger().HandleTrigger(Fsm(me)));
        Assert.Same(a, m.MTarget1);
    }

    [Fact]
    public void A_seen_target_out_of_range_is_dropped_and_only_a_later_call_picks_another()
    {
        using var w = World();
        var me = Legion(w, 1, Vector3.Zero);
        var far = Legion(w, 2, new Vector3(30, 0, 0));
        var near = Legion(w, 3, new Vector3(5, 0, 0));
        var m = Fsm(me).AImdw;
        m.MTarget1 = far;
        // A call that finds the held target out of range clears it and returns null, even though
        // another legion stands only 5 units away. A caller must therefore expect one empty answer
        // before the next target.
        Assert.Null(m.UpdateSawTarget(me));
        Assert.Null(m.MTarget1);
        Assert.Same(near, m.UpdateSawTarget(me));
    }

    [Fact]
    public void With_no_fighting_power_any_real_attacker_makes_the_legion_flee()
    {
        using var w = World();
        var me = Legion(w, 1, Vector3.Zero);
        var other = Legion(w, 2, new Vector3(40, 0, 0), 100f);
        // The health is changed before CountBattleFight, which works out the fight from it. The
        // other order would leave the old value in place.
        me.Hero!.BaseAttrs[EAttrType.HP] = 0f;
        me.CountBattleFight();
        other.CountBattleFight();
        Hit(me, other);
        Assert.Equal(0, me.CaculateGroupBatteFight());
        // The attacker's 100 health, a fight of just 10, is enough against a fight of zero.
        Assert.True(new EscapeTrigger().HandleTrigger(Fsm(me)));
    }

    [Fact]
    public void The_debug_lines_are_drawn_only_with_the_switch_on_and_never_pile_up_undrawn()
    {
        using var w = World();
        w.Tuning.TeamColors = [new Vector4(1f, 0.5f, 0f, 1f), new Vector4(0f, 0f, 1f, 1f)];
        var me = Legion(w, 1, Vector3.Zero);
        Hit(me, Legion(w, 2, new Vector3(10, 0, 0), 3000f));
        w.Frames(1);
        var escape = Assert.IsType<EscapeState>(Fsm(me).mCurState);
        // The line takes the first tuning colour, because team numbers start at 1 and the list at
        // 0.
        var toEscape = new GizmoLine(me.Transform.Position, escape.mEscapePos, new Color(1f, 0.5f, 0f, 1f));
        try
        {
            CommondUI.AIDebug = false;
            Assert.Empty(Gizmos.Collect(w.Host));

            CommondUI.AIDebug = true;
            var lines = Gizmos.Collect(w.Host).ToList();
            Assert.Contains(toEscape, lines);
            // Both legions outline their catch circles in cyan, each ring closed on itself.
            var ring = lines.Where(l => l.Color == new Color(0f, 1f, 1f)).ToList();
            // Two legions with 36 segments each; the first 36 belong to the legion that was
            // created first.
            Assert.Equal(72, ring.Count);
            Assert.All(ring.Take(36), l => Assert.Equal(me.CatchR, Vector3.Distance(l.From, me.Transform.Position), 3));

            // Frames with nobody drawing add nothing, and every pass starts afresh.
            w.Frames(30);
            // Lines are added only by a drawing pass, so thirty frames leave the count as it was.
            // The pass below clears before it draws, otherwise the count would double.
            Assert.Equal(lines.Count, Gizmos.Lines.Count);
            Assert.Equal(lines.Count, Gizmos.Collect(w.Host).Count);
        }
        finally
        {
            // The switch is static and would outlast this test's world, so it is turned off even
            // when an assertion fails.
            CommondUI.AIDebug = false;
        }
    }

    [Fact]
    public void A_tutorial_legion_waits_until_it_is_hit_then_closes_in_and_fights()
    {
        using var w = World();
        // Set before the legions are built, because the choice between tutorial and ordinary
        // states already shows in the first state.
        TutorialManager.GetSingleton().IsInBattleTutorial = true;
        var me = Legion(w, 1, Vector3.Zero);
        var player = Legion(w, 2, new Vector3(3, 0, 0));
        Assert.Equal(FSMStateID.TutorialIdle, Fsm(me).GetCurStateID());
        // The player's legion stands at 3, inside the range of 5, for two whole seconds. Nearness
        // alone does not wake a tutorial legion.
        w.Seconds(2f);
        Assert.Equal(FSMStateID.TutorialIdle, Fsm(me).GetCurStateID());

        Hit(me, player);
        // One frame reacts to the hit with a pursuit, and the next finds the target in range and
        // attacks. The hand-over takes a frame of its own even when no approach is needed.
        w.Frames(1);
        Assert.Equal(FSMStateID.TutorialPursuit, Fsm(me).GetCurStateID());
        w.Frames(1);
        Assert.Equal(FSMStateID.TutorialAttack, Fsm(me).GetCurStateID());

        player.Transform.Position = new Vector3(20, 0, 0);
        w.Frames(1);
        Assert.Equal(FSMStateID.TutorialPursuit, Fsm(me).GetCurStateID());

        // In the tutorial a request for Wander lands in TutorialIdle, so code that sends a legion
        // back to wandering keeps working there.
        Fsm(me).ChangeState(FSMStateID.Wander);
        Assert.Equal(FSMStateID.TutorialIdle, Fsm(me).GetCurStateID());
    }

    [Fact]
    public void A_tuning_asset_with_a_negative_time_is_refused_with_its_field()
    {
        var e = Assert.Throws<InvalidDataException>(() => AIDataScriptObj.Parse("""{ "HeroData": { "EscapeStaetFixTime": -1 } }""", "AIData"));
        Assert.Contains("EscapeStaetFixTime", e.Message);
        // A misspelt field is refused as well; otherwise the tuning would silently stay at its
        // default.
        Assert.Throws<InvalidDataException>(() => AIDataScriptObj.Parse("""{ "HeroData": { "Typo": 1 } }""", "AIData"));
        // An empty object is valid and leaves every field at its default, here a radius of 12
        // whose square is 144.
        Assert.Equal(144f, Sq(AIDataScriptObj.Parse("{}", "AIData").HeroData.CollectionJudgeR));
    }

    private static float Sq(float v) => v * v;
}
