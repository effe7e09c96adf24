using System.Numerics;
using Phalanx.Host.Scene;
using HostTransform = Phalanx.Host.Scene.Transform;

namespace Phalanx.Game.Foundation.Actions;

/// <summary>Turns by Euler angles (degrees) on top of whatever else turns the object.</summary>
public class RotateBy : ActionInterval
{
    protected Vector3 _eulerDelta, _startEuler, _previousEuler;
    protected HostTransform? _transform;

    public RotateBy(float duration, Vector3 eulerDelta)
    {
        Duration = duration;
        _eulerDelta = eulerDelta;
    }

    public static RotateBy Create(float duration, Vector3 eulerDelta) => new(duration, eulerDelta);

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        _transform = target?.Transform;
        if (_transform != null) _startEuler = _previousEuler = _transform.LocalEulerAngles;
    }

    public override void Update(float progress)
    {
        if (_transform == null) return;
        var now = _transform.LocalEulerAngles;
        _startEuler += WrapDelta(now - _previousEuler);
        _transform.LocalEulerAngles = _startEuler + _eulerDelta * progress;
        _previousEuler = _transform.LocalEulerAngles;
    }

    // Angles read back wrap at 360; a change seen across the wrap is the short way round.
    private static Vector3 WrapDelta(Vector3 d) => new(Wrap(d.X), Wrap(d.Y), Wrap(d.Z));

    private static float Wrap(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return a;
    }
}
