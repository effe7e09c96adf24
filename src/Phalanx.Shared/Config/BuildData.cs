namespace Phalanx.Game.Config;

/// <summary>Build switches, read from the "BuildData" text at start-up.</summary>
public class BuildData
{
    /// <summary>Off: blood effects are swapped through the <see cref="BloodResConfig"/> list.</summary>
    public bool BloodMode = true;

    /// <summary>On: the hidden developer menu can be opened.</summary>
    public bool CommondMode;
}
