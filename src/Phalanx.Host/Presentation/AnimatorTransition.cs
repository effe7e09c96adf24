namespace Phalanx.Host.Presentation;

/// <summary>
/// A move between states. From none means from any state. With an exit time it waits until the current
/// state's normalised time reaches it; every condition must hold.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string? from, string to, params AnimatorCondition[] conditions)
    {
        From = from;
        To = to;
        Conditions = conditions;
    }

    public string? From { get; }
    public string To { get; }
    public IReadOnlyList<AnimatorCondition> Conditions { get; }
    public float? ExitTime { get; init; }
    /// <summary>An any-state transition may restart the state it leads to only when this is set.</summary>
    public bool CanTransitionToSelf { get; init; }
}
