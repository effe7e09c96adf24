using Phalanx.Host.Scene;

namespace Phalanx.Game.Foundation.Actions;

/// <summary>A small action on a scene object, stepped frame by frame until it is done.</summary>
public abstract class ActionBase
{
    protected SceneObject? _target;

    public float Duration { get; set; }
    public bool Done { get; set; }

    /// <summary>A caller's tag for stopping some actions of an object and not others.</summary>
    public int TagId { get; set; }

    public SceneObject? GetTarget() => _target;

    /// <summary>Alive: set, and its scene object not destroyed.</summary>
    protected bool TargetAlive => _target != null && !_target.IsDestroyed;

    /// <summary>Binds the action to an object and takes the start values it needs.</summary>
    public virtual void StartWithTarget(SceneObject? target) => _target = target;

    /// <summary>Advances by <paramref name="dt"/>; returns the time left over (negative while an interval still runs).</summary>
    public abstract float Step(float dt);

    /// <summary>Makes a finished action runnable again.</summary>
    public virtual void reset() => Done = false;
}
