namespace Phalanx.Host.Audio;

/// <summary>
/// The audio toolkit as the game sees it: one music track at a time and sounds by name, each play with a
/// handle of its own. The desktop plays them; headless runs keep only the state.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Off: music neither plays nor starts.</summary>
    bool MusicEnabled { get; set; }

    /// <summary>On: sound effects are silent.</summary>
    bool SfxMuted { get; set; }

    /// <summary>Name of the music that plays, or null.</summary>
    string? PlayingMusic { get; }

    void PlayMusic(string name, float volume = 1f, bool loop = true);
    void StopMusic();

    /// <summary>Starts one play of a sound; a muted or unknown sound gives a handle that is already stopped.</summary>
    IPlayingSound PlaySound(string name, float volume = 1f);
}

/// <summary>
/// One play of a sound. Stopping or pausing it leaves other plays of the same sound alone; once it is stopped,
/// has ended or its voice went to a newer play, the handle is spent and does nothing more.
/// </summary>
public interface IPlayingSound
{
    string Name { get; }

    /// <summary>Sounding now: false once paused, stopped or ended.</summary>
    bool IsPlaying { get; }

    bool IsPaused { get; }

    void Stop();
    void Pause();
    void Resume();
}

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

/// <summary>
/// Keeps what would play without a sound device; also the headless and test device. Without sample lengths
/// a play sounds until it is stopped. Only the latest plays are kept, so a long headless run stays small.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public const int HistoryLength = 1024;

    private bool musicEnabled = true;

    public bool MusicEnabled
    {
        get => musicEnabled;
        set
        {
            musicEnabled = value;
            if (!value) PlayingMusic = null;
        }
    }

    public bool SfxMuted { get; set; }
    public string? PlayingMusic { get; private set; }

    /// <summary>Names of the latest sounds that played, newest last.</summary>
    public List<string> Sounds { get; } = new();

    /// <summary>The latest plays with their state, newest last.</summary>
    public List<SilentSound> Plays { get; } = new();

    public void PlayMusic(string name, float volume = 1f, bool loop = true)
    {
        if (MusicEnabled) PlayingMusic = name;
    }

    public void StopMusic() => PlayingMusic = null;

    public IPlayingSound PlaySound(string name, float volume = 1f)
    {
        if (SfxMuted) return new StoppedSound(name);
        var play = new SilentSound(name, volume);
        Keep(Sounds, name);
        Keep(Plays, play);
        return play;
    }

    private static void Keep<T>(List<T> list, T item)
    {
        if (list.Count >= HistoryLength) list.RemoveRange(0, list.Count - HistoryLength + 1);
        list.Add(item);
    }
}

/// <summary>A play on the silent device: its state is all there is.</summary>
public sealed class SilentSound : IPlayingSound
{
    public SilentSound(string name, float volume)
    {
        Name = name;
        Volume = volume;
    }

    public string Name { get; }
    public float Volume { get; }
    public bool IsPlaying { get; private set; } = true;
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

public enum ImpactKind { Light = 0, Medium = 1, Heavy = 2 }

/// <summary>The handset's vibration; a desktop has none.</summary>
public interface IVibrator
{
    void Impact(ImpactKind kind, int milliseconds, float amplitude);
    void Vibrate();
}

public sealed class NoVibrator : IVibrator
{
    public void Impact(ImpactKind kind, int milliseconds, float amplitude) { }
    public void Vibrate() { }
}

public static class Vibrator
{
    private static readonly Scene.HostSlot<IVibrator> current = new(machine: true);

    public static IVibrator Current
    {
        get => current.Value ??= new NoVibrator();
        set => current.Value = value;
    }

    public static void Reset() => current.Value = null;
}
