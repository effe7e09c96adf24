/*
 * Interpolates the local scale from its value at StartWithTarget to a fixed target, overwriting
 * scale changes made by other code meanwhile.
 */
using System.Numerics;
using Phalanx.Host.Scene;
using HostTransform = Phalanx.Host.Scene.Transform;

namespace Phalanx.Game.Foundation.Actions;

public class ScaleTo : ActionInterval
{
    protected Vector3 _targetScale, _startScale;
    protected HostTransform? _transform;

    public ScaleTo(float duration, Vector3 targetScale)
    {
        Duration = duration;
        _targetScale = targetScale;
    }

    public static ScaleTo Create(float duration, Vector3 targetScale) => new(duration, targetScale);

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        _transform = target?.Transform;
        if (_transform != null) _startScale = _transform.LocalScale;
    }

    public override void Update(float progress)
    {
        // Progress is used unclamped, so from 1 to 2 a value of 1.1 gives 2.1; without a transform
        // nothing happens.
        if (_transform != null) _transform.LocalScale = _startScale + (_targetScale - _startScale) * progress;
    }
}
