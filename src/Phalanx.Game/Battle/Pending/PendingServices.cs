using System.Numerics;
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

    public void On(string aEventName, object? arg)
    {
        if (one.TryGetValue(aEventName, out var l)) foreach (var a in l.ToArray()) a(arg);
    }

    public void On(string aEventName, object?[] args)
    {
        if (many.TryGetValue(aEventName, out var l)) foreach (var a in l.ToArray()) a(args);
    }
}

/// <summary>Stand-in for the seeded random streams: rules apart from looks.</summary>
public static class BattleRandom
{
    public static Random Rules = new(1);
    public static Random Looks = new(2);
    public static float Value(Random r) => (float)r.NextDouble();
    public static float Range(Random r, float min, float max) => min + (float)r.NextDouble() * (max - min);
    public static int Range(Random r, int min, int maxExclusive) => r.Next(min, maxExclusive);
}

/// <summary>Stand-in for the ground-plane geometry helpers.</summary>
public static class SceneTools
{
    public static float DistanceXZ(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public static bool IsInSector(Vector3 aPos, Vector3 aForward, Vector3 aTargetPos, float aRange, float aAngle)
    {
        if (!(DistanceXZ(aPos, aTargetPos) < aRange)) return false;
        var d = aTargetPos - aPos;
        d.Y = 0;
        if (d.LengthSquared() < 1e-12f || aForward.LengthSquared() < 1e-12f) return false;
        d = Vector3.Normalize(d);
        var cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(aForward), d), -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI < aAngle / 2f;
    }

    public static bool ContainsPointXZ(Vector3[] polyPoints, Vector3 p)
    {
        bool inside = false;
        int n = polyPoints.Length;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var a = polyPoints[i];
            var b = polyPoints[j];
            if ((p.Z >= a.Z && p.Z < b.Z || p.Z < a.Z && p.Z >= b.Z)
                && p.X < a.X + (p.Z - a.Z) * (b.X - a.X) / (b.Z - a.Z))
                inside = !inside;
        }
        return inside;
    }

    public static Vector3 SampleOnNavPos(Vector3 pos) => new(pos.X, 0.5f, pos.Z);

    /// <summary>Without a camera every point counts as in view.</summary>
    public static bool IsInView(object? camera, Vector3 srcPos) => true;

    public static bool IsInView(object? camera, Vector3 srcPos, float aOffset) => true;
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
