/*
 * Runs the client's SDK layer and analytics against a scripted native bridge, so a test can play
 * both the game and the platform. A request goes out through w.Sdk or SDKHelper, the bridge
 * records it, and the test queues an answer that reaches its callback only when the headless host
 * steps. Asserting before a step therefore shows what happened at once, and asserting after it
 * shows what the answer did. Each test gets its own ClientWorld and disposes it, while SDKHelper,
 * GameEvents and the sound settings are reached through static members.
 */
using System.Text.Json;
using Phalanx.Game.App;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Audio;
using Phalanx.Game.DailyTasks;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Host.Diagnostics;
using Phalanx.Protocol;
using V = Phalanx.Game.App.Sdk.SDKManager.VideoCallback;

namespace Phalanx.Game.Tests.App;

public sealed class SdkTests : IDisposable
{
    private readonly ClientWorld w = new(withServer: false);
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Brings the SDK to its ready state for tests about later calls. The null callback is allowed,
    /// and the step is needed because InitOK changes only when the queued answer is delivered.
    /// </summary>
    private void Initialised()
    {
        w.Sdk.InitSDK(null);
        w.Native.Answer(0, 1);
        w.Headless.Step();
        Assert.True(w.Sdk.InitOK);
    }

    [Fact]
    public void Initialisation_keeps_its_callback_and_answers_arrive_in_a_later_frame()
    {
        var answers = new List<int>();
        w.Sdk.InitSDK((_, code, _) => answers.Add(code));
        Assert.Equal(1, w.Native.CountOf("initSDK"));
        w.Native.Answer(0, 3, error: "busy");
        // Nothing has arrived yet: Answer only queues, and delivery waits for the step on the next
        // line.
        Assert.Empty(answers);
        w.Headless.Step();
        Assert.Equal([3], answers);
        Assert.False(w.Sdk.InitOK);

        // The second callback multiplies by ten to show which one was called: code 1 gives 10,
        // where a leftover first callback would add a 1. Two answers give two entries, so this
        // callback stays stored after use, unlike the login callback.
        w.Sdk.InitSDK((_, code, _) => answers.Add(code * 10));
        w.Native.Answer(0, 1);
        w.Native.Answer(0, 1);
        w.Headless.Step();
        Assert.Equal([3, 10, 10], answers);
        Assert.True(w.Sdk.InitOK);
    }

    [Fact]
    public void Calls_before_initialisation_do_nothing_and_exit_answers_false()
    {
        var answered = false;
        w.Sdk.GuestLogin((_, _, _) => answered = true);
        w.Sdk.WWXXLogin(null);
        w.Sdk.PhoneLogin("1", "2", null);
        // The bridge is set to say true beforehand, so the false below can only come from the SDK
        // layer refusing to ask it. After initialisation the same setting gives true.
        w.Native.Results["exitOK"] = true;
        Assert.False(w.Sdk.ExitAppOK());
        Assert.DoesNotContain(w.Native.Calls, c => c.Method is "guestLogion" or "wxlogin" or "phonelogin" or "exitOK");
        // A login answer arriving now finds no callback, because the early GuestLogin did not
        // store one.
        w.Native.Answer(1, 1, "{}");
        w.Headless.Step();
        Assert.False(answered);

        Initialised();
        Assert.True(w.Sdk.ExitAppOK());
    }

    [Fact]
    public void A_stored_answer_callback_is_called_once_and_unasked_answers_are_dropped()
    {
        Initialised();
        var logins = new List<string?>();
        w.Sdk.GuestLogin((data, _, _) => logins.Add(data));
        w.Native.Answer(1, 1, "{\"userId\":\"u\"}");
        // The first answer uses up the stored callback, so this repeat finds none. The pay answer
        // that follows was never asked for and is dropped rather than kept, which is why the later
        // purchase sees only its own code 2.
        w.Native.Answer(1, 1, "{\"userId\":\"again\"}");
        w.Native.Answer(5, 1, "paid?");
        w.Headless.Step();
        Assert.Equal(["{\"userId\":\"u\"}"], logins);

        var pays = new List<int>();
        w.Sdk.PPayy2Win("o1", "Pack", "Desc", "6", "o1", "g1", (_, code, _) => pays.Add(code));
        var call = w.Native.Calls.Single(c => c.Method == "pay");
        Assert.Equal(["o1", "Pack", "Desc", "6", "o1", "g1"], call.Args.Cast<string>());
        w.Native.Answer(5, 2);
        w.Headless.Step();
        Assert.Equal([2], pays);
    }

    /// <summary>
    /// Covers text that is not JSON, JSON of the wrong shape, a Callback of the wrong type and
    /// numbers that lead to no waiting caller. A guest login is left pending, so an answer sent to
    /// the wrong callback would show, and both native entries receive the text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("{\"Callback\":\"one\"}")]
    [InlineData("{\"Callback\":99,\"StateCode\":1}")]
    [InlineData("{\"Callback\":6,\"StateCode\":1}")]
    public void Unreadable_or_unknown_answers_are_ignored(string text)
    {
        Initialised();
        var called = false;
        w.Sdk.GuestLogin((_, _, _) => called = true);
        w.Native.Queue.Send(SDKManager.EntrySDKCallback, text);
        w.Native.Queue.Send(SDKManager.EntrySDKAdVideoCallback, text);
        w.Headless.Step();
        Assert.False(called);
        // Being ignored also means being quiet: bad input must not surface as a logged error.
        Assert.DoesNotContain(w.Log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_log_out_answer_reaches_the_shell()
    {
        var main = w.Net.SceneObject.AddComponent<Main>();
        // Cleared before the first step, so that the component does not begin its start-up while
        // the test sets AppStart by hand. InitSDK is not called here, and the answer still gets
        // through.
        main.RunStartUp = false;
        main.AppStart = true;
        w.Native.Answer(7, 1);
        w.Headless.Step();
        Assert.False(main.AppStart);
    }

    [Fact]
    public void The_guest_login_answer_never_shows_its_credentials_in_the_log()
    {
        DebugTools.DebugOpen = true;
        Initialised();
        w.Sdk.GuestLogin(null);
        w.Native.Answer(1, 1, JsonSerializer.Serialize(new { nickName = "n", userId = "device-secret", token = "sdk-secret" }));
        w.Headless.Step();
        var log = w.AllLog();
        // Proves that the answer was logged at all; without it the two absence checks below would
        // also pass on an empty log.
        Assert.Contains("SDKCallback", log);
        Assert.DoesNotContain("device-secret", log);
        Assert.DoesNotContain("sdk-secret", log);
    }

    /// <summary>
    /// The native value is not passed on as it is: 80 comes back as 40 and 0 stays 0, while -1
    /// gives 36 instead of a negative inset.
    /// </summary>
    [Theory]
    [InlineData(-1, 36f)]
    [InlineData(80, 40f)]
    [InlineData(0, 0f)]
    public void Safe_inset_from_the_native_value(int native, float inset)
    {
        w.Native.Results["getSafeInset"] = native;
        Assert.Equal(inset, w.Sdk.getSafeInset());
    }

    /// <summary>
    /// Starts a video, lets the script queue native answers, then steps the host. The returned
    /// answers list is the live one, so it goes on filling when the caller steps further, whereas
    /// the grant count is a copy taken at the return.
    /// </summary>
    private (List<bool> Answers, int Grants) Watch(string placement, Action<ScriptedNativeBridge> script, float seconds = 0.1f)
    {
        var answers = new List<bool>();
        int grants = 0;
        GameEvents.TaskRefresh.Listen(args => { if (args[0] is TaskTP.WatchingAD) grants++; });
        SDKHelper.Inst.LookVideo(answers.Add, placement);
        script(w.Native);
        w.Headless.StepSeconds(seconds);
        return (answers, grants);
    }

    /// <summary>
    /// Showing and clicking end nothing. Dismissal ends with true, cancel and error with false, and
    /// the first of these three decides: cancel followed by dismiss stays false.
    /// </summary>
    public static TheoryData<V[], bool[]> Videos => new()
    {
        { [V.onAdDismiss], [true] },
        { [V.onAdShow, V.onAdDismiss], [true] },
        { [V.onAdClicked, V.onAdShow, V.onAdDismiss, V.onAdDismiss], [true] },
        { [V.onAdCancel], [false] },
        { [V.onError], [false] },
        { [V.onAdDismiss, V.onAdCancel, V.onError], [true] },
        { [V.onAdCancel, V.onAdDismiss], [false] },
    };

    [Theory]
    [MemberData(nameof(Videos))]
    public void A_video_takes_its_first_final_answer_and_nothing_after(V[] script, bool[] expected)
    {
        Initialised();
        var (answers, grants) = Watch(ADPlacementID.BattleRwdBuff, n => { foreach (var k in script) n.Video(k, ADPlacementID.BattleRwdBuff, "no fill"); });
        Assert.Equal(expected, answers);
        // The watching task advances exactly when the player is rewarded, so a repeated dismissal
        // must not count twice.
        Assert.Equal(expected[0] ? 1 : 0, grants);
        Assert.False(SDKHelper.Inst.isLookingVideo);
        // The silence is over, and it never reached the stored switches.
        Assert.False(SOUNDSETTING.InVideoSilence);
        Assert.False(PersistenceHelper.Store.HasKey(SOUNDSETTING.MUSIC_KEY));
        // The error is logged even if the video was already settled: dismiss, cancel, error
        // answers true and still leaves the log line.
        Assert.Equal(script.Contains(V.onError), w.Log.Any(l => l.Level == LogLevel.Error && l.Text.StartsWith("Load ADVideo Error : ")));
    }

    [Fact]
    public void A_video_with_no_answer_ends_false_after_sixty_seconds_of_real_time()
    {
        Initialised();
        // With game time frozen, only a timeout counted in real time can still run out.
        w.Headless.Host.Clock.TimeScale = 0f;
        var (answers, _) = Watch(ADPlacementID.OfflineRwd, _ => { }, seconds: 59f);
        Assert.Empty(answers);
        Assert.True(SDKHelper.Inst.isLookingVideo);
        // Takes the wait from 59 to 60.1 seconds, just past the limit.
        w.Headless.StepSeconds(1.1f);
        Assert.Equal([false], answers);
        Assert.False(SDKHelper.Inst.isLookingVideo);

        // A late answer for the given-up request grants nothing.
        w.Native.Video(V.onAdDismiss, ADPlacementID.OfflineRwd);
        w.Headless.Step();
        Assert.Equal([false], answers);
    }

    [Fact]
    public void Watching_while_a_video_runs_is_ignored()
    {
        Initialised();
        var second = new List<bool>();
        var (first, _) = Watch(ADPlacementID.SignIn, n =>
        {
            // Asked while the first video is still unanswered. The second callback is not called
            // at all, not even with false, and the bridge sees a single videoAd call.
            SDKHelper.Inst.LookVideo(second.Add, ADPlacementID.SignIn);
            n.Video(V.onAdDismiss, ADPlacementID.SignIn);
        });
        Assert.Equal([true], first);
        Assert.Empty(second);
        Assert.Equal(1, w.Native.CountOf("videoAd"));
    }

    [Fact]
    public void A_newer_request_for_a_placement_ends_the_older_one_with_false()
    {
        Initialised();
        var older = new List<bool>();
        var newer = new List<bool>();
        // Goes to the SDK directly, since SDKHelper would ignore the second request while one is
        // running. The single native answer belongs to the newer request, and the older caller is
        // still told false rather than left waiting.
        w.Sdk.ShowAdVideo("400009", older.Add);
        w.Sdk.ShowAdVideo("400009", newer.Add);
        w.Native.Video(V.onAdDismiss, "400009");
        w.Headless.Step();
        Assert.Equal([false], older);
        Assert.Equal([true], newer);

        // The answered block is reused for the next request of the placement.
        var third = new List<bool>();
        w.Sdk.ShowAdVideo("400009", third.Add);
        w.Native.Video(V.onAdCancel, "400009");
        w.Headless.Step();
        Assert.Equal([false], third);
        // The earlier caller must not hear the answer to the third request, although both share
        // the placement's block.
        Assert.Equal([true], newer);
    }

    [Fact]
    public void A_video_asked_for_before_initialisation_answers_false_at_once()
    {
        var (answers, _) = Watch(ADPlacementID.WinRwdBox, _ => { });
        Assert.Equal([false], answers);
        Assert.Equal(0, w.Native.CountOf("videoAd"));
        // The silence is over, and it never reached the stored switches.
        Assert.False(SOUNDSETTING.InVideoSilence);
        Assert.False(PersistenceHelper.Store.HasKey(SOUNDSETTING.MUSIC_KEY));
    }

    /// <summary>
    /// Arguments are joined to the name with colons. Null and the empty string both become the word
    /// null, and with no arguments the name stands alone without a colon.
    /// </summary>
    [Theory]
    [InlineData(new object?[] { 5, null, "" }, "Evt:5:null:null")]
    [InlineData(new object?[] { }, "Evt")]
    [InlineData(new object?[] { 1.5f, true, "a" }, "Evt:1.5:True:a")]
    public void Design_event_text(object?[] args, string expected)
    {
        Assert.Equal(expected, SDKHelper.DesignEventText("Evt", args));
    }

    [Fact]
    public void One_recharge_runs_at_a_time_and_its_end_reaches_its_own_caller()
    {
        Assert.True(Phalanx.Game.Config.TavManager.GetSingleton().Initialize(Main.TableFolder));
        var main = w.Net.SceneObject.AddComponent<Main>();
        main.RunStartUp = false;
        var first = new List<(int, bool)>();
        var second = new List<(int, bool)>();
        SDKHelper.Inst.Recharge(10006, (id, ok) => first.Add((id, ok)), null);
        // Refused while the first is open: its caller gets (10007, false) straight away, no second
        // order is posted, and Main keeps the first id.
        SDKHelper.Inst.Recharge(10007, (id, ok) => second.Add((id, ok)), null);
        Assert.Equal(1, w.Transport.Posts.Count(p => p.Json.Contains("shop_order", StringComparison.Ordinal)));
        Assert.Equal((true, 10006), (main.mIsRequestPPWW, main.mReqestPPWWID));
        Assert.Equal([(10007, false)], second);

        SDKHelper.Inst.EndReCharge(10006, true);
        Assert.Equal([(10006, true)], first);
        Assert.False(SDKHelper.Inst.IsRecharging);
    }
}

/// <summary>
/// Checks the two destinations of a recorded event: the native design event, which needs no login,
/// and the server post, which does.
/// </summary>
public sealed class AnalyticsTests : IDisposable
{
    private readonly ClientWorld w = new();
    public void Dispose() => w.Dispose();

    [Fact]
    public void Before_login_only_the_design_event_is_recorded()
    {
        SDKHelper.Inst.RecordFunc("DeviceLogin", "pc", "x64");
        // Gives a wrongly queued post some frames to go out before the list is checked.
        w.Headless.StepFrames(3);
        Assert.Empty(w.Transport.Posts);
        var design = Assert.Single(w.Native.Calls, c => c.Method == "analyticsDesignEvent");
        Assert.Equal("DeviceLogin:pc:x64", design.Args[0]);
    }

    [Fact]
    public void After_login_the_server_gets_the_non_null_arguments_under_the_public_id()
    {
        w.LoginAs("the-device");
        Player.Inst.PlayerData = new Account { UUID = "the-device" };
        // Login makes posts of its own, so they are counted here and skipped below to leave the
        // event's post alone.
        var posted = w.Transport.Posts.Count;
        SDKHelper.Inst.RecordFunc("ShopBuy", 5, null, "");
        w.PumpUntil(() => w.Net.InFlight == 0);
        var json = w.Transport.Posts.Skip(posted).Single().Json;
        var req = JsonSerializer.Deserialize<Common.Analytics.Request>(json, ProtocolJson.Options)!;
        // Null is left out but the empty string is kept, so 5, null, "" gives two parameters. The
        // design text of the same event writes both as null.
        Assert.Equal(["5", ""], req.body.msgParams);
        Assert.Equal(PublicId.Of("the-device"), req.body.deviceId);
        Assert.DoesNotContain("the-device", json);
        Assert.Equal("ShopBuy:5:null:null", w.Native.Calls.Single(c => c.Method == "analyticsDesignEvent").Args[0]);
        Assert.DoesNotContain(w.Log, l => l.Level == LogLevel.Error);
    }
}
