/*
 * Exercises the developer tool component UITester: wiping and backing up the save, copying
 * folders, the frame rate label, vibration settings, and the admin, pull and login network
 * callbacks. The constructor attaches a tester to a ProgressWorld host and collects the log in a
 * list, which the tests search both for lines that must appear and for secrets that must not. The
 * network tests build their own ClientWorld with scripted answers and a second tester on its host,
 * and pump that client until the callbacks have arrived.
 */
using Phalanx.Game.App.Net;
using Phalanx.Game.Audio;
using Phalanx.Game.DevTools;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using Phalanx.Game.Tests.App;
using Phalanx.Game.Tests.Progression;
using Phalanx.Host.Audio;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Net;
using Phalanx.Host.Platform;
using Phalanx.Host.Presentation;
using Phalanx.Host.Storage;
using Phalanx.Protocol;
using AppVibrate = Phalanx.Game.Audio.VibrateMgr;

namespace Phalanx.Game.Tests.DevTools;

/// <summary>
/// xUnit creates a new instance for each test case and disposes it afterwards, so world, tester and
/// log are not shared between tests.
/// </summary>
public sealed class UITesterTests : IDisposable
{
    private readonly ProgressWorld world = new();
    private readonly UITester tester;
    private readonly List<(LogLevel Level, string Text)> log = new();
    /// <summary>
    /// Held in a field because Dispose must hand HostLog the same delegate the constructor added.
    /// </summary>
    private readonly Action<LogLevel, string> sink;

    public UITesterTests()
    {
        sink = (l, t) => log.Add((l, t));
        // Added before the tester is created, so lines written while the component starts up are
        // collected too.
        HostLog.AddSink(sink);
        KeyInput.Attach(world.Run.Host);
        tester = world.Run.Host.CreateObject("UITester").AddComponent<UITester>();
    }

    public void Dispose()
    {
        HostLog.RemoveSink(sink);
        world.Dispose();
    }

    [Theory]
    [InlineData("u-1", "u-1")]
    [InlineData(null, "")]
    public void Clearing_the_save_keeps_only_the_account_id_and_a_fresh_time_after_a_backup(string? uuid, string kept)
    {
        world.Store.SetString("Account_Name", "Old");
        world.Store.SetInt("SomeCounter", 4);
        // With a null id the key is never written, which is the case of a save that has no account
        // id yet.
        if (uuid != null) world.Store.SetString("Account_UUID", uuid);
        world.Store.Save();

        Assert.True(tester.ClearSavedata());
        Assert.Single(world.Store.Backups);
        // The backup still holds the old name, which shows it was taken before the wipe.
        Assert.Equal("Old", world.Store.Backups[0].Values["Account_Name"]);
        // Account_Name and SomeCounter are gone. Account_UUID is present even when there was none
        // before; it is then stored as an empty string.
        Assert.Equal(["Account_OutGameTime", "Account_UUID"], world.Store.Committed.Keys.Order());
        Assert.Equal(kept, world.Store.GetString("Account_UUID"));
        // The stored time is one second ahead of the current milliseconds, written as
        // culture-independent text. The clock is read again here, so the check relies on it
        // standing still since the call.
        Assert.Equal((DateEx.CurMilliTimeStamp() + 1000).ToString(System.Globalization.CultureInfo.InvariantCulture), world.Store.GetString("Account_OutGameTime"));
        Assert.Equal(kept, Player.Inst.PlayerData.UUID ?? "");
    }

    [Fact]
    public void A_save_that_cannot_be_backed_up_is_not_wiped()
    {
        var store = new NoCopies();
        store.SetString("Account_OutGameTime", "5");
        // Replaces the world's store, so the tester meets one for which no backup can be made.
        PersistenceHelper.Store = store;
        Assert.False(tester.ClearSavedata());
        // The old value must survive: a failed backup stops the wipe before anything is deleted,
        // and the method reports it by returning false and logging an error.
        Assert.Equal("5", store.GetString("Account_OutGameTime"));
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Text.Contains("not wiped"));
    }

    /// <summary>A store that keeps no backup copies.</summary>
    private sealed class NoCopies : IPreferenceStore
    {
        /// <summary>
        /// Reads and writes go to a real memory store, so the test can tell whether the value was
        /// left in place.
        /// </summary>
        private readonly MemoryPreferenceStore inner = new();
        public bool HasKey(string key) => inner.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
        public void Save() => inner.Save();
        public void Batch(Action<IPreferenceStore> writes) => inner.Batch(writes);
        public void Dispose() => inner.Dispose();
    }

    [Fact]
    public void Copying_replaces_the_destination_whatever_it_was_and_refuses_to_copy_onto_itself()
    {
        // The random name keeps runs that overlap, or an earlier run that was cut short, from
        // sharing a folder.
        var root = Path.Combine(Path.GetTempPath(), "phalanx-copy-" + Guid.NewGuid().ToString("N"));
        try
        {
            var src = Path.Combine(root, "src");
            Directory.CreateDirectory(Path.Combine(src, "sub", "deep"));
            File.WriteAllText(Path.Combine(src, "a.txt"), "A");
            File.WriteAllText(Path.Combine(src, "sub", "deep", "b.txt"), "B");
            var dst = Path.Combine(root, "dst");
            Directory.CreateDirectory(dst);
            // This file exists only in the destination, so its absence later proves a replacement
            // and not a merge.
            File.WriteAllText(Path.Combine(dst, "stale.txt"), "old");

            Assert.True(UITester.CopyAndReplaceDirectory(src, dst));
            Assert.False(File.Exists(Path.Combine(dst, "stale.txt")));
            Assert.Equal("B", File.ReadAllText(Path.Combine(dst, "sub", "deep", "b.txt")));
            Assert.True(UITester.IsDir(dst));

            // A plain file over a folder: the folder goes, a copy of the file takes its place.
            Assert.True(UITester.CopyAndReplaceDirectory(Path.Combine(src, "a.txt"), dst));
            Assert.False(UITester.IsDir(dst));
            Assert.Equal("A", File.ReadAllText(dst));

            // Three overlapping targets are refused: the source itself, a folder inside it, and
            // the folder that holds it. Since the destination is removed first, replacing any of
            // these would destroy files of the source.
            foreach (var target in new[] { src, Path.Combine(src, "sub"), root })
                Assert.False(UITester.CopyAndReplaceDirectory(src, target));
            // A refusal must come before any deletion, so the deepest source file is still intact.
            Assert.Equal("B", File.ReadAllText(Path.Combine(src, "sub", "deep", "b.txt")));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void The_frame_rate_label_counts_the_frames_of_the_last_second()
    {
        tester.UpdateFPS(); // no label: nothing moves
        Assert.Equal(0, tester.previousFrame);
        tester.text = new TesterLabel();
        world.Run.StepFrames(2); // the first reading, just after the start
        var first = tester.text.text;
        // The headless host runs 30 frames in one second, hence 30.00. The comparison with the
        // first reading shows that the label really changed.
        world.Run.StepSeconds(1f);
        Assert.Equal("30.00", tester.text.text);
        Assert.NotEqual("30.00", first);
    }

    [Fact]
    public void Vibration_switches_keys_strength_and_length_reach_the_vibration_settings()
    {
        var mgr = AppVibrate.GetSingleton();
        // Sets the switch to true first, so the false found after the key frame can only come from
        // that frame.
        tester.OpenKill_Any();
        Assert.True(mgr.tDic[VibrateTP.Kill_Any]);
        KeyInput.SetDown(HostKey.F2, true);
        KeyInput.SetDown(HostKey.F5, true);
        // Both keys are down before this single step, so one frame has to handle the two of them.
        world.Run.Step();
        Assert.False(mgr.tDic[VibrateTP.Kill_Any]);
        Assert.False(mgr.tDic[VibrateTP.Recruited_Chest]);

        tester.SliderValue(1f); // no slider: the argument alone changes nothing
        Assert.Equal(50, mgr.mImpact);
        tester.slider = new TesterSlider { value = 0.5f };
        // The slider's own value of 0.5 decides the strength, not the argument: passing 0 here
        // still gives 275.
        tester.SliderValue(0f);
        Assert.Equal(275, mgr.mImpact);
        tester.OnImpactType(2);
        Assert.Equal((ImpactKind.Heavy, true), (mgr.mFeedBack, mgr.m_Cmd));

        Assert.False(tester.DropChest()); // F1 without a battle drops nothing
    }

    [Fact]
    public void The_admin_post_goes_to_the_game_servers_admin_path_and_reports_both_kinds_of_failure()
    {
        // Both answers have HTTP status 200. A request naming the device "bad" gets an error code
        // in the body, so the client must tell failure from success by the content.
        using var client = new ClientWorld(withServer: false, answer: (url, json) =>
            json.Contains("\"bad\"") ? new HttpReply(200, "{\"errCode\":2003,\"errMsg\":\"unknown device\"}") : new HttpReply(200, "{\"timestamp\":5}"));
        var t = client.Headless.Host.CreateObject("tester").AddComponent<UITester>();
        var answers = new List<(long? Stamp, int? Err)>();
        // The callback receives a message or an error with the other one null, so each tuple has
        // one side filled.
        NetworkCallback<Common.Timestamp.Response> cb = (m, e) => answers.Add((m?.timestamp, e?.errCode));

        Assert.True(t.URL_Post("", new UITester.Delate_Data { body = { deviceId = "bad" } }, cb));
        Assert.True(t.URL_Post("/tool", "{}", cb));
        client.PumpUntil(() => answers.Count == 2);
        // The two exchanges run side by side; either may be answered first.
        Assert.Equal([(null, 2003), (5L, null)], answers.OrderBy(a => a.Stamp ?? 0));
        // The second argument's path is joined to the server's admin address: an empty path gives
        // /admin and "/tool" gives /admin/tool.
        Assert.Equal(["http://127.0.0.1:9/admin", "http://127.0.0.1:9/admin/tool"], client.Transport.Posts.Select(p => p.Url.AbsoluteUri));
        // The test filled in only the device id, so the request type is supplied without the
        // caller's help.
        Assert.Contains("\"reqType\":\"admin_deleteGameData\"", client.Transport.Posts.First().Json);

        // A path that climbs out of /admin, or that could be read as another host, is refused with
        // false before anything is sent. The final count of two posts confirms it.
        Assert.False(t.URL_Post("/../login", "{}", cb));
        Assert.False(t.URL_Post("//elsewhere.example/x", "{}", cb));

        // A plain-HTTP server elsewhere is never asked: the client refuses it as a transport failure.
        client.Net.Settings.TestAddress = "http://192.0.2.7:1990/";
        t.URL_Post("", "{}", cb);
        client.PumpUntil(() => answers.Count == 3);
        // The failure arrives through the callback as code 9001, while the number of posts stays
        // at two, so the transport was never used.
        Assert.Equal(9001, answers[2].Err);
        Assert.Equal(2, client.Transport.Posts.Count);
    }

    [Fact]
    public void A_pulled_save_is_logged_without_the_device_id_and_order_ids_it_carries()
    {
        // Saves are JSON text with parallel key and value arrays, so UUID, the second key, belongs
        // to device-1234. The shop data nests one such text in another and has the order id as a
        // key, so hiding values alone would not be enough.
        var reply = new Common.PullOrPushGameData.PullGameData.Response
        {
            refreshTimestamp = 42,
            gameData = new Common.PullOrPushGameData.GameGata
            {
                playerData = "{\"mKeys\":[\"Name\",\"UUID\"],\"mValues\":[\"Ann\",\"device-1234\"]}",
                otherData = { shopData = "{\"mKeys\":[\"PPwwyy\"],\"mValues\":[\"{\\\"mKeys\\\":[\\\"order-77\\\"]}\"]}" },
            },
        };
        tester.PullGameDataCallback(reply, null);
        var line = Assert.Single(log, l => l.Text.StartsWith("PullGameDataCallback : ")).Text;
        // The harmless part of the answer is still logged, so the line is not simply dropped.
        Assert.Contains("\"refreshTimestamp\":42", line);
        Assert.DoesNotContain("device-1234", line);
        Assert.DoesNotContain("order-77", line);
    }

    [Fact]
    public void The_login_answer_hands_over_the_token_without_logging_it()
    {
        using var client = new ClientWorld(withServer: false, answer: (_, _) => new HttpReply(200, "{}"));
        var t = client.Headless.Host.CreateObject("tester").AddComponent<UITester>();
        t.LoginCallBack(new Login.Response { token = "secret-token", uid = 77, nickname = "Ann" }, null);
        Assert.Equal("secret-token", client.Net.TOKEN);
        Assert.Contains(client.Log, l => l.Text == "LoginResponse : 77 Ann");
        // The error path: the message is null, and code and text go to the log. The token check
        // below runs after both calls and so covers both paths.
        t.LoginCallBack(null, new ErrorReturn.Response(9001, "down"));
        Assert.Contains(client.Log, l => l.Text == "ERROR : 9001\nMsg : down");
        Assert.DoesNotContain(client.Log, l => l.Text.Contains("secret-token"));
    }
}
