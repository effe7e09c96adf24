/*
 * Invokes a stored callback once as an action step; a null callback or dead target does nothing.
 */
namespace Phalanx.Game.Foundation.Actions;

public class CallFunc : ActionInstant
{
    protected readonly DelegateCallFunc? _func;

    public CallFunc(DelegateCallFunc? func) => _func = func;

    public static CallFunc Create(DelegateCallFunc? func) => new(func);

    protected override void Execute() => _func?.Invoke();
}
