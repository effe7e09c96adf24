namespace Phalanx.Game.Battle;

/// <summary>Legion kills of one team and whether it drew the battle's first blood.</summary>
public sealed class KillerNote
{
    public int ID;
    public int Num;
    public bool FirstBlood;
}
