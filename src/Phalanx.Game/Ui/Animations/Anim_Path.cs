/*
 * Drives a transform along a list of points with a single progress tween from 0 to 1. Play
 * prepares the points and starts the tween; each step passes the progress to Sample, which picks a
 * segment through Segment and computes the position, and Place writes it in world or local space.
 */
using System.Numerics;
using Phalanx.Host.Scene;
using Phalanx.Host.Tweening;
using HostTransform = Phalanx.Host.Scene.Transform;

namespace Phalanx.Game.Ui.Animations;

/// <summary>Moves the target along a path of points: straight lines, a smooth curve through them, or Bézier segments.</summary>
public sealed class Anim_Path : Component
{
    public enum PathType { Linear = 0, CatmullRom = 1, CubicBezier = 2 }

    public HostTransform? target;
    public bool PlayOnStart = true;
    public bool LoopThisAnim;
    public LoopType AnimLoopType = LoopType.Restart;
    public bool UseWorldPos;
    public float Duration = 1f;
    public PathType Pathtype = PathType.CatmullRom;
    public bool ClosePath;
    public Vector3[] Paths = [];

    private Action? completeCallBack;

    protected override void OnWake() => target ??= Transform;

    protected override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    public void SetOnComplete(Action? callback) => completeCallBack = callback;

    public void Play()
    {
        var t = target ?? Transform;
        // Comes before the empty check, so playing an empty path still stops the running move.
        Host.Tweens.KillTarget(t, false);
        if (Paths.Length == 0) return;
        // Closing repeats the first point at the end: A, B, C becomes A, B, C, A with three
        // segments.
        var points = ClosePath ? [.. Paths, Paths[0]] : Paths;
        Place(t, points[0]);
        float progress = 0;
        var tween = Host.Tweens.To(() => progress, p => { progress = p; Place(t, Sample(points, Pathtype, p)); }, 1f, Duration);
        // Ties the tween to the transform so that the next Play can find and kill it.
        tween.SetTarget(t);
        // The callback is read on completion, so one set after Play still counts.
        tween.Completed += () => completeCallBack?.Invoke();
        if (LoopThisAnim) tween.SetLoops(-1, AnimLoopType);
    }

    private void Place(HostTransform t, Vector3 p)
    {
        if (UseWorldPos) t.Position = p;
        else t.LocalPosition = p;
    }

    /// <summary>The point at <paramref name="u"/> (0..1) of the path, each segment taking an equal share.</summary>
    internal static Vector3 Sample(Vector3[] p, PathType type, float u)
    {
        // One point makes no segment, and Segment would return index -1.
        if (p.Length == 1) return p[0];
        u = Math.Clamp(u, 0f, 1f);
        if (type == PathType.CubicBezier && p.Length >= 4)
        {
            // Anchor, two handles, anchor, ...; points after the last whole segment are not used.
            int segments = (p.Length - 1) / 3;
            // Seven points make two segments; u = 0.75 gives x = 1.5, so segment 1 at 0.5, using
            // points 3 to 6.
            var (i, f) = Segment(u, segments);
            var (a, b, c, d) = (p[i * 3], p[i * 3 + 1], p[i * 3 + 2], p[i * 3 + 3]);
            float r = 1 - f;
            return r * r * r * a + 3 * r * r * f * b + 3 * r * f * f * c + f * f * f * d;
        }
        var (s, t) = Segment(u, p.Length - 1);
        // A Bézier path with fewer than four points is travelled in straight lines.
        if (type == PathType.Linear || type == PathType.CubicBezier) return Vector3.Lerp(p[s], p[s + 1], t);
        // The curve needs a neighbour on both sides; at the path's ends the end point stands in
        // for the missing one.
        var p0 = p[Math.Max(0, s - 1)];
        var p3 = p[Math.Min(p.Length - 1, s + 2)];
        var (p1, p2) = (p[s], p[s + 1]);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    private static (int Index, float Fraction) Segment(float u, int segments)
    {
        float x = u * segments;
        // At u = 1 with three segments x is 3; the cap gives segment 2 with fraction 1, the last
        // point, instead of an index past the end.
        int i = Math.Min(segments - 1, (int)x);
        return (i, x - i);
    }
}
