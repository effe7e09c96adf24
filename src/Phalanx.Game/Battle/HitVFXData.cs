namespace Phalanx.Game.Battle;

/// <summary>Hit effects for one damage kind.</summary>
public sealed class HitVFXData
{
    public EDamageTP TP;
    public List<string> VFXS = new();
}
