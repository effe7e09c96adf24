namespace Phalanx.Game.Battle;

/// <summary>A battle participant as screens show it.</summary>
public sealed class UIPlayerData
{
    public string Name = "";
    /// <summary>Colour index: battle team − 1.</summary>
    public int Team;
    public int Fight;
}
