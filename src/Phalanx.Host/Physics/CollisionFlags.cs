/*
 * Tells the caller what a character's move ran into.
 */
namespace Phalanx.Host.Physics;

/// <summary>
/// Each value is one bit: Sides | Below is 5.
/// </summary>
[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }
