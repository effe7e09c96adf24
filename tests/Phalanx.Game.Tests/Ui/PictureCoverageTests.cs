/*
 * Looks for picture names that resolve to a placeholder, which is what a lookup gives when nothing
 * is drawn under the name. One test builds each component of the package and walks its node tree,
 * another searches the C# sources for written addresses, and the last checks the size of a few
 * pictures. The first two gather what is missing in a list before they assert, so one failure
 * names all the gaps.
 */
using System.Text.RegularExpressions;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Tests.Ui;

/// <summary>Every picture the code names is drawn: the tables' names are the content compiler's to check,
/// the code's are checked here against the compiled atlas.</summary>
public class PictureCoverageTests : UiGameTestBase
{
    private static UiPackage Package => UiPackages.GetByName(UIManager.PackageName)!;

    /// <summary>
    /// Goes down the tree depth first and adds each child's name to the path, so an entry tells
    /// where the gap is. A label's icon is checked by its address, since it may name a component as
    /// well as a picture.
    /// </summary>
    private static void Walk(UiNode node, string path, List<string> missing)
    {
        var pic = node switch { UiImage i => i.Picture, UiLoader l => l.Picture, _ => null };
        if (pic is { IsPlaceholder: true }) missing.Add($"{path}: {pic.Name}");
        if (node is UiLabel { Icon: { Length: > 0 } icon } && !IsProvided(icon)) missing.Add($"{path} icon: {icon}");
        if (node is UiComponent c)
            foreach (var child in c.Children) Walk(child, $"{path}/{child.Name}", missing);
    }

    /// <summary>
    /// An address with a known package must name a component or picture there; any other goes
    /// through the general picture lookup.
    /// </summary>
    private static bool IsProvided(string url) =>
        UiPackages.TryParseUrl(url, out var pkg, out var name) && pkg != null ? pkg.HasComponent(name) || pkg.HasPicture(name) : !UiPackages.ResolvePicture(url).IsPlaceholder;

    [Fact]
    public void Every_component_of_the_package_shows_only_drawn_pictures()
    {
        var missing = new List<string>();
        foreach (var name in Package.ComponentNames.Order(StringComparer.Ordinal).ToList())
            Walk(Package.CreateObject(name), name, missing);
        Assert.Empty(missing);
        Assert.DoesNotContain(Errors, e => e.Contains("No picture"));
    }

    [Fact]
    public void Every_picture_address_written_in_the_code_is_drawn_or_is_a_component()
    {
        // Climbs from the test output folder to the one that holds src/Phalanx.Game; dir ends as
        // null when no parent has it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "src", "Phalanx.Game"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // Whole addresses only: "ui://KX/func_" + id is the tables' business and is checked with them.
        var address = new Regex(@"(?:""ui://KX/|UIPathF \+ "")([A-Za-z0-9_]+)""(?!\s*\+)");
        var missing = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(dir!.FullName, "src", "Phalanx.Game"), "*.cs", SearchOption.AllDirectories))
        {
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                foreach (Match m in address.Matches(lines[i]))
                {
                    var name = m.Groups[1].Value;
                    if (!Package.HasComponent(name) && !Package.HasPicture(name))
                        missing.Add($"{Path.GetRelativePath(dir.FullName, file)}:{i + 1}: {name}");
                }
        }
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("ui://KX/icon_coin")]
    [InlineData("ui://KX/hero_106")]
    [InlineData("UIRes/Map/bg_map1")]
    [InlineData(Phalanx.Game.Upgrades.UpStarPanel.HeroBg)]
    public void Shipped_pictures_carry_their_authored_size(string url)
    {
        var pic = UiPackages.ResolvePicture(url);
        Assert.False(pic.IsPlaceholder);
        Assert.True(pic.Width >= 64 && pic.Height >= 64, $"{pic.Width}x{pic.Height}");
    }
}
