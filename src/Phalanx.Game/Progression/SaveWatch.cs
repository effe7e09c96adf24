using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Ui;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Scene;
using Phalanx.Host.Storage;

namespace Phalanx.Game.Progression;

/// <summary>
/// Keeps a save that fails from failing unseen. A folder that cannot be written or a damaged store stops play on a
/// dialog (retry or quit) at once, since trying again changes nothing until the player acts. A full disk or a
/// passing fault gets a pop-up and is tried again with a growing pause; after three minutes it blocks as well.
/// </summary>
public sealed class SaveWatch
{
    /// <summary>Real seconds a full disk (or a passing fault) is retried before it blocks play.</summary>
    public const double BlockAfter = 180;
    public const double FirstPause = 1;
    public const double LongestPause = 16;

    private readonly Func<double> clock;
    private double failingSince = double.NaN;
    private double nextTry;
    private double pause;
    private bool retryAsked;

    public SaveWatch(Func<double>? clock = null) => this.clock = clock ?? DefaultClock;

    /// <summary>The fault of the failing saves; null while saves go through.</summary>
    public StoreFault? Fault { get; private set; }

    /// <summary>The dialog stands over play until a save goes through.</summary>
    public bool Blocking { get; private set; }

    /// <summary>Seconds of real time, the same clock as the calendar's.</summary>
    private static double DefaultClock() =>
        TimeStampUpdater.DefaultRealClock?.Invoke() ?? (SceneHost.HasCurrent ? SceneHost.Current.Clock.RealTime : 0);

    /// <summary>Whether a waiting save should be tried this frame.</summary>
    public bool MayTry()
    {
        if (Fault == null || retryAsked) return true;
        if (Blocking)
        {
            // Screens opened meanwhile do not cover the dialog.
            ShowDialog();
            return false;
        }
        return clock() >= nextTry;
    }

    public void Succeeded()
    {
        if (Fault == null) return;
        HostLog.Info("Saving works again; the game is saved.");
        Fault = null;
        Blocking = false;
        retryAsked = false;
        failingSince = double.NaN;
        if (SaveFailPanel.HasInstance) SaveFailPanel.Instance.ClosePanel();
    }

    public void Failed(StoreFault fault, string message)
    {
        var now = clock();
        bool first = Fault == null;
        retryAsked = false;
        if (first)
        {
            failingSince = now;
            pause = FirstPause;
            HostLog.Error($"Saving the game failed ({fault}); the previous save is kept: {message}");
        }
        else
        {
            pause = Math.Min(LongestPause, pause * 2);
        }
        Fault = fault;
        nextTry = now + pause;
        bool wasBlocking = Blocking;
        Blocking = fault is StoreFault.ReadOnly or StoreFault.Damaged || now - failingSince >= BlockAfter;
        if (Blocking)
        {
            if (!wasBlocking) HostLog.Error($"The game stops until it can save ({fault}).");
            ShowDialog();
        }
        else if (first)
        {
            Toast(fault == StoreFault.Full ? SaveTexts.FullStillTrying : SaveTexts.OtherStillTrying);
        }
    }

    /// <summary>The dialog's retry: the next frame tries at once.</summary>
    public void Retry() => retryAsked = true;

    private void ShowDialog()
    {
        if (!SceneHost.HasCurrent || Fault is not { } fault) return;
        var text = fault switch
        {
            StoreFault.ReadOnly => SaveTexts.ReadOnly,
            StoreFault.Damaged => SaveTexts.Damaged,
            StoreFault.Full => SaveTexts.FullBlocked,
            _ => SaveTexts.OtherBlocked,
        };
        SaveFailPanel.Instance.Show(UIManager.GetLanguage(text), Retry);
    }

    private static void Toast(int text)
    {
        if (SceneHost.HasCurrent) HitHelper.Show(text);
    }
}
