/*
 * Turns the stored music, sound and vibration switches into what the player hears and feels.
 * SyncSetting is the one place that computes the audible state, from the store and the
 * video-silence flag, and pushes it to the audio device and the UI click handler; switch writes,
 * OffAudio and ResetAudio all end there. VibrateMgr reads the vibration switch at each impact,
 * then picks strength and length from the per-kind tuning or from the manual values.
 */
using System.Globalization;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Host.Audio;
using Phalanx.Host.Ui;

namespace Phalanx.Game.App;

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

    /// <summary>
    /// A key not yet stored reads as 0, so a new player starts with the switch on; any value other
    /// than 0 counts as off.
    /// </summary>
    private static bool Read(string key) => PersistenceHelper.Store.GetInt(key, 0) == 0;

    private static void Write(string key, bool on)
    {
        PersistenceHelper.Store.SetInt(key, on ? 0 : -1);
        SyncSetting();
    }

    public static bool MUSIC_ENABLE { get => Read(MUSIC_KEY); set => Write(MUSIC_KEY, value); }
    public static bool SFX_ENABLE { get => Read(SFX_KEY); set => Write(SFX_KEY, value); }
    public static bool VIBRATE_ENABLE { get => Read(VIBRATE_KEY); set => Write(VIBRATE_KEY, value); }

    /// <summary>
    /// Safe to repeat: it derives everything afresh from the store and the silence flag, so callers
    /// must change those first and sync afterwards.
    /// </summary>
    public static void SyncSetting()
    {
        var device = AudioDevice.Current;
        bool music = MUSIC_ENABLE && !state.Value.VideoSilence;
        bool sfx = SFX_ENABLE && !state.Value.VideoSilence;
        device.MusicEnabled = music;
        device.SfxMuted = !sfx;
        UiSoundsEnabled = sfx;
        HookUiSounds();
        // The name check keeps a repeated sync from restarting the menu track while it is already
        // playing.
        if (music && device.PlayingMusic != MenuMusic) device.PlayMusic(MenuMusic, 1f);
    }

    /// <summary>
    /// Remembers the root it subscribed to, so each sync does not add a second handler and double
    /// the clicks; when a new UiRoot appears, the next sync hooks that one.
    /// </summary>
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
        // The switch is read at click time, so the handler can stay subscribed while sounds are
        // off.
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

    /// <summary>
    /// Recomputes from the store, not from the TMP copies, so a switch changed during the video
    /// holds once it ends.
    /// </summary>
    public static void ResetAudio()
    {
        state.Value.VideoSilence = false;
        SyncSetting();
    }
}

public sealed class ImpactData
{
    public ImpactKind mImpactTp = ImpactKind.Light;
    public int mTime = 50;
}

/// <summary>Turns battle moments into short impacts, each kind with its own switch, strength and length.</summary>
public sealed class VibrateMgr : CSingleton<VibrateMgr>
{
    public static readonly VibrateTP[] Kinds = [VibrateTP.Kill_Hero, VibrateTP.Kill_Any, VibrateTP.Solider_Added, VibrateTP.Recruited_Buff, VibrateTP.Recruited_Chest];

    public readonly Dictionary<VibrateTP, bool> tDic = new();
    public readonly Dictionary<VibrateTP, ImpactData> tImapctData = new();
    public bool mInit;
    public int min = 50;
    public int max = 500;
    public int mImpact = 50;
    public ImpactKind mFeedBack = ImpactKind.Light;
    public readonly ImpactData mDefault = new();
    public bool m_Cmd;

    /// <summary>
    /// Every listed kind except Kill_Any starts switched on. If the table, its row or the text is
    /// missing, ReadTuning gets null and mInit stays false, so Vibrate uses the manual values.
    /// </summary>
    public VibrateMgr()
    {
        foreach (var k in Kinds)
        {
            tDic[k] = k != VibrateTP.Kill_Any;
            tImapctData[k] = new ImpactData();
        }
        ReadTuning(TavManager.GetSingleton().ParameterTable?.GetDataByID(1)?.Param2);
    }

    /// <summary>"kind,impact,ms,switch|..." with kinds as their bit values; one entry alone is ignored.</summary>
    public void ReadTuning(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var entries = text.Split('|');
        if (entries.Length < 2) return;
        foreach (var entry in entries)
        {
            var fields = entry.Split(',');
            if (fields.Length < 4) continue;
            var v = new int[4];
            bool ok = true;
            for (int i = 0; i < 4 && ok; i++) ok = int.TryParse(fields[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out v[i]);
            // A malformed entry is skipped alone, and its kind keeps its earlier values.
            if (!ok) continue;
            var kind = (VibrateTP)v[0];
            if (!tImapctData.TryGetValue(kind, out var data)) continue;
            if (v[1] < 0 || v[1] > 2) continue;
            data.mImpactTp = (ImpactKind)v[1];
            data.mTime = v[2];
            // Fields "k,2,80,1" give kind k impact 2 for 80 ms, switched on; any last field but 1
            // switches it off. A later entry for the same kind wins.
            tDic[kind] = v[3] == 1;
        }
        mInit = true;
    }

    public void OpenVibrateTP(VibrateTP aTp) { if (tDic.ContainsKey(aTp)) tDic[aTp] = true; }
    public void CloseVibrateTP(VibrateTP aTp) { if (tDic.ContainsKey(aTp)) tDic[aTp] = false; }
    /// <summary>
    /// Maps a 0..1 setting onto min..max: 0 gives 50, 0.5 gives 275, 1 gives 500. Vibrate uses the
    /// result as the length in milliseconds, not as the strength.
    /// </summary>
    public void OnVibrateImpact(float v) => mImpact = (int)((max - min) * v + min);

    public void OnVibrateImpactTP(int aTp)
    {
        mFeedBack = (ImpactKind)Math.Clamp(aTp, 0, 2);
        // From here on Vibrate uses the manual strength and length for all kinds, though the
        // per-kind switches still apply.
        m_Cmd = true;
    }

    public void Vibrate(VibrateTP aTp, float aTimer)
    {
        // With no battle manager the check yields null, not true, so impacts outside a battle
        // still pass.
        if (!SOUNDSETTING.VIBRATE_ENABLE || Battle.BattleManager.GetSingleton()?.IsGameEnd() == true) return;
        if (!tDic.TryGetValue(aTp, out var on) || !on) return;
        ImpactKind kind;
        int ms;
        if (!m_Cmd && mInit)
        {
            var data = tImapctData.TryGetValue(aTp, out var d) ? d : mDefault;
            kind = data.mImpactTp;
            ms = data.mTime;
            DebugTools.LogB("Vibrate : " + aTp);
        }
        else
        {
            kind = mFeedBack;
            ms = mImpact;
        }
        Vibrator.Current.Impact(kind, ms, 1f);
    }
}
