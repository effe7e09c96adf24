/*
 * Checks how addresses are resolved through the static UiPackages registry. Each test first adds a
 * package built in code or filled from an atlas index, then creates objects or gives a Url to an
 * image or loader and reads what comes back. Lookups that fail yield placeholders rather than
 * exceptions, so the inherited Errors list is what tells a logged miss from a permitted one. Only
 * a damaged index makes the call throw.
 */
using Phalanx.Host.Ui;

namespace Phalanx.Host.Tests.Ui;

public class PackageTests : UiTestBase
{
    [Fact]
    public void Registered_builder_makes_a_fresh_named_object_each_time()
    {
        // The factory returns a nameless component, so the names checked below can only come from
        // the registration key.
        var pkg = UiPackages.AddPackage(new UiPackage("KX").Register("Popup", () => new UiComponent()));
        var a = pkg.CreateObject("Popup");
        var b = UiPackages.CreateObjectFromUrl("ui://KX/Popup");
        Assert.NotSame(a, b);
        Assert.Equal(("Popup", "Popup"), (a.Name, a.ComponentName));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("ui://KX/Nope")]
    [InlineData("ui://Other/Popup")]
    [InlineData("Nope")]
    public void Missing_component_logs_an_error_and_yields_a_visible_placeholder(string url)
    {
        UiPackages.AddPackage(new UiPackage("KX").Register("Popup", () => new UiComponent()));
        var made = UiPackages.CreateObjectFromUrl(url);
        var ph = Assert.IsType<UiPlaceholder>(made);
        Assert.True(ph.Visible && ph.Width > 0 && ph.Height > 0);
        Assert.Single(Errors);
    }

    [Fact]
    public void Missing_pictures_resolve_to_stable_placeholders_and_loaders_show_components()
    {
        var pkg = UiPackages.AddPackage(new UiPackage("KX").AddPicture("money", 48, 48, UiColor.White).Register("Reward", () => new UiLabel()));
        var img = new UiImage { Url = "ui://KX/Icon_zuanshi" };
        Assert.True(img.Picture!.IsPlaceholder);
        // Equal addresses give equal placeholders, while the next line shows that the colour
        // varies with the name.
        Assert.Equal(img.Picture, new UiImage { Url = "ui://KX/Icon_zuanshi" }.Picture);
        Assert.NotEqual(img.Picture.Color, new UiImage { Url = "ui://KX/other" }.Picture!.Color);
        Assert.False(new UiImage { Url = "ui://KX/money" }.Picture!.IsPlaceholder);
        Assert.True(new UiLoader { Url = "UIRes/Map/map1" }.Picture!.IsPlaceholder);
        // Asked a second time on purpose: five requests for missing pictures name only three
        // different ones (Icon_zuanshi, other, map1), hence three errors.
        Assert.True(new UiLoader { Url = "UIRes/Map/map1" }.Picture!.IsPlaceholder);

        // A loader takes either kind of content: the address of a component fills Component and
        // leaves Picture null.
        var loader = new UiLoader { Url = "ui://KX/Reward" };
        Assert.IsType<UiLabel>(loader.Component);
        Assert.Null(loader.Picture);
        // A placeholder is a defect outside developer scenes: one error line per missing picture, however often it is asked for.
        Assert.Equal(3, Errors.Count);
        Assert.Contains(Errors, e => e.Contains("ui://KX/Icon_zuanshi"));
        Assert.Contains(Errors, e => e.Contains("UIRes/Map/map1"));
    }

    [Fact]
    public void Developer_scenes_may_show_placeholders_without_error_lines()
    {
        UiPackages.AddPackage(new UiPackage("KX"));
        // Set before the image is given its address, so that the miss is already permitted when it
        // happens.
        UiPackages.PlaceholdersAllowed = true;
        Assert.True(new UiImage { Url = "ui://KX/not_drawn_yet" }.Picture!.IsPlaceholder);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// A picture names its page by position in "pages". One name is bare, the other is a whole
    /// resource path.
    /// </summary>
    private const string Index = """
        { "package": "KX", "pages": ["page0"], "pictures": [
          { "name": "icon_coin", "page": 0, "x": 2, "y": 2, "w": 128, "h": 96 },
          { "name": "UIRes/Map/bg_map1", "page": 0, "x": 134, "y": 2, "w": 600, "h": 520 } ] }
        """;

    [Fact]
    public void Atlas_index_gives_the_package_its_pictures_and_resource_paths_theirs()
    {
        var pkg = UiPackages.AddPackage(new UiPackage("KX"));
        var index = UiAtlasIndex.Parse(Index);
        index.Install(pkg);
        var coin = new UiImage { Url = "ui://KX/icon_coin" }.Picture!;
        Assert.Equal(("icon_coin", 128, 96, false), (coin.Name, coin.Width, coin.Height, coin.IsPlaceholder));
        var map = new UiLoader { Url = "UIRes/Map/bg_map1" }.Picture!;
        Assert.Equal((600, 520, false), (map.Width, map.Height, map.IsPlaceholder));
        Assert.True(index.TryGet("UIRes/Map/bg_map1", out var slot) && slot.X == 134);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// In order: no text, no package name, page 1 where only page 0 exists, a width of zero, and a
    /// picture without its rectangle.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"pages\": [], \"pictures\": [] }")]
    [InlineData("{ \"package\": \"KX\", \"pages\": [\"page0\"], \"pictures\": [ { \"name\": \"a\", \"page\": 1, \"x\": 0, \"y\": 0, \"w\": 4, \"h\": 4 } ] }")]
    [InlineData("{ \"package\": \"KX\", \"pages\": [\"page0\"], \"pictures\": [ { \"name\": \"a\", \"page\": 0, \"x\": 0, \"y\": 0, \"w\": 0, \"h\": 4 } ] }")]
    [InlineData("{ \"package\": \"KX\", \"pages\": [\"page0\"], \"pictures\": [ { \"name\": \"a\", \"page\": 0 } ] }")]
    public void Damaged_atlas_index_is_refused_with_a_reason(string json)
    {
        var e = Assert.Throws<InvalidDataException>(() => UiAtlasIndex.Parse(json));
        Assert.Contains("atlas index", e.Message);
    }
}
