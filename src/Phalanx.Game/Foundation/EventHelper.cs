namespace Phalanx.Game.Foundation;

/// <summary>
/// The bus of named events, with three payload kinds kept apart: none, one value, an array of values.
/// A raise calls the list as it stood when the raise began: callbacks removed meanwhile still run,
/// callbacks added meanwhile wait for the next raise.
/// </summary>
public class EventHelper : NormalSingleton<EventHelper>
{
    public readonly Dictionary<string, List<Action>> mEvent0s = new(StringComparer.Ordinal);
    public readonly Dictionary<string, List<Action<object?>>> mEvent1s = new(StringComparer.Ordinal);
    public readonly Dictionary<string, List<Action<object?[]>>> mEvent2s = new(StringComparer.Ordinal);

    public void Add(string aEventName, Action aEvent) => AddTo(mEvent0s, aEventName, aEvent);
    public void Add(string aEventName, Action<object?> aEvent) => AddTo(mEvent1s, aEventName, aEvent);
    public void Add(string aEventName, Action<object?[]> aEvent) => AddTo(mEvent2s, aEventName, aEvent);

    public void Remove(string aEventName, Action aEvent) => RemoveFrom(mEvent0s, aEventName, aEvent);
    public void Remove(string aEventName, Action<object?> aEvent) => RemoveFrom(mEvent1s, aEventName, aEvent);
    public void Remove(string aEventName, Action<object?[]> aEvent) => RemoveFrom(mEvent2s, aEventName, aEvent);

    public void On(string aEventName)
    {
        var list = Snapshot(mEvent0s, aEventName);
        if (list == null) return;
        foreach (var cb in list) cb();
    }

    public void On(string aEventName, object? arg)
    {
        var list = Snapshot(mEvent1s, aEventName);
        if (list == null) return;
        foreach (var cb in list) cb(arg);
    }

    /// <summary>Every callback gets the same array, so a change one makes is seen by those after it.</summary>
    public void On(string aEventName, object?[] args)
    {
        var list = Snapshot(mEvent2s, aEventName);
        if (list == null) return;
        foreach (var cb in list) cb(args);
    }

    private static T[]? Snapshot<T>(Dictionary<string, List<T>> map, string name) =>
        map.TryGetValue(name, out var list) && list.Count > 0 ? list.ToArray() : null;

    private static void AddTo<T>(Dictionary<string, List<T>> map, string name, T? cb) where T : Delegate
    {
        if (!map.TryGetValue(name, out var list)) map[name] = list = new List<T>();
        // An empty callback would only fail at the next raise.
        if (cb != null) list.Add(cb);
    }

    /// <summary>Takes out the last registration of the same method on the same receiver.</summary>
    private static void RemoveFrom<T>(Dictionary<string, List<T>> map, string name, T? cb) where T : Delegate
    {
        if (cb == null || !map.TryGetValue(name, out var list)) return;
        var i = list.LastIndexOf(cb);
        if (i >= 0) list.RemoveAt(i);
    }
}
