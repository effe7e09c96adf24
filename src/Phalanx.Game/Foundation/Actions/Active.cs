/*
 * Sets the target's active flag to the stored value in Execute, which ActionInstant.Step calls
 * once on a live target.
 */
namespace Phalanx.Game.Foundation.Actions;

/// <summary>Sets the target's own active flag.</summary>
public class Active : ActionInstant
{
    protected readonly bool _active;

    public Active(bool active) => _active = active;

    public static Active Create(bool active) => new(active);

    protected override void Execute() => _target!.SetActive(_active);
}
