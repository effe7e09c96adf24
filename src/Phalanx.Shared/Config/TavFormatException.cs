namespace Phalanx.Game.Config;

/// <summary>A table file that cannot be read as it stands: too short, a count out of range, a repeated id.</summary>
public sealed class TavFormatException : Exception
{
    public TavFormatException(string message) : base(message) { }

    internal static TavFormatException DuplicateId(int id, int row) =>
        new($"row {row} repeats the id {id}");
}
