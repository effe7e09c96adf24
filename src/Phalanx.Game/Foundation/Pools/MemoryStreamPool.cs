namespace Phalanx.Game.Foundation.Pools;

/// <summary>Rewinds a returned stream; its bytes and length stay.</summary>
public sealed class MemoryStreamPool : AbstractObjectPool<MemoryStream>
{
    protected override MemoryStream CreateObject(string key) => new();

    protected override MemoryStream ResetObject(MemoryStream t)
    {
        t.Position = 0;
        return t;
    }
}
