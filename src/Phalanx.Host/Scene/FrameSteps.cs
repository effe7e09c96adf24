namespace Phalanx.Host.Scene;

/// <summary>
/// Behaviour attached to a scene object. The host calls OnWake when it is added (or when its object
/// first becomes active), OnStart before its first tick, then Tick, LateTick and FixedTick while it is
/// enabled and its object is active in the hierarchy.
/// </summary>
[Flags]
internal enum FrameSteps : byte { Tick = 1, LateTick = 2, FixedTick = 4 }
