/*
 * StartWithTarget records a base position, and each Update first moves that base by whatever
 * changed since the last write, then adds the scaled offset. Two such moves on one object
 * therefore sum, since each sees the other's write as outside change.
 */
using System.Numerics;
using Phalanx.Host.Scene;
using HostTransform = Phalanx.Host.Scene.Transform;

namespace Phalanx.Game.Foundation.Actions;

/// <summary>Moves by a change that adds up with whatever else moves the object meanwhile.</summary>
public class MoveBy : ActionInterval
{
    protected Vector3 _posDelta, _startPos, _previousPos;
    protected HostTransform? _transform;
    protected bool _local;

    public MoveBy(float duration, Vector3 delta, bool local)
    {
        Duration = duration;
        _posDelta = delta;
        _local = local;
    }

    public static MoveBy Create(float duration, Vector3 delta, bool local = false) => new(duration, delta, local);

    private Vector3 Current => _local ? _transform!.LocalPosition : _transform!.Position;

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        _transform = target?.Transform;
        // Both fields start equal to the current position, so the first Update finds no outside
        // change unless something moved the object in between.
        if (_transform != null) _startPos = _previousPos = Current;
    }

    public override void Update(float progress)
    {
        if (_transform == null) return;
        // Must come before the write: base 0, last write 4 and a current 6 make the base 2.
        _startPos += Current - _previousPos;
        var p = _startPos + _posDelta * progress;
        if (_local) _transform.LocalPosition = p; else _transform.Position = p;
        _previousPos = Current;
    }
}
