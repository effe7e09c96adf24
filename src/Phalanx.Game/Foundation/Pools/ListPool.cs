/*
 * Parks NewList instances for reuse, each emptied under its own SyncRoot lock on return.
 */
namespace Phalanx.Game.Foundation.Pools;

public sealed class ListPool : AbstractObjectPool<NewList>
{
    protected override NewList CreateObject(string key) => NewList.Create();

    protected override NewList ResetObject(NewList t)
    {
        lock (t.SyncRoot) t.Clear();
        return t;
    }
}
