/*
 * Runs single skill elements in a small two-legion battle and checks whom they reach or what they
 * spawn. Field builds the units, a test adds one element row with its buff or template, and Cast
 * wraps that element in a skill, uses it and steps one frame. Results are then read from the buff
 * dictionaries or by searching the host for the spawned component. Templates and element fields
 * must be set before Cast, because the element does its work inside that frame.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Combat;

namespace Phalanx.Game.Tests.Battle;

public class SkillElementTests
{
    /// <summary>A hero of team 3 with one follower, and an enemy hero of team 4 with two followers, all 2 units apart.</summary>
    private static (BattleWorld w, BattleActor hero, BattleActor follower, BattleActor enemy, BattleLegion enemyLegion) Field()
    {
        var w = new BattleWorld();
        var hero = w.Actor(3, Vector3.Zero, EUnitType.AI_HERO);
        var legion = w.Legion(3, hero);
        var follower = w.Actor(3, new Vector3(-2, 0, 0));
        legion.AddSolider2Group(follower);
        var enemy = w.Actor(4, new Vector3(4, 0, 0), EUnitType.AI_HERO);
        var enemyLegion = w.Legion(4, enemy);
        enemyLegion.AddSolider2Group(w.Actor(4, new Vector3(5, 0, 1)));
        // This follower stands 30 units from the hero, which separates elements with a limited
        // reach from those that take the whole legion.
        enemyLegion.AddSolider2Group(w.Actor(4, new Vector3(30, 0, 0)));
        // Elements aimed at an enemy start from the hero's current target, so it is set here for
        // all the tests.
        hero.SetTarget(enemy);
        return (w, hero, follower, enemy, enemyLegion);
    }

    /// <summary>
    /// Uses the one id for both skill and element, so ids must differ within a world. The frame at
    /// the end is required: UseSkill only starts the skill, and its elements run on the next tick.
    /// </summary>
    private static void Cast(BattleWorld w, BattleActor hero, int elementId)
    {
        w.Skill(elementId, ESkillTriggerType.POSITIVE, elements: elementId.ToString());
        hero.AddSkill(elementId);
        Assert.True(hero.UseSkill(elementId));
        w.Frames(1);
    }

    /// <summary>
    /// Type 1 is the caster, 2 the caster with its followers, 3 the target with its followers, and
    /// 4 reaches none of them here.
    /// </summary>
    [Theory]
    [InlineData(1, "hero")]
    [InlineData(2, "hero,follower")]
    [InlineData(3, "enemy,enemy followers")]
    [InlineData(4, "")]
    public void A_buff_element_reaches_the_units_its_target_type_names(int targetType, string expected)
    {
        var (w, hero, follower, enemy, enemyLegion) = Field();
        using var _ = w;
        w.Buff(500, (int)EAttrType.ATK, effectType: 1, value: 5f);
        w.Element(1, ESkillBehavior.ADD_BUFF, targetType: targetType).BuffID = 500;

        Cast(w, hero, 1);

        var got = new List<string>();
        if (hero.BuffMgr.mBuffDic.ContainsKey(500)) got.Add("hero");
        if (follower.BuffMgr.mBuffDic.ContainsKey(500)) got.Add("follower");
        if (enemy.BuffMgr.mBuffDic.ContainsKey(500)) got.Add("enemy");
        // Both followers must carry the buff, including the one at distance 30, so type 3 is not
        // limited by reach.
        if (enemyLegion.Group.All(g => g.BuffMgr.mBuffDic.ContainsKey(500))) got.Add("enemy followers");
        Assert.Equal(expected, string.Join(",", got));
    }

    /// <summary>
    /// The turret's numbers come from two rows: PropertyID points to character 301, which supplies
    /// attack 42, interval 0.7 and range 9, while the element's RemainTime supplies the 8 s life.
    /// Team and damage source come from the caster.
    /// </summary>
    [Fact]
    public void A_summoned_turret_takes_the_casters_team_and_its_characters_attack()
    {
        var (w, hero, _, _, _) = Field();
        using var __ = w;
        w.Character(301, "Turret", atk: 42f, atkSpeed: 0.7f, range: 9f);
        // The factory attaches a bare MachineGun, so the values asserted below must have been
        // written by the summoning element.
        w.Manager.RegisterTemplate("Turret", h =>
        {
            var o = h.CreateObject("Turret");
            o.AddComponent(new MachineGun());
            return o;
        });
        var e = w.Element(2, ESkillBehavior.SUMMON_MECHWORKS);
        e.PropertyID = 301;
        e.RemainTime = 8f;

        Cast(w, hero, 2);

        var turret = w.Host.FindObjectOfType<MachineGun>()!;
        Assert.Equal(3, turret.Team);
        Assert.Equal(0.7f, turret.Interval);
        Assert.Equal(9f, turret.Range);
        Assert.Equal(8f, turret.LifeTime);
        Assert.Equal(42f, turret.Damage!.DamageValue);
        Assert.True(turret.Damage.ValueOrPercentage && turret.Damage.IsFromSkill);
        Assert.Same(hero, turret.Damage.Source);
        Assert.InRange(Vector3.Distance(turret.Transform.Position, hero.Transform.Position), 0f, 4.3f);
    }

    [Theory]
    [InlineData(5, 3, 2)]   // the near follower, then the hero; the far follower is out of reach
    [InlineData(5, 1, 1)]   // the target itself
    [InlineData(1, 1, 1)]   // any other kind: one object on the current target
    public void Managed_objects_are_spawned_one_per_target_in_reach(int targetType, int targetNum, int expected)
    {
        var (w, hero, _, enemy, _) = Field();
        using var __ = w;
        w.Manager.RegisterTemplate("Strike", h =>
        {
            var o = h.CreateObject("Strike");
            o.AddComponent(new RecordingTarget());
            return o;
        });
        var e = w.Element(3, ESkillBehavior.SUMMON_MANAGEDOBJECT, targetType: targetType);
        // TargetNum is an upper limit: asking for 3 still gives 2 objects when only two enemies
        // are in reach.
        e.TargetNum = targetNum;
        e.ElementTemplate = "Strike";

        Cast(w, hero, 3);

        var spawned = w.Host.FindObjectsOfType<RecordingTarget>();
        Assert.Equal(expected, spawned.Count);
        // The argument array holds the target at index 1 and the caster at index 2; an object that
        // implements SetTarget depends on that order.
        Assert.All(spawned, s => Assert.Same(hero, s.Args![2]));
        // With a single object there is no doubt which target it got, so it must be the hero's
        // current one.
        if (targetNum <= 1) Assert.Same(enemy, spawned[0].Args![1]);
    }

    [Fact]
    public void An_area_is_placed_at_the_last_target_point_for_the_casters_team()
    {
        var (w, hero, _, _, _) = Field();
        using var __ = w;
        w.Manager.RegisterTemplate("Zone", h =>
        {
            var o = h.CreateObject("Zone");
            o.AddComponent(new SpecialArea());
            return o;
        });
        var e = w.Element(4, ESkillBehavior.SUMMON_AREA, targetType: 3);
        e.ElementTemplate = "Zone";
        w.Frames(1); // the hero's tick notes where its target stands

        Cast(w, hero, 4);

        var zone = w.Host.FindObjectOfType<SpecialArea>()!;
        // The point is where the enemy hero stands, not where the caster is.
        Assert.Equal(new Vector3(4, 0, 0), zone.Transform.Position);
        Assert.Equal(3, zone.TeamID);
        Assert.Same(hero, zone.Belong);
    }
}

/// <summary>A skill object that keeps the arguments it was configured with.</summary>
internal sealed class RecordingTarget : TargetAble
{
    /// <summary>
    /// Stays null until SetTarget is called, so reading it in a test also proves that the spawned
    /// object was configured.
    /// </summary>
    public object?[]? Args;
    public override void SetTarget(object?[] args) => Args = args;
}
