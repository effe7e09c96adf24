namespace Phalanx.Host.Audio;

/// <summary>
/// The audio toolkit as the game sees it: one music track at a time and one-shot sounds, by name.
/// The desktop plays them; headless runs keep only the state.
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
    void PlaySound(string name, float volume = 1f);
}

/// <summary>Keeps what would play without a sound device; also the headless and test device.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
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
    public List<string> Sounds { get; } = new();

    public void PlayMusic(string name, float volume = 1f, bool loop = true)
    {
        if (MusicEnabled) PlayingMusic = name;
    }

    public void StopMusic() => PlayingMusic = null;

    public void PlaySound(string name, float volume = 1f)
    {
        if (!SfxMuted) Sounds.Add(name);
    }
}

public static class AudioDevice
{
    private static IAudioDevice? current;

    /// <summary>The device in use; a silent one until the desktop installs its own.</summary>
    public static IAudioDevice Current
    {
        get => current ??= new SilentAudioDevice();
        set => current = value;
    }

    public static void Reset() => current = null;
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
    private static IVibrator? current;

    public static IVibrator Current
    {
        get => current ??= new NoVibrator();
        set => current = value;
    }

    public static void Reset() => current = null;
}
