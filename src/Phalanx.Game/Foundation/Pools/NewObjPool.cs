/*
 * Runs OnInit on each record handed out, new or reused, and OnCatched on each non-null one before
 * parking it, with no cap on the queue.
 */
namespace Phalanx.Game.Foundation.Pools;

/// <summary>Reuse of plain records, oldest parked first.</summary>
public class NewObjPool<T> where T : ICatchObj, new()
{
    public readonly Queue<T> mCatchList = new();

    public int Count => mCatchList.Count;

    public T GetObj()
    {
        var o = mCatchList.Count > 0 ? mCatchList.Dequeue() : new T();
        o.OnInit();
        return o;
    }

    public void Restore(T aObj)
    {
        if (aObj == null) return;
        aObj.OnCatched();
        mCatchList.Enqueue(aObj);
    }
}
