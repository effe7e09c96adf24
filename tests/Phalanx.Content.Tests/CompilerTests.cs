/*
 * Tests the content compiler from the outside: most tests take a ContentCopy, build it, and look
 * at the returned diagnostics or at the files under its "out" folder. The shipped content has to
 * build without a diagnostic, and the tests on output, rebuilds and prices start from that. The
 * largest part is a table of breakages, each of which spoils one copy and returns the file, row
 * and column where a diagnostic must appear. The rest check picture shapes and packing, the format
 * of a diagnostic, and that the feature ids in the game's source are known to the validator.
 */
using System.Text.Json;
using Phalanx.Game.Config;

namespace Phalanx.Content.Tests;

public class CompilerTests
{
    [Fact]
    public void The_shipped_content_compiles_without_errors()
    {
        using var c = new ContentCopy();
        var diags = c.Build();
        // Joining the diagnostics into the message shows what went wrong; the cut at 20 keeps one
        // broken table from flooding the report.
        Assert.True(diags.Count == 0, string.Join("\n", diags.Take(20)));
        var tav = Directory.GetFiles(Path.Combine(c.Root, "out", "TavConfig")).Select(Path.GetFileNameWithoutExtension).OrderBy(n => n);
        // Both sides are sorted the same way, so this compares sets of names and not load order. A
        // table declared with loaded: false, such as TavSummonMechworks, must have no file here.
        Assert.Equal(TavSchema.All.Where(t => t.Loaded).Select(t => t.Name).OrderBy(n => n), tav);
        Assert.True(File.Exists(Path.Combine(c.Root, "out", "AssetsData", "CommonData.json")));
    }

    [Fact]
    public void Every_picture_lands_in_the_atlas_index_and_on_the_contact_sheet()
    {
        using var c = new ContentCopy();
        // The sheet is put beside "out" and not in it, so the last check of this test can tell
        // whether the build also left a sheet among the shipped files.
        var sheet = Path.Combine(c.Root, "sheet.png");
        Assert.Empty(Compiler.Build(c.Root, Path.Combine(c.Root, "out"), sheet));
        var atlas = Path.Combine(c.Root, "out", Pictures.AtlasOut);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(atlas, Pictures.IndexFile)));
        var names = doc.RootElement.GetProperty("pictures").EnumerateArray().Select(e => e.GetProperty("name").GetString()!).ToList();
        var art = Path.Combine(c.Root, Pictures.ArtDir);
        // Works out the index name each drawing should get. A file under UIRes keeps its path
        // without the 4 characters of ".svg", as in "UIRes/Map/bg_map9", while
        // "currency/icon_coin.svg" is known as "icon_coin". Backslashes are turned first so that
        // the prefix test also works on Windows.
        var files = Directory.GetFiles(art, "*.svg", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(art, f).Replace('\\', '/'))
            .Select(r => r.StartsWith("UIRes/", StringComparison.Ordinal) ? r[..^4] : Path.GetFileNameWithoutExtension(r));
        // The index names are not sorted here, so the index itself must be in ordinal order.
        // Comparing whole sequences also catches a picture that is missing, extra or listed twice.
        Assert.Equal(files.Order(StringComparer.Ordinal), names);
        foreach (var page in doc.RootElement.GetProperty("pages").EnumerateArray())
            Assert.True(File.Exists(Path.Combine(atlas, page.GetString() + ".png")), page.GetString());
        Assert.True(File.Exists(Path.Combine(atlas, SkinFile.FileName)));
        Assert.True(new FileInfo(sheet).Length > 0);
        // The contact sheet is for people; it never ships.
        Assert.Empty(Directory.GetFiles(Path.Combine(c.Root, "out"), "*sheet*", SearchOption.AllDirectories));
    }

    /// <summary>A drawing with its colours, opacities and title taken out: two files alike here differ only in tint.</summary>
    private static string Shape(string svg) =>
        System.Text.RegularExpressions.Regex.Replace(
            System.Text.RegularExpressions.Regex.Replace(svg, "<title>.*?</title>", ""),
            "#[0-9a-fA-F]{3,8}\\b|(stop-)?opacity=\"[^\"]*\"", "");

    [Fact]
    public void No_two_pictures_share_a_drawing_or_differ_only_in_colour()
    {
        var diags = new DiagnosticBag();
        // Reads the repository's content folder directly, since this test changes nothing and
        // needs no build.
        var pictures = Pictures.Load(ContentCopy.RepoContent, diags);
        Assert.Empty(diags.Items);
        // The skin's frames are one frame in its states (normal, pressed, selected): tints of each other on purpose.
        var alike = pictures.Where(p => !p.Name.StartsWith("skin_", StringComparison.Ordinal))
            .GroupBy(p => Shape(p.Svg)).Where(g => g.Count() > 1)
            .Select(g => string.Join(" ~ ", g.Select(p => p.File))).ToList();
        // Each line of the message names the files of one group joined by " ~ ", so the drawings
        // to tell apart can be read from the failure.
        Assert.True(alike.Count == 0, string.Join("\n", alike));
    }

    /// <summary>
    /// Checks the Shape helper that the test above relies on: if it let a colour or title through,
    /// recoloured copies would pass there as different drawings.
    /// </summary>
    [Theory]
    [InlineData("currency/icon_coin.svg", "#ffe27a", "#7ae2ff")]
    [InlineData("chests/chest_3.svg", "#c8282e", "#2e28c8")]
    public void A_recoloured_copy_counts_as_the_same_drawing(string file, string from, string to)
    {
        var text = File.ReadAllText(Path.Combine(ContentCopy.RepoContent, Pictures.ArtDir, file));
        var recoloured = text.Replace(from, to).Replace("<title>", "<title>Another ");
        // Shows that the edit changed the text at all; without that, the equal shapes below would
        // prove nothing.
        Assert.NotEqual(text, recoloured);
        Assert.Equal(Shape(text), Shape(recoloured));
    }

    /// <summary>
    /// The numbers are the sides of square pictures and the pages they should fill. In the second
    /// case neither large square leaves room for another picture, so even the 100 gets its own
    /// page; in the third, the fifth square goes over to a second page.
    /// </summary>
    [Theory]
    [InlineData(new[] { 64, 64, 64, 64 }, 1)]
    [InlineData(new[] { 2040, 2040, 100 }, 3)]
    [InlineData(new[] { 1000, 1000, 1000, 1000, 1000 }, 2)]
    public void Packing_keeps_pictures_apart_and_on_their_pages(int[] sizes, int pages)
    {
        var pics = sizes.Select((s, i) => new PictureSource($"p{i}", $"art/p{i}.svg", "", s, s)).ToList();
        var placed = Pictures.Pack(pics);
        // Pages count from 0, so the highest page number plus one is the number of pages.
        Assert.Equal(pages, placed.Max(e => e.Page) + 1);
        // A picture may touch the right or bottom edge of the page, hence <= on the far sides.
        foreach (var e in placed)
            Assert.True(e.X >= 0 && e.Y >= 0 && e.X + e.Width <= Pictures.PageSize && e.Y + e.Height <= Pictures.PageSize, e.Name);
        // Two rectangles overlap only if they do so on both axes. The comparisons are strict so
        // that neighbours may share an edge: with one at X 0 and width 64 and the next at X 64, 64
        // < 64 is false and they count as apart.
        foreach (var a in placed)
            foreach (var b in placed)
                if (a != b && a.Page == b.Page)
                    Assert.False(a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height, $"{a.Name} overlaps {b.Name}");
    }

    [Fact]
    public void A_second_build_leaves_unchanged_files_alone()
    {
        using var c = new ContentCopy();
        var outDir = Path.Combine(c.Root, "out");
        Assert.Empty(c.Build(outDir));
        var file = Path.Combine(outDir, "TavConfig", "TavSkill.bytes");
        // A date long past cannot be mistaken for the time of a build, so a rewrite of the file is
        // sure to show, however quickly the second build follows the first.
        var stamp = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Has to come after the first build, which creates the file, and before the second, which
        // must leave it alone.
        File.SetLastWriteTimeUtc(file, stamp);
        Assert.Empty(c.Build(outDir));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(file));
    }

    [Fact]
    public void A_file_taken_out_of_the_content_leaves_the_output_too()
    {
        using var c = new ContentCopy();
        var outDir = Path.Combine(c.Root, "out");
        Assert.Empty(c.Build(outDir));
        // Renaming the sound takes one output name away and brings in another. The second build
        // into the same folder must therefore delete the old wave file as well as write the new
        // one.
        c.EditAsset("Sounds.json", t => t.Replace("\"Name\": \"Button_Click\"", "\"Name\": \"Button_Tap\""));
        Assert.Empty(c.Build(outDir));
        Assert.False(File.Exists(Path.Combine(outDir, "Sound", "Button_Click.wav")));
        Assert.True(File.Exists(Path.Combine(outDir, "Sound", "Button_Tap.wav")));
    }

    [Fact]
    public void Nothing_is_written_when_the_content_has_errors()
    {
        using var c = new ContentCopy();
        // One bad cell in one table is enough to hold back the whole output.
        c.SetCell("TavCharacter", 101, "HP", "lots");
        var outDir = Path.Combine(c.Root, "out");
        Assert.NotEmpty(c.Build(outDir));
        // The folder itself must not exist, so the compiler has to finish its checks before it
        // creates anything.
        Assert.False(Directory.Exists(outDir));
    }

    [Fact]
    public void The_price_catalogue_lists_every_product_in_hundredths()
    {
        using var c = new ContentCopy();
        // 4.99 is a telling price: as a 32-bit float it lies just below 4.99, and times 100 it
        // comes to about 498.99998. Cutting off the fraction would give 498, so the 499 expected
        // below needs rounding.
        c.SetCell("TavRecharge", 10006, "UnitPriceEn", "4.99");
        Assert.Empty(c.Build());
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(c.Root, "out", PriceCatalogue.FileName)));
        var products = doc.RootElement.GetProperty("products").EnumerateArray().ToList();
        // ReadTable returns the header as its first row, hence the minus one.
        Assert.Equal(c.ReadTable("TavRecharge").Count - 1, products.Count);
        // Single fails both when the product is missing and when it is listed twice.
        var card = products.Single(p => p.GetProperty("id").GetInt32() == 10006);
        Assert.Equal(499, card.GetProperty("priceEnCents").GetInt64());
        // This price was not edited, so 3000 comes from the shipped row and stands for 30.00.
        Assert.Equal(3000, card.GetProperty("priceCnCents").GetInt64());
        Assert.Equal(301, card.GetProperty("shopId").GetInt32());
    }

    [Fact]
    public void Every_synthesized_sound_is_a_short_valid_wave_file()
    {
        using var c = new ContentCopy();
        Assert.Empty(c.Build());
        foreach (var f in Directory.GetFiles(Path.Combine(c.Root, "out", "Sound")))
        {
            var b = File.ReadAllBytes(f);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
            // A RIFF file stores its length less the first 8 bytes, which are the "RIFF" mark and
            // this length field itself.
            Assert.Equal(b.Length - 8, BitConverter.ToInt32(b, 4));
            // Takes 44 bytes of header and 2 bytes per sample on one channel. At that size a file
            // of 44 + 2 × Synth.Rate bytes lasts one second.
            double seconds = (b.Length - 44) / 2.0 / Synth.Rate;
            Assert.InRange(seconds, 0.01, 12);
        }
    }

    /// <summary>A broken copy of the content and where the compiler must point.</summary>
    public sealed record Breakage(string Name, Func<ContentCopy, (string File, int Row, int Column)> Break, string Message)
    {
        /// <summary>
        /// The test runner shows this text as the argument of the case, so a failure is listed by
        /// the breakage's name and not by the record's fields.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Builds the expected place of a table cell. The callers pass SetCell or AddRowLike as the
    /// line argument, so the edit is made before this body runs, and the line that call returns is
    /// where the diagnostic must be.
    /// </summary>
    private static (string, int, int) At(ContentCopy c, string table, int line, string column) =>
        ($"tables/{table}.csv", line, c.ColumnOf(table, column));

    public static TheoryData<Breakage> Breakages => new()
    {
        new("a number cell that is not a number",
            c => At(c, "TavCharacter", c.SetCell("TavCharacter", 101, "HP", "lots"), "HP"), "is not a number"),
        new("a whole-number cell with a fraction",
            c => At(c, "TavSkill", c.SetCell("TavSkill", 111, "ATKNum", "1.5"), "ATKNum"), "is not a whole number"),
        new("a long cell out of range",
            c => At(c, "TavBattlePass", c.SetCell("TavBattlePass", 1, "STimeStamp", "99999999999999999999"), "STimeStamp"), "64-bit"),
        new("a header with a misspelt column",
            c => { var rows = c.ReadTable("TavTips"); rows[0][1] = "NameId"; c.WriteTable("TavTips", rows); return ("tables/TavTips.csv", 1, 2); }, "NameID"),
        new("a row with a missing cell",
            c => { var rows = c.ReadTable("TavTips"); rows[3].RemoveAt(1); c.WriteTable("TavTips", rows); return ("tables/TavTips.csv", 4, 2); }, "cells"),
        new("two rows with one id",
            c => At(c, "TavBuff", c.AddRowLike("TavBuff", 5001), "ID"), "already used"),
        new("an element naming a missing buff",
            c => At(c, "TavSkillElement", c.SetCell("TavSkillElement", 1212, "BuffID", "9999"), "BuffID"), "9999"),
        new("a skill naming a missing element",
            c => At(c, "TavSkill", c.SetCell("TavSkill", 111, "Elements", "1111,77"), "Elements"), "77"),
        new("a character skill list that is not a list",
            c => At(c, "TavCharacter", c.SetCell("TavCharacter", 101, "Skill", "[1011;1012]"), "Skill"), "bad list"),
        new("a bundle entry without an amount",
            c => At(c, "TavItem", c.SetCell("TavItem", 6501, "Content", "1001|"), "Content"), "bad list"),
        new("a bundle that contains itself",
            c => { c.SetCell("TavItem", 6506, "Content", "6501|1"); return At(c, "TavItem", c.SetCell("TavItem", 6501, "Content", "6506|1"), "Content"); },
            "contains itself"),
        new("a hero fragment whose link names no hero",
            c => At(c, "TavItem", c.SetCell("TavItem", 101, "Link", "0"), "Link"), "no hero row"),
        new("a chest rule with a broken section",
            c => At(c, "TavStageLoot", c.SetCell("TavStageLoot", 3, "DropBox", "40|70:3001,30:3002=5|7013=2,1,1"), "DropBox"), "gold chest"),
        new("a task reward that is not a pair list",
            c => At(c, "TavDaliyTaskItems", c.SetCell("TavDaliyTaskItems", 102, "ItemReward", "9-6501|6504"), "ItemReward"), "level:item"),
        new("a guide chain that comes back to itself",
            c => { c.SetCell("TavGuide", 1101, "NextGuild", "1100"); return At(c, "TavGuide", c.ReadTable("TavGuide").FindIndex(r => r[0] == "1100") + 1, "NextGuild"); },
            "comes back"),
        new("an unlock chain that comes back to itself",
            c => { c.SetCell("TavFuncOpen", 1001, "Type", "3"); c.SetCell("TavFuncOpen", 1001, "UnlockValue", "1011");
                   // Row 1001 alone is edited, so the loop depends on the shipped rows leading
                   // from 1011 back to 1001. If those rows change, this case needs another id.
                   return At(c, "TavFuncOpen", c.ReadTable("TavFuncOpen").FindIndex(r => r[0] == "1001") + 1, "UnlockValue"); },
            "comes back"),
        new("an attack interval of zero, later divided by",
            c => At(c, "TavCharacter", c.SetCell("TavCharacter", 202, "AtkFrequency", "0"), "AtkFrequency"), "above 0"),
        new("a skill cost span of zero, later divided by",
            c => At(c, "TavSkillUp", c.SetCell("TavSkillUp", 12, "CoinSpan", "0"), "CoinSpan"), "above 0"),
        new("an interval skill that would never fire",
            c => At(c, "TavSkill", c.SetCell("TavSkill", 1012, "CircleTime", "15"), "CircleTime"), "never fires"),
        new("a stacking buff that is not timed",
            c => At(c, "TavBuff", c.SetCell("TavBuff", 5010, "superpose", "1"), "superpose"), "can stack"),
        new("a burn that is not a fraction of its creator's attack",
            c => At(c, "TavBuff", c.SetCell("TavBuff", 9013, "OPType", "0"), "DotAttribute"), "fraction"),
        new("an area blast on a target kind it ignores",
            c => At(c, "TavSkillElement", c.SetCell("TavSkillElement", 1612, "TargetType", "5"), "TargetType"), "target kinds"),
        new("a feature unlocked by a missing guide step",
            c => At(c, "TavFuncOpen", c.SetCell("TavFuncOpen", 1002, "UnlockValue", "4242"), "UnlockValue"), "4242"),
        new("a feature the code gates without its row",
            c => { var rows = c.ReadTable("TavFuncOpen"); rows.RemoveAll(r => r[0] == "1014"); c.WriteTable("TavFuncOpen", rows); return ("tables/TavFuncOpen.csv", 1, 1); },
            "feature 1014, which has no row"),
        new("a feature opened by a guide step that is never saved",
            c => { c.SetCell("TavGuide", 1521, "IsSave", "0"); return At(c, "TavFuncOpen", c.ReadTable("TavFuncOpen").FindIndex(r => r[0] == "1004") + 1, "UnlockValue"); },
            "never opens"),
        new("a feature opened by a stage level past the ladder's end",
            c => At(c, "TavFuncOpen", c.SetCell("TavFuncOpen", 1013, "UnlockValue", "900"), "UnlockValue"), "never opens"),
        new("a text without its English",
            c => At(c, "TavLanguage", c.SetCell("TavLanguage", 55, "English", ""), "English"), "English text is empty"),
        new("texts that fill different placeholders",
            c => At(c, "TavLanguage", c.SetCell("TavLanguage", 451, "English", "Rank"), "English"), "placeholders"),
        new("a text the code shows is missing",
            c => { var rows = c.ReadTable("TavLanguage"); rows.RemoveAll(r => r[0] == "400019"); c.WriteTable("TavLanguage", rows); return ("tables/TavLanguage.csv", 1, 1); },
            "400019"),
        new("an item nobody can obtain",
            c => At(c, "TavItem", c.AddRowLike("TavItem", 6501, ("ID", "6599")), "ID"), "cannot be obtained"),
        new("a skill whose fragments are never granted",
            c => { c.SetCell("TavSkillUp", 22, "FragmentItem", "2401"); c.AddRowLike("TavItem", 22, ("ID", "2401"));
                   // The copied row makes item 2401 exist, so the cell does not fail for naming a
                   // missing item. What is left to report is that nothing hands the item out.
                   return At(c, "TavSkillUp", c.ReadTable("TavSkillUp").FindIndex(r => r[0] == "22") + 1, "FragmentItem"); },
            "never granted"),
        new("a hero whose unlock offer would grant a missing item",
            c => { var rows = c.ReadTable("TavItem"); rows.RemoveAll(r => r[0] == "103"); c.WriteTable("TavItem", rows);
                   // The fragment cell is moved to 104 because item 103 was just removed. That way
                   // the complaint belongs to the hero's own ID, which the unlock offer would
                   // grant, and not to a dangling fragment.
                   c.SetCell("TavHeroUp", 103, "FragmentItem", "104");
                   return At(c, "TavHeroUp", c.ReadTable("TavHeroUp").FindIndex(r => r[0] == "103") + 1, "ID"); },
            "does not exist"),
        new("an offer whose product delivers another offer's goods",
            c => At(c, "TavShopBuyDiamonds", c.SetCell("TavShopBuyDiamonds", 502, "RechargeID", "10010"), "RechargeID"), "delivers the goods of 501"),
        new("a rank award the ladder never shows",
            c => { c.SetCell("TavStageLoot", 4, "RankAwardType", "1"); c.SetCell("TavStageLoot", 4, "RankAwardNum", "5");
                   // The type and number are filled in first so that the award is complete; the
                   // last call sets its item and also supplies the line to expect.
                   return At(c, "TavStageLoot", c.SetCell("TavStageLoot", 4, "RankAwardID", "1002"), "RankAwardID"); }, "never shown"),
        new("a vibration entry of a kind that does not exist",
            c => At(c, "TavParameter", c.SetCell("TavParameter", 1, "Param2", "1,2,40,1|3,0,20,1"), "Param2"), "kind 1, 2, 4, 8 or 16"),
        new("a template that plays a sound nobody makes",
            c => { var dir = Path.Combine(c.Root, "templates", "SceneElements", "Bullet"); Directory.CreateDirectory(dir);
                   File.WriteAllText(Path.Combine(dir, "Bullet_Test.json"), "{\n  \"name\": \"Bullet_Test\",\n  \"emitSound\": \"Nope\"\n}\n");
                   return ("templates/SceneElements/Bullet/Bullet_Test.json", 3, 17); }, "no sound is named"),
        new("a unit whose figure names a part nobody draws",
            c => { WriteTemplate(c, "Soldier_Test", "  \"figure\": { \"parts\": [\"Sword\", \"Sheild\"] },\n");
                   return ("templates/Character/Prefab/Soldier_Test.json", 4, 1); },
            "Soldier_Test: 'figure.parts' names an unknown part \"Sheild\""),
        new("a unit that names no figure",
            c => { WriteTemplate(c, "Soldier_Test", ""); return ("templates/Character/Prefab/Soldier_Test.json", 1, 1); },
            "Soldier_Test: a unit needs a 'figure'"),
        new("a soldier skill that shoots from a skill weapon its soldier's template lacks",
            c => { c.CopyTemplates(); var f = Path.Combine(c.Root, "templates", "Character", "Prefab", "Soldier_Bow.json");
                   var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(f))!.AsObject(); json.Remove("skillWeapon");
                   // ToJsonString writes the object on a single line, which does no harm here
                   // because the error is expected in the skill element table, at the Behavior
                   // cell that needs the weapon.
                   File.WriteAllText(f, json.ToJsonString());
                   return At(c, "TavSkillElement", c.ReadTable("TavSkillElement").FindIndex(r => r[0] == "21211") + 1, "Behavior"); },
            "Soldier_Bow (character 202) has no \"skillWeapon\""),
        new("a skill element that names a template nobody ships",
            c => { c.CopyTemplates(); return At(c, "TavSkillElement", c.SetCell("TavSkillElement", 21211, "ElementTemplate", "Bullet_Nope"), "ElementTemplate"); },
            "no template is named \"Bullet_Nope\""),
        new("a season whose reward rows run out",
            c => At(c, "TavBattlePass", c.SetCell("TavBattlePass", 2, "Content", "31,61"), "Content"), "61"),
        new("a stage ladder with a gap",
            c => At(c, "TavStageLoot", c.SetCell("TavStageLoot", 10, "ID", "100"), "ID"), "expected 10"),
        new("a missing table file",
            c => { File.Delete(c.TablePath("TavSkillUp")); return ("tables/TavSkillUp.csv", 0, 0); }, "missing"),
        new("fewer than twelve team colours",
            c => { c.EditAsset("CommonData.json", t => System.Text.RegularExpressions.Regex.Replace(t, "\"TeamColors\": \\[[^\"]*?\\]\\s*\\]", "\"TeamColors\": [[1,0,0,1]]"));
                   // The whole list is replaced by one colour. The line is searched for and not
                   // written down, so edits elsewhere in the asset do not break the case; column 3
                   // is where a key indented by two blanks starts.
                   return ("assets/CommonData.json", LineOf(c, "CommonData.json", "\"TeamColors\""), 3); }, "12"),
        new("a tuning value that is divided by set to zero",
            c => { c.EditAsset("CommonData.json", t => t.Replace("\"MaxStar\": 3", "\"MaxStar\": 0"));
                   return ("assets/CommonData.json", LineOf(c, "CommonData.json", "\"MaxStar\""), 3); }, "above 0"),
        new("neutral soldier weights that add up to nothing",
            c => { c.EditAsset("CommonData.json", t => System.Text.RegularExpressions.Regex.Replace(t, "\"Probabilitys\": \\[[^\\]]*\\]", "\"Probabilitys\": [0, 0, 0, 0, 0]"));
                   // Each weight is an acceptable number by itself; it is the sum of 0 that leaves
                   // nothing to draw from.
                   return ("assets/CommonData.json", LineOf(c, "CommonData.json", "\"Probabilitys\""), 3); }, "add up to more than 0"),
        new("a misspelt tuning key",
            c => { c.EditAsset("CommonData.json", t => t.Replace("\"PhysicalMax\"", "\"PhysicalMaks\""));
                   // The search has to use the misspelt key, since the edit has already replaced
                   // the correct one.
                   return ("assets/CommonData.json", LineOf(c, "CommonData.json", "\"PhysicalMaks\""), 0); }, "PhysicalMaks"),
        new("an item picture nobody drew",
            c => At(c, "TavItem", c.SetCell("TavItem", 1001, "Icon", "icon_nobody_drew"), "Icon"), "\"icon_nobody_drew\" is drawn by no file"),
        new("a skill picture nobody drew",
            c => At(c, "TavSkill", c.SetCell("TavSkill", 1011, "Icon", "hskill_9"), "Icon"), "hskill_9"),
        new("a map background nobody drew",
            c => At(c, "TavStageUp", c.SetCell("TavStageUp", 2, "Map_Bg", "bg_map9"), "Map_Bg"), "UIRes/Map/bg_map9"),
        new("a stage without its ladder medal",
            c => { File.Delete(c.ArtPath("leagues/lv6.svg")); return At(c, "TavStageUp", c.ReadTable("TavStageUp").FindIndex(r => r[0] == "6") + 1, "ID"); },
            "\"lv6\""),
        new("two files that draw one picture",
            c => { File.Copy(c.ArtPath("currency/icon_coin.svg"), c.ArtPath("goods/icon_coin.svg")); return ("art/goods/icon_coin.svg", 0, 0); },
            "already drawn by art/currency/icon_coin.svg"),
        new("a picture file that is not an SVG",
            c => { File.WriteAllText(c.ArtPath("currency/icon_coin.svg"), "<svg width=\"12\""); return ("art/currency/icon_coin.svg", 0, 0); }, "cannot be read"),
        new("a picture too big for an atlas page",
            c => { File.WriteAllText(c.ArtPath("ui/huge.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4000\" height=\"20\"><rect width=\"4000\" height=\"20\"/></svg>"); return ("art/ui/huge.svg", 0, 0); },
            "outside 1 to"),
        new("a skin frame whose picture nobody drew",
            c => { var f = c.ArtPath("skin.json"); File.WriteAllText(f, File.ReadAllText(f).Replace("\"skin_toast\"", "\"skin_gone\"")); return ("art/skin.json", 0, 0); },
            "\"skin_gone\" is drawn by no file"),
        new("a skin frame whose corners leave no middle",
            c => { var f = c.ArtPath("skin.json"); File.WriteAllText(f, File.ReadAllText(f).Replace("\"skin_bar\", \"border\": 18", "\"skin_bar\", \"border\": 40")); return ("art/skin.json", 0, 0); },
            "leaves no middle"),
        new("a build switch asset that is not JSON",
            c => { File.WriteAllText(Path.Combine(c.Root, "assets", "BuildData.json"), "{ \"BloodMode\": tru }"); return ("assets/BuildData.json", 1, 0); }, "invalid"),
    };

    /// <summary>A unit template in the copy, with <paramref name="figure"/> (a whole line, or nothing) as its fourth line.</summary>
    private static void WriteTemplate(ContentCopy c, string name, string figure)
    {
        var dir = Path.Combine(c.Root, "templates", "Character", "Prefab");
        Directory.CreateDirectory(dir);
        // The figure must bring its own comma and line break. When it is empty, the "character"
        // line moves up to be the fourth and the JSON stays valid.
        File.WriteAllText(Path.Combine(dir, name + ".json"),
            $"{{\n  \"kind\": \"unit\",\n  \"name\": \"{name}\",\n{figure}  \"character\": 201\n}}\n");
    }

    private static int LineOf(ContentCopy c, string asset, string text)
    {
        var lines = File.ReadAllLines(Path.Combine(c.Root, "assets", asset));
        // Gives the first line that contains the text, counted from 1. A text that is not found
        // gives -1 + 1 = 0, which is the row of a diagnostic without a line, so the text must be
        // present after the edit.
        return Array.FindIndex(lines, l => l.Contains(text)) + 1;
    }

    [Theory]
    [MemberData(nameof(Breakages))]
    public void Broken_content_is_rejected_at_its_file_row_and_column(Breakage b)
    {
        using var c = new ContentCopy();
        // The breakage must run before the build, as it both edits the copy and tells where to
        // look.
        var (file, row, column) = b.Break(c);
        var diags = c.Build();
        // Other diagnostics are allowed, since one broken cell can upset rows that refer to it. It
        // is enough that one of them sits at the expected place.
        var hit = diags.Where(d => d.File == file && d.Row == row && (column == 0 || d.Column == column)).ToList();
        Assert.True(hit.Count > 0, $"expected {file}:{row}:{column}, got:\n{string.Join("\n", diags.Take(10))}");
        // Looks among the hits alone, so the right words at a wrong place do not pass.
        Assert.Contains(hit, d => d.Message.Contains(b.Message, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Every_feature_the_game_code_gates_is_one_the_compiler_requires()
    {
        // The ids sit in the screens as literals and constants; a new one without a row would leave its button
        // hidden for good, so the list the compiler checks has to keep up with them.
        var src = Path.Combine(Path.GetDirectoryName(ContentCopy.RepoContent)!, "src", "Phalanx.Game");
        // Five ways of writing a feature id, each with its own capture group: three calls that
        // take the number directly, a Func call followed by a text, and a constant with Func in
        // its name. Constants whose names begin with FirstSlotFunc are left out. A new way of
        // naming an id in the screens has to be added here, or the test will not see it.
        var uses = new System.Text.RegularExpressions.Regex(
            @"IsFuncOpen\((\d+)|\bFunc\((\d+), ""|FuncName\((\d+)\)|\bGate\((\d+)\)|const int (?!FirstSlotFunc)\w*Func\w* = (\d+);");
        // Group 0 is the whole match and is skipped; of the five others just one succeeds per
        // match. For "Gate(1014)" that is the fourth, which holds 1014.
        var named = Directory.GetFiles(src, "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => uses.Matches(File.ReadAllText(f)))
            .Select(m => int.Parse(m.Groups.Values.Skip(1).First(g => g.Success).Value, System.Globalization.CultureInfo.InvariantCulture))
            .ToHashSet();
        // Guards the next check: if the pattern or the folder stopped matching, the set would be
        // empty and have nothing to miss.
        Assert.Contains(1014, named);
        // The check goes one way. An id in the source that the validator lacks fails, while one
        // the validator requires but the source does not name passes.
        Assert.Empty(named.Except(Validator.CodeFeatures.Select(f => f.Id)).Order());
    }

    [Fact]
    public void Errors_print_as_file_row_column_message()
    {
        // Row comes before column, and both are printed as plain numbers after the file, so 12 and
        // 3 become ":12:3: ".
        Assert.Equal("tables/TavBuff.csv:12:3: BuffDesc: no language row has the id 7",
            new Diagnostic("tables/TavBuff.csv", 12, 3, "BuffDesc: no language row has the id 7").ToString());
    }
}
