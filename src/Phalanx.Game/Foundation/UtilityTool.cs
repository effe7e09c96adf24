using System.Globalization;
using System.Numerics;
using Phalanx.Host.Physics;
using Phalanx.Host.Scene;
using Phalanx.Game.Foundation.Time;

namespace Phalanx.Game.Foundation;

/// <summary>Clock stamps, recursive layer and tag setting, a child search, time texts and point lists.</summary>
public static class UtilityTool
{
    /// <summary>The device clock as whole Unix seconds, halves to even.</summary>
    public static long GetTimeStamp() =>
        (long)Math.Round(DateEx.Clock().ToUnixTimeMilliseconds() / 1000.0, MidpointRounding.ToEven);

    public static int GetDaysBetweenTimeStamp(long aTimeStamp1, long aTimeStamp2) =>
        (int)Math.Abs(aTimeStamp1 / 86400 - aTimeStamp2 / 86400);

    public static void SetLayer(SceneObject aObj, string aLayerName)
    {
        var layer = Layers.NameToLayer(aLayerName);
        if (layer >= 0) SetLayer(aObj, layer);
    }

    public static void SetLayer(SceneObject aObj, int aLayer)
    {
        aObj.Layer = aLayer;
        foreach (var child in aObj.Transform.Children) SetLayer(child.SceneObject, aLayer);
    }

    public static void SetTag(SceneObject aObj, string aTagName)
    {
        aObj.Tag = aTagName;
        foreach (var child in aObj.Transform.Children) SetTag(child.SceneObject, aTagName);
    }

    /// <summary>The object itself or its first active descendant, depth first, of that exact name.</summary>
    public static SceneObject? FindChildByName(SceneObject aObj, string aChildName)
    {
        if (aObj.Name == aChildName) return aObj;
        foreach (var child in aObj.Transform.Children)
        {
            if (!child.SceneObject.ActiveSelf) continue;
            var found = FindChildByName(child.SceneObject, aChildName);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>"ss:00" below a minute; otherwise minutes of the hour and seconds ("mm:ss").</summary>
    public static string FormatTimeMS(long aShowTime)
    {
        if (aShowTime < 60) return Two(aShowTime) + ":00";
        return Two(aShowTime % 3600 / 60) + ":" + Two(aShowTime % 60);
    }

    /// <summary>"mm:ss" below a minute; otherwise hours of the day and minutes ("HH:mm").</summary>
    public static string FormatTimeHM(long aShowTime)
    {
        if (aShowTime < 60) return Two(aShowTime / 60) + ":" + Two(aShowTime % 60);
        return Two(aShowTime % 86400 / 3600) + ":" + Two(aShowTime % 3600 / 60);
    }

    public static string FormatTimeHMS(long aShowTime) =>
        Two(aShowTime % 86400 / 3600) + ":" + Two(aShowTime % 3600 / 60) + ":" + Two(aShowTime % 60);

    /// <summary>1h2m from an hour on, 2m5s from a minute on, else 59s.</summary>
    public static string FormatTimeHMS2(int aSecond)
    {
        int h = aSecond / 3600, rest = aSecond % 3600, m = rest / 60, s = rest % 60;
        var inv = CultureInfo.InvariantCulture;
        if (aSecond >= 3600) return h.ToString(inv) + "h" + m.ToString(inv) + "m";
        if (aSecond >= 60) return m.ToString(inv) + "m" + s.ToString(inv) + "s";
        return s.ToString(inv) + "s";
    }

    private static string Two(long v) => Math.Max(0, v).ToString("00", CultureInfo.InvariantCulture);

    /// <summary>37 points round a circle on the ground plane, every 10 degrees; the first and last coincide.</summary>
    public static List<Vector3> GenerateCircle(Vector3 aCenter, float aRadius)
    {
        var points = new List<Vector3>(37);
        for (int deg = 0; deg <= 360; deg += 10)
        {
            var a = deg * 0.017453292f;
            points.Add(aCenter + new Vector3(aRadius * MathF.Cos(a), 0f, aRadius * MathF.Sin(a)));
        }
        return points;
    }

    /// <summary>The start, <paramref name="aSlice"/> points of the quadratic curve, then the end again.</summary>
    public static List<Vector3> CalcBezierCurve(Vector3 aSP, Vector3 aEP, Vector3 aMP, int aSlice)
    {
        var points = new List<Vector3>(Math.Max(0, aSlice) + 2) { aSP };
        for (int i = 1; i <= aSlice; i++)
        {
            var t = (float)i / aSlice;
            var u = 1f - t;
            points.Add(u * u * aSP + 2f * u * t * aMP + t * t * aEP);
        }
        points.Add(aEP);
        return points;
    }

    /// <summary>Within the forward reach (bound included) and the side reach (bound excluded) of the centre.</summary>
    public static bool RectCheck(Transform center, Vector3 attacked, float forwardDistance, float rightDistance)
    {
        var v = attacked - center.Position;
        return MathF.Abs(Vector3.Dot(v, center.Forward)) <= forwardDistance && MathF.Abs(Vector3.Dot(v, center.Right)) < rightDistance;
    }
}
