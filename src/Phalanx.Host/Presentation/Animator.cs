using Phalanx.Host.Scene;

namespace Phalanx.Host.Presentation;

/// <summary>A named call at a time into a clip, delivered to the animated object's components.</summary>
public readonly record struct AnimationEvent(float Time, string FunctionName);

/// <summary>An animation as the game knows it: a name, a length, whether it loops, and its events.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = false, params AnimationEvent[] events)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Events = events.OrderBy(e => e.Time).ToArray();
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<AnimationEvent> Events { get; }
}

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public enum ConditionMode { Equals, NotEqual, Greater, Less, If, IfNot }

/// <summary>One test on a parameter; If/IfNot test bools and triggers.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }
    public float Speed { get; }
    public float Length => Clip?.Length ?? 0f;
    public bool Loop => Clip?.Loop ?? false;
}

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

/// <summary>A state machine of clips driven by named parameters; shared by every animator that uses it.</summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> transitions = new();
    private readonly Dictionary<string, (AnimatorParameterType type, float value)> parameters = new();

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
        return this;
    }

    public AnimatorController AddState(AnimatorState state)
    {
        states.Add(state);
        DefaultState ??= state.Name;
        return this;
    }

    public AnimatorController AddTransition(AnimatorTransition transition)
    {
        transitions.Add(transition);
        return this;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states) if (s.Name == name) return s;
        return null;
    }

    internal IReadOnlyDictionary<string, (AnimatorParameterType type, float value)> Parameters => parameters;
}

/// <summary>Where an animator's current state stands.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>Receives the named events of the clips an animator on the same object plays.</summary>
public interface IAnimationEventHandler
{
    void OnAnimationEvent(string functionName);
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the host's scaled clock, after the frame's ticks.
/// Parameters the game sets that the controller does not declare are kept all the same, so a
/// renderer or a test can read them.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> values = new();
    private readonly Dictionary<string, AnimatorParameterType> types = new();
    private AnimatorController? controller;
    private AnimatorState? state;
    private float time;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            values.Clear();
            types.Clear();
            if (value != null)
                foreach (var kv in value.Parameters)
                {
                    types[kv.Key] = kv.Value.type;
                    values[kv.Key] = kv.Value.value;
                }
            state = value?.DefaultState is { } d ? value.FindState(d) : null;
            time = 0f;
        }
    }

    /// <summary>Playback speed factor of every state.</summary>
    public float Speed { get; set; } = 1f;

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    public float GetFloat(string name) => values.GetValueOrDefault(name);
    public int GetInteger(string name) => (int)values.GetValueOrDefault(name);
    public bool GetBool(string name) => values.GetValueOrDefault(name) != 0f;
    public bool IsTriggerSet(string name) => values.GetValueOrDefault(name) != 0f;
    public bool HasParameter(string name) => types.ContainsKey(name);

    private void Set(string name, AnimatorParameterType type, float value)
    {
        types.TryAdd(name, type);
        values[name] = value;
    }

    public AnimatorStateInfo GetCurrentStateInfo() =>
        state == null ? new AnimatorStateInfo("", 0f, 0f, false)
                      : new AnimatorStateInfo(state.Name, state.Length > 0f ? time / state.Length : 1f, state.Length, state.Loop);

    /// <summary>Jumps to a state at a normalised time.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = controller?.FindState(stateName);
        if (s == null) return;
        state = s;
        time = normalizedTime * s.Length;
    }

    /// <summary>Advances by <paramref name="dt"/> seconds of the host's clock; the host calls it once per frame.</summary>
    public void Advance(float dt)
    {
        if (controller == null || state == null) return;
        Transition();
        float step = dt * Speed * state.Speed;
        if (step <= 0f) return;
        float before = time;
        time += step;
        FireEvents(before, time);
        Transition();
    }

    protected override void LateTick() => Advance(Host.Clock.DeltaTime);

    private void Transition()
    {
        // At most a few hops a frame: enough for a chain, never a loop without end.
        for (int hop = 0; hop < 4; hop++)
        {
            var next = PickTransition();
            if (next == null) return;
            var target = controller!.FindState(next.To);
            if (target == null) return;
            var conditions = next.Conditions;
            for (int i = 0; i < conditions.Count; i++)
            {
                var c = conditions[i];
                if (types.GetValueOrDefault(c.Parameter) == AnimatorParameterType.Trigger) values[c.Parameter] = 0f;
            }
            state = target;
            time = 0f;
        }
    }

    private AnimatorTransition? PickTransition()
    {
        var list = controller!.Transitions;
        float normalized = state!.Length > 0f ? time / state.Length : 1f;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                bool any = t.From == null;
                if (pass == 0 ? !any : any || t.From != state.Name) continue;
                if (any && t.To == state.Name && !t.CanTransitionToSelf) continue;
                if (t.ExitTime is { } exit && normalized < exit) continue;
                if (t.Conditions.Count == 0 && t.ExitTime == null) continue;
                if (Holds(t.Conditions)) return t;
            }
        return null;
    }

    private bool Holds(IReadOnlyList<AnimatorCondition> conditions)
    {
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            float v = values.GetValueOrDefault(c.Parameter);
            bool ok = c.Mode switch
            {
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void FireEvents(float from, float to)
    {
        var clip = state!.Clip;
        if (clip == null || clip.Events.Count == 0 || clip.Length <= 0f) return;
        if (!clip.Loop)
        {
            FireRange(clip, from, MathF.Min(to, clip.Length), includeEnd: to >= clip.Length);
            return;
        }
        // A looping clip may wrap, even several times in a long frame.
        float start = from;
        int guard = 0;
        while (start < to && guard++ < 16)
        {
            float loopStart = MathF.Floor(start / clip.Length) * clip.Length;
            float end = MathF.Min(to, loopStart + clip.Length);
            FireRange(clip, start - loopStart, end - loopStart, includeEnd: false);
            start = end;
        }
    }

    private void FireRange(AnimationClip clip, float from, float to, bool includeEnd)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            bool inside = e.Time >= from && e.Time < to;
            if (!inside && !(includeEnd && e.Time == to && to > from)) continue;
            Dispatch(e.FunctionName);
        }
    }

    private void Dispatch(string name)
    {
        var comps = SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IAnimationEventHandler h && comps[i].IsActiveAndEnabled) h.OnAnimationEvent(name);
    }
}
