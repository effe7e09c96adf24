namespace Phalanx.Host.Platform;

/// <summary>
/// One game per data folder: two copies saving into the same store overwrite each other's progress. The lock
/// is an exclusive hold on a file in the folder, which the system drops when the process ends however it ends,
/// so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    private FileStream? stream;

    private DataFolderLock(FileStream stream, string path)
    {
        this.stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>Takes the folder (creating it when missing); null when another holder has it.</summary>
    /// <exception cref="IOException">The folder or its lock file cannot be made at all.</exception>
    public static DataFolderLock? TryTake(DataFolder folder)
    {
        var path = folder.PathOf(FileName);
        folder.Ensure();
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows; both hold
            // against this process's own second attempt too.
            var s = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(s, path);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
