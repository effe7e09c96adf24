using Phalanx.Game.Progression;
using Phalanx.Host.Audio;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Audio;

/// <summary>
/// The player's music, sound and vibration switches, kept in the preference store (0 on, -1 off),
/// applied to the audio device and to the UI's click sounds.
/// </summary>
public static class SOUNDSETTING
{
    public const string MUSIC_KEY = "MUSIC_KEY";
    public const string SFX_KEY = "SFX_KEY";
    public const string VIBRATE_KEY = "VIBRATE_KEY";
    public const string MenuMusic = "Menu_BGM";

    private sealed class State
    {
        public bool TmpMusic, TmpSfx, VideoSilence, UiSoundsEnabled = true;
        public UiRoot? SoundRoot;
    }

    private static readonly Phalanx.Host.Scene.HostState<State> state = new();

    public static bool TMP_MUSIC_ENABLE { get => state.Value.TmpMusic; set => state.Value.TmpMusic = value; }
    public static bool TMP_SFX_ENABLE { get => state.Value.TmpSfx; set => state.Value.TmpSfx = value; }

    /// <summary>The UI's own click sounds play.</summary>
    public static bool UiSoundsEnabled { get => state.Value.UiSoundsEnabled; private set => state.Value.UiSoundsEnabled = value; }

    /// <summary>True while a rewarded video has the sound off.</summary>
    public static bool InVideoSilence => state.Value.VideoSilence;

    private static bool Read(string key) => PersistenceHelper.Store.GetInt(key, 0) == 0;

    private static void Write(string key, bool on)
    {
        PersistenceHelper.Store.SetInt(key, on ? 0 : -1);
        SyncSetting();
    }

    public static bool MUSIC_ENABLE { get => Read(MUSIC_KEY); set => Write(MUSIC_KEY, value); }
    public static bool SFX_ENABLE { get => Read(SFX_KEY); set => Write(SFX_KEY, value); }
    public static bool VIBRATE_ENABLE { get => Read(VIBRATE_KEY); set => Write(VIBRATE_KEY, value); }

    public static void SyncSetting()
    {
        var device = AudioDevice.Current;
        bool music = MUSIC_ENABLE && !state.Value.VideoSilence;
        bool sfx = SFX_ENABLE && !state.Value.VideoSilence;
        device.MusicEnabled = music;
        device.SfxMuted = !sfx;
        UiSoundsEnabled = sfx;
        HookUiSounds();
        if (music && device.PlayingMusic != MenuMusic) device.PlayMusic(MenuMusic, 1f);
    }

    private static void HookUiSounds()
    {
        if (!UiRoot.HasInstance) return;
        var root = UiRoot.Inst;
        if (ReferenceEquals(root, state.Value.SoundRoot)) return;
        state.Value.SoundRoot = root;
        root.ButtonSoundRequested += PlayUiSound;
    }

    private static void PlayUiSound(string? sound, float volume)
    {
        if (!UiSoundsEnabled || string.IsNullOrEmpty(sound)) return;
        // The UI scales its click volume up to the toolkit's range; the device takes 0..1.
        AudioDevice.Current.PlaySound(sound, Math.Clamp(volume / 100f, 0f, 1f));
    }

    /// <summary>
    /// Silences music and sounds for a rewarded video. The switches in the store stay as the player set
    /// them, so a video cut short by a crash never leaves the game mute.
    /// </summary>
    public static void OffAudio()
    {
        TMP_MUSIC_ENABLE = MUSIC_ENABLE;
        TMP_SFX_ENABLE = SFX_ENABLE;
        state.Value.VideoSilence = true;
        SyncSetting();
    }

    public static void ResetAudio()
    {
        state.Value.VideoSilence = false;
        SyncSetting();
    }
}
