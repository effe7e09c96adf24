namespace Phalanx.Game.Foundation.Actions;

/// <summary>An action that runs over <see cref="ActionBase.Duration"/> seconds.</summary>
public abstract class ActionInterval : ActionBase
{
    protected ActionInterval() => Duration = 0.01f;

    public float Elapsed { get; protected set; }

    public override float Step(float dt)
    {
        if (Done) return dt;
        if (!TargetAlive)
        {
            Done = true;
            return dt;
        }
        if (Duration == 0f)
        {
            Done = true;
            Update(1f);
            return dt;
        }
        Elapsed += dt;
        Update(Math.Clamp(Elapsed / Duration, 0f, 1f));
        if (Elapsed >= Duration) Done = true;
        return Elapsed - Duration;
    }

    /// <summary>Shows the state at <paramref name="progress"/> of the run (0..1, or beyond under an ease).</summary>
    public virtual void Update(float progress) { }

    public override void reset()
    {
        base.reset();
        Elapsed = 0f;
    }
}
