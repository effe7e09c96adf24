// Stand-ins for what the net and SDK code calls in work still under way elsewhere (sound settings,
// the shell's purchase flow and log-out). Each is swapped for the real one
// as it lands; nothing outside App/ uses this namespace.
namespace Phalanx.Game.App.Pending;

/// <summary>Stand-in for the sound switches' video silence.</summary>
// TODO(#7): SOUNDSETTING with its switches; the silence must not be written to the store.
public static class SOUNDSETTING
{
    public static int OffCount;
    public static int ResetCount;
    public static void OffAudio() => OffCount++;
    public static void ResetAudio() => ResetCount++;
}

/// <summary>Stand-in for the shell's side of a purchase and a log-out.</summary>
// TODO(#7): Main's RequestPPWW and OnLoginOut.
public static class MainSeam
{
    public static Action<int, Action<int, string>?>? RequestPPWW;
    public static Action? OnLoginOut;
}
