namespace Phalanx.Game.Config;

/// <summary>One column of a table file: its name in the source header and the file's descriptor, and its type.</summary>
public sealed record TavColumn(string Name, TavColumnType Type);
