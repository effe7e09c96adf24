using Phalanx.Host.Audio;
using Phalanx.Host.Diagnostics;
using Raylib_cs;

namespace Phalanx.Desktop.Audio;

/// <summary>
/// Plays the game's sounds through raylib: the synthesized sounds the content build lays out under
/// "Sound", looked up by name (never by a path taken from data). One music track loops at a time; every play of a
/// sound gets a voice of its own (an alias sharing the loaded samples), so one play stops without the others.
/// </summary>
public sealed class RaylibAudio : IAudioDevice, IVoiceOutput<Sound>, IDisposable
{
    public const string FallbackClick = "Button_Click";

    private readonly Dictionary<string, string> files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sound> loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> missing = new(StringComparer.Ordinal);
    private bool musicEnabled = true;
    private Sound? music;
    private float musicVolume = 1f;
    private bool musicLoops;
    private readonly VoicePool<Sound> voices;
    private bool open;

    private RaylibAudio(string folder)
    {
        open = true;
        voices = new VoicePool<Sound>(this);
        if (!Directory.Exists(folder)) return;
        foreach (var f in Directory.EnumerateFiles(folder, "*.wav", SearchOption.AllDirectories))
            files[Path.GetFileNameWithoutExtension(f)] = f;
    }

    /// <summary>The device over the shipped sounds, or null when the machine has no sound output.</summary>
    public static RaylibAudio? TryOpen(string? folder = null)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            HostLog.Info("No sound output is available; the game plays silently.");
            return null;
        }
        return new RaylibAudio(folder ?? Path.Combine(AppContext.BaseDirectory, "Sound"));
    }

    public bool MusicEnabled
    {
        get => musicEnabled;
        set
        {
            musicEnabled = value;
            if (!value) StopMusic();
        }
    }

    public bool SfxMuted { get; set; }

    public string? PlayingMusic { get; private set; }

    /// <summary>The sounds loaded so far with the bytes of their samples (the console's memory list).</summary>
    public IReadOnlyList<(string Name, long Bytes)> LoadedSounds() =>
        loaded.Select(p => (p.Key, (long)p.Value.FrameCount * p.Value.Stream.Channels * Math.Max(1u, p.Value.Stream.SampleSize / 8))).ToList();

    private static string Key(string name) => name.Contains('/') ? name[(name.LastIndexOf('/') + 1)..] : name;

    private Sound? Get(string name)
    {
        var key = Key(name);
        if (loaded.TryGetValue(key, out var s)) return s;
        if (!files.TryGetValue(key, out var file))
        {
            if (missing.Add(key)) HostLog.Warning($"No sound named {key} is shipped.");
            return null;
        }
        s = Raylib.LoadSound(file);
        loaded[key] = s;
        return s;
    }

    public void PlayMusic(string name, float volume = 1f, bool loop = true)
    {
        if (!musicEnabled || !open) return;
        StopMusic();
        var s = Get(name);
        if (s == null) return;
        music = s;
        musicVolume = Math.Clamp(volume, 0f, 1f);
        musicLoops = loop;
        Raylib.SetSoundVolume(s.Value, musicVolume);
        Raylib.PlaySound(s.Value);
        PlayingMusic = name;
    }

    public void StopMusic()
    {
        if (music is { } s && open) Raylib.StopSound(s);
        music = null;
        PlayingMusic = null;
    }

    public IPlayingSound PlaySound(string name, float volume = 1f)
    {
        if (SfxMuted || !open) return new StoppedSound(name);
        var key = Key(name);
        if (Get(key) == null)
        {
            if (!name.StartsWith("Sound/UI/", StringComparison.Ordinal) || Get(FallbackClick) == null) return new StoppedSound(name);
            key = FallbackClick;
        }
        return voices.Play(key, Math.Clamp(volume, 0f, 1f));
    }

    bool IVoiceOutput<Sound>.TryOpen(string name, out Sound voice)
    {
        voice = default;
        if (Get(name) is not { } s) return false;
        voice = Raylib.LoadSoundAlias(s);
        return true;
    }

    bool IVoiceOutput<Sound>.IsSounding(Sound voice) => open && Raylib.IsSoundPlaying(voice);

    void IVoiceOutput<Sound>.Start(Sound voice, float volume)
    {
        if (!open) return;
        Raylib.SetSoundVolume(voice, volume);
        Raylib.PlaySound(voice);
    }

    void IVoiceOutput<Sound>.Stop(Sound voice)
    {
        if (open) Raylib.StopSound(voice);
    }

    void IVoiceOutput<Sound>.Pause(Sound voice)
    {
        if (open) Raylib.PauseSound(voice);
    }

    void IVoiceOutput<Sound>.Resume(Sound voice)
    {
        if (open) Raylib.ResumeSound(voice);
    }

    void IVoiceOutput<Sound>.Close(Sound voice)
    {
        if (open) Raylib.UnloadSoundAlias(voice);
    }

    /// <summary>Once per frame: a looping track starts again when it ends.</summary>
    public void Update()
    {
        if (!open || music is not { } s) return;
        if (Raylib.IsSoundPlaying(s)) return;
        if (musicLoops) Raylib.PlaySound(s);
        else { music = null; PlayingMusic = null; }
    }

    public void Dispose()
    {
        if (!open) return;
        // The voices share the loaded samples: they go first.
        voices.CloseAll();
        open = false;
        foreach (var s in loaded.Values) Raylib.UnloadSound(s);
        loaded.Clear();
        Raylib.CloseAudioDevice();
        if (ReferenceEquals(AudioDevice.Current, this)) AudioDevice.Reset();
    }
}

/// <summary>Steps the audio device once per host frame.</summary>
public sealed class AudioPump : Phalanx.Host.Scene.Component
{
    public RaylibAudio? Audio { get; set; }

    protected override void Tick() => Audio?.Update();
}
