namespace Phalanx.Host.Native;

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
