// Stand-ins for what the net and SDK code calls in work still under way elsewhere (event bus, player
// data, sound settings, the shell's purchase flow). Each is swapped for the real one
// as it lands; nothing outside App/ uses this namespace.
namespace Phalanx.Game.App.Pending;

/// <summary>Stand-in for the event bus.</summary>
// TODO(#2): the string-keyed event bus.
public static class EventHelper
{
    private static readonly Dictionary<string, List<Action<object?[]>>> Many = new();

    public static void Add(string aEventName, Action<object?[]> aEvent)
    {
        if (!Many.TryGetValue(aEventName, out var l)) Many[aEventName] = l = new();
        l.Add(aEvent);
    }

    public static void Remove(string aEventName, Action<object?[]> aEvent)
    {
        if (Many.TryGetValue(aEventName, out var l))
        {
            var i = l.LastIndexOf(aEvent);
            if (i >= 0) l.RemoveAt(i);
        }
    }

    public static void On(string aEventName, object?[] args)
    {
        if (Many.TryGetValue(aEventName, out var l)) foreach (var a in l.ToArray()) a(args);
    }

    internal static void Clear() => Many.Clear();
}

/// <summary>Stand-in for the progress kinds the SDK code reports.</summary>
// TODO(#4): the full TaskTP enumeration.
public enum TaskTP
{
    WatchingAD = 16,
    ChargeMoney = 22,
}

/// <summary>Stand-in for the account's login user id.</summary>
// TODO(#4): read Player's PlayerData.UUID.
public static class PlayerSeam
{
    public static string? UUID;
}

/// <summary>Stand-in for the sound switches' video silence.</summary>
// TODO(#7): SOUNDSETTING with its switches; the silence must not be written to the store.
public static class SOUNDSETTING
{
    public static int OffCount;
    public static int ResetCount;
    public static void OffAudio() => OffCount++;
    public static void ResetAudio() => ResetCount++;
}

/// <summary>Stand-in for the shell's side of a purchase and a log-out.</summary>
// TODO(#7): Main's RequestPPWW and OnLoginOut.
public static class MainSeam
{
    public static Action<int, Action<int, string>?>? RequestPPWW;
    public static Action? OnLoginOut;
}
