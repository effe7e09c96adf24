/*
 * Moves an object by an offset with hops added on Y, in world or local space, and keeps movement
 * made by other code. StartWithTarget records the position; each Update shifts that base by
 * outside movement, then writes base, scaled offset and arc together.
 */
using System.Numerics;
using Phalanx.Host.Scene;
using HostTransform = Phalanx.Host.Scene.Transform;

namespace Phalanx.Game.Foundation.Actions;

public class JumpBy : ActionInterval
{
    protected Vector3 _delta, _startPos, _previousPos;
    protected float _height;
    protected int _jumps;
    protected HostTransform? _transform;
    protected bool _local;

    public JumpBy(float duration, Vector3 delta, float height, int jumps, bool local)
    {
        Duration = duration;
        _delta = delta;
        _height = height;
        _jumps = jumps;
        _local = local;
    }

    public static JumpBy Create(float duration, Vector3 delta, float height, int jumps, bool local = false) =>
        new(duration, delta, height, jumps, local);

    private Vector3 Current => _local ? _transform!.LocalPosition : _transform!.Position;

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        _transform = target?.Transform;
        if (_transform != null) _startPos = _previousPos = Current;
    }

    public override void Update(float progress)
    {
        if (_transform == null) return;
        // If the last update left X at 3 and it now reads 5, the base gains 2, so the outside push
        // survives the write below.
        _startPos += Current - _previousPos;
        var p = _startPos + _delta * progress + new Vector3(0f, Jump.Lift(_height, _jumps, progress), 0f);
        if (_local) _transform.LocalPosition = p; else _transform.Position = p;
        // Read back instead of copied from p, so a value altered by the setter does not count as
        // outside movement next time.
        _previousPos = Current;
    }
}
