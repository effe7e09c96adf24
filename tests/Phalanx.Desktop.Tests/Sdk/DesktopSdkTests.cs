using System.Numerics;
using System.Text.Json;
using Phalanx.Desktop.Sdk;
using Phalanx.Game.App.Net;
using Phalanx.Game.App.Sdk;
using Phalanx.Host.Native;
using Phalanx.Host.Platform;
using Phalanx.Host.Scene;
using Phalanx.Protocol;
using Phalanx.Server;
using Phalanx.Server.Storage;

namespace Phalanx.Desktop.Tests.Sdk;

/// <summary>
/// xUnit makes a new instance for each test case, so the folder and the list of paid orders start
/// fresh and no device id leaks from one case to another.
/// </summary>
public sealed class DesktopSdkTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "phalanx-desktop-sdk", Guid.NewGuid().ToString("N"));
    private readonly List<MarkPaidResult> payResults = new();
    private readonly List<string> paidOrders = new();

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a test that never created the folder
        // ends quietly too.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private DesktopSdk Make(Action<DesktopSdkOptions>? tune = null, bool withPayments = true)
    {
        var o = new DesktopSdkOptions { DataDir = dir, AnswerDelay = 0.25, VideoSeconds = 5 };
        tune?.Invoke(o);
        return new DesktopSdk(o, withPayments ? id => { paidOrders.Add(id); return payResults.Count > 0 ? payResults[0] : MarkPaidResult.Paid; } : null);
    }

    /// <summary>
    /// Takes messages until none is left, so a second call returns only what was queued since.
    /// </summary>
    private static List<NativeMessage> Drain(DesktopSdk sdk)
    {
        var list = new List<NativeMessage>();
        while (sdk.TryTakeMessage(out var m)) list.Add(m);
        return list;
    }

    private static SDKManager.AndroidCallbackData Callback(NativeMessage m)
    {
        // The entry is checked before parsing, so a video message that turns up where a plain one
        // is due fails here and not later on a wrong code.
        Assert.Equal(SDKManager.EntrySDKCallback, m.Entry);
        return ProtocolJson.Deserialize<SDKManager.AndroidCallbackData>(m.Json)!;
    }

    private static SDKManager.AndroidAdVideoCallbackData VideoCallback(NativeMessage m)
    {
        Assert.Equal(SDKManager.EntrySDKAdVideoCallback, m.Entry);
        return ProtocolJson.Deserialize<SDKManager.AndroidAdVideoCallbackData>(m.Json)!;
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, -1)]
    public void Initialisation_answers_by_itself_later(bool fails, int state)
    {
        var sdk = Make(o => o.InitFails = fails);
        // The clock stands at 1.0 when the call is made, so with the 0.25 s delay the answer is
        // due at 1.25: nothing at 1.2, exactly one message at 1.25.
        sdk.Update(1.0);
        sdk.Call("initSDK");
        Assert.Empty(Drain(sdk));
        sdk.Update(1.2);
        Assert.Empty(Drain(sdk));
        sdk.Update(1.25);
        var answer = Callback(Assert.Single(Drain(sdk)));
        Assert.Equal((0, state), (answer.Callback, answer.StateCode));
    }

    [Fact]
    public void The_guest_keeps_one_device_id_in_its_own_file()
    {
        var sdk = Make();
        sdk.Call("guestLogion");
        // One update to 1 s is well past the 0.25 s delay.
        sdk.Update(1);
        var answer = Callback(Assert.Single(Drain(sdk)));
        Assert.Equal((1, 1), (answer.Callback, answer.StateCode));
        var info = ProtocolJson.Deserialize<SDKManager.SDKLoginInfo>(answer.Data!)!;
        Assert.Matches("^[0-9a-f]{32}$", info.userId);
        // The file holds the bare id, with no line end or wrapping, since the whole text is
        // compared.
        Assert.Equal(info.userId, File.ReadAllText(Path.Combine(dir, DesktopSdk.DeviceIdFileName)));

        // A later run (a new stand-in over the same folder) is the same guest.
        Assert.Equal(info.userId, Make().DeviceId());
    }

    [Fact]
    public void A_damaged_device_id_file_is_set_aside_not_overwritten()
    {
        Directory.CreateDirectory(dir);
        // The zero character makes the text something that cannot pass as 32 hex digits.
        File.WriteAllText(Path.Combine(dir, DesktopSdk.DeviceIdFileName), "garbled\0text");
        var id = Make().DeviceId();
        Assert.Matches("^[0-9a-f]{32}$", id);
        // The old file is kept under a name with a ".damaged-" suffix and its content intact,
        // while a new id is handed out.
        var aside = Assert.Single(Directory.GetFiles(dir, DesktopSdk.DeviceIdFileName + ".damaged-*"));
        Assert.Equal("garbled\0text", File.ReadAllText(aside));
    }

    /// <summary>
    /// Has the shape that the tests require of an id: 32 lower-case hex digits.
    /// </summary>
    private const string SavedId = "0123456789abcdef0123456789abcdef";

    // The device id file as found, what the save holds (Account_UUID, LOGIN_UUID), and whether the save's id comes back.
    public static TheoryData<string?, string, string, bool> LostDeviceIds => new()
    {
        { null, SavedId, SavedId, true },
        { null, "", SavedId, true },
        { null, SavedId, "", true },
        { "", SavedId, "", true },
        { "garbled\0text", SavedId, SavedId, true },
        { "0123", SavedId, "", true },
        { null, "", "", false },
        { null, "not an id", "", false },
        { "garbled", "", "", false },
    };

    /// <summary>
    /// Each row starts from a missing or unusable file. With "0123" in the file and SavedId under
    /// Account_UUID, the file's id is too short, so the saved one is returned and written back.
    /// With no file and "not an id" as the only saved value, that value is refused too and a new id
    /// is made.
    /// </summary>
    [Theory]
    [MemberData(nameof(LostDeviceIds))]
    public void A_lost_device_id_is_taken_back_from_the_save_before_a_new_guest_is_made(string? file, string accountId, string loginId, bool recovered)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, DesktopSdk.DeviceIdFileName);
        if (file != null) File.WriteAllText(path, file);
        var store = new Phalanx.Host.Storage.MemoryPreferenceStore();
        // An empty value in the row means that the key is left out of the store, not stored as
        // empty text.
        if (accountId.Length > 0) store.SetString("Account_UUID", accountId);
        if (loginId.Length > 0) store.SetString(Phalanx.Game.App.Main.LogUID, loginId);

        var id = Make(o => o.SavedAccountId = () => Phalanx.Game.App.Main.SavedAccountId(store)).DeviceId();

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(recovered, id == SavedId);
        // Whichever way the id was found, it must be in the file afterwards, or the next run would
        // have to search again.
        Assert.Equal(id, File.ReadAllText(path));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // A later run reads the same id from the file.
        Assert.Equal(id, Make().DeviceId());
    }

    [Fact]
    public void A_device_id_file_others_could_read_is_narrowed_to_its_owner()
    {
        // Unix file modes do not exist on Windows, where the calls below would throw, so the test
        // ends there as passed.
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, DesktopSdk.DeviceIdFileName);
        File.WriteAllText(path, SavedId);
        // The bits are 644 in octal: the owner reads and writes, group and others read. After
        // DeviceId has read the file only the owner's two bits, 600, may remain.
        File.SetUnixFileMode(path, (UnixFileMode)0b110_100_100);
        Assert.Equal(SavedId, Make().DeviceId());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void Guest_login_switched_off_answers_a_failure()
    {
        var sdk = Make(o => o.LoginFails = true);
        sdk.Call("guestLogion");
        sdk.Update(1);
        Assert.Equal(-1, Callback(Assert.Single(Drain(sdk))).StateCode);
        // A refused login must not leave an id behind.
        Assert.False(File.Exists(Path.Combine(dir, DesktopSdk.DeviceIdFileName)));
    }

    /// <summary>
    /// Each row gives the button clicked, the state code expected in the answer, and whether the
    /// order reaches the callback that marks it paid.
    /// </summary>
    public static TheoryData<string, int, bool> PaymentChoices => new()
    {
        { "pay", 1, true },
        { "cancel", 2, false },
        { "fail", -1, false },
    };

    [Theory]
    [MemberData(nameof(PaymentChoices))]
    public void The_payment_dialog_answers_by_the_players_choice(string choice, int state, bool marked)
    {
        var sdk = Make();
        sdk.Call("pay", "order-1", "Pack", "Lots of gems", "6", "order-1", "g1");
        Assert.Equal(new DesktopSdk.PaymentRequest("order-1", "Pack", "Lots of gems", "6"), sdk.Payment);
        var overlay = new DesktopSdkOverlay(sdk);
        var l = DesktopSdkOverlay.LayoutPayment(1280, 720);
        // A click outside the buttons neither closes the dialog nor chooses for the player.
        overlay.Click(new Vector2(5, 5), 1280, 720);
        Assert.NotNull(sdk.Payment);
        var box = choice switch { "pay" => l.Pay, "cancel" => l.Cancel, _ => l.Fail };
        // Five units inside the box's corner, in the same 1280 by 720 window that the layout was
        // computed for; another size could put the button elsewhere.
        overlay.Click(new Vector2(box.X + 5, box.Y + 5), 1280, 720);
        Assert.Null(sdk.Payment);
        sdk.Update(1);
        var answer = Callback(Assert.Single(Drain(sdk)));
        Assert.Equal((5, state), (answer.Callback, answer.StateCode));
        Assert.Equal(marked, paidOrders.Contains("order-1"));
    }

    [Fact]
    public void With_payments_switched_off_the_pay_choice_ends_as_a_cancel()
    {
        // The switch turns Pay into a cancel before the marking callback is reached, which is why
        // paidOrders stays empty.
        var sdk = Make(o => o.PaymentSucceeds = false);
        sdk.Call("pay", "o1", "A", "B", "1", "o1", "g");
        sdk.Pay();
        sdk.Update(1);
        Assert.Equal(DesktopSdk.StateCancel, Callback(Assert.Single(Drain(sdk))).StateCode);
        Assert.Empty(paidOrders);
    }

    [Fact]
    public void A_pay_the_server_cannot_mark_is_a_failure_and_a_second_dialog_is_refused()
    {
        var sdk = Make(withPayments: false);
        sdk.Call("pay", "o1", "A", "B", "1", "o1", "g");
        // The second request is refused with -1 and leaves the first dialog open. Its answer is
        // queued before the player pays for o1, so it also comes out first.
        sdk.Call("pay", "o2", "A", "B", "1", "o2", "g");
        Assert.Equal("o1", sdk.Payment!.OrderId);
        sdk.Pay();
        sdk.Update(1);
        var answers = Drain(sdk).Select(Callback).Select(a => a.StateCode).ToList();
        Assert.Equal([-1, DesktopSdk.StateServerError], answers);
    }

    /// <summary>
    /// The video starts at clock 10 and lasts 5 s. Closed at 14.9 it ends with 2, at exactly 15.0
    /// with 3, and at 40 still with 3, so the end of the length counts as watched.
    /// </summary>
    [Theory]
    [InlineData(4.9, 2)]
    [InlineData(5.0, 3)]
    [InlineData(30, 3)]
    public void The_video_answers_once_when_closed(double closeAt, int final)
    {
        var sdk = Make();
        sdk.Update(10);
        sdk.Call("videoAd", "400003");
        // No second video is ready while one is showing; the last line checks that closing it
        // makes one ready again.
        Assert.Equal(false, sdk.Call("videoAdReady"));
        sdk.Update(10 + closeAt);
        var overlay = new DesktopSdkOverlay(sdk);
        var close = DesktopSdkOverlay.LayoutVideoClose(800, 600);
        overlay.Click(new Vector2(close.X + 1, close.Y + 1), 800, 600);
        // The second click and the direct CloseVideo find no video open and must add no message:
        // the drain below holds one start and one end.
        overlay.Click(new Vector2(close.X + 1, close.Y + 1), 800, 600);
        sdk.CloseVideo();
        sdk.Update(10 + closeAt + 1);
        var kinds = Drain(sdk).Select(VideoCallback).Select(v => (v.Callback, v.PlacementID)).ToList();
        Assert.Equal([(1, "400003"), (final, "400003")], kinds);
        Assert.Equal(true, sdk.Call("videoAdReady"));
    }

    [Fact]
    public void No_video_available_answers_an_error()
    {
        var sdk = Make(o => o.VideoUnavailable = true);
        Assert.Equal(false, sdk.Call("videoAdReady"));
        sdk.Call("videoAd", "400001");
        sdk.Update(1);
        var v = VideoCallback(Assert.Single(Drain(sdk)));
        Assert.Equal(4, v.Callback);
        // The error is the whole answer: no video opens, so the player has nothing to close.
        Assert.Null(sdk.Video);
    }

    [Fact]
    public void Log_out_exit_and_inset_answers()
    {
        var sdk = Make();
        sdk.SendLogOut();
        sdk.Update(1);
        Assert.Equal(7, Callback(Assert.Single(Drain(sdk))).Callback);
        Assert.Equal(false, sdk.Call("exitOK"));
        Assert.Equal(0, sdk.Call("getSafeInset"));
    }

    [Fact]
    public void Analytics_lines_carry_the_public_id_and_rotate()
    {
        // The limit is small enough for six events to overflow one file, so older lines move to
        // analytics.1.jsonl while the newest, number 5, ends the current file.
        var sdk = Make(o => o.AnalyticsMaxBytes = 300);
        var id = sdk.DeviceId();
        for (int i = 0; i < 6; i++) sdk.Call("analyticsDesignEvent", "BattleInfo:" + i);
        var current = File.ReadAllLines(Path.Combine(dir, DesktopSdk.AnalyticsFileName));
        Assert.True(File.Exists(Path.Combine(dir, "analytics.1.jsonl")));
        using var line = JsonDocument.Parse(current[^1]);
        Assert.Equal("BattleInfo:5", line.RootElement.GetProperty("event").GetString());
        Assert.Equal(PublicId.Of(id), line.RootElement.GetProperty("deviceId").GetString());
        // The lines carry PublicId.Of(id) instead of the device id, so the raw id must not occur
        // anywhere in the file.
        Assert.DoesNotContain(id, File.ReadAllText(Path.Combine(dir, DesktopSdk.AnalyticsFileName)));
    }

    /// <summary>
    /// Walks the whole chain in the order the game needs it: the login uses the device id from the
    /// guest login, the order needs the login's token, and the payment needs the server's order id.
    /// SDK answers arrive on the headless host's game time, so StepSeconds brings them; server
    /// answers arrive in real time, so Pump waits for them.
    /// </summary>
    [Fact]
    public void The_game_logs_in_pays_and_watches_a_video_through_the_stand_in()
    {
        // Port 0 lets the system pick a free port, so runs side by side do not collide.
        using var link = DesktopLink.Start(new DataFolder(dir), new HostSettings(), port: 0);
        Assert.NotNull(link.Server);
        var compiled = Catalogue.Load(Path.Combine(AppContext.BaseDirectory, Catalogue.FileName));
        // Taken from the catalogue that ships with the program, so the server knows the product
        // being ordered.
        var product = compiled.Products.First().Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var headless = new HeadlessHost();
        var first = headless.Host.CreateObject("Main");
        first.AddComponent<DesktopSdkPump>().Sdk = link.Sdk;
        var net = first.AddComponent<NetworkHelper>();
        net.Settings = link.Network;
        var sdk = first.AddComponent<SDKManager>();
        headless.Step();

        int init = 0;
        sdk.InitSDK((_, code, _) => init = code);
        headless.StepSeconds(0.5f);
        Assert.Equal(1, init);

        string? data = null;
        sdk.GuestLogin((d, _, _) => data = d);
        headless.StepSeconds(0.5f);
        var info = ProtocolJson.Deserialize<SDKManager.SDKLoginInfo>(data!)!;

        Login.Response? login = null;
        var req = new Login.Request();
        req.body.deviceId = info.userId;
        net.URL_Post<Login.Response>("login", req, (m, _) => login = m);
        Pump(headless, () => login != null);
        // Has to come before the shop request, which sends net.TOKEN.
        net.OnInit(login!.token);

        shop_order.RequstOrder.Response? order = null;
        net.URL_Post<shop_order.RequstOrder.Response>("shop", new shop_order.RequstOrder.Request { token = net.TOKEN, body = { itemId = product, num = 1 } }, (m, _) => order = m);
        Pump(headless, () => order != null);

        int paid = 0;
        sdk.PPayy2Win(order!.orderId!, "Pack", "Desc", "6", order.orderId!, "g", (_, code, _) => paid = code);
        Assert.NotNull(link.Sdk.Payment);
        link.Sdk.Pay();
        headless.StepSeconds(0.5f);
        Assert.Equal(1, paid);
        // Both ends must agree: the game got code 1, and the server's own order is in the paid
        // state.
        Assert.Equal(OrderStates.Paid, link.Server!.FindOrder(order.orderId!)!.State);

        var watched = new List<bool>();
        SDKHelper.Inst.LookVideo(watched.Add, ADPlacementID.SignIn);
        // Even after the 5 s have run out nothing is reported; the reward callback comes only when
        // the player closes the video.
        headless.StepSeconds(5.1f);
        Assert.Empty(watched);
        link.Sdk.CloseVideo();
        headless.StepSeconds(0.2f);
        Assert.Equal([true], watched);
    }

    /// <summary>
    /// Steps frames until the condition holds, sleeping 1 ms between them so that the server's
    /// threads get time; fails after 15 s of real time.
    /// </summary>
    private static void Pump(HeadlessHost headless, Func<bool> done)
    {
        var limit = DateTime.UtcNow.AddSeconds(15);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < limit, "no answer from the server");
            headless.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_server_named_in_settings_is_used_instead_of_the_built_in_one()
    {
        var settings = HostSettings.Parse("""{"server":"https://play.example.org/","sdk":{"videoReady":false,"videoSeconds":2}}""");
        using var link = DesktopLink.Start(new DataFolder(dir), settings, port: 0);
        // Naming a server in the settings keeps the built-in one from starting, and its address
        // goes to the network settings instead.
        Assert.Null(link.Server);
        Assert.Equal("https://play.example.org/", link.Network.TestAddress);
        Assert.Same(link.Sdk, NativeBridge.Current);
        Assert.Equal(false, link.Sdk.Call("videoAdReady"));

        // Without the built-in server a payment cannot be confirmed.
        link.Sdk.Call("pay", "o", "n", "d", "1", "o", "g");
        link.Sdk.Pay();
        link.Sdk.Update(1);
        Assert.Equal(DesktopSdk.StateServerError, Callback(Assert.Single(Drain(link.Sdk))).StateCode);
    }

    [Fact]
    public void A_built_in_server_that_cannot_start_is_reported_and_the_game_goes_on()
    {
        Directory.CreateDirectory(dir);
        var bad = Path.Combine(dir, "broken-prices.json");
        // Text that is not JSON makes loading the prices fail, and with it the server's start.
        File.WriteAllText(bad, "{ not json");
        var errors = new List<string>();
        Action<Phalanx.Host.Diagnostics.LogLevel, string> sink = (level, text) => { if (level == Phalanx.Host.Diagnostics.LogLevel.Error) errors.Add(text); };
        Phalanx.Host.Diagnostics.HostLog.AddSink(sink);
        try
        {
            using var link = DesktopLink.Start(new DataFolder(dir), new HostSettings(), cataloguePath: bad, port: 0);
            Assert.Null(link.Server);
            Assert.Null(link.Network.TestAddress);
            Assert.Contains(errors, e => e.StartsWith("The built-in game server could not start"));
            // The link still installs its network settings without a server. They are withdrawn
            // when the link is disposed at the end of this block, which the check after the
            // finally relies on.
            Assert.Same(link.Network, NetworkHelper.DefaultSettings);
        }
        finally
        {
            // The log's sinks are shared by the process, so this one must go even when an
            // assertion fails.
            Phalanx.Host.Diagnostics.HostLog.RemoveSink(sink);
        }
        Assert.Null(NetworkHelper.DefaultSettings);
    }
}
