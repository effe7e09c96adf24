namespace Phalanx.Host.Native;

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
