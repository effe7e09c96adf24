namespace Phalanx.Game.Battle.Combat;

/// <summary>Settings a mine gets from the trap that lays it.</summary>
public sealed class LandmineData
{
    public int Team;
    public float BombCheckR;
    public float BombR;
    public float LifeTime;
}
