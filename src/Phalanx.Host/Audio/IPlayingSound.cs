namespace Phalanx.Host.Audio;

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
