using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Native;
using Phalanx.Protocol;
using Phalanx.Server.Storage;

namespace Phalanx.Desktop.Sdk;

/// <summary>Developer switches of the desktop SDK stand-in (from settings.json).</summary>
public sealed class DesktopSdkOptions
{
    /// <summary>Folder of the save; the device id file and the analytics lines live beside it.</summary>
    public string DataDir { get; set; } = "";

    /// <summary>Seconds before an answer is delivered, so the game always waits for it like for a real SDK.</summary>
    public double AnswerDelay { get; set; } = 0.25;

    public bool InitFails { get; set; }
    public bool LoginFails { get; set; }
    public bool VideoUnavailable { get; set; }

    /// <summary>When off, the dialog's pay choice ends as a cancel, for trying the unhappy path quickly.</summary>
    public bool PaymentSucceeds { get; set; } = true;

    /// <summary>Length of the stand-in video.</summary>
    public double VideoSeconds { get; set; } = 5;

    /// <summary>The account id the local save holds, asked when the device id file is missing or damaged, so a
    /// lost file does not make the player a new guest with an empty save.</summary>
    public Func<string?>? SavedAccountId { get; set; }

    /// <summary>The analytics file is rotated when it reaches this size.</summary>
    public long AnalyticsMaxBytes { get; set; } = 10 * 1024 * 1024;
}

/// <summary>
/// The native side on a desktop: answers initialisation by itself, logs a guest in with a device id
/// kept in its own file, takes payments through a dialog and shows a stand-in rewarded video. Every
/// answer is queued and delivered later through the same JSON entries a phone's native side uses.
/// This class holds the state; <see cref="DesktopSdkOverlay"/> draws it over the game and feeds it input.
/// </summary>
public sealed class DesktopSdk : INativeBridge
{
    public const string DeviceIdFileName = "device-id";
    public const string AnalyticsFileName = "analytics.jsonl";

    // State codes the game tells apart from success (1).
    public const int StateSucceed = 1;
    public const int StateError = -1;
    public const int StateCancel = 2;
    public const int StateServerError = 1304;

    private readonly DesktopSdkOptions options;
    private readonly Func<string, MarkPaidResult>? markPaid;
    private readonly NativeMessageQueue delivered = new();
    private readonly List<(double Due, string Entry, string Json)> scheduled = new();
    private readonly object gate = new();
    private double now;
    private string? deviceId;

    public DesktopSdk(DesktopSdkOptions options, Func<string, MarkPaidResult>? markPaid)
    {
        this.options = options;
        this.markPaid = markPaid;
    }

    /// <summary>The open payment dialog, or null.</summary>
    public PaymentRequest? Payment { get; private set; }

    /// <summary>The running stand-in video, or null.</summary>
    public VideoShow? Video { get; private set; }

    public sealed record PaymentRequest(string OrderId, string Name, string Description, string Price);

    public sealed class VideoShow(string placement, double startedAt, double length)
    {
        public string Placement { get; } = placement;
        public double StartedAt { get; } = startedAt;
        public double Length { get; } = length;
        public double Remaining(double now) => Math.Max(0, StartedAt + Length - now);
    }

    public double Now => now;

    /// <summary>Moves the clock (unscaled seconds) and hands due answers to the game's queue.</summary>
    public void Update(double realTime)
    {
        lock (gate)
        {
            now = realTime;
            scheduled.Sort(static (a, b) => a.Due.CompareTo(b.Due));
            int n = 0;
            while (n < scheduled.Count && scheduled[n].Due <= now)
            {
                delivered.Send(scheduled[n].Entry, scheduled[n].Json);
                n++;
            }
            scheduled.RemoveRange(0, n);
        }
    }

    public bool TryTakeMessage(out NativeMessage message) => delivered.TryTake(out message);

    private void Later(string entry, string json, double extra = 0)
    {
        lock (gate) scheduled.Add((now + options.AnswerDelay + extra, entry, json));
    }

    private void Answer(int kind, int state, string? data = null, string? error = null) =>
        Later("SDKCallback", JsonSerializer.Serialize(new { Callback = kind, StateCode = state, ErrorMsg = error ?? "", Data = data ?? "" }));

    private void VideoAnswer(int kind, string placement, string? error = null) =>
        Later("SDKAdVideoCallback", JsonSerializer.Serialize(new { Callback = kind, PlacementID = placement, AType = 0, ErrorMsg = error ?? "" }), extra: -options.AnswerDelay);

    public object? Call(string method, params object?[] args)
    {
        switch (method)
        {
            case "initSDK":
                if (options.InitFails) Answer(0, StateError, error: "initialisation switched off in settings");
                else Answer(0, StateSucceed);
                return null;
            case "guestLogion":
                GuestLogin();
                return null;
            case "pay":
                OpenPayment(args);
                return null;
            case "videoAd":
                StartVideo(args.Length > 0 ? Convert.ToString(args[0], CultureInfo.InvariantCulture) ?? "" : "");
                return null;
            case "videoAdReady":
                return !options.VideoUnavailable && Video == null;
            case "exitOK":
                // The game shows its own exit screen.
                return false;
            case "getSafeInset":
                return 0;
            case "phonelogin":
                Answer(4, StateError, error: "phone login is not offered on this platform");
                return null;
            case "wxlogin":
                Answer(2, StateError, error: "not offered on this platform");
                return null;
            case "wechatbind":
                Answer(3, StateError, error: "not offered on this platform");
                return null;
            case "analyticsInit":
                return null;
            case "analyticsDesignEvent":
                WriteAnalytics(args.Length > 0 ? Convert.ToString(args[0], CultureInfo.InvariantCulture) ?? "" : "");
                return null;
            default:
                return null;
        }
    }

    // --- guest login -------------------------------------------------------------------------

    private void GuestLogin()
    {
        if (options.LoginFails)
        {
            Answer(1, StateError, error: "guest login switched off in settings");
            return;
        }
        string id;
        try { id = DeviceId(); }
        catch (IOException e)
        {
            HostLog.Error("The device id could not be kept: " + e.Message);
            Answer(1, StateError, error: "the device id could not be kept");
            return;
        }
        var info = JsonSerializer.Serialize(new { nickName = "Guest", userId = id, token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)) });
        Answer(1, StateSucceed, data: info);
    }

    /// <summary>
    /// The guest's device id, made once and kept in its own file (not the preference store, which a
    /// reconcile may wipe), readable by its owner only. A damaged file is set aside, never overwritten; a
    /// missing or damaged one is rebuilt from the account id in the save before a new id is made.
    /// </summary>
    public string DeviceId()
    {
        if (deviceId != null) return deviceId;
        Directory.CreateDirectory(options.DataDir);
        var path = Path.Combine(options.DataDir, DeviceIdFileName);
        if (File.Exists(path))
        {
            var text = File.ReadAllText(path).Trim();
            if (IsDeviceId(text))
            {
                KeepPrivate(path);
                return deviceId = text;
            }
            var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            File.Move(path, aside);
            HostLog.Error("The device id file was damaged; it was kept as " + Path.GetFileName(aside) + ".");
        }
        var id = options.SavedAccountId?.Invoke()?.Trim();
        if (id != null && IsDeviceId(id)) HostLog.Warning("The device id file was missing; the id was taken back from the save.");
        else id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        var temp = path + ".tmp";
        var create = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(temp, create))
        {
            using var w = new StreamWriter(f);
            w.Write(id);
            w.Flush();
            f.Flush(flushToDisk: true);
        }
        // A temporary file left by an earlier run keeps its old mode through FileMode.Create.
        KeepPrivate(temp);
        File.Move(temp, path, overwrite: false);
        return deviceId = id;
    }

    /// <summary>The id is the account's only credential: other users of the machine must not read it.</summary>
    private static void KeepPrivate(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            if (File.GetUnixFileMode(path) != owner) File.SetUnixFileMode(path, owner);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            HostLog.Warning("The device id file's permissions could not be narrowed: " + e.Message);
        }
    }

    private static bool IsDeviceId(string text) => text.Length == 32 && text.All(Uri.IsHexDigit);

    // --- payment -------------------------------------------------------------------------------

    private void OpenPayment(object?[] args)
    {
        string Arg(int i) => i < args.Length ? Convert.ToString(args[i], CultureInfo.InvariantCulture) ?? "" : "";
        if (Payment != null)
        {
            Answer(5, StateError, error: "a payment is already open");
            return;
        }
        Payment = new PaymentRequest(Arg(0), Arg(1), Arg(2), Arg(3));
    }

    /// <summary>The player paid: the order is marked paid on the game server, then the game hears of it.</summary>
    public void Pay()
    {
        var p = Payment;
        if (p == null) return;
        Payment = null;
        if (!options.PaymentSucceeds)
        {
            Answer(5, StateCancel, error: "cancelled");
            return;
        }
        var result = markPaid?.Invoke(p.OrderId) ?? MarkPaidResult.NotFound;
        if (result is MarkPaidResult.Paid or MarkPaidResult.AlreadyPaid) Answer(5, StateSucceed);
        else Answer(5, StateServerError, error: markPaid == null ? "payments need the built-in server" : "the server does not know this order");
    }

    public void CancelPayment()
    {
        if (Payment == null) return;
        Payment = null;
        Answer(5, StateCancel, error: "cancelled");
    }

    public void FailPayment()
    {
        if (Payment == null) return;
        Payment = null;
        Answer(5, StateError, error: "the payment failed");
    }

    // --- rewarded video ----------------------------------------------------------------------

    private void StartVideo(string placement)
    {
        if (options.VideoUnavailable)
        {
            VideoAnswer(4, placement, "no video is available");
            return;
        }
        if (Video != null)
        {
            VideoAnswer(4, placement, "a video is already playing");
            return;
        }
        Video = new VideoShow(placement, now, options.VideoSeconds);
        VideoAnswer(1, placement);
    }

    /// <summary>The close button: dismissed when the video ran to its end, cancelled before. Answers once.</summary>
    public void CloseVideo()
    {
        var v = Video;
        if (v == null) return;
        Video = null;
        VideoAnswer(v.Remaining(now) <= 0 ? 3 : 2, v.Placement);
    }

    // --- log-out and analytics -----------------------------------------------------------------

    public void SendLogOut() => Answer(7, StateSucceed);

    private void WriteAnalytics(string text)
    {
        try
        {
            Directory.CreateDirectory(options.DataDir);
            var path = Path.Combine(options.DataDir, AnalyticsFileName);
            var info = new FileInfo(path);
            if (info.Exists && info.Length >= options.AnalyticsMaxBytes)
                File.Move(path, Path.Combine(options.DataDir, "analytics.1.jsonl"), overwrite: true);
            var publicId = deviceId != null || File.Exists(Path.Combine(options.DataDir, DeviceIdFileName)) ? PublicId.Of(DeviceId()) : "";
            var line = JsonSerializer.Serialize(new { time = DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture), deviceId = publicId, @event = text });
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics never stop the game.
            HostLog.Warning("Analytics line not written: " + e.Message);
        }
    }
}

/// <summary>Steps the stand-in once per host frame (unscaled time), before the game's components read its answers.</summary>
public sealed class DesktopSdkPump : Phalanx.Host.Scene.Component
{
    public DesktopSdk? Sdk { get; set; }

    protected override void OnWake() => Sdk?.Update(Host.Clock.RealTime);

    protected override void Tick() => Sdk?.Update(Host.Clock.RealTime);
}
