using Phalanx.Host.Native;

namespace Phalanx.Game.Tests.Progression;

/// <summary>A native side that only keeps the analytics design events, split back into name and arguments.</summary>
internal sealed class AnalyticsLog : INativeBridge
{
    private readonly List<(string Name, string[] Args)> recorded = new();

    /// <summary>What the bridge of the current run kept.</summary>
    public static List<(string Name, string[] Args)> Recorded => ((AnalyticsLog)NativeBridge.Current!).recorded;

    public static void Install() => NativeBridge.Current = new AnalyticsLog();

    public object? Call(string method, params object?[] args)
    {
        if (method == "analyticsDesignEvent" && args.Length > 0 && args[0] is string text)
        {
            var parts = text.Split(':');
            recorded.Add((parts[0], parts[1..]));
        }
        return null;
    }

    public bool TryTakeMessage(out NativeMessage message)
    {
        message = default;
        return false;
    }
}
