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

    /// <summary>Starts one play of a sound that nobody will stop or pause (a shot, a hit): no handle is handed out,
    /// so a device may reuse what it keeps for it.</summary>
    void PlayOnce(string name, float volume = 1f) => PlaySound(name, volume);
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

    // Plays without a handle that fell out of the history: nobody can reach them, so a battle's shots reuse them
    // instead of making one per shot. A handed-out play is never put here.
    private readonly Stack<SilentSound> spare = new();

    public void PlayOnce(string name, float volume = 1f)
    {
        if (SfxMuted) return;
        var play = spare.Count > 0 ? spare.Pop() : new SilentSound(name, volume) { HandedOut = false };
        play.Restart(name, volume);
        Keep(Sounds, name);
        if (Plays.Count >= HistoryLength)
        {
            var dropped = Plays[0];
            Plays.RemoveAt(0);
            if (!dropped.HandedOut) spare.Push(dropped);
        }
        Plays.Add(play);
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
