using System.Collections.Concurrent;

namespace Phalanx.Host.Native;

/// <summary>The thread-safe message queue a bridge implementation hands its answers to.</summary>
public sealed class NativeMessageQueue
{
    private readonly ConcurrentQueue<NativeMessage> queue = new();

    public void Send(string entry, string json) => queue.Enqueue(new NativeMessage(entry, json));

    public bool TryTake(out NativeMessage message) => queue.TryDequeue(out message);

    public int Count => queue.Count;
}
