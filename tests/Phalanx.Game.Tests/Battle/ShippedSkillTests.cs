/*
 * Casts the rows of the shipped skill table one after another with a hero built from a shipped
 * template, so a broken table row or template shows up as a logged error. The theory repeats this
 * for six hero templates. The tables are initialized and the templates loaded before units are
 * made, because attributes and skills are read from them. One hero lives through the whole loop
 * and gathers skills as it goes.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Resources;
using Phalanx.Host.Templates;

namespace Phalanx.Game.Tests.Battle;

/// <summary>Every shipped skill, cast by a shipped hero at a shipped enemy, under the shipped tables.</summary>
public class ShippedSkillTests : ShippedContentFixture
{
    public static IEnumerable<object[]> Heroes() => new[] { "Hero_Knight", "Hero_Ranger", "Hero_Pyro", "Hero_Priest", "Hero_Engineer", "Hero_Shadow" }
        .Select(h => new object[] { h });

    [Theory]
    [MemberData(nameof(Heroes))]
    public void Every_skill_runs_to_its_end_on_a_shipped_hero(string heroTemplate)
    {
        using var w = new BattleWorld();
        Assert.True(TavManager.GetSingleton().Initialize("TavConfig"));
        LoadShipped(BattleFolders);

        var hero = w.Manager.CreatePooledObject<BattleActor>(heroTemplate)!;
        hero.Initialize(3, EUnitType.AI_HERO, -1);
        hero.InitializeBaseAttribut(Formula.InitBattleAttr(hero.CharacterID, 1, 0, 1f));
        var legion = w.Legion(3, hero);
        var enemy = w.Manager.CreatePooledObject<BattleActor>("Soldier_Sword")!;
        enemy.Transform.Position = new Vector3(0, 0, 4);
        enemy.Initialize(4, EUnitType.SOLDIER, -1);
        var tough = Formula.InitBattleAttr(enemy.CharacterID, 1, 0, 1f);
        // Ten million HP keeps the target standing, so later rows still have a live enemy.
        tough[EAttrType.HP_MAX] = tough[EAttrType.HP] = 1e7f;
        enemy.InitializeBaseAttribut(tough);
        w.Legion(4, w.Actor(4, new Vector3(3, 0, 8), EUnitType.AI_HERO)).AddSolider2Group(enemy);
        hero.SetTarget(enemy);
        hero.EnterAttackState();

        var skills = TavManager.GetSingleton().SkillTable!;
        for (int i = 0; i < skills.RowNum; i++)
        {
            var row = skills.GetDataByRow(i)!;
            hero.AddSkill(row.ID);
            var skill = hero.SkillMgr.GetSkill(row.ID)!;
            // Only POSITIVE skills are cast by hand; others must start through their own trigger
            // while the hero fights.
            if (row.TriggerType == (int)ESkillTriggerType.POSITIVE) hero.UseSkill(row.ID);
            w.Seconds(0.5f);
            // Waits until half a second past the latest element, at most 6 s: a last element at 2
            // s waits 2.5 s, one at 7 s waits 6 s. The zero branch is needed because Max throws on
            // an empty list.
            w.Seconds(MathF.Min(6f, skill.mElements.Count == 0 ? 0f : skill.mElements.Max(e => e.mTavRow.TriggerTime) + 0.5f));
            if (!legion.IsAlive()) break;
        }

        // Skill objects and map hazards are built by another part of the battle; everything else must be there.
        var foreign = new[] { "Area_", "Obj_", "Trap_" };
        Assert.Empty(errors.Where(e => !foreign.Any(e.Contains)).Distinct());
        // A skill still running more than 10 s into its elements counts as stuck.
        Assert.All(hero.SkillMgr.Skills, s => Assert.False(s.IsRunning() && s.mCurElementTime > 10f));
    }
}
