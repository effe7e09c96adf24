namespace Phalanx.Host.Audio;

public static class AudioDevice
{
    private static readonly Scene.HostSlot<IAudioDevice> current = new(machine: true);

    /// <summary>The device in use; a silent one until the desktop installs its own.</summary>
    public static IAudioDevice Current
    {
        get => current.Value ??= new SilentAudioDevice();
        set => current.Value = value;
    }

    public static void Reset() => current.Value = null;
}
