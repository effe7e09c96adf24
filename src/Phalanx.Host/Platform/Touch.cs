using System.Numerics;

namespace Phalanx.Host.Platform;

/// <summary>One finger on the screen in this frame; the position is in screen pixels with the origin at the bottom-left.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);
