/*
 * Interpolates in a straight line between the position found in StartWithTarget and a fixed
 * target. Each Update writes an absolute position, so changes made by other code between updates
 * are lost.
 */
using System.Numerics;
using Phalanx.Host.Scene;
using HostTransform = Phalanx.Host.Scene.Transform;

namespace Phalanx.Game.Foundation.Actions;

/// <summary>Moves to a world (or local) position.</summary>
public class MoveTo : ActionInterval
{
    protected Vector3 _targetPos, _startPos;
    protected bool _local;
    protected HostTransform? _transform;

    public MoveTo(float duration, Vector3 targetPos, bool local)
    {
        Duration = duration;
        _targetPos = targetPos;
        _local = local;
    }

    public static MoveTo Create(float duration, Vector3 targetPos, bool local = false) => new(duration, targetPos, local);

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        _transform = target?.Transform;
        // Read in the same space that Update writes; mixing world and local would make a parented
        // object jump.
        if (_transform != null) _startPos = _local ? _transform.LocalPosition : _transform.Position;
    }

    public override void Update(float progress)
    {
        if (_transform == null) return;
        // Progress is not clamped: from 2 to 10, 0.25 gives 4 and 1.1 overshoots to 10.8.
        var p = _startPos + (_targetPos - _startPos) * progress;
        if (_local) _transform.LocalPosition = p; else _transform.Position = p;
    }
}
