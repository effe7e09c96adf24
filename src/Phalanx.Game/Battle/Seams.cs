using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using System.Numerics;
using Phalanx.Host.Audio;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>Makes the handset vibrate for a while after a delay, for effects that carry it.</summary>
public sealed class HandHeldVibrateEvent : Component
{
    public float VibrateTime = 0.75f;
    public float DelayTime;
    public float mDelayTimer;
    public float mVibrateTimer;
    public bool mEnd;

    protected override void OnEnabled()
    {
        mEnd = false;
        mDelayTimer = 0;
        mVibrateTimer = 0;
    }

    protected override void Tick()
    {
        if (mEnd) return;
        mDelayTimer += CommonDefine.DeltaTime;
        if (mDelayTimer <= DelayTime) return;
        mVibrateTimer += CommonDefine.DeltaTime;
        if (mVibrateTimer > VibrateTime)
        {
            mEnd = true;
            return;
        }
        if (Phalanx.Game.App.SOUNDSETTING.VIBRATE_ENABLE) Phalanx.Host.Audio.Vibrator.Current.Vibrate();
    }
}

/// <summary>The battle's vibration requests, passed on to the shell's vibration settings.</summary>
public static class VibrateMgr
{
    private static readonly HostState<List<(VibrateTP Tp, float Time)>> requests = new();

    /// <summary>The latest requests, newest last (a short history for the battle's tests).</summary>
    public static List<(VibrateTP Tp, float Time)> Requests => requests.Value;

    public static void Vibrate(VibrateTP tp, float time)
    {
        var list = Requests;
        if (list.Count >= 64) list.RemoveAt(0);
        list.Add((tp, time));
        Phalanx.Game.App.VibrateMgr.GetSingleton().Vibrate(tp, time);
    }
}

/// <summary>Hit and death effect names under the blood setting.</summary>
public static class EffectNames
{
    /// <summary>The name to show for <paramref name="name"/>; false when nothing is shown.</summary>
    public static bool Resolve(string name, out string shown)
    {
        shown = name;
        if (BloodSetting.BloodOpen) return true;
        if (!BloodSetting.NewResData(name, out var replacement)) return true;
        shown = replacement;
        return !string.IsNullOrEmpty(replacement);
    }
}

/// <summary>
/// The blood switch and the effect-replacement list: the shell's, once it runs. A battle played without
/// the shell (the battle's own tests and developer scenes) uses the values set here.
/// </summary>
public static class BloodSetting
{
    private sealed class Setting
    {
        public bool BloodOpen = true;
        public readonly Dictionary<string, string> Replacements = new();
    }

    private static readonly HostState<Setting> setting = new();

    public static bool BloodOpen
    {
        get => Phalanx.Game.App.Main.IsOnDestroy() ? Phalanx.Game.App.Main.Inst.BloodOpen : setting.Value.BloodOpen;
        set => setting.Value.BloodOpen = value;
    }

    public static Dictionary<string, string> Replacements => setting.Value.Replacements;

    public static bool NewResData(string name, out string res)
    {
        if (!Phalanx.Game.App.Main.IsOnDestroy()) return Replacements.TryGetValue(name, out res!);
        var found = Phalanx.Game.App.Main.Inst.NewResData(ResTP.VFX, name, out var n);
        res = n ?? "";
        return found;
    }
}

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
    public void Pause(float fade) => Sound?.Pause();

    /// <summary>Resumes a paused sound, or plays it again when it has ended.</summary>
    public void Play()
    {
        if (Destroyed || string.IsNullOrEmpty(Id)) return;
        if (Sound is { IsPaused: true }) Sound.Resume();
        else if (Sound is not { IsPlaying: true }) Sound = AudioDevice.Current.PlaySound(Id);
    }

    public void Destroy()
    {
        Destroyed = true;
        Sound?.Stop();
    }
}

/// <summary>Sounds and music of the game, played by the audio device.</summary>
public static class AudioMgr
{
    private sealed class Heard
    {
        public readonly List<string> Played = new();
        public string? Music;
    }

    private static readonly HostState<Heard> heard = new();

    /// <summary>The latest sounds asked for, newest last (a short history for the battle's tests).</summary>
    public static List<string> Played => heard.Value.Played;

    public static string? Music
    {
        get => heard.Value.Music;
        set => heard.Value.Music = value;
    }

    private static void Note(string id)
    {
        var played = Played;
        if (played.Count >= 256) played.RemoveAt(0);
        played.Add(id);
    }

    public static AudioHandle PlayAttached(string id, Transform t)
    {
        Note(id);
        return new AudioHandle { Id = id, Sound = AudioDevice.Current.PlaySound(id) };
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
