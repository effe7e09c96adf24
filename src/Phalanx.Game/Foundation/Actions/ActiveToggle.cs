namespace Phalanx.Game.Foundation.Actions;

/// <summary>Flips the target's own active flag.</summary>
public class ActiveToggle : ActionInstant
{
    public static ActiveToggle Create() => new();

    protected override void Execute() => _target!.SetActive(!_target.ActiveSelf);
}
