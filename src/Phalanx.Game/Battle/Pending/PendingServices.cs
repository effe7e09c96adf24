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

    public void On(string aEventName, object? arg)
    {
        if (one.TryGetValue(aEventName, out var l)) foreach (var a in l.ToArray()) a(arg);
    }

    public void On(string aEventName, object?[] args)
    {
        if (many.TryGetValue(aEventName, out var l)) foreach (var a in l.ToArray()) a(args);
    }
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

    /// <summary>Whether the point is on the camera's screen and in front of it; without a camera, true.</summary>
    public static bool IsInView(Camera? camera, Vector3 srcPos)
    {
        if (camera == null) return true;
        var v = camera.WorldToViewportPoint(srcPos);
        var d = srcPos - camera.Transform.Position;
        if (d.LengthSquared() < 1e-12f) return false;
        return Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(d)) > 0f && v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f;
    }

    /// <summary>Whether any corner of the ground square of half-size <paramref name="aOffset"/> is in view.</summary>
    public static bool IsInView(Camera? camera, Vector3 srcPos, float aOffset)
    {
        var o = aOffset;
        if (IsInView(camera, srcPos + new Vector3(o, 0, o)) || IsInView(camera, srcPos + new Vector3(-o, 0, o))) return true;
        return IsInView(camera, srcPos - new Vector3(o, 0, o)) || IsInView(camera, srcPos - new Vector3(-o, 0, o));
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
