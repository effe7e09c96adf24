namespace Phalanx.Host.Ui;

/// <summary>A picture of a package (or a generated placeholder for one that is missing).</summary>
public sealed record UiPicture(string Name, int Width, int Height, UiColor Color, bool IsPlaceholder);
