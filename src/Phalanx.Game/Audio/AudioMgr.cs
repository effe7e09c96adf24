using System.Numerics;
using Phalanx.Host.Audio;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Audio;

/// <summary>Sounds and music of the game, played by the audio device.</summary>
public static class AudioMgr
{
    private sealed class Heard
    {
        public readonly RecentList<string> Played = new(History);
        public string? Music;
        // Handles made before a fight, for the owners (a unit's gun, a bullet) that take their first one in it.
        public readonly Stack<AudioHandle> Spare = new();
    }

    private static readonly HostState<Heard> heard = new();

    /// <summary>The latest sounds asked for, newest last: a short history for the battle's tests.</summary>
    public static RecentList<string> Played => heard.Value.Played;

    public static string? Music
    {
        get => heard.Value.Music;
        set => heard.Value.Music = value;
    }

    private const int History = 256;

    private static void Note(string id) => Played.Add(id, out _);

    public static AudioHandle PlayAttached(string id, Transform t) => PlayAttached(id, t, null);

    /// <summary>Plays a sound its owner keeps. A handle of the owner's own that it destroyed starts the new play, in
    /// what it held; without one, a spare handle does.</summary>
    public static AudioHandle PlayAttached(string id, Transform t, AudioHandle? destroyed)
    {
        Note(id);
        var h = destroyed is { Destroyed: true } ? destroyed
            : heard.Value.Spare.TryPop(out var spare) ? spare : new AudioHandle();
        h.Id = id;
        h.Destroyed = false;
        h.Sound = AudioDevice.Current.PlaySound(id, 1f, h.Sound);
        return h;
    }

    /// <summary>Makes spare handles for <paramref name="count"/> owners that take their first one later.</summary>
    public static void ReserveHandles(int count)
    {
        var spare = heard.Value.Spare;
        while (spare.Count < count) spare.Push(new AudioHandle());
    }

    /// <summary>Plays a sound once, to its end (sounds here are not placed in space).</summary>
    public static void PlayAt(string id, Vector3 pos)
    {
        Note(id);
        AudioDevice.Current.PlayOnce(id);
    }

    /// <summary>Plays a sound once; the handle stops it early.</summary>
    public static IPlayingSound PlayStoppable(string id)
    {
        Note(id);
        return AudioDevice.Current.PlaySound(id);
    }

    public static void PlayMusic(string id)
    {
        Music = id;
        Note(id);
        AudioDevice.Current.PlayMusic(id);
    }

    public static void StopMusic(float fade)
    {
        Music = null;
        AudioDevice.Current.StopMusic();
    }
}
