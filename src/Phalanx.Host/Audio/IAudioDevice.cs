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

    /// <summary>Starts one play of a sound for the holder of <paramref name="spent"/>, a play of its own that it stopped:
    /// a device may start the new play in it rather than make another, so the holder keeps only the play returned.</summary>
    IPlayingSound PlaySound(string name, float volume, IPlayingSound? spent) => PlaySound(name, volume);

    /// <summary>Starts one play of a sound that nobody will stop or pause (a shot, a hit): no handle is handed out,
    /// so a device may reuse what it keeps for it.</summary>
    void PlayOnce(string name, float volume = 1f) => PlaySound(name, volume);
}
