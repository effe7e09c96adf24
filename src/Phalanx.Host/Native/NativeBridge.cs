using System.Collections.Concurrent;

namespace Phalanx.Host.Native;

/// <summary>A message from the native side to one of the game's entries, carrying one JSON text.</summary>
public readonly record struct NativeMessage(string Entry, string Json);

/// <summary>
/// The native-SDK seam: the game calls the native side's methods by name with string or number
/// arguments; the native side answers later with JSON texts that wait in a queue until the game's
/// main thread takes them.
/// </summary>
public interface INativeBridge
{
    /// <summary>Calls a native method. The result is the method's immediate value (a bool, an int) or null.</summary>
    object? Call(string method, params object?[] args);

    /// <summary>Takes the oldest waiting message; called on the main thread.</summary>
    bool TryTakeMessage(out NativeMessage message);
}

/// <summary>Where the game looks for the native side; null while the platform has none.</summary>
public static class NativeBridge
{
    private static readonly Scene.HostSlot<INativeBridge> current = new(machine: true);

    public static INativeBridge? Current
    {
        get => current.Value;
        set => current.Value = value;
    }
}

/// <summary>The thread-safe message queue a bridge implementation hands its answers to.</summary>
public sealed class NativeMessageQueue
{
    private readonly ConcurrentQueue<NativeMessage> queue = new();

    public void Send(string entry, string json) => queue.Enqueue(new NativeMessage(entry, json));

    public bool TryTake(out NativeMessage message) => queue.TryDequeue(out message);

    public int Count => queue.Count;
}
