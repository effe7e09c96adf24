using System.Numerics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Tweening;

/// <summary>
/// The one tween runner of a scene host, stepped once per frame after the routines: scaled tweens by the
/// frame's scaled time, unscaled ones by its real time. Tweens started during a step first move in the
/// next frame; killed and finished ones leave at the end of the step.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> running = new();
    private readonly List<Tween> added = new();
    private bool stepping;
    private readonly Predicate<Tween> leaves;

    // Made once: a predicate that reads this runner would otherwise be a new delegate every frame.
    public TweenManager() => leaves = t => t.IsKilled || t.IsComplete || t.Manager != this;

    /// <summary>Live tweens, those started this frame included.</summary>
    public int Count => running.Count(static t => !t.IsKilled && !t.IsComplete) + added.Count(static t => !t.IsKilled);

    /// <summary>Hands a tween to the runner (it starts counting from the next step).</summary>
    public T Play<T>(T tween) where T : Tween
    {
        if (tween.Manager == this || tween.IsKilled) return tween;
        tween.Manager?.Detach(tween);
        tween.Manager = this;
        if (stepping) added.Add(tween); else running.Add(tween);
        return tween;
    }

    /// <summary>Told of an exception thrown inside a tween; without it the exception goes on up.</summary>
    public Action<Exception>? Faulted { get; set; }

    public void Step(float scaledDelta, float unscaledDelta)
    {
        stepping = true;
        try
        {
            for (int i = 0; i < running.Count; i++)
            {
                var t = running[i];
                if (t.IsKilled || t.Manager != this) continue;
                try
                {
                    t.Step(t.Unscaled ? unscaledDelta : scaledDelta);
                }
                catch (Exception e) when (Faulted != null)
                {
                    // A failing callback ends its own tween, not the frame.
                    t.IsKilled = true;
                    Faulted(e);
                }
            }
        }
        finally
        {
            stepping = false;
            running.RemoveAll(leaves);
            running.AddRange(added);
            added.Clear();
        }
    }

    internal void Detach(Tween t)
    {
        running.Remove(t);
        added.Remove(t);
    }

    /// <summary>Kills every tween with this id, completing it first when asked; returns how many.</summary>
    public int Kill(object id, bool complete = false) => KillWhere(t => Equals(t.Id, id), complete);

    /// <summary>Kills every tween of this target (a transform, a UI node...).</summary>
    public int KillTarget(object target, bool complete = false) =>
        // Widgets kill their tweens before every set, mostly with none running: that case is answered without the
        // query (and its allocations) that collects the tweens to kill.
        HasLiveTarget(target) ? KillTargetNow(target, complete) : 0;

    private int KillTargetNow(object target, bool complete) => KillWhere(t => ReferenceEquals(t.Target, target), complete);

    private bool HasLiveTarget(object target)
    {
        foreach (var t in running)
            if (!t.IsKilled && !t.IsComplete && ReferenceEquals(t.Target, target)) return true;
        foreach (var t in added)
            if (!t.IsKilled && !t.IsComplete && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    public void KillAll(bool complete = false) => KillWhere(static _ => true, complete);

    public bool IsTweening(object id) => Live().Any(t => Equals(t.Id, id));

    public bool IsTweeningTarget(object target) => Live().Any(t => ReferenceEquals(t.Target, target));

    public List<Tween> TweensById(object id) => Live().Where(t => Equals(t.Id, id)).ToList();

    private IEnumerable<Tween> Live() => running.Concat(added).Where(static t => !t.IsKilled && !t.IsComplete);

    private int KillWhere(Func<Tween, bool> match, bool complete)
    {
        var hit = Live().Where(match).ToList();
        foreach (var t in hit) t.Kill(complete);
        return hit.Count;
    }

    // ----- value tweens -----

    public Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Play(new Tweener<float>(getter, setter, end, duration, static (a, b, p) => a + (b - a) * p, static (a, b) => a + b));

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Play(new Tweener<Vector2>(getter, setter, end, duration, static (a, b, p) => a + (b - a) * p, static (a, b) => a + b));

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Play(new Tweener<Vector3>(getter, setter, end, duration, static (a, b, p) => a + (b - a) * p, static (a, b) => a + b));

    /// <summary>Colours blend unclamped per channel, so an overshooting ease overshoots the colour too.</summary>
    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Play(new Tweener<Color>(getter, setter, end, duration,
            static (a, b, p) => new Color(a.R + (b.R - a.R) * p, a.G + (b.G - a.G) * p, a.B + (b.B - a.B) * p, a.A + (b.A - a.A) * p),
            static (a, b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A)));

    public Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Play(new Tweener<Quaternion>(getter, setter, end, duration, static (a, b, p) => Quaternion.Slerp(a, b, p), static (a, b) => b * a));

    /// <summary>A sequence on this runner; fill it before the next frame.</summary>
    public TweenSequence Sequence() => Play(new TweenSequence());

    /// <summary>A callback after <paramref name="seconds"/>.</summary>
    public Tween DelayedCall(float seconds, Action callback)
    {
        var s = new TweenSequence();
        s.AppendInterval(seconds).AppendCallback(callback);
        return Play(s);
    }

    // ----- transform tweens (their target is the transform) -----

    public Tweener<Vector3> Move(Transform t, Vector3 end, float duration) =>
        (Tweener<Vector3>)To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    public Tweener<Vector3> LocalMove(Transform t, Vector3 end, float duration) =>
        (Tweener<Vector3>)To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    public Tweener<Vector3> Scale(Transform t, Vector3 end, float duration) =>
        (Tweener<Vector3>)To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    public Tweener<Quaternion> LocalRotate(Transform t, Quaternion end, float duration) =>
        (Tweener<Quaternion>)To(() => t.LocalRotation, q => t.LocalRotation = q, end, duration).SetTarget(t);

    /// <summary>Turns through the Euler angles (degrees), so a turn of 360 goes all the way round.</summary>
    public Tweener<Vector3> LocalRotateEuler(Transform t, Vector3 endDegrees, float duration)
    {
        var tw = new Tweener<Vector3>(() => t.LocalEulerAngles, v => t.LocalRotation = Transform.FromEuler(v),
            endDegrees, duration, static (a, b, p) => a + (b - a) * p, static (a, b) => a + b);
        tw.SetTarget(t);
        return Play(tw);
    }
}
