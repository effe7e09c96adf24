using Phalanx.Host.Audio;

namespace Phalanx.Game.Audio;

/// <summary>
/// A sound kept by its owner (a unit's shot sound, a bullet's flight sound): paused when the owner stops, played
/// again when it starts over, stopped with the owner.
/// </summary>
public sealed class AudioHandle
{
    public string Id = "";
    public IPlayingSound? Sound;
    public bool Destroyed;

    public bool IsPlaying => !Destroyed && Sound is { IsPlaying: true };

    /// <summary>Pauses the sound; a resumed one goes on where it was. The fade is not heard on this device.</summary>
    public void Pause(float fade)
    {
        if (!Destroyed) Sound?.Pause();
    }

    /// <summary>Resumes a paused sound, or plays it again when it has ended.</summary>
    public void Play()
    {
        if (Destroyed || string.IsNullOrEmpty(Id)) return;
        if (Sound is { IsPaused: true }) Sound.Resume();
        else if (Sound is not { IsPlaying: true }) Sound = AudioDevice.Current.PlaySound(Id, 1f, Sound);
    }

    public void Destroy()
    {
        Destroyed = true;
        Sound?.Stop();
    }
}
