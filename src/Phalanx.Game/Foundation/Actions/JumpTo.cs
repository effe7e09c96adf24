/*
 * Carries an object to a fixed position along a hopping path, in world or local space. The start
 * and the distance are taken once in StartWithTarget, and each Update computes the position from
 * them alone, so movement made by other code meanwhile is overwritten.
 */
using System.Numerics;
using Phalanx.Host.Scene;
using HostTransform = Phalanx.Host.Scene.Transform;

namespace Phalanx.Game.Foundation.Actions;

public class JumpTo : ActionInterval
{
    protected Vector3 _targetPos, _startPos, _delta;
    protected float _height;
    protected int _jumps;
    protected bool _local;
    protected HostTransform? _transform;

    public JumpTo(float duration, Vector3 targetPos, float height, int jumps, bool local)
    {
        Duration = duration;
        _targetPos = targetPos;
        _height = height;
        _jumps = jumps;
        _local = local;
    }

    public static JumpTo Create(float duration, Vector3 targetPos, float height, int jumps, bool local = false) =>
        new(duration, targetPos, height, jumps, local);

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        _transform = target?.Transform;
        if (_transform == null) return;
        _startPos = _local ? _transform.LocalPosition : _transform.Position;
        // Measured at start and not in the constructor, so the path begins wherever the object
        // then stands.
        _delta = _targetPos - _startPos;
    }

    public override void Update(float progress)
    {
        if (_transform == null) return;
        // With height 3 and 2 jumps, progress 0.25 is the top of the first hop and lifts Y by 3;
        // at progress 1 a whole number of jumps gives no lift, so the object lands on the target.
        var p = _startPos + new Vector3(_delta.X * progress, _delta.Y * progress + Jump.Lift(_height, _jumps, progress), _delta.Z * progress);
        if (_local) _transform.LocalPosition = p; else _transform.Position = p;
    }
}
