namespace Phalanx.Server.Storage;

/// <summary>The server's database file is not a sound database; <see cref="Path"/> names it.</summary>
public sealed class DamagedStoreException(string path, string reason, Exception? inner)
    : IOException($"the server database {path} is damaged ({reason})", inner)
{
    public string Path { get; } = path;
}
