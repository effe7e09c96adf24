namespace Phalanx.Game.Foundation.Actions;

/// <summary>An action that takes no time.</summary>
public abstract class ActionInstant : ActionBase
{
    public override float Step(float dt)
    {
        if (Done) return dt;
        Done = true;
        if (TargetAlive) Execute();
        return dt;
    }

    /// <summary>The effect; runs once, only on a live target.</summary>
    protected abstract void Execute();
}
