/*
 * Gives callers one shared place to reach or replace the vibrator.
 */
namespace Phalanx.Host.Audio;

public static class Vibrator
{
    private static readonly Scene.HostSlot<IVibrator> current = new(machine: true);

    public static IVibrator Current
    {
        // An empty slot, as after Reset, is filled on read, so callers never get null.
        get => current.Value ??= new NoVibrator();
        set => current.Value = value;
    }

    public static void Reset() => current.Value = null;
}
