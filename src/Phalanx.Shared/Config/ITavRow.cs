namespace Phalanx.Game.Config;

/// <summary>What every table row has: the id its table finds it by.</summary>
public interface ITavRow
{
    int ID { get; }
}
