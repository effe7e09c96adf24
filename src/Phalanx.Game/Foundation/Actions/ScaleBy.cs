/*
 * Adds a delta to the local scale over time and lets scale changes from other code add up with it,
 * by shifting the start scale before each write.
 */
using System.Numerics;
using Phalanx.Host.Scene;
using HostTransform = Phalanx.Host.Scene.Transform;

namespace Phalanx.Game.Foundation.Actions;

public class ScaleBy : ActionInterval
{
    protected Vector3 _scaleDelta, _startScale, _previousScale;
    protected HostTransform? _transform;

    public ScaleBy(float duration, Vector3 delta)
    {
        Duration = duration;
        // Added, not multiplied: a scale of 2 with a delta of 1 ends at 3.
        _scaleDelta = delta;
    }

    public static ScaleBy Create(float duration, Vector3 delta) => new(duration, delta);

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        _transform = target?.Transform;
        if (_transform != null) _startScale = _previousScale = _transform.LocalScale;
    }

    public override void Update(float progress)
    {
        if (_transform == null) return;
        // Uses the scale read back after the last write, so only later changes count as outside
        // ones.
        _startScale += _transform.LocalScale - _previousScale;
        _transform.LocalScale = _startScale + _scaleDelta * progress;
        _previousScale = _transform.LocalScale;
    }
}
