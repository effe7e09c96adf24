using System.Diagnostics;
using Phalanx.Game.App.Net;
using Phalanx.Host.Net;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Tests.App;

/// <summary>
/// Keeps a test's game time from running ahead of the wall clock while a reply is awaited. The game counts its own
/// waits in frames (a purchase's answer, a login's re-send, the no-server notice); frames stepped as fast as the
/// machine goes would give up on a reply that is merely slow on a busy machine, as a player's frames never do. So
/// while a request is on the wire a frame lasts its own length of real time, unless a reply arrives sooner; frames
/// with nothing on the wire run as fast as they go.
/// </summary>
internal sealed class PacedTransport(IHttpTransport inner) : IHttpTransport
{
    private int arrived;

    public Task<HttpReply> PostJsonAsync(Uri url, string json, TimeSpan timeout, CancellationToken cancel = default)
    {
        var exchange = inner.PostJsonAsync(url, json, timeout, cancel);
        exchange.ContinueWith(_ => Interlocked.Increment(ref arrived), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return exchange;
    }

    /// <summary>Steps one frame; while <paramref name="net"/> has a request in flight the frame takes a frame of real
    /// time, or ends when a reply arrives.</summary>
    public void Step(HeadlessHost headless, NetworkHelper? net)
    {
        long start = Stopwatch.GetTimestamp();
        int seen = Volatile.Read(ref arrived);
        headless.Step();
        while (net is { InFlight: > 0 } && Volatile.Read(ref arrived) == seen
               && Stopwatch.GetElapsedTime(start).TotalSeconds < FrameClock.SimulationStep)
            Thread.Sleep(1);
    }
}
