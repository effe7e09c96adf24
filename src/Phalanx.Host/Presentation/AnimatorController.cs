namespace Phalanx.Host.Presentation;

/// <summary>A state machine of clips driven by named parameters; shared by every animator that uses it.</summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> transitions = new();
    private readonly Dictionary<string, (AnimatorParameterType type, float value)> parameters = new();
    private int version;
    private AnimatorLayout? layout;

    public AnimatorController(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    public string? DefaultState { get; set; }

    /// <summary>Every clip the states play.</summary>
    public IEnumerable<AnimationClip> AnimationClips => states.Where(s => s.Clip != null).Select(s => s.Clip!).Distinct();

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        parameters[name] = (type, defaultValue);
        version++;
        return this;
    }

    public AnimatorController AddState(AnimatorState state)
    {
        states.Add(state);
        DefaultState ??= state.Name;
        version++;
        return this;
    }

    public AnimatorController AddTransition(AnimatorTransition transition)
    {
        transitions.Add(transition);
        version++;
        return this;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states) if (s.Name == name) return s;
        return null;
    }

    internal IReadOnlyDictionary<string, (AnimatorParameterType type, float value)> Parameters => parameters;

    /// <summary>The controller as its animators play it, worked out again after a change. Controllers are shared
    /// between hosts: two that work it out at once each get a whole one.</summary>
    internal AnimatorLayout Layout
    {
        get
        {
            var l = layout;
            return l != null && l.Version == version ? l : NewLayout();
        }
    }

    private AnimatorLayout NewLayout()
    {
        var l = new AnimatorLayout(this, version);
        layout = l;
        return l;
    }
}
