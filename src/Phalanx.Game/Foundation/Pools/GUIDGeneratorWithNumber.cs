namespace Phalanx.Game.Foundation.Pools;

/// <summary>The running id counter of battle units: 0, 1, 2, ... and 0 again after <see cref="Clear"/>.</summary>
public class GUIDGeneratorWithNumber
{
    public long mGenNum;

    public GUIDGeneratorWithNumber() { }

    public GUIDGeneratorWithNumber(long aStartNum) => mGenNum = aStartNum;

    public long GetGUID() => mGenNum++;

    public void Clear() => mGenNum = 0;
}
