using System.Runtime.CompilerServices;

namespace Phalanx.Host.Scene;

/// <summary>A run's own state object, made on first use in each run.</summary>
/// <param name="machine">The state describes the machine (a run begun for a new host shares the same object).</param>
public sealed class HostState<T>(bool machine = false) where T : class, new()
{
    private readonly int index = HostContext.NewSlot(machine);

    public T Value
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var run = HostContext.Current;
            return Unsafe.As<T?>(run.Read(index)) ?? Make(run);
        }
    }

    private T Make(HostContext run)
    {
        var made = new T();
        run.Write(index, made);
        return made;
    }
}
