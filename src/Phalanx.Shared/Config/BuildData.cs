namespace Phalanx.Game.Config;

/// <summary>Build switches, read from the "BuildData" text at start-up.</summary>
public class BuildData
{
    /// <summary>Off: blood effects are swapped through the <see cref="BloodResConfig"/> list.</summary>
    public bool BloodMode = true;

    /// <summary>On: the hidden developer menu can be opened.</summary>
    public bool CommondMode;
}

public enum ResTP
{
    None = 0,
    VFX = 1,
    UI = 2,
    Template = 3,
    Material = 4,
}

public class ResData
{
    public ResTP TP;
    public string B_Name = "";
    public string N_Name = "";
}

/// <summary>Replacement names for effects that show blood, used when a build has blood turned off.</summary>
public class BloodResConfig
{
    public List<ResData> Datas = new();
}
