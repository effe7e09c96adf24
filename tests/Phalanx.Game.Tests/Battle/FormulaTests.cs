/*
 * Checks the battle number rules in the static Formula class against small hand-made tables, so
 * that expected values can be worked out by hand. The constructor fills the shared TavManager
 * singleton, and xUnit builds a new instance of the class for each case, so every case starts from
 * the same rows. Cases that depend on stage or star limits also install their own CommonData
 * before calling Formula. The last test goes through the player's saved progress instead of
 * passing owned levels in.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Config;

namespace Phalanx.Game.Tests.Battle;

public class FormulaTests
{
    /// <summary>
    /// The tables live in a process-wide singleton, so a test class running in parallel that also
    /// replaces them would disturb these cases.
    /// </summary>
    public FormulaTests()
    {
        var m = TavManager.GetSingleton();
        // Row 2 has a fractional health of 1234.9 to show truncation, and leaves out the critical
        // columns so that its fighting power has no critical share.
        m.CharacterTable = new TavCharacterTable
        {
            new TavCharacterRow
            {
                ID = 1, Type = 1, HP = 1000, HPRecover = 5, Atk = 100, AtkRange = 3, Crit = 0.2f, CritDamage = 1, MoveSpeed = 6,
                AtkSpeed = 1, AtrrRatio = 0.1f, AtkFrequency = 0.5f, FightingCoeff = 1, UnitTemplate = "Hero", Skill = "0",
            },
            new TavCharacterRow
            {
                ID = 2, Type = 1, HP = 1234.9f, Atk = 10, AtkRange = 3, MoveSpeed = 6, AtkSpeed = 1, AtrrRatio = 0.1f,
                AtkFrequency = 1, FightingCoeff = 1, UnitTemplate = "Hero", Skill = "0",
            },
        };
        // The Type column picks what a piece raises: 3 health and attack, 1 attack, 2 health, and
        // 7 nothing. Pieces 13 and 14 have no Up, so their level doesn't change their bonus.
        m.EquipmentTable = new TavEquipmentTable
        {
            new TavEquipmentRow { ID = 11, Type = 3, Attribute = 0.05f, Up = 0.01f, MoneyParameter1 = 100, MoneyParameter2 = 1.1f },
            new TavEquipmentRow { ID = 12, Type = 1, Attribute = 0.1f, Up = 0.02f, MoneyParameter1 = 100, MoneyParameter2 = 1.1f },
            new TavEquipmentRow { ID = 13, Type = 2, Attribute = 0.2f, MoneyParameter1 = 100, MoneyParameter2 = 1.1f },
            new TavEquipmentRow { ID = 14, Type = 7, Attribute = 0.5f, MoneyParameter1 = 100, MoneyParameter2 = 1.1f },
        };
        // Hero 1 lists the four pieces and hero 2 has "0", which must read as no equipment. Hero
        // 3, used below, has no row.
        m.HeroUpTable = new TavHeroUpTable
        {
            new TavHeroUpRow { ID = 1, Equip = "[11,12,13,14]", CoinBase = 100, CoinDiffer = 1.1f, StarSpan = 5, SkillUnLock = "[1]" },
            new TavHeroUpRow { ID = 2, Equip = "0", CoinBase = 100, CoinDiffer = 1.1f, StarSpan = 5, SkillUnLock = "[1]" },
        };
        m.SkillUpTable = new TavSkillUpTable { new TavSkillUpRow { ID = 12, CoinSpan = 1, FragmentSpan = 1, MaxLevel = 5 } };
    }

    /// <summary>
    /// Stage and stairs count from 1 and star from 0. With 3 stairs of 3 stars a stage spans 9
    /// levels, so level 13 is one whole stage plus 4, and 4 is one whole stair plus 1: stage 2,
    /// stair 2, star 1.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 0, 1, 1, 0)]
    [InlineData(3, 3, 8, 1, 3, 2)]
    [InlineData(3, 3, 9, 2, 1, 0)]
    [InlineData(3, 3, 13, 2, 2, 1)]
    [InlineData(9, 3, 26, 1, 9, 2)]
    [InlineData(9, 3, 27, 2, 1, 0)]
    public void A_packed_stage_level_splits_into_stage_stairs_and_star(int stairs, int stars, int level, int stage, int stair, int star)
    {
        CommonData.SetInstance(new CommonData { MaxStairs = stairs, MaxStar = stars });
        Formula.StageLevelAnalysis(level, out var a, out var b, out var c);
        Assert.Equal((stage, stair, star), (a, b, c));
        Assert.Equal(stage, Formula.StageLevelStage(level));
        Assert.Equal(stair, Formula.StageLevelStairs(level));
        Assert.Equal(star, Formula.StageLevelStar(level));
    }

    /// <summary>
    /// Ten levels make a colour tier here. The tier stops at the last frame colour and the star
    /// count at the last star colour: level 99 would be tier 9 but gives 5 with six frames, and
    /// level 7 with six star colours gives 5. No star colours gives 0.
    /// </summary>
    [Theory]
    [InlineData(10, 7, 0, 7)]
    [InlineData(10, 10, 1, 0)]
    [InlineData(10, 99, 5, 9)]
    [InlineData(6, 7, 0, 5)]
    [InlineData(0, 7, 0, 0)]
    public void A_star_level_gives_a_colour_tier_and_a_star_count(int starColours, int level, int colour, int stars)
    {
        CommonData.SetInstance(new CommonData
        {
            UpStarMax = 5,
            UpStarFrameColor = new Vector4[6],
            UpStarStarColor = new Vector4[starColours],
        });
        Formula.StarColorAnalysis(level, out var c, out var s);
        Assert.Equal((colour, stars), (c, s));
    }

    /// <summary>
    /// Quality multiplies only the growth, so it changes nothing at level 1. At level 11 and
    /// quality 1 the growth is 10 × 0.1 × 2 = 2, which makes 1000 into 3000. An unknown id gives
    /// zeros.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 1000L, 100f)]
    [InlineData(1, 1, 3, 1000L, 100f)]
    [InlineData(1, 11, 0, 2000L, 200f)]
    [InlineData(1, 11, 1, 3000L, 300f)]
    [InlineData(2, 1, 0, 1234L, 10f)]
    [InlineData(99, 5, 0, 0L, 0f)]
    public void Level_stats_grow_with_level_and_quality(int id, int level, int quality, long hp, float atk)
    {
        Assert.Equal(hp, Formula.GetLevelMaxHP(id, level, quality, true));
        Assert.Equal(atk, Formula.GetLevelMaxAtk(id, level, quality), 3);
    }

    /// <summary>
    /// Row 1 attacks every 0.5 s with 0.2 × 1 expected critical gain: 100 / 0.5 × 1.2 = 240. A
    /// tenth of that plus a tenth of 1000 health is 124. Row 2 gives 1 + 123.4, cut to 124.
    /// </summary>
    [Theory]
    [InlineData(1, 100f, 1000f, 124)]
    [InlineData(1, 100f, 500f, 74)]
    [InlineData(1, 0f, 0f, 0)]
    [InlineData(2, 10f, 1234f, 124)]
    public void Fighting_power_counts_attack_per_second_critical_hits_and_health(int id, float atk, float hp, int power) =>
        Assert.Equal(power, Formula.GetLevelMaxFighting(id, atk, hp));

    /// <summary>
    /// The first level gives the plain Attribute and each further one adds Up: piece 11 at level 6
    /// is 0.05 + 5 × 0.01 = 0.1. Level 0 means not owned and gives nothing, as does an unknown
    /// piece.
    /// </summary>
    [Theory]
    [InlineData(11, 6, 0.1f, 0.1f)]
    [InlineData(11, 1, 0.05f, 0.05f)]
    [InlineData(12, 3, 0f, 0.14f)]
    [InlineData(13, 9, 0.2f, 0f)]
    [InlineData(14, 5, 0f, 0f)]
    [InlineData(11, 0, 0f, 0f)]
    [InlineData(99, 3, 0f, 0f)]
    public void One_piece_of_equipment_raises_what_its_type_names(int equip, int ownedLevel, float hp, float atk)
    {
        Formula.EquipHpAndAtk(equip, ownedLevel, out var h, out var a);
        Assert.Equal(hp, h, 4);
        Assert.Equal(atk, a, 4);
    }

    [Theory]
    [InlineData(1, true, 0.05f + 0.2f, 0.05f + 0.1f)]
    [InlineData(1, false, 0f, 0f)]
    [InlineData(2, true, 0f, 0f)]
    [InlineData(3, true, 0f, 0f)]
    public void A_heros_equipment_bonus_counts_only_once_the_feature_is_open(int hero, bool open, float hp, float atk)
    {
        // Pieces 11 and 12 owned at level 1, 13 at level 4, 14 (no kind) at level 2.
        var owned = new Dictionary<int, int> { [11] = 1, [12] = 1, [13] = 4, [14] = 2 };
        // This overload asks a callback for owned levels, so the sum is tested without a player
        // account.
        Formula.EquipAddRato(hero, open, id => owned.GetValueOrDefault(id), out var h, out var a);
        Assert.Equal(hp, h, 4);
        Assert.Equal(atk, a, 4);
    }

    /// <summary>
    /// The skill id is the family times ten plus the owned level, held between 1 and the row's
    /// MaxLevel: family 12 at level 9 gives 125, and at 0 gives 121. A family without a row is
    /// returned unchanged.
    /// </summary>
    [Theory]
    [InlineData(12, 9, 125)]
    [InlineData(12, 3, 123)]
    [InlineData(12, 0, 121)]
    [InlineData(7, 4, 7)]
    public void A_skill_family_gives_the_skill_of_its_owned_level(int family, int owned, int skill) =>
        Assert.Equal(skill, Formula.SkillLevelParam(family, owned));

    [Fact]
    public void Battle_attributes_take_level_stats_times_the_ratio_and_the_rows_other_columns()
    {
        // Level 11 at quality 1 gives 3000 health and 300 attack, and the 0.5 ratio halves just
        // those two. ATK_SPEED is read from AtkFrequency (0.5), not from AtkSpeed (1).
        var a = Formula.InitBattleAttr(1, 11, 1, 0.5f);
        Assert.Equal(1500f, a[EAttrType.HP_MAX]);
        Assert.Equal(1500f, a[EAttrType.HP]);
        Assert.Equal(150f, a[EAttrType.ATK], 3);
        Assert.Equal(5f, a[EAttrType.HP_RECOVER_VALUE]);
        Assert.Equal(0.5f, a[EAttrType.ATK_SPEED]);
        Assert.Equal(1f, a[EAttrType.CRIT_DAMAGE]);
        Assert.Equal(0.2f, a[EAttrType.CRIT_RATE]);
        Assert.Equal(6f, a[EAttrType.MOVEMENT]);
        Assert.Equal(3f, a[EAttrType.ATK_RANGE]);
        Assert.Equal(1f, a[EAttrType.RECURITSPEED]);
        Assert.Equal(0f, a[EAttrType.AVOID_INJURY]);

        // Health is truncated before the ratio applies: 1234.9 → 1234, times 0.5.
        Assert.Equal(617f, Formula.InitBattleAttr(2, 1, 0, 0.5f)[EAttrType.HP_MAX]);
    }

    [Fact]
    public void The_players_own_progress_feeds_the_equipment_skill_and_stage_rules()
    {
        // The constructor's tables are kept before the ProgressWorld is built and put back after
        // it, so the rows above still apply whatever tables that world sets up.
        var saved = TavManager.GetSingleton();
        var (chars, equip, heroes, skills) = (saved.CharacterTable, saved.EquipmentTable, saved.HeroUpTable, saved.SkillUpTable);
        using var world = new Phalanx.Game.Tests.Progression.ProgressWorld(new CommonData { MaxStairs = 3, MaxStar = 3 });
        var m = TavManager.GetSingleton();
        (m.CharacterTable, m.EquipmentTable, m.HeroUpTable, m.SkillUpTable) = (chars, equip, heroes, skills);

        // Before any save is loaded nothing is owned.
        Assert.Equal(121, Formula.SkillLevelParam(12));
        Formula.EquipAddRato(1, out var hp0, out var atk0);
        Assert.Equal((0f, 0f), (hp0, atk0));

        var p = world.EmptyAccount();
        p.PlayerData.CurStage = 13;
        p.PlayerData.SkillAttrList.Data[12] = new Phalanx.Game.Progression.SkillAttr { ID = 12, Level = 4 };
        p.PlayerData.EquipAttrList.Data[11] = new Phalanx.Game.Progression.EquipAttr { Level = 6 };
        Assert.Equal(2, Formula.CurStageLevelStage());
        Assert.Equal(124, Formula.SkillLevelParam(12));
        Formula.EquipHpAndAtk(11, out var hp1, out var atk1);
        Assert.Equal(0.1f, hp1, 4);

        // Piece 11 is already owned at level 6, so the zero here comes from the closed feature
        // alone.
        Formula.EquipAddRato(1, out var hp2, out _);
        Assert.Equal(0f, hp2);
        world.OpenFeatures(Formula.EquipFuncId);
        Formula.EquipAddRato(1, out var hp3, out var atk3);
        Assert.Equal(0.1f, hp3, 4);
        Assert.Equal(0.1f, atk3, 4);
    }
}
