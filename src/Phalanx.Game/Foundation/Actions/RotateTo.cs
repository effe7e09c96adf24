/*
 * Blends the local rotation from the one found in StartWithTarget to a fixed quaternion. Each
 * Update writes an absolute rotation, so turns made by other code meanwhile are overwritten.
 */
using System.Numerics;
using Phalanx.Host.Scene;
using HostTransform = Phalanx.Host.Scene.Transform;

namespace Phalanx.Game.Foundation.Actions;

/// <summary>Turns to a local rotation; the blend is clamped to the run, whatever the ease.</summary>
public class RotateTo : ActionInterval
{
    protected Quaternion _startQuaternion, _targetQuaternion;
    protected HostTransform? _transform;

    public RotateTo(float duration, Quaternion rotation)
    {
        Duration = duration;
        _targetQuaternion = rotation;
    }

    /// <summary>
    /// A quaternion holds an orientation and no turn count, so 450 degrees about one axis ends like
    /// 90.
    /// </summary>
    public RotateTo(float duration, Vector3 eulerDegrees) : this(duration, HostTransform.FromEuler(eulerDegrees)) { }

    public static RotateTo Create(float duration, Vector3 eulerDegrees) => new(duration, eulerDegrees);
    public static RotateTo Create(float duration, Quaternion rotation) => new(duration, rotation);

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        _transform = target?.Transform;
        if (_transform != null) _startQuaternion = _transform.LocalRotation;
    }

    public override void Update(float progress)
    {
        if (_transform == null) return;
        // Lerp takes the shorter way round and normalizes the result; the clamp stops an ease that
        // leaves 0 to 1 from turning past either end.
        _transform.LocalRotation = Quaternion.Lerp(_startQuaternion, _targetQuaternion, Math.Clamp(progress, 0f, 1f));
    }
}
