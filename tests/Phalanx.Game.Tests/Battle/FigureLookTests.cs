/*
 * Checks the figure looks that templates describe in JSON, from loading to lookup by screen name.
 * Shipped templates go through LoadShipped and must each give a distinct, non-default look;
 * hand-written bad ones go through AddJson and must return null and leave one message in the
 * inherited errors list. The last test resolves model and portrait names through ScreenFigures and
 * compares the result with the look of the expected template.
 */
using Phalanx.Game.Battle.Figures;
using Phalanx.Game.Battle.Templates;
using Phalanx.Game.Config;
using Phalanx.Host.Templates;

namespace Phalanx.Game.Tests.Battle;

/// <summary>The figures templates name: every shipped one builds, and a bad one is refused naming template and field.</summary>
public class FigureLookTests : ShippedContentFixture
{
    private static readonly string[] FigureFolders = { "Character/Prefab", "SceneElements/Mechworks", ScreenFigures.Folder };

    /// <summary>
    /// Instantiates each template in the shipped figure folders and collects its look by name; the
    /// comparisons of size and parts further down work on that collection.
    /// </summary>
    [Fact]
    public void Every_shipped_unit_turret_and_screen_figure_names_its_look_and_builds_with_it()
    {
        using var w = new BattleWorld();
        var lib = LoadShipped(FigureFolders);
        Assert.Empty(errors);
        var looks = new Dictionary<string, FigureLook>();
        foreach (var folder in FigureFolders)
            foreach (var t in lib.LoadFolder(folder))
            {
                var look = ScreenFigures.LookOf(t);
                Assert.True(look != null, $"{t.Name} draws no figure");
                // Plain is ruled out as well as null, so a template cannot pass on the default
                // look.
                Assert.NotSame(FigureLook.Plain, look);
                var obj = lib.Instantiate(t.Name, w.Host)!;
                // Same instance, not just equal values: the spawned figure must hold the very look
                // object its template carries.
                Assert.Same(look, obj.GetComponent<UnitFigure>()!.Look);
                looks[t.Name] = look!;
            }

        // Heroes stand over soldiers, big soldiers over their plain kind.
        var heroes = looks.Where(kv => kv.Key.StartsWith("Hero_", StringComparison.Ordinal)).ToList();
        var soldiers = looks.Where(kv => kv.Key.StartsWith("Soldier_", StringComparison.Ordinal)).ToList();
        // Max throws on an empty sequence, so this also fails if no soldier template was loaded.
        var tallestSoldier = soldiers.Max(s => s.Value.Scale);
        Assert.All(heroes, h => Assert.True(h.Value.Scale > tallestSoldier, $"{h.Key} is no larger than the soldiers"));
        // Cutting the last four characters takes off "_Big", so Soldier_Bow_Big is measured
        // against Soldier_Bow. A big kind without its plain kind fails on the dictionary lookup.
        foreach (var big in soldiers.Where(s => s.Key.EndsWith("_Big", StringComparison.Ordinal)))
            Assert.True(big.Value.Scale > looks[big.Key[..^4]].Scale, $"{big.Key} is no larger than its plain kind");
        // Told apart by silhouette: no two heroes, and no two soldier kinds, share their set of parts.
        foreach (var group in new[] { heroes, soldiers })
        {
            // Parts are sorted before joining, so two looks listing the same parts in a different
            // order still count as equal.
            var sets = group.Select(kv => string.Join(",", kv.Value.Parts.OrderBy(p => p))).ToList();
            Assert.Equal(sets.Count, sets.Distinct().Count());
        }
        Assert.Equal(FigureBody.Turret, looks["Mech_Turret"].Body);
    }

    /// <summary>
    /// Each row holds the JSON of the figure, the field the message must name and a piece of its
    /// explanation. Part names are case-sensitive, so "sword" is refused although "Sword" exists. A
    /// colour needs three components, and 2 is out of range for one.
    /// </summary>
    public static IEnumerable<object[]> BadFigures() => new[]
    {
        new object[] { """{ "parts": ["Sword", "Lance"] }""", "'figure.parts'", "\"Lance\"" },
        new object[] { """{ "parts": ["sword"] }""", "'figure.parts'", "\"sword\"" },
        new object[] { """{ "parts": [3] }""", "'figure.parts'", "\"3\"" },
        new object[] { """{ "parts": ["Sword", "Bow"] }""", "'figure.parts'", "second weapon" },
        new object[] { """{ "parts": ["Cape", "Cape"] }""", "'figure.parts'", "twice" },
        new object[] { """{ "parts": "Sword" }""", "'figure.parts'", "list" },
        new object[] { """{ "body": "Horse" }""", "'figure.body'", "Humanoid" },
        new object[] { """{ "scale": 0 }""", "'figure.scale'", "from" },
        new object[] { """{ "bulk": "wide" }""", "'figure.bulk'", "from" },
        new object[] { """{ "accent": [1, 0] }""", "'figure.accent'", "colour" },
        new object[] { """{ "accent": [1, 0, 2] }""", "'figure.accent'", "colour" },
        new object[] { """{ "hat": true }""", "'figure.hat'", "unknown" },
        new object[] { """[ "Sword" ]""", "'figure'", "object" },
    };

    [Theory]
    [MemberData(nameof(BadFigures))]
    public void A_template_with_a_bad_figure_is_refused_with_the_template_and_field_named(string figure, string field, string detail)
    {
        // The same bad figure is tried in each template kind that can carry one. The extra text
        // supplies the kind's other fields and ends in a comma, so it can be placed straight
        // before "figure".
        foreach (var (kind, rest) in new[]
                 {
                     ("unit", """ "character": 201, "weapon": { "weapon": "Gatling", "shootDistance": 2 }, """),
                     ("turret", """ "barrels": [ { "weapon": "Gatling", "shootDistance": 5 } ], """),
                     ("figure", ""),
                 })
        {
            // Without clearing, messages from the previous kind would pile up and the single-error
            // check would fail on the second pass.
            errors.Clear();
            var lib = new TemplateLibrary();
            BattleTemplateKinds.RegisterAll(lib);
            // With two dollar signs only doubled braces are filled in; single braces stay as
            // literal JSON.
            var json = $$"""{ "kind": "{{kind}}", "name": "Bad_{{kind}}", {{rest}} "figure": {{figure}} }""";
            Assert.Null(lib.AddJson("Test/Bad_" + kind, json));
            var line = Assert.Single(errors);
            Assert.Contains($"Bad_{kind}: ", line);
            Assert.Contains(field, line);
            Assert.Contains(detail, line);
        }
    }

    /// <summary>
    /// For the kind "figure" the look is mandatory, so leaving it out is an error in itself.
    /// </summary>
    [Fact]
    public void A_screen_only_figure_without_a_look_is_refused()
    {
        var lib = new TemplateLibrary();
        BattleTemplateKinds.RegisterAll(lib);
        Assert.Null(lib.AddJson("Test/Nobody", """{ "kind": "figure", "name": "Nobody" }"""));
        Assert.Contains("Nobody: a figure needs a 'figure'", Assert.Single(errors));
    }

    /// <summary>
    /// A model name may come with or without the SkelAnim folder, but a path that climbs out of it
    /// finds nothing, even though it ends in a real template name. Portraits use their own picture
    /// names: soldier_204 leads to Soldier_Gun.
    /// </summary>
    [Theory]
    // what the screen names it by (a model's name, or the picture of a portrait), the name, the template of its figure
    [InlineData(false, "SkelAnim/Commander", "Commander")]
    [InlineData(false, "SkelAnim/Hero_101", "Hero_Knight")]
    [InlineData(false, "Hero_106", "Hero_Shadow")]
    [InlineData(false, "Soldier_Bow_Big", "Soldier_Bow_Big")]
    [InlineData(false, "SkelAnim/Nobody", null)]
    [InlineData(false, "SkelAnim/../Prefab/Hero_Knight", null)]
    [InlineData(false, "", null)]
    [InlineData(true, "hero_101", "Hero_Knight")]
    [InlineData(true, "hero_106", "Hero_Shadow")]
    [InlineData(true, "soldier_204", "Soldier_Gun")]
    // a soldier's card is not its portrait, nor is any other picture
    [InlineData(true, "soldier_card_204", null)]
    [InlineData(true, "Icon_zuanshi", null)]
    [InlineData(true, "", null)]
    public void A_screen_name_finds_the_figure_it_stands_for(bool portrait, string name, string? template)
    {
        var lib = LoadShipped(FigureFolders);
        // The configuration tables are loaded before the lookup, and the result is asserted so
        // that a failed load cannot pass for an expected null.
        Assert.True(TavManager.GetSingleton().Initialize("TavConfig"));
        var found = portrait ? ScreenFigures.PortraitOf(name, lib) : ScreenFigures.Find(name, lib);
        if (template == null) Assert.Null(found);
        else Assert.Same(ScreenFigures.LookOf(lib.Get(template)), found);
    }
}
