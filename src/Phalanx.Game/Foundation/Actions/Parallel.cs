/*
 * Starts, steps and resets a group of actions together, handing each child the full frame time and
 * ignoring the leftover it returns.
 */
using Phalanx.Host.Scene;

namespace Phalanx.Game.Foundation.Actions;

/// <summary>Runs its children side by side and ends by its own clock, at the longest child's duration.</summary>
public class Parallel : ActionInterval
{
    protected readonly ActionBase[] _actions;

    public Parallel(ActionBase[] actions)
    {
        _actions = actions ?? throw new ArgumentNullException(nameof(actions));
        // The floor keeps the duration above zero, even for an empty group.
        Duration = 0.01f;
        // Read once here, so a child whose duration changes later does not lengthen the group.
        foreach (var a in actions) Duration = Math.Max(Duration, a.Duration);
    }

    public static Parallel Create(params ActionBase[] actions) => new(actions);

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        foreach (var a in _actions) a.StartWithTarget(target);
    }

    public override float Step(float dt)
    {
        if (Done) return dt;
        if (!TargetAlive)
        {
            Done = true;
            return dt;
        }
        Elapsed += dt;
        if (Duration <= Elapsed) Done = true;
        // Children are stepped on the finishing frame too, so they receive its time before the
        // group stops.
        foreach (var a in _actions) a.Step(dt);
        // Negative while time remains; with duration 2 and elapsed 2.5, the 0.5 left over goes to
        // the caller, such as a Sequence.
        return Elapsed - Duration;
    }

    public override void reset()
    {
        base.reset();
        foreach (var a in _actions) a.reset();
    }
}
