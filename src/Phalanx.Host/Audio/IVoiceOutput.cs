namespace Phalanx.Host.Audio;

/// <summary>What a sound output does with a voice: one playable copy of a loaded sound.</summary>
public interface IVoiceOutput<TVoice>
{
    /// <summary>A new voice of the sound; false when there is no such sound.</summary>
    bool TryOpen(string name, out TVoice voice);

    bool IsSounding(TVoice voice);
    void Start(TVoice voice, float volume);
    void Stop(TVoice voice);
    void Pause(TVoice voice);
    void Resume(TVoice voice);
    void Close(TVoice voice);
}
