namespace Phalanx.Host.Native;

/// <summary>A message from the native side to one of the game's entries, carrying one JSON text.</summary>
public readonly record struct NativeMessage(string Entry, string Json);
