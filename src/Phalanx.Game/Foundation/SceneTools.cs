using System.Numerics;
using Phalanx.Host.Navigation;
using Phalanx.Host.Presentation;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Foundation;

/// <summary>
/// Geometry of the battle's ground plane (x and z are the ground, y is height), shared by units,
/// legions, the AI, weapons, pickups and screens. Angles are in degrees.
/// </summary>
public static class SceneTools
{
    /// <summary>The object's T component, added when it has none. Takes a scene object, a component or a transform.</summary>
    public static T AddOrGetComponent<T>(object go) where T : Component, new()
    {
        var obj = go switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            Transform t => t.SceneObject,
            _ => throw new ArgumentException("Not a scene object: " + (go?.GetType().Name ?? "null"), nameof(go)),
        };
        return obj.GetComponent<T>() ?? obj.AddComponent<T>();
    }

    public static float DistanceXZ(Vector3 a, Vector3 b) => MathF.Sqrt(DistanceSqrXZ(a, b));

    public static float DistanceSqrXZ(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>A point drawn uniformly from the ground disc of radius <paramref name="R"/> around <paramref name="orgin"/>, at its height.</summary>
    public static Vector3 InsideUnitCircleXZ(float R, Vector3 orgin)
    {
        var p = RandomStreams.Rules.InsideUnitCircle() * R;
        return new Vector3(orgin.X + p.X, orgin.Y, orgin.Z + p.Y);
    }

    /// <summary>
    /// The angle from <paramref name="tDir1"/> to <paramref name="tDir2"/> about <paramref name="up"/>, 0 up to 360:
    /// a turn the cross product puts on the up side reads as 360 minus the angle.
    /// </summary>
    public static float Angle(Vector3 tDir1, Vector3 tDir2, Vector3 up)
    {
        float a = UnsignedAngle(tDir1, tDir2);
        return Vector3.Dot(Vector3.Cross(tDir1, tDir2), up) > 0f ? 360f - a : a;
    }

    /// <summary>The angle between two directions, 0 to 180; 0 when either has no length.</summary>
    public static float UnsignedAngle(Vector3 a, Vector3 b)
    {
        float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denom < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(a, b) / denom, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    /// <summary>The point snapped onto walkable ground: the nearest walkable point to (x, 0.5, z) within 10000, else that query point.</summary>
    public static Vector3 SampleOnNavPos(Vector3 pos)
    {
        var query = new Vector3(pos.X, 0.5f, pos.Z);
        if (SceneHost.HasCurrent && NavWorld.Current.SamplePosition(query, out var hit, 10000f, NavGrid.AllAreas)) return hit.Position;
        return query;
    }

    /// <summary>Whether the target lies in the sector of radius <paramref name="aRange"/> and full opening <paramref name="aAngle"/> ahead of <paramref name="aPos"/>.</summary>
    public static bool IsInSector(Vector3 aPos, Vector3 aForward, Vector3 aTargetPos, float aRange, float aAngle)
    {
        if (!(DistanceXZ(aPos, aTargetPos) < aRange)) return false;
        var d = aTargetPos - aPos;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-12f) d = Vector3.Normalize(d);
        return UnsignedAngle(aForward, d) < aAngle / 2f;
    }

    /// <summary>Even-odd test of a point against a polygon on the ground, closed from the last point to the first.</summary>
    public static bool ContainsPointXZ(Vector3[]? polyPoints, Vector3 p)
    {
        if (polyPoints == null || polyPoints.Length == 0) return false;
        bool inside = false;
        for (int i = 0, j = polyPoints.Length - 1; i < polyPoints.Length; j = i++)
        {
            var a = polyPoints[i];
            var b = polyPoints[j];
            if (((p.Z >= a.Z && p.Z < b.Z) || (p.Z < a.Z && p.Z >= b.Z))
                && p.X < a.X + (p.Z - a.Z) * (b.X - a.X) / (b.Z - a.Z))
                inside = !inside;
        }
        return inside;
    }

    /// <summary>Whether the point is in front of the camera and inside its viewport, edges included. No camera sees nothing.</summary>
    public static bool IsInView(Camera? camera, Vector3 srcPos)
    {
        if (camera == null || camera.IsDestroyed) return false;
        var v = camera.WorldToViewportPoint(srcPos);
        var d = srcPos - camera.Transform.Position;
        if (d.LengthSquared() > 1e-12f) d = Vector3.Normalize(d);
        return Vector3.Dot(camera.Transform.Forward, d) > 0f && v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;
    }

    /// <summary>Whether any corner of the ground square of half side <paramref name="aOffset"/> around the point is in view; the centre is not tested.</summary>
    public static bool IsInView(Camera? camera, Vector3 srcPos, float aOffset)
    {
        var o = aOffset;
        if (IsInView(camera, srcPos + new Vector3(o, 0f, o)) || IsInView(camera, srcPos + new Vector3(-o, 0f, o))) return true;
        return IsInView(camera, srcPos - new Vector3(o, 0f, o)) || IsInView(camera, srcPos - new Vector3(-o, 0f, o));
    }

    /// <summary>
    /// Seconds a projectile launched at <paramref name="launchSpeed"/> under constant <paramref name="acceleration"/> needs to the target;
    /// 0 for a target at the muzzle, infinity for one it never reaches.
    /// </summary>
    public static float CalculateLinearFlightTime(Vector3 firePosition, Vector3 targetPosition, float launchSpeed, float acceleration)
    {
        float d = Vector3.Distance(firePosition, targetPosition);
        if (d == 0f) return 0f;
        float v = launchSpeed, a = acceleration;
        float disc = v * v + 2f * a * d;
        float denom = disc < 0f ? float.NaN : MathF.Sqrt(disc) + v;
        if (!(denom > 0f)) return float.PositiveInfinity;
        return 2f * d / denom;
    }

    /// <summary>Where to aim at a moving target: the target's position advanced by the flight time, refined <paramref name="precision"/> times.</summary>
    public static Vector3 CalculateLinearLeadingTargetPoint(Vector3 firePosition, Vector3 targetPosition, Vector3 targetVelocity,
        float launchSpeed, float acceleration, int precision)
    {
        var p = targetPosition;
        for (int i = 0; i < precision; i++)
        {
            var t = CalculateLinearFlightTime(firePosition, p, launchSpeed, acceleration);
            if (float.IsInfinity(t)) return targetPosition;
            p = targetPosition + targetVelocity * t;
        }
        return p;
    }

    /// <summary>Launch velocity straight at the target; a zero speed becomes 0.001 so the shot still has a direction.</summary>
    public static Vector3 CalculateLinearFireVector(Vector3 firePosition, Vector3 targetPosition, float launchSpeed)
    {
        if (MathF.Abs(launchSpeed) < float.Epsilon) launchSpeed = 0.001f;
        var d = targetPosition - firePosition;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) * launchSpeed : Vector3.Zero;
    }
}
