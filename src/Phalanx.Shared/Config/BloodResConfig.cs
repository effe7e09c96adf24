namespace Phalanx.Game.Config;

/// <summary>Replacement names for effects that show blood, used when a build has blood turned off.</summary>
public class BloodResConfig
{
    public List<ResData> Datas = new();
}
