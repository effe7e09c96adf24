namespace Phalanx.Host.Resources;

/// <summary>The resource source the game reads from. Tests point it at a folder of their own.</summary>
public static class ResourceStore
{
    private static readonly Scene.HostSlot<IResourceSource> current = new(machine: true);

    public static IResourceSource Current
    {
        get => current.Value ??= new FileResourceSource(AppContext.BaseDirectory);
        set => current.Value = value;
    }

    /// <summary>Back to the program's own folder.</summary>
    public static void Reset() => current.Value = null;
}
