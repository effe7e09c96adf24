namespace Phalanx.Game.Foundation;

/// <summary>
/// The bus of named events, with three payload kinds kept apart: none, one value, an array of values.
/// A raise calls the list as it stood when the raise began: callbacks removed meanwhile still run,
/// callbacks added meanwhile wait for the next raise. The game reaches it through <see cref="GameEvents"/>;
/// the name-keyed operations remain for names read from data.
/// </summary>
public class EventHelper : NormalSingleton<EventHelper>
{
    // Each list is replaced, never changed in place, so a raise walks the array it read without copying it.
    public readonly Dictionary<string, Action[]> mEvent0s = new(StringComparer.Ordinal);

    /// <summary>Each entry is an <c>Action&lt;object?&gt;</c>, or the typed callback of the name's <see cref="ValueEvent{T}"/>.</summary>
    public readonly Dictionary<string, Delegate[]> mEvent1s = new(StringComparer.Ordinal);

    public readonly Dictionary<string, Action<object?[]>[]> mEvent2s = new(StringComparer.Ordinal);

    public void Add(string aEventName, Action aEvent) => AddTo(mEvent0s, aEventName, aEvent);
    public void Add(string aEventName, Action<object?> aEvent) => AddTo(mEvent1s, aEventName, aEvent);
    public void Add(string aEventName, Action<object?[]> aEvent) => AddTo(mEvent2s, aEventName, aEvent);

    public void Remove(string aEventName, Action aEvent) => RemoveFrom(mEvent0s, aEventName, aEvent);
    public void Remove(string aEventName, Action<object?> aEvent) => RemoveFrom(mEvent1s, aEventName, aEvent);
    public void Remove(string aEventName, Action<object?[]> aEvent) => RemoveFrom(mEvent2s, aEventName, aEvent);

    public void On(string aEventName)
    {
        if (!mEvent0s.TryGetValue(aEventName, out var list)) return;
        foreach (var cb in list) cb();
    }

    /// <summary>A typed callback of the name hears the value only when it is of the event's payload type.</summary>
    public void On(string aEventName, object? arg)
    {
        if (!mEvent1s.TryGetValue(aEventName, out var list)) return;
        foreach (var cb in list)
        {
            if (cb is Action<object?> plain) plain(arg);
            else GameEvents.Typed(aEventName).Call(cb, arg);
        }
    }

    /// <summary>Every callback gets the same array, so a change one makes is seen by those after it.</summary>
    public void On(string aEventName, object?[] args)
    {
        if (!mEvent2s.TryGetValue(aEventName, out var list)) return;
        foreach (var cb in list) cb(args);
    }

    internal void Listen<T>(string aEventName, Action<T> aEvent) => AddTo(mEvent1s, aEventName, aEvent);
    internal void Unlisten<T>(string aEventName, Action<T> aEvent) => RemoveFrom(mEvent1s, aEventName, aEvent);

    /// <summary>The value is boxed only for callbacks that take any value, and then once per raise.</summary>
    internal void Raise<T>(string aEventName, T arg)
    {
        if (!mEvent1s.TryGetValue(aEventName, out var list)) return;
        object? boxed = null;
        bool isBoxed = false;
        foreach (var cb in list)
        {
            if (cb is Action<T> typed) typed(arg);
            else
            {
                if (!isBoxed) { boxed = arg; isBoxed = true; }
                ((Action<object?>)cb)(boxed);
            }
        }
    }

    private static void AddTo<T>(Dictionary<string, T[]> map, string name, T? cb) where T : Delegate
    {
        map.TryGetValue(name, out var list);
        // An empty callback would only fail at the next raise.
        if (cb == null) { map[name] = list ?? []; return; }
        map[name] = list == null ? [cb] : [.. list, cb];
    }

    /// <summary>Takes out the last registration of the same method on the same receiver.</summary>
    private static void RemoveFrom<T>(Dictionary<string, T[]> map, string name, T? cb) where T : Delegate
    {
        if (cb == null || !map.TryGetValue(name, out var list)) return;
        var i = Array.LastIndexOf(list, cb);
        if (i < 0) return;
        var rest = new T[list.Length - 1];
        Array.Copy(list, rest, i);
        Array.Copy(list, i + 1, rest, i, rest.Length - i);
        map[name] = rest;
    }
}
