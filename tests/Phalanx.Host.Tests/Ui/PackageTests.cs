using Phalanx.Host.Ui;

namespace Phalanx.Host.Tests.Ui;

[Collection("ui")]
public class PackageTests : UiTestBase
{
    [Fact]
    public void Registered_builder_makes_a_fresh_named_object_each_time()
    {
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
        Assert.Equal(img.Picture, new UiImage { Url = "ui://KX/Icon_zuanshi" }.Picture);
        Assert.NotEqual(img.Picture.Color, new UiImage { Url = "ui://KX/other" }.Picture!.Color);
        Assert.False(new UiImage { Url = "ui://KX/money" }.Picture!.IsPlaceholder);
        Assert.True(new UiLoader { Url = "UIRes/Map/map1" }.Picture!.IsPlaceholder);

        var loader = new UiLoader { Url = "ui://KX/Reward" };
        Assert.IsType<UiLabel>(loader.Component);
        Assert.Null(loader.Picture);
        Assert.Empty(Errors);
    }
}
