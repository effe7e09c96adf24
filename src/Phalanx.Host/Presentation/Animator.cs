using Phalanx.Host.Scene;

namespace Phalanx.Host.Presentation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the host's scaled clock, after the frame's ticks.
/// Parameters the game sets that the controller does not declare are kept all the same, so a
/// renderer or a test can read them.
/// </summary>
public sealed class Animator : Component
{
    // The controller's own parameters by number; any other name the game sets is kept by name.
    private float[] slots = [];
    private readonly Dictionary<string, float> extraValues = new();
    private readonly Dictionary<string, AnimatorParameterType> extraTypes = new();
    private AnimatorLayout? layout;
    private AnimatorController? controller;
    private AnimatorState? state;
    private float time;
    // Whether a state may be left is a matter of its state and the parameters alone when none of the ways out waits
    // for an exit time: the state and the parameters' version at the last search that found no way out spare the next
    // searches until one of them changes. Most of a crowd's animators keep their state for many frames.
    private int valuesVersion;
    private AnimatorState? settledState;
    private int settledVersion;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            extraValues.Clear();
            extraTypes.Clear();
            layout = value?.Layout;
            // A controller set again (a pooled copy's next life) starts from its first values in the same room.
            slots = layout == null ? [] : slots.Length == layout.Defaults.Length ? Refilled(slots, layout.Defaults) : (float[])layout.Defaults.Clone();
            valuesVersion++;
            state = value?.DefaultState is { } d ? value.FindState(d) : null;
            time = 0f;
        }
    }

    private static float[] Refilled(float[] into, float[] from)
    {
        Array.Copy(from, into, from.Length);
        return into;
    }

    /// <summary>Playback speed factor of every state.</summary>
    public float Speed { get; set; } = 1f;

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>The number of a parameter name, the same for every animator and controller: code that sets a
    /// parameter every frame keeps it instead of the name.</summary>
    public static int ParameterId(string name) => AnimatorParameterIds.Of(name);

    public void SetFloat(int id, float value) => Set(id, AnimatorParameterType.Float, value);
    public void SetInteger(int id, int value) => Set(id, AnimatorParameterType.Int, value);
    public void SetBool(int id, bool value) => Set(id, AnimatorParameterType.Bool, value ? 1f : 0f);

    public float GetFloat(string name) => Get(name);
    public int GetInteger(string name) => (int)Get(name);
    public bool GetBool(string name) => Get(name) != 0f;
    public bool IsTriggerSet(string name) => Get(name) != 0f;
    public bool HasParameter(string name) => SlotOf(name) >= 0 || extraTypes.ContainsKey(name);

    private int SlotOf(string name) => CurrentLayout() is { } l && l.Slots.TryGetValue(name, out var slot) ? slot : -1;

    private float Get(string name)
    {
        int slot = SlotOf(name);
        return slot >= 0 ? slots[slot] : extraValues.GetValueOrDefault(name);
    }

    private void Set(string name, AnimatorParameterType type, float value)
    {
        int slot = SlotOf(name);
        if (slot >= 0) SetSlot(slot, value);
        else SetExtra(name, type, value);
    }

    private void Set(int id, AnimatorParameterType type, float value)
    {
        int slot = CurrentLayout() is { } l ? l.SlotOf(id) : -1;
        if (slot >= 0) SetSlot(slot, value);
        else SetExtra(AnimatorParameterIds.NameOf(id), type, value);
    }

    private void SetSlot(int slot, float value)
    {
        if (slots[slot] != value) valuesVersion++;
        slots[slot] = value;
    }

    private void SetExtra(string name, AnimatorParameterType type, float value)
    {
        extraTypes.TryAdd(name, type);
        if (!extraValues.TryGetValue(name, out var was) || was != value) valuesVersion++;
        extraValues[name] = value;
    }

    /// <summary>The layout of the controller as it is now. A controller changed after it was given to this animator is
    /// worked out again; the values set so far carry over by name.</summary>
    private AnimatorLayout? CurrentLayout()
    {
        if (controller == null) return null;
        var now = controller.Layout;
        return ReferenceEquals(now, layout) ? now : Relayout(now);
    }

    private AnimatorLayout Relayout(AnimatorLayout now)
    {
        var moved = new float[now.Defaults.Length];
        foreach (var (name, slot) in now.Slots)
        {
            if (layout != null && layout.Slots.TryGetValue(name, out var old)) moved[slot] = slots[old];
            else if (extraValues.Remove(name, out var v)) moved[slot] = v;
            extraTypes.Remove(name);
        }
        slots = moved;
        valuesVersion++;
        layout = now;
        return now;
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
        var l = CurrentLayout()!;
        Transition(l);
        float step = dt * Speed * state.Speed;
        if (step <= 0f) return;
        float before = time;
        time += step;
        FireEvents(before, time);
        Transition(l);
    }

    protected override void LateTick() => Advance(Host.Clock.DeltaTime);

    private void Transition(AnimatorLayout l)
    {
        // At most a few hops a frame: enough for a chain, never a loop without end.
        for (int hop = 0; hop < 4; hop++)
        {
            if (ReferenceEquals(state, settledState) && valuesVersion == settledVersion) return;
            var next = PickTransition(l);
            if (next == null)
            {
                if (!l.WaitsForExitTime(state!)) (settledState, settledVersion) = (state, valuesVersion);
                return;
            }
            var target = next.Target;
            if (target == null) return;
            var conditions = next.Conditions;
            for (int i = 0; i < conditions.Length; i++)
            {
                var c = conditions[i];
                if (c.Slot >= 0)
                {
                    if (l.Types[c.Slot] == AnimatorParameterType.Trigger) { slots[c.Slot] = 0f; valuesVersion++; }
                }
                else if (extraTypes.GetValueOrDefault(c.Parameter) == AnimatorParameterType.Trigger) { extraValues[c.Parameter] = 0f; valuesVersion++; }
            }
            state = target;
            time = 0f;
        }
    }

    private AnimatorLayout.Move? PickTransition(AnimatorLayout l)
    {
        var moves = l.From(state!);
        float normalized = state!.Length > 0f ? time / state.Length : 1f;
        for (int i = 0; i < moves.Length; i++)
        {
            var m = moves[i];
            if (m.Transition.ExitTime is { } exit && normalized < exit) continue;
            if (Holds(m.Conditions)) return m;
        }
        return null;
    }

    private bool Holds(AnimatorLayout.Condition[] conditions)
    {
        for (int i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            float v = c.Slot >= 0 ? slots[c.Slot] : extraValues.GetValueOrDefault(c.Parameter);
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
