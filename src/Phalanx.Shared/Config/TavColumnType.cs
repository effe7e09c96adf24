namespace Phalanx.Game.Config;

/// <summary>How a table file stores a column's cells.</summary>
public enum TavColumnType { Int, Float, Long, String }
