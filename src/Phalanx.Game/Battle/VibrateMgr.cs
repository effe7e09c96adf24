using Phalanx.Game.Audio;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>The battle's vibration requests, passed on to the shell's vibration settings.</summary>
public static class VibrateMgr
{
    private static readonly HostState<List<(VibrateTP Tp, float Time)>> requests = new();

    /// <summary>The latest requests, newest last (a short history for the battle's tests).</summary>
    public static List<(VibrateTP Tp, float Time)> Requests => requests.Value;

    private const int KeptRequests = 64;

    /// <summary>Makes the shell's vibration settings, the device it buzzes and the history's room before a battle, and
    /// opens the settings it reads at each buzz, so its first kill makes none of them.</summary>
    public static void Prepare()
    {
        Requests.EnsureCapacity(KeptRequests);
        Phalanx.Game.Audio.VibrateMgr.GetSingleton();
        _ = Phalanx.Host.Audio.Vibrator.Current;
        _ = Phalanx.Game.Audio.SOUNDSETTING.VIBRATE_ENABLE;
    }

    public static void Vibrate(VibrateTP tp, float time)
    {
        var list = Requests;
        if (list.Count >= KeptRequests) list.RemoveAt(0);
        list.Add((tp, time));
        Phalanx.Game.Audio.VibrateMgr.GetSingleton().Vibrate(tp, time);
    }
}
