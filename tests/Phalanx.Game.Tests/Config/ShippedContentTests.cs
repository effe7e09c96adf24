/*
 * Reads the shipped tables, assets, fonts and sounds and checks both their form and their game
 * balance. Tests that need tables start with Loaded, which initialises the shared TavManager; its
 * table properties are nullable and are used only after that. Some tests follow ids from one table
 * into another, so a broken reference fails here, and others run Formula over the rows to compare
 * strength and cost. Tuning values come from the CommonData singleton.
 */
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Host.Resources;

namespace Phalanx.Game.Tests.Config;

/// <summary>The content the build lays beside the game, read the way start-up reads it.</summary>
public partial class ShippedContentTests
{
    public ShippedContentTests()
    {
    }

    /// <summary>
    /// Each call initialises the same singleton again, so Initialize has to bear repetition. Its
    /// LoadError becomes the assertion message, which tells why the tables failed.
    /// </summary>
    private static TavManager Loaded()
    {
        var m = TavManager.GetSingleton();
        Assert.True(m.Initialize("TavConfig"), m.LoadError);
        return m;
    }

    [Fact]
    public void Every_table_loads_and_answers_by_id_and_by_row()
    {
        var m = Loaded();
        // Going through SlotNames by reflection means that a table added there is covered without
        // changing this test.
        foreach (var name in TavManager.SlotNames)
        {
            // Dynamic calls reach the extensions' own members, as the callers that hold them do.
            dynamic table = typeof(TavManager).GetProperty(name)!.GetValue(m)!;
            int rows = table.RowNum;
            Assert.True(rows > 0, $"{name} is empty");
            for (int i = 0; i < rows; i++)
            {
                dynamic row = table.GetDataByRow(i);
                Assert.NotNull(row);
                int id = row.ID;
                dynamic found = table.GetDataByID(id);
                // Guide ids may repeat; a lookup by id gives the first row with that id.
                Assert.Equal(id, (int)found.ID);
            }
            // Valid rows run from 0 to rows - 1. The index on either side must give null and not
            // throw.
            Assert.Null(table.GetDataByRow(rows));
            Assert.Null(table.GetDataByRow(-1));
        }
    }

    [Fact]
    public void The_tuning_and_build_assets_are_shipped()
    {
        // Instance is read before LoadError, so that the error checked belongs to a load that has
        // already been asked for.
        var common = CommonData.Instance;
        Assert.Null(CommonData.LoadError);
        Assert.True(common.TeamColors.Length >= 12);
        Assert.NotEmpty(common.CameraFlowData);
        Assert.True(common.PhysicalOneTime > 0);
        Assert.NotNull(LoadConfigData.LoadDataByResources<BuildData>());
        Assert.NotNull(LoadConfigData.LoadDataByResources<BloodResConfig>());
    }

    [Fact]
    public void Texts_exist_in_both_languages()
    {
        var m = Loaded();
        var lang = m.LanguageTable!;
        for (int i = 0; i < lang.RowNum; i++)
        {
            var row = lang.GetDataByRow(i)!;
            Assert.False(string.IsNullOrWhiteSpace(row.Chinese), $"text {row.ID} has no Chinese");
            Assert.False(string.IsNullOrWhiteSpace(row.English), $"text {row.ID} has no English");
        }
        Assert.NotEqual("1", m.GetMultiLanguage(CommonData.Instance.DefuatName, ELanguageType.ENG));
    }

    [Fact]
    public void The_kill_feeds_streak_texts_read_whole()
    {
        // The feed shows these as they stand, with the legions' names on a line of their own; a placeholder
        // in them would reach the player unfilled.
        var lang = Loaded().LanguageTable!;
        // An id missing from the table yields null, and the test then fails on the first use of
        // the row.
        foreach (var id in new[] { 36, 37, 38, 39, 40 })
        {
            var row = lang.GetDataByID(id)!;
            Assert.DoesNotContain("{", row.Chinese);
            Assert.DoesNotContain("{", row.English);
        }
    }

    [Fact]
    public void Fonts_and_sounds_are_laid_out()
    {
        var src = ResourceStore.Current;
        Assert.NotNull(src.FindFile("Fonts/DroidSansFallbackFull"));
        Assert.NotNull(src.FindFile("Fonts/DejaVuSans"));
        // The names carry no file extension, so finding the file that matches is left to FindFile.
        foreach (var id in new[] { "BGM", "Menu_BGM", "LOADING", "Button_LevelUp", "Button_Unlock", "Button_Evolve", "RST_Win", "RST_Lost", "ding",
                     "Streak_firstblood", "Streak_dominating", "Streak_unstoppable", "Streak_rampage", "Streak_holyshit",
                     "Char2_NormalShooting", "HandGunShooting" })
            Assert.True(src.FindFile("Sound/" + id) != null, $"no sound {id}");
    }

    /// <summary>
    /// The level is used directly as the row id, so the ladder's ids must run from 0 to RowNum - 1
    /// without a gap.
    /// </summary>
    [Fact]
    public void Opponents_grow_stronger_rung_by_rung_along_the_ladder()
    {
        var m = Loaded();
        var loot = m.StageLootTable!;
        Assert.True(loot.RowNum >= 30, "the ladder has at least 30 rungs");
        var heroes = Enumerable.Range(0, m.HeroUpTable!.RowNum).Select(i => m.HeroUpTable.GetDataByRow(i)!.ID).ToList();
        double previous = 0;
        for (int level = 0; level < loot.RowNum; level++)
        {
            var row = loot.GetDataByID(level);
            Assert.NotNull(row);
            // An opponent legion's strength: every hero at the rung's level and factor, summed.
            double strength = heroes.Sum(h =>
            {
                var a = Formula.InitBattleAttr(h, row!.EnemyLevel, 0, row.EnemyPercentage);
                return (double)Formula.GetLevelMaxFighting(h, a[EAttrType.ATK], a[EAttrType.HP_MAX]);
            });
            // Level 0 is compared with 0 and only has to be positive; the upper limit is skipped
            // there because 0 * 1.2 would reject any strength. After a rung of 1000, the next must
            // lie above 1000 and at most at 1200.
            Assert.True(strength > previous, $"rung {level} ({strength}) is not stronger than rung {level - 1} ({previous})");
            // Steady, not in jumps: no rung more than a fifth stronger than the one before.
            if (level > 0) Assert.True(strength <= previous * 1.2, $"rung {level} jumps from {previous} to {strength}");
            previous = strength;
            // Every level must also map to a stage that exists in the stage table.
            Assert.NotNull(m.StageUpTable!.GetDataByID(Formula.StageLevelStage(level)));
        }
    }

    /// <summary>
    /// The reward is that of ladder level 0. If it paid 100 coins, the cheaper of the starting
    /// hero's and soldier's base costs could be at most 300.
    /// </summary>
    [Fact]
    public void A_first_battle_pays_for_a_small_upgrade_within_three_battles()
    {
        var m = Loaded();
        var common = CommonData.Instance;
        int coins = m.StageLootTable!.GetDataByID(0)!.Money;
        var hero = m.HeroUpTable!.GetDataByID(common.SendHeroId)!;
        var soldier = m.SoldierUpTable!.GetDataByID(common.SendSoldierId)!;
        int cheapest = Math.Min(hero.CoinBase, soldier.CoinBase);
        Assert.True(3 * coins >= cheapest, $"three battles pay {3 * coins}, the cheapest upgrade costs {cheapest}");
        Assert.InRange(hero.CoinDiffer, 1.1f, 1.2f);
        Assert.InRange(soldier.CoinDiffer, 1.1f, 1.2f);
        // A full store of energy must cover three battles: at a cost of 5 each, the maximum has to
        // be at least 15.
        Assert.True(common.PhysicalMax / common.BattleCostPhysical >= 3, "energy allows a few battles in a row");
    }

    /// <summary>
    /// The compiler writes each column's name and type into the descriptors from the row class's layout. Every
    /// property of the row class must be one of those columns, of its type and in its order, or it is never read.
    /// </summary>
    [Fact]
    public void The_row_classes_read_the_columns_the_compiler_writes()
    {
        var m = Loaded();
        foreach (var name in TavManager.SlotNames)
        {
            var asset = typeof(TavManager).GetProperty(name)!.GetCustomAttributes(typeof(TAVPathAttribute), false).Cast<TAVPathAttribute>().Single().AssetName;
            var bytes = ResourceStore.Current.Load("TavConfig/" + asset)!.Bytes;
            // The column count is a big-endian 32-bit integer at byte 68, and the column
            // descriptors follow it from byte 72.
            int cols = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(68, 4));
            var written = new List<(string, string)>();
            int p = 72;
            for (int i = 0; i < cols; i++)
            {
                // A descriptor is two UTF-8 strings, name then type, each preceded by one byte
                // giving its length in bytes. A column "ID" of type "int" takes 1 + 2 + 1 + 3 = 7
                // bytes, so p would move from 72 to 79.
                string a = System.Text.Encoding.UTF8.GetString(bytes, p + 1, bytes[p]); p += 1 + bytes[p];
                string b = System.Text.Encoding.UTF8.GetString(bytes, p + 1, bytes[p]); p += 1 + bytes[p];
                written.Add((a, b));
            }
            // The row class of each table is the one whose name the asset carries.
            var rowType = typeof(TavCharacterRow).Assembly.GetType("Phalanx.Game.Config." + asset + "Row")!;
            // DeclaredOnly leaves out inherited properties and CanWrite leaves out computed ones,
            // neither of which is a column. Reflection promises no order, so sorting by metadata
            // token restores the order of declaration. Any type other than int, float or long is
            // listed as "string".
            var read = rowType.GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly)
                .Where(pr => pr.CanWrite)
                .OrderBy(pr => pr.MetadataToken)
                .Select(pr => (pr.Name, pr.PropertyType == typeof(int) ? "int" : pr.PropertyType == typeof(float) ? "float" : pr.PropertyType == typeof(long) ? "long" : "string"))
                .ToList();
            // The lists are compared element by element, so a swapped pair of columns fails just
            // as a wrong name or type does.
            Assert.Equal(written, read);
        }
    }

    /// <summary>
    /// The first five soldier rows must have exactly these ids in this order, while further rows
    /// may follow. Each soldier's SuperSoldierID must lead to an existing character.
    /// </summary>
    [Fact]
    public void The_cast_has_six_heroes_five_soldier_kinds_and_skills_of_every_behaviour()
    {
        var m = Loaded();
        Assert.True(m.HeroUpTable!.RowNum >= 6);
        var soldiers = Enumerable.Range(0, m.SoldierUpTable!.RowNum).Select(i => m.SoldierUpTable.GetDataByRow(i)!).ToList();
        Assert.Equal(new[] { 201, 202, 203, 204, 205 }, soldiers.Select(s => s.ID).Take(5));
        Assert.All(soldiers, s => Assert.NotNull(m.CharacterTable!.GetDataByID(s.SuperSoldierID)));
        // Melee and ranged mixed.
        var ranges = soldiers.Select(s => m.CharacterTable!.GetDataByID(s.ID)!.AtkRange).ToList();
        Assert.Contains(ranges, r => r <= 3);
        Assert.Contains(ranges, r => r >= 8);

        Assert.True(m.SkillUpTable!.RowNum >= 12);
        // Gathers behaviours by going from each skill family to its level 1 skill and on to the
        // elements listed there. A behaviour used only at higher levels would not be found.
        var behaviours = new HashSet<int>();
        for (int i = 0; i < m.SkillUpTable.RowNum; i++)
        {
            var family = m.SkillUpTable.GetDataByRow(i)!;
            var skill = m.SkillTable!.GetDataByID(Formula.SkillLevelParam(family.ID, 1))!;
            foreach (var e in TavUtil.String2IntArray(skill.Elements)) behaviours.Add(m.SkillElementTable!.GetDataByID(e)!.Behavior);
        }
        // The set must be exactly 0 to 10, so both a missing behaviour and an extra one fail.
        Assert.Equal(Enumerable.Range(0, 11), behaviours.OrderBy(b => b));
    }

    /// <summary>
    /// The gain of a twentieth is tested in whole numbers, which avoids rounding: from a power of
    /// 1000, the first star must give at least 1050, as 1050 * 20 = 1000 * 21.
    /// </summary>
    [Fact]
    public void A_first_star_bought_at_the_level_it_needs_adds_at_least_a_twentieth_of_the_power()
    {
        var m = Loaded();
        var spans = new List<(int Id, int Span)>();
        // Heroes and soldiers go into one list, each with its own StarSpan, which serves below as
        // the level at which the star is bought.
        for (int i = 0; i < m.HeroUpTable!.RowNum; i++) { var r = m.HeroUpTable.GetDataByRow(i)!; spans.Add((r.ID, r.StarSpan)); }
        for (int i = 0; i < m.SoldierUpTable!.RowNum; i++) { var r = m.SoldierUpTable.GetDataByRow(i)!; spans.Add((r.ID, r.StarSpan)); }
        foreach (var (id, span) in spans)
        {
            // Both calls use the same level, so only the star can account for the difference in
            // power.
            long Power(int quality) => Formula.GetLevelMaxFighting(id, Formula.GetLevelMaxAtk(id, span, quality), Formula.GetLevelMaxHP(id, span, quality, false));
            Assert.True(Power(1) * 20 >= Power(0) * 21, $"{id}: a first star at level {span} takes the power from {Power(0)} to {Power(1)}");
        }
    }
}
