/*
 * Pins down when a skill starts, how long it holds its owner, how skills compete, and when and on
 * whom its elements act. A test registers rows in a BattleWorld, adds the skill to an actor, fires
 * it by hand, by trigger or through the AI, and steps time. Most tests use CountingSkill, whose
 * element hurts nobody, so starts are read from the skill's cool-down clock, its running flag or
 * the owner's state. Rows must be registered before AddSkill, which builds the skill from them.
 */
using System.Numerics;
using Phalanx.Game.Battle;

namespace Phalanx.Game.Tests.Battle;

public class SkillTests
{
    /// <summary>A skill whose one element adds 1 to the owner's ATK buff each time the skill runs.</summary>
    private static void CountingSkill(BattleWorld w, int id, ESkillTriggerType trigger, float cd = 0, float during = 0,
        int priority = 0, float circle = 0, int atkNum = 0, float probability = 0, int rqrTarget = 0, string release = "0",
        float elementTime = 0)
    {
        w.Buff(id, (int)EAttrType.ATK, effectType: 1, value: 0f);
        w.Buff(id + 1, (int)EAttrType.CRIT_LIMIT, effectType: 6, value: 0f);
        // elementTime sets how long the skill keeps running, since a skill ends with its last
        // element. Tests that need a skill still in progress pass 5 s.
        var e = w.Element(id, ESkillBehavior.RANGE_DAMAGE, elementTime);
        e.AOETpye = 9; // hurts nobody; the run is counted through the skill's own state
        w.Skill(id, trigger, elements: id.ToString(), cd: cd, during: during, priority: priority, circle: circle,
            atkNum: atkNum, probability: probability, rqrTarget: rqrTarget, release: release);
    }

    /// <summary>
    /// Compares the clock with the previous sample and stores the new one: 0.9 followed by 0 is a
    /// start, 0.9 followed by 1.0 is not. It must be called often, because a clock that resets and
    /// then climbs past the old sample between two calls goes unnoticed.
    /// </summary>
    private static int Starts(Skill s, ref float lastCd)
    {
        // A start resets the cool-down clock to zero.
        var started = s.mCurCDTime < lastCd ? 1 : 0;
        lastCd = s.mCurCDTime;
        return started;
    }

    [Fact]
    public void A_passive_skill_runs_once_while_its_unit_is_built()
    {
        using var w = new BattleWorld();
        CountingSkill(w, 10, ESkillTriggerType.PASSIVE, cd: 0.1f);
        var u = w.Actor(1, Vector3.Zero);
        u.AddSkill(10);
        var s = u.SkillMgr.GetSkill(10)!;
        // Adding a passive skill is enough to start it; there is no trigger call and no frame in
        // between.
        Assert.True(s.IsRunning());
        w.Seconds(3f);
        Assert.False(s.IsRunning());
        // The clock has run the full 3 s without a reset, so the skill did not restart although
        // its 0.1 s cool-down passed many times over.
        Assert.Equal(3f, s.mCurCDTime, 1);
    }

    [Fact]
    public void An_attack_counting_skill_starts_on_the_third_attack_after_its_cool_down()
    {
        using var w = new BattleWorld();
        CountingSkill(w, 20, ESkillTriggerType.ATK_INTERVAL, cd: 1f, atkNum: 3);
        var u = w.Actor(1, Vector3.Zero);
        u.AddSkill(20);
        var s = u.SkillMgr.GetSkill(20)!;

        var startedAt = new List<int>();
        for (int attack = 1; attack <= 8; attack++)
        {
            // Read immediately before the trigger, so that a drop can only come from this attack
            // and not from time passing.
            var before = s.mCurCDTime;
            u.SkillMgr.TriggerSkill(ESkillTriggerType.ATK_INTERVAL);
            if (s.mCurCDTime < before) startedAt.Add(attack);
            // Attacks are 0.4 s apart. After the start at attack 3, attacks 4 and 5 come 0.4 s and
            // 0.8 s later, inside the cool-down; attack 6 at 1.2 s is the first to count again,
            // and 8 is the third.
            w.Seconds(0.4f);
        }

        // Starts at attack 3; attacks 4-5 fall in the 1 s cool-down and do not count; then 6, 7, 8.
        Assert.Equal(new[] { 3, 8 }, startedAt);
    }

    /// <summary>
    /// With circle 0 the cool-down alone paces the skill and it starts three times in the 87
    /// frames. With circle 2 it does not start in that time, even though its cool-down is the same
    /// 1 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 3)]
    [InlineData(2f, 0)]
    public void A_timed_skill_starts_each_cool_down_only_with_no_interval(float circle, int expectedStarts)
    {
        using var w = new BattleWorld();
        CountingSkill(w, 30, ESkillTriggerType.TIME_INTERVAL, cd: 1f, circle: circle);
        var u = w.Actor(1, Vector3.Zero);
        u.AddSkill(30);
        var s = u.SkillMgr.GetSkill(30)!;
        float last = s.mCurCDTime;
        int starts = 0;
        // Sampling after each single frame keeps a reset from being hidden by later growth of the
        // clock.
        for (int i = 0; i < 87; i++) { w.Frames(1); starts += Starts(s, ref last); }
        Assert.Equal(expectedStarts, starts);
    }

    /// <summary>
    /// Equal priority is not enough to interrupt, as the first row shows. A skill without a
    /// duration does not claim the owner's state, so in the last row it is allowed against priority
    /// 5 with only 1.
    /// </summary>
    [Theory]
    // running skill priority, new skill during, new skill priority, allowed
    [InlineData(1, 2f, 1, false)]
    [InlineData(1, 2f, 2, true)]
    [InlineData(2, 2f, 1, false)]
    [InlineData(5, 0f, 1, true)]
    public void A_skill_with_a_duration_breaks_a_running_one_only_with_a_higher_priority(int runningPriority, float newDuring, int newPriority, bool allowed)
    {
        using var w = new BattleWorld();
        // The element at 5 s keeps skill 40 running and the 3 s duration keeps its owner in the
        // SKILL state, so the second cast meets a skill that is truly in progress.
        CountingSkill(w, 40, ESkillTriggerType.POSITIVE, during: 3f, priority: runningPriority, elementTime: 5f);
        CountingSkill(w, 50, ESkillTriggerType.POSITIVE, during: newDuring, priority: newPriority, elementTime: 5f);
        var u = w.Actor(1, Vector3.Zero);
        u.AddSkill(40);
        u.AddSkill(50);
        Assert.True(u.UseSkill(40));
        w.Frames(1);
        Assert.Equal(EActorState.SKILL, u.GetState());

        Assert.Equal(allowed, u.CanUseSkill(50));
        Assert.Equal(allowed, u.UseSkill(50));
        // Skill 40 is stopped only when the new skill is allowed and has a duration. In the last
        // row newDuring is 0, so the right side must be false: 40 goes on running beside 50.
        Assert.Equal(allowed && newDuring > 0, !u.SkillMgr.GetSkill(40)!.IsRunning());
    }

    [Fact]
    public void The_skill_state_lasts_the_duration_then_the_unit_idles()
    {
        using var w = new BattleWorld();
        CountingSkill(w, 40, ESkillTriggerType.POSITIVE, during: 1f, cd: 5f);
        var u = w.Actor(1, Vector3.Zero);
        u.AddSkill(40);
        Assert.True(u.UseSkill(40));
        Assert.False(u.UseSkill(40)); // cooling down
        // Checked on both sides of the 1 s duration: at 0.9 s the unit is still in SKILL, at 1.1 s
        // it is idle.
        w.Seconds(0.9f);
        Assert.Equal(EActorState.SKILL, u.GetState());
        w.Seconds(0.2f);
        Assert.Equal(EActorState.IDLE, u.GetState());
    }

    [Fact]
    public void A_skill_that_needs_a_target_is_offered_only_with_an_attackable_target()
    {
        using var w = new BattleWorld();
        CountingSkill(w, 60, ESkillTriggerType.POSITIVE, rqrTarget: 1);
        CountingSkill(w, 70, ESkillTriggerType.POSITIVE);
        var u = w.Actor(1, Vector3.Zero);
        u.AddSkill(60);
        u.AddSkill(70);
        var list = new List<int>();

        Assert.False(u.CanUseSkill(60));
        // The list is filled through the ref parameter and the return value tells whether anything
        // was castable. Skill 60 is left out while there is no target.
        Assert.True(u.CanUseActSkills(ref list));
        Assert.Equal(new[] { 70 }, list);

        u.SetTarget(w.Actor(2, new Vector3(3, 0, 0)));
        Assert.True(u.CanUseSkill(60));
        // The same list is passed again without clearing it. The result must be 60 and 70 once
        // each, so the call replaces old contents, and the order is that of AddSkill.
        u.CanUseActSkills(ref list);
        Assert.Equal(new[] { 60, 70 }, list);
        // An id the unit does not own is answered with false rather than an exception.
        Assert.False(u.CanUseSkill(999));
    }

    /// <summary>
    /// The release string lists the moments a skill is meant for: 81 answers to ATK and PURSUIT, 82
    /// to ESCAPE. NONE is in neither list, so nothing is cast and the answer is false.
    /// </summary>
    [Theory]
    [InlineData(EAITriggerType.ESCAPE, 82, true)]
    [InlineData(EAITriggerType.ATK, 81, true)]
    [InlineData(EAITriggerType.PURSUIT, 81, true)]
    [InlineData(EAITriggerType.NONE, 0, false)]
    public void The_ai_casts_the_first_castable_skill_listing_its_moment(EAITriggerType tp, int expectedRunning, bool answer)
    {
        using var w = new BattleWorld();
        CountingSkill(w, 81, ESkillTriggerType.POSITIVE, release: "[1,2]", elementTime: 5f);
        CountingSkill(w, 82, ESkillTriggerType.POSITIVE, release: "[3]", elementTime: 5f);
        var u = w.Actor(1, Vector3.Zero);
        u.AddSkill(81);
        u.AddSkill(82);

        Assert.Equal(answer, u.AITriggerSkill(tp));
        var running = u.SkillMgr.Skills.Where(s => s.IsRunning()).Select(s => s.GetSkillID()).ToArray();
        // Comparing the whole list of running skills also proves that the other skill was not
        // started alongside.
        Assert.Equal(expectedRunning == 0 ? Array.Empty<int>() : new[] { expectedRunning }, running);
    }

    [Fact]
    public void The_ai_answers_true_even_when_the_matching_cast_is_refused()
    {
        using var w = new BattleWorld();
        CountingSkill(w, 81, ESkillTriggerType.POSITIVE, release: "[2]", cd: 10f, elementTime: 5f);
        CountingSkill(w, 82, ESkillTriggerType.POSITIVE, release: "[2]", elementTime: 5f);
        var u = w.Actor(1, Vector3.Zero);
        u.AddSkill(81);
        u.AddSkill(82);
        Assert.True(u.UseSkill(81));
        // Six seconds is past the element at 5 s, so 81 has ended, but short of its 10 s
        // cool-down, so a new cast is refused.
        w.Seconds(6f); // 81 has run and is cooling down

        // Both skills list this moment and 81 comes first. Its refusal ends the search: 82 is not
        // tried although it is ready, and the answer is still true. Callers therefore cannot take
        // true as proof that a skill started.
        Assert.True(u.AITriggerSkill(EAITriggerType.PURSUIT));
        Assert.False(u.SkillMgr.GetSkill(82)!.IsRunning());
    }

    [Fact]
    public void An_element_at_time_zero_runs_on_the_first_frame_after_the_start()
    {
        using var w = new BattleWorld();
        w.Buff(900, (int)EAttrType.ATK, effectType: 1, value: 7f);
        var e = w.Element(91, ESkillBehavior.ADD_BUFF, triggerTime: 0f, targetType: 1);
        e.BuffID = 900;
        w.Skill(91, ESkillTriggerType.POSITIVE, elements: "91");
        var u = w.Actor(1, Vector3.Zero);
        u.AddSkill(91);
        w.Frames(1);

        u.UseSkill(91);
        // UseSkill itself applies nothing, even for an element at time 0; the buff appears only
        // after the next frame.
        Assert.Empty(u.BuffMgr.mBuffDic);
        w.Frames(1);
        Assert.Contains(900, u.BuffMgr.mBuffDic.Keys);
    }

    [Fact]
    public void Elements_run_in_order_of_their_times_and_the_skill_ends_with_the_last()
    {
        using var w = new BattleWorld();
        w.Buff(901, (int)EAttrType.ATK, effectType: 1, value: 1f);
        w.Buff(902, (int)EAttrType.ATK, effectType: 1, value: 1f);
        w.Element(92, ESkillBehavior.ADD_BUFF, triggerTime: 0.5f).BuffID = 901;
        w.Element(93, ESkillBehavior.ADD_BUFF, triggerTime: 1.0f).BuffID = 902;
        // The skill names its elements in a comma-separated string, and both must be parsed into
        // mElements before their times can matter.
        w.Skill(92, ESkillTriggerType.POSITIVE, elements: "92,93");
        var u = w.Actor(1, Vector3.Zero);
        u.AddSkill(92);
        var s = u.SkillMgr.GetSkill(92)!;
        Assert.Equal(2, s.mElements.Count);

        u.UseSkill(92);
        // At 0.6 s only the element at 0.5 s has run. The further 0.5 s brings the total to 1.1 s,
        // past the second one at 1.0 s, and the skill ends with it.
        w.Seconds(0.6f);
        Assert.Equal(new[] { 901 }, u.BuffMgr.mBuffDic.Keys);
        Assert.True(s.IsRunning());
        w.Seconds(0.5f);
        Assert.Equal(new[] { 901, 902 }, u.BuffMgr.mBuffDic.Keys);
        Assert.False(s.IsRunning());
    }

    /// <summary>
    /// For shape 0 the near enemy is 2 from the caster, inside the 4 of AOEParam1, and the far one
    /// at 8 is outside. For shape 1 both enemies are 3 from the point (5,0,0), inside 3.5. Shapes 3
    /// and 4 hit nobody in this layout.
    /// </summary>
    [Theory]
    // shape, target type, expected victims among: enemy near (2,0,0), enemy far (8,0,0), ally near (1,0,1)
    [InlineData(0, 1, "near")]
    [InlineData(1, 3, "near,far")]
    [InlineData(2, 1, "near")]
    [InlineData(3, 1, "")]
    [InlineData(4, 1, "")]
    public void Range_damage_hurts_enemies_of_its_shape_and_shares_one_record(int shape, int targetType, string expected)
    {
        using var w = new BattleWorld();
        var e = w.Element(95, ESkillBehavior.RANGE_DAMAGE, targetType: targetType);
        e.AOETpye = shape;
        e.AOEParam1 = shape == 1 ? 3.5f : 4f;
        e.AOEParam2 = shape == 2 ? 90f : 2f;
        e.FixDamage = 5f;
        e.PercentageDamage = 0.5f;
        w.Skill(95, ESkillTriggerType.POSITIVE, elements: "95");
        var u = w.Actor(1, Vector3.Zero, atk: 100f);
        u.Transform.Forward = new Vector3(0, 0, -1); // the box faces away from everyone
        var near = w.Actor(2, new Vector3(2, 0, 0));
        var far = w.Actor(2, new Vector3(8, 0, 0));
        var ally = w.Actor(1, new Vector3(1, 0, 1));
        // Set directly because no target is given to the unit; shapes placed or aimed at a target
        // use this remembered point.
        u.mLastTargetPos = shape == 1 ? new Vector3(5, 0, 0) : new Vector3(2, 0, 0);
        u.AddSkill(95);

        u.UseSkill(95);
        w.Frames(1);

        var hurt = new List<string>();
        if (near.GetBaseAttrs(EAttrType.HP) < 1000f) hurt.Add("near");
        if (far.GetBaseAttrs(EAttrType.HP) < 1000f) hurt.Add("far");
        // In shape 0 the ally is about 1.4 from the caster and well within reach, so it is spared
        // for its team and not for its distance.
        Assert.Equal(1000f, ally.GetBaseAttrs(EAttrType.HP));
        Assert.Equal(expected, string.Join(",", hurt));
        // Damage is half of the caster's 100 attack plus the fixed 5, which is 55 and leaves 945
        // of 1000.
        if (hurt.Count > 0) Assert.Equal(945f, near.GetBaseAttrs(EAttrType.HP), 3);
    }

    [Fact]
    public void Summoning_into_a_legion_with_room_for_one_adds_one_and_rewards_the_rest()
    {
        using var w = new BattleWorld();
        // The limit counts followers, not the leader. One follower is added below, so of the three
        // summoned soldiers only one finds room.
        w.Tuning.MAX_GROUPNUM = 2;
        w.Buff(9000, (int)EAttrType.ATK, effectType: 2, value: 1f, circle: 10f);
        w.Buff(9001, (int)EAttrType.HP_MAX, effectType: 2, value: 1f, circle: 10f);
        w.Character(301, "Soldier301");
        var bornFx = 0;
        // The factory counts the birth effects it builds, which lets the test tell one real
        // arrival from three.
        w.Manager.RegisterTemplate("Effect_Pri_Born", h => { bornFx++; return h.CreateObject("Effect_Pri_Born"); });
        w.Manager.RegisterTemplate("Soldier301", h =>
        {
            var o = h.CreateObject("Soldier301");
            // With its AI closed the recruit does not act on its own and cannot disturb the
            // checks.
            o.AddComponent(new BattleActor { AIOpen = false });
            return o;
        });
        var e = w.Element(96, ESkillBehavior.SUMMON_SOLIDER);
        e.SoldierNum = 3;
        e.PropertyID = 301;
        w.Skill(96, ESkillTriggerType.POSITIVE, elements: "96");
        var hero = w.Actor(3, Vector3.Zero, EUnitType.AI_HERO);
        var legion = w.Legion(3, hero);
        legion.AddSolider2Group(w.Actor(3, Vector3.One));
        hero.AddSkill(96);
        w.Frames(1);
        // Restarts the count so that only births caused by the cast are included.
        bornFx = 0;

        hero.UseSkill(96);
        w.Frames(2);

        Assert.Equal(2, legion.Group.Count);
        // Equal weights: the latest recruit stands first in the formation order.
        var summoned = legion.Group[0];
        Assert.Equal(301, summoned.CharacterID);
        Assert.Equal(3, summoned.Team);
        Assert.Equal(100f, summoned.GetBaseAttrs(EAttrType.HP_MAX));
        Assert.Equal(1, bornFx);
        // Soldiers that found no room turn into buffs 9000 and 9001 on the hero, so both must be
        // active.
        Assert.True(hero.BuffMgr.mBuffDic[9000].IsValid);
        Assert.True(hero.BuffMgr.mBuffDic[9001].IsValid);
    }

    /// <summary>
    /// Two draws at 0.5 follow each other. Failing the first (half of the attacks) does nothing,
    /// passing both (a quarter) starts the skill, and passing only the first (another quarter) puts
    /// the owner in the SKILL state without a running skill.
    /// </summary>
    [Fact]
    public void A_chance_skill_starts_on_about_a_quarter_of_attacks_and_a_failed_second_draw_still_busies_the_owner()
    {
        using var w = new BattleWorld();
        CountingSkill(w, 60, ESkillTriggerType.ATK_PROBABILITY, probability: 0.5f, during: 0.1f);
        var u = w.Actor(1, Vector3.Zero);
        u.AddSkill(60);
        var s = u.SkillMgr.GetSkill(60)!;
        int starts = 0, busyWithoutStart = 0;
        const int attacks = 2000;
        for (int i = 0; i < attacks; i++)
        {
            u.SkillMgr.TriggerSkill(ESkillTriggerType.ATK_PROBABILITY);
            // A started skill also puts its owner in SKILL, so IsRunning has to be tested first to
            // keep the two counts apart.
            if (s.IsRunning()) starts++;
            else if (u.GetState() == EActorState.SKILL) busyWithoutStart++;
            // The pause is longer than the 0.1 s duration, so each attack begins with an idle
            // owner.
            w.Seconds(0.2f); // the element runs, the skill ends and the owner idles again
        }
        // Over 2000 attacks a rate of 0.25 has a standard deviation of about 0.01, so the band of
        // 0.04 either way is about four of them and rarely fails by chance.
        Assert.InRange(starts / (float)attacks, 0.21f, 0.29f);
        Assert.InRange(busyWithoutStart / (float)attacks, 0.21f, 0.29f);
    }
}
