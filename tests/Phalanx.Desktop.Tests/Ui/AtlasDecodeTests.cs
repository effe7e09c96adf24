/*
 * Copies the shipped atlas into a temporary folder, spoils its second page and checks that
 * AtlasPictures.Decode returns null and logs that page's name. The constructor hooks a sink into
 * HostLog before anything is decoded, and Dispose takes it out again. The sink and the assertion
 * share the errors list under a lock.
 */
using Phalanx.Desktop.Ui;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Resources;
using Phalanx.Host.Ui;

namespace Phalanx.Desktop.Tests.Ui;

/// <summary>The picture atlas read and decoded without a window, as the start-up's helper thread reads it.</summary>
public sealed class AtlasDecodeTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("phalanx-atlas-");
    private readonly List<string> errors = new();
    /// <summary>
    /// Kept in a field because removal needs the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> sink;

    public AtlasDecodeTests()
    {
        // Only errors are kept, and the lock allows for messages logged from another thread.
        sink = (level, text) => { if (level == LogLevel.Error) lock (errors) errors.Add(text); };
        HostLog.AddSink(sink);
    }

    public void Dispose()
    {
        HostLog.RemoveSink(sink);
        dir.Delete(recursive: true);
    }

    /// <summary>A copy of the shipped atlas whose second page is missing or not a picture.</summary>
    private FileResourceSource AtlasWithBadPage(bool missing, out string badPage)
    {
        var shipped = ResourceStore.Current;
        var index = UiAtlasIndex.LoadShipped(shipped)!;
        Assert.True(index.Pages.Count > 1, "the shipped atlas has several pages");
        // The copy keeps the atlas's folder name, so the same resource names resolve against the
        // temporary root.
        var folder = Directory.CreateDirectory(Path.Combine(dir.FullName, UiAtlasIndex.Folder));
        var indexFile = shipped.FindFile(UiAtlasIndex.ResourceName)!;
        File.Copy(indexFile, Path.Combine(folder.FullName, Path.GetFileName(indexFile)));
        var copies = index.Pages.Select(page =>
        {
            var file = shipped.FindFile($"{UiAtlasIndex.Folder}/{page}")!;
            var copy = Path.Combine(folder.FullName, Path.GetFileName(file));
            File.Copy(file, copy);
            return copy;
        }).ToList();
        badPage = $"{UiAtlasIndex.Folder}/{index.Pages[1]}";
        // With the second page spoiled, the first still reads well, so a decoder that stopped
        // checking after one good page would fail the test.
        var bad = copies[1];
        if (missing) File.Delete(bad);
        else File.WriteAllBytes(bad, "not a picture"u8.ToArray());
        return new FileResourceSource(dir.FullName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_page_that_is_missing_or_not_a_picture_refuses_the_atlas_and_is_named(bool missing)
    {
        var source = AtlasWithBadPage(missing, out var badPage);
        Assert.Null(AtlasPictures.Decode(source));
        lock (errors) Assert.Contains(errors, e => e.Contains($"\"{badPage}\" cannot be read", StringComparison.Ordinal));
    }
}
