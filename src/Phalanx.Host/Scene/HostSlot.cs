using System.Runtime.CompilerServices;

namespace Phalanx.Host.Scene;

/// <summary>A value each run keeps for itself, read through the current run.</summary>
/// <param name="machine">The value belongs to the machine rather than the game (a store, a log sink), so a run
/// begun for a new host keeps it.</param>
public sealed class HostSlot<T>(bool machine = false) where T : class
{
    private readonly int index = HostContext.NewSlot(machine);

    public T? Value
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Unsafe.As<T?>(HostContext.Current.Read(index));
        set => HostContext.Current.Write(index, value);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? In(HostContext run) => Unsafe.As<T?>(run.Read(index));

    public void Set(HostContext run, T? value) => run.Write(index, value);
}
