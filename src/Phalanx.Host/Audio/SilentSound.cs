namespace Phalanx.Host.Audio;

/// <summary>A play on the silent device: its state is all there is.</summary>
public sealed class SilentSound : IPlayingSound
{
    public SilentSound(string name, float volume)
    {
        Name = name;
        Volume = volume;
    }

    public string Name { get; private set; }
    public float Volume { get; private set; }
    public bool IsPlaying { get; private set; } = true;

    /// <summary>False for a play started without a handle, which the device may reuse once it is forgotten.</summary>
    internal bool HandedOut { get; init; } = true;

    internal void Restart(string name, float volume)
    {
        Name = name;
        Volume = volume;
        IsPlaying = true;
        IsPaused = IsStopped = false;
    }
    public bool IsPaused { get; private set; }
    public bool IsStopped { get; private set; }

    public void Stop()
    {
        IsStopped = true;
        IsPlaying = IsPaused = false;
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        IsPlaying = true;
    }
}
