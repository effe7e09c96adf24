using System.Numerics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

// Stand-ins for services that other work in progress provides (game clock, event bus,
// random streams, geometry). Each is swapped for the real one as it lands; nothing outside the battle
// code uses this namespace.
namespace Phalanx.Game.Battle.Pending;

/// <summary>Stand-in for the game-logic clock.</summary>
public static class CommonDefine
{
    public static float DeltaTime;
    public static float TimeScale = 1f;
}

/// <summary>Stand-in for the event bus.</summary>
public sealed class EventHelper
{
    private static EventHelper? inst;
    public static EventHelper Inst => inst ??= new EventHelper();
    internal static void Reset() => inst = null;

    private readonly Dictionary<string, List<Action<object?>>> one = new();
    private readonly Dictionary<string, List<Action<object?[]>>> many = new();

    public void Add(string aEventName, Action<object?> aEvent)
    {
        if (!one.TryGetValue(aEventName, out var l)) one[aEventName] = l = new();
        l.Add(aEvent);
    }

    public void Add(string aEventName, Action<object?[]> aEvent)
    {
        if (!many.TryGetValue(aEventName, out var l)) many[aEventName] = l = new();
        l.Add(aEvent);
    }

    public void Remove(string aEventName, Action<object?> aEvent)
    {
        if (one.TryGetValue(aEventName, out var l)) l.Remove(aEvent);
    }

    public void Remove(string aEventName, Action<object?[]> aEvent)
    {
        if (many.TryGetValue(aEventName, out var l)) l.Remove(aEvent);
    }

    public void On(string aEventName, object? arg)
    {
        if (one.TryGetValue(aEventName, out var l)) foreach (var a in l.ToArray()) a(arg);
    }

    public void On(string aEventName, object?[] args)
    {
        if (many.TryGetValue(aEventName, out var l)) foreach (var a in l.ToArray()) a(args);
    }
}

/// <summary>Stand-in for the poolable record contract.</summary>
public interface ICatchObj
{
    void OnInit();
    void OnCatched();
}

/// <summary>Stand-in for the record pool: first parked, first reused.</summary>
public sealed class NewObjPool<T> where T : ICatchObj, new()
{
    private readonly Queue<T> mCatchList = new();
    public T GetObj()
    {
        var o = mCatchList.Count > 0 ? mCatchList.Dequeue() : new T();
        o.OnInit();
        return o;
    }
    public void Restore(T aObj)
    {
        aObj.OnCatched();
        mCatchList.Enqueue(aObj);
    }
    public int Count => mCatchList.Count;
}
