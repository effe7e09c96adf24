namespace Phalanx.Host.Diagnostics;

/// <summary>Memory figures of the host for the developer console; a backend that loads textures or sounds lists them.</summary>
public static class HostMemory
{
    /// <summary>Loaded textures by name and bytes; null lists none.</summary>
    public static Func<IReadOnlyList<(string Name, long Bytes)>>? Textures { get; set; }

    /// <summary>Loaded sounds by name and bytes; null lists none.</summary>
    public static Func<IReadOnlyList<(string Name, long Bytes)>>? Sounds { get; set; }

    /// <summary>Bytes the process holds in memory.</summary>
    public static Func<long> TotalReserved { get; set; } = static () => Environment.WorkingSet;

    /// <summary>Bytes the process has allocated for itself (private memory).</summary>
    public static Func<long> Allocated { get; set; } = static () =>
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.PrivateMemorySize64;
    };
}
