using System.Globalization;
using System.Numerics;
using Phalanx.Game.Foundation;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Platform;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Scenes;

/// <summary>Space logs the angles between the forward directions of its two points, several ways.</summary>
public sealed class RotationTester : Component
{
    public Transform? trans1, trans3;

    protected override void Tick()
    {
        if (!KeyInput.Pressed(HostKey.Space) || trans1 == null || trans3 == null) return;
        var u = trans1.Forward;
        var w = trans3.Forward;
        var inv = CultureInfo.InvariantCulture;
        HostLog.Info("angle11 :   " + SceneTools.UnsignedAngle(u, w).ToString(inv));
        HostLog.Info("angle22 :   " + SceneTools.UnsignedAngle(w, u).ToString(inv));
        HostLog.Info("angle1 :   " + FromToRotation(u, w).Y.ToString(inv));
        HostLog.Info("angle2 :   " + FromToRotation(w, u).Y.ToString(inv));
        HostLog.Info("Angle = > " + Rot(u, w).ToString(inv));
    }

    /// <summary>The angle from u to w, counted the other way round (360 minus it) when u x w points up.</summary>
    public static float Rot(Vector3 u, Vector3 w)
    {
        var angle = SceneTools.UnsignedAngle(u, w);
        return Vector3.Dot(Vector3.Cross(u, w), Vector3.UnitY) > 0f ? 360f - angle : angle;
    }

    /// <summary>The shortest rotation that turns direction a into direction b.</summary>
    public static Quaternion FromToRotation(Vector3 a, Vector3 b)
    {
        if (a.LengthSquared() < 1e-12f || b.LengthSquared() < 1e-12f) return Quaternion.Identity;
        a = Vector3.Normalize(a);
        b = Vector3.Normalize(b);
        var dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-12f)
        {
            if (dot > 0f) return Quaternion.Identity;
            // Opposite directions: half a turn about any axis square to them.
            axis = Vector3.Cross(a, MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}
