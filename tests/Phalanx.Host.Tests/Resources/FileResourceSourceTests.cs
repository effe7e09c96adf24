/*
 * Checks how resources are looked up by slash-separated, extensionless name under one root folder.
 * xUnit makes a new instance for each test case, so the constructor builds a small real tree under
 * a unique temp path, the test queries it, and Dispose removes it again.
 */
using Phalanx.Host.Resources;

namespace Phalanx.Host.Tests.Resources;

public sealed class FileResourceSourceTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "phalanx-rs-" + Guid.NewGuid().ToString("N"));

    public FileResourceSourceTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "TavConfig"));
        // B is written before A, so the sorted result the folder test expects can't come from
        // creation order.
        File.WriteAllText(Path.Combine(root, "TavConfig", "B.bytes"), "b");
        File.WriteAllText(Path.Combine(root, "TavConfig", "A.bytes"), "a");
        File.WriteAllText(Path.Combine(root, "BuildData.json"), "{}");
        // This sits beside the root, so "../phalanx-outside" names a file that exists and is
        // refused only because it lies outside.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "phalanx-outside.json"), "x");
    }

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void A_folder_lists_its_files_by_name_without_extension_in_order()
    {
        var all = new FileResourceSource(root).LoadAll("TavConfig")!;
        Assert.Equal(new[] { "A", "B" }, all.Select(a => a.Name));
        Assert.Equal("a", all[0].Text);
        Assert.Null(new FileResourceSource(root).LoadAll("Missing"));
    }

    [Theory]
    [InlineData("BuildData", true)]
    [InlineData("TavConfig/A", true)]
    [InlineData("builddata", false)]
    [InlineData("Nothing", false)]
    [InlineData("../phalanx-outside", false)]
    [InlineData("TavConfig/../BuildData", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    public void A_name_is_found_only_inside_the_root(string name, bool found)
    {
        var src = new FileResourceSource(root);
        Assert.Equal(found, src.Load(name) != null);
        Assert.Equal(found, src.FindFile(name) != null);
    }
}
