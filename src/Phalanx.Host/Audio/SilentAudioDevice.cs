namespace Phalanx.Host.Audio;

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

    // Both histories are made at their full length, so a battle's shots never grow them.

    /// <summary>Names of the latest sounds that played, newest last.</summary>
    public RecentList<string> Sounds { get; } = new(HistoryLength);

    /// <summary>The latest plays with their state, newest last.</summary>
    public RecentList<SilentSound> Plays { get; } = new(HistoryLength);

    public void PlayMusic(string name, float volume = 1f, bool loop = true)
    {
        if (MusicEnabled) PlayingMusic = name;
    }

    public void StopMusic() => PlayingMusic = null;

    public IPlayingSound PlaySound(string name, float volume = 1f) => PlaySound(name, volume, null);

    public IPlayingSound PlaySound(string name, float volume, IPlayingSound? spent)
    {
        if (SfxMuted) return new StoppedSound(name);
        // A stopped play its holder hands back starts again in place; a new holder takes one made ahead for holders.
        var play = spent is SilentSound { HandedOut: true, IsStopped: true } own ? own
            : forHolders.Count > 0 ? forHolders.Pop() : new SilentSound(name, volume);
        play.Restart(name, volume);
        Sounds.Add(name, out _);
        Keep(play);
        return play;
    }

    // Plays without a handle that fell out of the history: nobody can reach them, so a battle's shots reuse them
    // instead of making one per shot. A handed-out play is never put here. A history's worth is made with the device,
    // so the shots before the history first fills make none either.
    private readonly Stack<SilentSound> spare = MadeAhead(HistoryLength + 1, handedOut: false);

    // Plays for holders that take their first one (a battle's guns and bullets): each keeps its own and hands it back
    // for its next play, so these are never returned.
    private readonly Stack<SilentSound> forHolders = MadeAhead(HistoryLength, handedOut: true);

    private static Stack<SilentSound> MadeAhead(int count, bool handedOut)
    {
        var made = new Stack<SilentSound>(count);
        for (int i = 0; i < count; i++) made.Push(new SilentSound("", 0f) { HandedOut = handedOut });
        return made;
    }

    public void PlayOnce(string name, float volume = 1f)
    {
        if (SfxMuted) return;
        var play = spare.Count > 0 ? spare.Pop() : new SilentSound(name, volume) { HandedOut = false };
        play.Restart(name, volume);
        Sounds.Add(name, out _);
        Keep(play);
    }

    private void Keep(SilentSound play)
    {
        if (Plays.Add(play, out var dropped) && !dropped!.HandedOut) spare.Push(dropped);
    }
}
