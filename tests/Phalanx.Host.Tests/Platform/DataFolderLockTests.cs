/*
 * Checks that a folder's lock has one holder at a time: a second TryTake gives null until the
 * first lock is disposed, while another folder's lock stays free.
 */
using Phalanx.Host.Platform;

namespace Phalanx.Host.Tests.Platform;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("phalanx-lock-");

    public void Dispose() => dir.Delete(recursive: true);

    [Fact]
    public void One_holder_per_folder_until_it_lets_go()
    {
        var folder = new DataFolder(Path.Combine(dir.FullName, "a"));
        var first = DataFolderLock.TryTake(folder);
        Assert.NotNull(first);
        // Refusal is a null result, not an exception.
        Assert.Null(DataFolderLock.TryTake(folder));

        using (var other = DataFolderLock.TryTake(new DataFolder(Path.Combine(dir.FullName, "b"))))
            Assert.NotNull(other);

        first!.Dispose();
        using var again = DataFolderLock.TryTake(folder);
        Assert.NotNull(again);
    }
}
