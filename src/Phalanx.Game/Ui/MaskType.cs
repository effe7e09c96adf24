namespace Phalanx.Game.Ui;

/// <summary>The modal mask a panel puts under itself while shown.</summary>
public enum MaskType
{
    None = 0,
    /// <summary>A full-screen mask that swallows touches.</summary>
    Nor = 1,
    /// <summary>The same mask; a tap on it closes the panel.</summary>
    Close = 2,
}
