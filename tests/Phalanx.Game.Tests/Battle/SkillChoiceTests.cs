/*
 * Checks which skills a unit receives when it is created, for the player's hero, a computer hero
 * and a soldier. World fills the tables and replaces the global player account, then a test
 * creates one actor and reads its skill ids back. The account must be in place before the actor is
 * made, since levels and the current stage are taken from it.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Game.Progression;

namespace Phalanx.Game.Tests.Battle;

public class SkillChoiceTests
{
    /// <summary>Skills that do nothing (the AI draws 42, 52 and 92 from library [4,5,9] at rank 2), a hero 101 with own skills [11, 12] unlocked at levels 1 and 5,
    /// a soldier 201 with [21] unlocked at level 3, and stage-loot rows 0 and 1.</summary>
    private static BattleWorld World(int heroLevel, int soldierLevel, int curStage, int[]? fightSkills = null)
    {
        var w = new BattleWorld();
        // The ids drawn for the AI combine library entry and rank: entry 4 at rank 2 gives 42. Ids
        // that a test may hand out need a skill row here.
        foreach (var id in new[] { 11, 12, 21, 31, 42, 52, 92 })
            w.Skill(id, ESkillTriggerType.POSITIVE);
        w.Character(101, "Hero").Skill = "[11,12]";
        w.Character(201, "Soldier").Skill = "[21]";
        var tm = TavManager.GetSingleton();
        tm.HeroUpTable = new TavHeroUpTable { new TavHeroUpRow { ID = 101, SkillUnLock = "[1,5]" } };
        tm.SoldierUpTable = new TavSoldierUpTable { new TavSoldierUpRow { ID = 201, SkillUnlock = 3 } };
        tm.StageLootTable = new TavStageLootTable
        {
            new TavStageLootRow { ID = 0, defaultSkill = 1, SkillNumber = 0, SkillParameter = 4 },
            new TavStageLootRow { ID = 1, defaultSkill = 2, SkillLibrary = "[4,5,9]", SkillNumber = 2, EnemySkillRank = 2, SkillParameter = 7 },
        };
        var account = new Account { CurStage = curStage };
        // The zero is an empty slot and adds no skill, so the default loadout yields just 31.
        account.FightSkillIDs.Data = fightSkills ?? new[] { 31, 0 };
        // Level 0 leaves the record out altogether, which stands for a hero the player does not
        // own; then no own skill is unlocked.
        if (heroLevel > 0) account.HeroAttrList.Data[101] = new HeroAttr { ID = 101, Level = heroLevel };
        if (soldierLevel > 0) account.SoldierAttrList.Data[201] = new SoldierAttr { ID = 201, Level = soldierLevel };
        Player.Inst.PlayerData = account;
        return w;
    }

    private static int[] Skills(BattleActor a) => a.SkillMgr.Skills.Select(s => s.GetSkillID()).ToArray();

    /// <summary>
    /// Equipped skills come first, then own skills whose unlock level is reached, bounds included:
    /// level 1 opens 11, level 5 opens 12 as well.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 31 })]
    [InlineData(1, new[] { 31, 11 })]
    [InlineData(5, new[] { 31, 11, 12 })]
    public void The_players_hero_gets_its_equipped_skills_and_the_own_skills_its_level_unlocks(int heroLevel, int[] expected)
    {
        using var w = World(heroLevel, 0, 0);
        var hero = w.Actor(12, Vector3.Zero, EUnitType.PLAYER, setup: a => a.CharacterID = 101);
        Assert.Equal(expected, Skills(hero));
    }

    /// <summary>
    /// Row 0 grants one own skill and no draws; row 1 grants two and draws two. Stage 9 has no row
    /// of its own and is expected to behave like row 1.
    /// </summary>
    [Theory]
    [InlineData(0, 4, new[] { 11 })]
    [InlineData(1, 7, new[] { 11, 12 })]
    [InlineData(9, 7, new[] { 11, 12 })]
    public void A_computer_hero_gets_its_stage_rows_skills(int curStage, int parameter, int[] ownExpected)
    {
        using var w = World(0, 0, curStage);
        var hero = w.Actor(3, Vector3.Zero, EUnitType.AI_HERO, setup: a => a.CharacterID = 101);
        var skills = Skills(hero);
        Assert.Equal(ownExpected, skills.Take(ownExpected.Length));
        Assert.Equal(parameter, hero.AISkillParameter);
        var drawn = skills.Skip(ownExpected.Length).ToArray();
        Assert.Equal(curStage == 0 ? 0 : 2, drawn.Length);
        // The draw may come out in different orders, so only membership in the library is checked;
        // a repeated id would pass.
        Assert.All(drawn, id => Assert.Contains(id, new[] { 42, 52, 92 }));
    }

    /// <summary>
    /// The unlock level of 3 is inclusive. The soldier belongs to team 3, yet the level comes from
    /// the player's account.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    public void A_soldier_gets_its_own_skills_once_the_players_soldier_is_levelled_enough(int soldierLevel, int expected)
    {
        using var w = World(0, soldierLevel, 0);
        var enemySoldier = w.Actor(3, Vector3.Zero, EUnitType.SOLDIER, setup: a => a.CharacterID = 201);
        Assert.Equal(expected, Skills(enemySoldier).Length);
    }
}
