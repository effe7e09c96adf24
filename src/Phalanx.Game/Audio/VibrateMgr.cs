/*
 * Decides whether a battle moment vibrates, and how. The constructor gives each kind a switch and
 * an ImpactData, then ReadTuning overwrites them from the parameter table. Vibrate checks the
 * player's setting, the state of the battle and the kind's switch, then takes strength and length
 * from the table or from the shared manual values.
 */
using System.Globalization;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Host.Audio;

namespace Phalanx.Game.Audio;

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

    public VibrateMgr()
    {
        foreach (var k in Kinds)
        {
            // Kill_Any starts switched off; a tuning entry ending in 1 or OpenVibrateTP turns it
            // on.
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
            // Stops at the first field that is not an integer, and the whole entry is then
            // skipped.
            for (int i = 0; i < 4 && ok; i++) ok = int.TryParse(fields[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out v[i]);
            if (!ok) continue;
            var kind = (VibrateTP)v[0];
            if (!tImapctData.TryGetValue(kind, out var data)) continue;
            // All checks come before the writes below, so a rejected entry leaves its kind
            // unchanged. "1,2,80,1" gives Kill_Hero impact 2 for 80 ms, switched on; of two
            // entries for one kind the later wins.
            if (v[1] < 0 || v[1] > 2) continue;
            data.mImpactTp = (ImpactKind)v[1];
            data.mTime = v[2];
            tDic[kind] = v[3] == 1;
        }
        // Reached with two or more entries, even if each was skipped; Vibrate then uses the
        // per-kind data.
        mInit = true;
    }

    public void OpenVibrateTP(VibrateTP aTp) { if (tDic.ContainsKey(aTp)) tDic[aTp] = true; }
    public void CloseVibrateTP(VibrateTP aTp) { if (tDic.ContainsKey(aTp)) tDic[aTp] = false; }
    /// <summary>
    /// Maps 0..1 onto min..max: 0.5 gives 450 * 0.5 + 50 = 275. Values outside 0..1 are not
    /// clamped.
    /// </summary>
    public void OnVibrateImpact(float v) => mImpact = (int)((max - min) * v + min);

    public void OnVibrateImpactTP(int aTp)
    {
        mFeedBack = (ImpactKind)Math.Clamp(aTp, 0, 2);
        // From here on Vibrate uses mFeedBack and mImpact for all kinds, though each kind's switch
        // still applies.
        m_Cmd = true;
    }

    public void Vibrate(VibrateTP aTp, float aTimer)
    {
        // Without a battle manager the end check is null, not true, so the vibration goes on.
        if (!SOUNDSETTING.VIBRATE_ENABLE || Battle.BattleManager.GetSingleton()?.IsGameEnd() == true) return;
        if (!tDic.TryGetValue(aTp, out var on) || !on) return;
        ImpactKind kind;
        int ms;
        if (!m_Cmd && mInit)
        {
            var data = tImapctData.TryGetValue(aTp, out var d) ? d : mDefault;
            kind = data.mImpactTp;
            ms = data.mTime;
            // The line is made only for a log that shows it: a legion that kills buzzes at every kill.
            if (DebugTools.DebugOpen) DebugTools.LogB("Vibrate : " + aTp);
        }
        else
        {
            kind = mFeedBack;
            ms = mImpact;
        }
        Vibrator.Current.Impact(kind, ms, 1f);
    }
}
