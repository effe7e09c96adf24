using Phalanx.Game.Audio;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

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
        Phalanx.Game.Audio.VibrateMgr.GetSingleton().Vibrate(tp, time);
    }
}
