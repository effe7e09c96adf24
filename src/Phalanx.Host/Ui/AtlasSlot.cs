namespace Phalanx.Host.Ui;

/// <summary>Where one picture lies on an atlas page, in pixels.</summary>
public readonly record struct AtlasSlot(string Name, int Page, int X, int Y, int Width, int Height);
