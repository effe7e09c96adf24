using Phalanx.Host.Scene;

namespace Phalanx.Host.Presentation;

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
