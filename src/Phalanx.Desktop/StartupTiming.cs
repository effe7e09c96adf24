using System.Diagnostics;
using System.Globalization;
using Phalanx.Game.App;
using Phalanx.Game.Lobby;

namespace Phalanx.Desktop;

/// <summary>
/// The start-up's figures, for `--timing`: from the process's start to the first drawn frame and to the tap
/// prompt, then from the login tap to the hand-over (the lobby for a returning player). It taps the prompts
/// itself as soon as they show, prints one line and ends the run.
/// </summary>
public sealed class StartupTiming
{
    private readonly DateTime processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private double firstFrameMs = double.NaN, promptMs = double.NaN, loginTapMs = double.NaN;
    private int taps;

    /// <summary>Set once the line is printed: the window's loop ends.</summary>
    public bool Done { get; private set; }

    private double Now => (DateTime.UtcNow - processStart).TotalMilliseconds;

    /// <summary>Looks at the game after each drawn frame.</summary>
    public void AfterFrame()
    {
        if (Done) return;
        if (double.IsNaN(firstFrameMs)) firstFrameMs = Now;
        var loader = AppLoaderUI.Inst;
        var main = Main.Inst;
        var button = loader?.BGBtn;
        if (button is { Visible: true } && loader!.IsShown)
        {
            if (double.IsNaN(promptMs)) promptMs = Now;
            // The first tap starts the native side, the second logs in; each only once the prompt is back.
            if (taps == 0 || (taps == 1 && main is { isInitOK: true }))
            {
                taps++;
                if (taps == 2) loginTapMs = Now;
                button.FireClick();
            }
        }
        var handedTo = main?.HandedOverTo;
        if (handedTo == null || double.IsNaN(loginTapMs)) return;
        if (handedTo == "Lobby" && !(MainBasePanel.HasInstance && MainBasePanel.Instance.Visiable())) return;
        Done = true;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv,
            "startup first_frame_ms={0:F0} tap_prompt_ms={1:F0} login_tap_to_{2}_ms={3:F0} load={4}",
            firstFrameMs, promptMs, handedTo.ToLowerInvariant(), Now - loginTapMs, LoadAverage()));
    }

    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "?";
        }
    }
}
