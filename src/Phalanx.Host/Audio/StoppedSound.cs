namespace Phalanx.Host.Audio;

/// <summary>A play that never sounded (muted, or no such sound).</summary>
public sealed class StoppedSound : IPlayingSound
{
    public StoppedSound(string name) => Name = name;

    public string Name { get; }
    public bool IsPlaying => false;
    public bool IsPaused => false;
    public void Stop() { }
    public void Pause() { }
    public void Resume() { }
}
