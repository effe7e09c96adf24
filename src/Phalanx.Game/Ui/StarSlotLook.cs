namespace Phalanx.Game.Ui;

/// <summary>How one star slot of a quality looks: whether its star shows, and the colour steps of star and frame.</summary>
public readonly record struct StarSlotLook(bool StarShown, int StarColor, int FrameColor);
