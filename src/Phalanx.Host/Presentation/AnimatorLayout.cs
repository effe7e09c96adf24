namespace Phalanx.Host.Presentation;

/// <summary>
/// A controller worked out for playing: its parameters numbered, and for each state the transitions that can leave
/// it, in the order they are tried, with their target states and parameters already looked up. Every animator of a
/// crowd asks each frame whether to move on, and asking by names was most of an animator's cost.
/// </summary>
internal sealed class AnimatorLayout
{
    /// <summary>A condition whose parameter is numbered (<see cref="Slot"/>), or -1 for one the controller does not
    /// declare, which the animator keeps by name.</summary>
    internal readonly record struct Condition(int Slot, string Parameter, ConditionMode Mode, float Threshold);

    internal sealed class Move(AnimatorTransition transition, AnimatorState target, Condition[] conditions)
    {
        public readonly AnimatorTransition Transition = transition;
        public readonly AnimatorState Target = target;
        public readonly Condition[] Conditions = conditions;
    }

    public readonly int Version;
    public readonly Dictionary<string, int> Slots = new();
    public readonly AnimatorParameterType[] Types;
    public readonly float[] Defaults;
    private readonly Dictionary<AnimatorState, Move[]> moves = new(ReferenceEqualityComparer.Instance);

    public AnimatorLayout(AnimatorController controller, int version)
    {
        Version = version;
        var parameters = controller.Parameters;
        Types = new AnimatorParameterType[parameters.Count];
        Defaults = new float[parameters.Count];
        foreach (var (name, (type, value)) in parameters)
        {
            int slot = Slots.Count;
            Slots[name] = slot;
            Types[slot] = type;
            Defaults[slot] = value;
        }
        var list = controller.Transitions;
        foreach (var state in controller.States)
        {
            if (moves.ContainsKey(state)) continue;
            var from = new List<Move>();
            // Transitions from any state are tried first, then the state's own, each in the order they were added.
            for (int pass = 0; pass < 2; pass++)
                for (int i = 0; i < list.Count; i++)
                {
                    var t = list[i];
                    bool any = t.From == null;
                    if (pass == 0 ? !any : any || t.From != state.Name) continue;
                    if (any && t.To == state.Name && !t.CanTransitionToSelf) continue;
                    if (t.Conditions.Count == 0 && t.ExitTime == null) continue;
                    // A transition to a state the controller lacks stops the search where it is tried, as it always has.
                    var target = controller.FindState(t.To);
                    from.Add(new Move(t, target!, Compile(t.Conditions)));
                }
            moves[state] = from.ToArray();
        }
    }

    /// <summary>Whether a way out of <paramref name="state"/> waits for an exit time, so that whether it is taken changes
    /// with the state's time and not only with the parameters.</summary>
    public bool WaitsForExitTime(AnimatorState state)
    {
        foreach (var m in From(state))
            if (m.Transition.ExitTime != null) return true;
        return false;
    }

    // The slot of each numbered parameter name (-1 for one the controller does not declare), grown when a name is
    // numbered after the layout was made. Layouts are shared between hosts: a growth that races another only
    // repeats it.
    private int[] slotsById = [];

    /// <summary>The slot of the parameter numbered <paramref name="id"/> by <see cref="Animator.ParameterId"/>, or -1
    /// when the controller does not declare it.</summary>
    public int SlotOf(int id)
    {
        var map = Volatile.Read(ref slotsById);
        return (uint)id < (uint)map.Length ? map[id] : NumberNames(id);
    }

    private int NumberNames(int id)
    {
        var known = AnimatorParameterIds.Names;
        if ((uint)id >= (uint)known.Length)
            throw new ArgumentOutOfRangeException(nameof(id), id, "No animator parameter has this number.");
        var map = new int[known.Length];
        for (int i = 0; i < map.Length; i++) map[i] = Slots.TryGetValue(known[i], out var slot) ? slot : -1;
        Volatile.Write(ref slotsById, map);
        return map[id];
    }

    /// <summary>The transitions that can leave <paramref name="state"/>; none for a state the controller lacks.</summary>
    public Move[] From(AnimatorState state) => moves.TryGetValue(state, out var m) ? m : [];

    private Condition[] Compile(IReadOnlyList<AnimatorCondition> conditions)
    {
        var result = new Condition[conditions.Count];
        for (int i = 0; i < result.Length; i++)
        {
            var c = conditions[i];
            result[i] = new Condition(Slots.TryGetValue(c.Parameter, out var slot) ? slot : -1, c.Parameter, c.Mode, c.Threshold);
        }
        return result;
    }
}
