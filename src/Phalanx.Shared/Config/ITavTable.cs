namespace Phalanx.Game.Config;

/// <summary>A table the registry fills from its file.</summary>
public interface ITavTable
{
    /// <summary>Reads a table file; a damaged one throws a <see cref="TavFormatException"/> and leaves the table as it was.</summary>
    void Init(byte[] bytes);
}
