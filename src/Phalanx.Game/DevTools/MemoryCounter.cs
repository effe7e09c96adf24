using System.Globalization;
using Phalanx.Host.Diagnostics;

namespace Phalanx.Game.DevTools;

/// <summary>Memory figures sampled at most once a second.</summary>
public sealed class MemoryCounter
{
    public const float MEMORY_DIVIDER = 1f / (1 << 20);

    public double preTime = -10;
    public float interval = 1f;
    public uint totalReserved;
    public uint allocated;
    public long managedMemory;

    /// <summary>Samples when a second of real time (<paramref name="now"/>) has passed since the last sample.</summary>
    public bool Update(double now)
    {
        if (now - preTime < interval) return false;
        preTime = now;
        totalReserved = (uint)Math.Clamp(HostMemory.TotalReserved(), 0, uint.MaxValue);
        allocated = (uint)Math.Clamp(HostMemory.Allocated(), 0, uint.MaxValue);
        managedMemory = GC.GetTotalMemory(false);
        return true;
    }

    public override string ToString()
    {
        var inv = CultureInfo.InvariantCulture;
        return "MEM(TOTAL):" + (totalReserved * MEMORY_DIVIDER).ToString(inv) + "MB\nMEM(ALLOC):" + (allocated * MEMORY_DIVIDER).ToString(inv)
            + "MB\nMEM(MANAGED):" + (managedMemory * MEMORY_DIVIDER).ToString(inv) + "MB";
    }
}
