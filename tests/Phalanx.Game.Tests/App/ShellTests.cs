/*
 * Runs the game headless against the test server and checks start-up, purchases, log-outs and
 * failures from the outside. xUnit builds a new test class instance for each case, so every case
 * starts with its own ShellWorld and empty stores, and disposes of it at the end. A test acts
 * through taps, native answers or direct calls, then pumps frames until a condition holds, because
 * replies and callbacks only take effect while frames run. Restart begins a new run on the same
 * store, server and native call list, so progress must be uploaded first and call counts span the
 * runs.
 */
using Phalanx.Game.App;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Config;
using Phalanx.Game.Progression;
using Phalanx.Host.Diagnostics;
using Phalanx.Protocol;

namespace Phalanx.Game.Tests.App;

/// <summary>The whole start-up, purchases and restored orders, headless against the real server.</summary>
public sealed class ShellStartUpTests : IDisposable
{
    /// <summary>
    /// Not readonly, because UseSockets may replace it; Dispose reads the field at the end and so
    /// disposes of whichever world is current.
    /// </summary>
    private ShellWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>Moves the test onto a world that reaches its server over loopback sockets, as the desktop game does.</summary>
    private void UseSockets(bool overSockets)
    {
        // The in-process world goes first, which removes its log sink and data folder. Building
        // the new one then points the static store, native bridge and network settings at itself,
        // so this has to run before the test touches the game.
        if (!overSockets) return;
        w.Dispose();
        w = new ShellWorld(overSockets: true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void From_an_empty_data_folder_start_up_runs_through_the_taps_and_the_server_to_the_hand_over(bool overSockets)
    {
        UseSockets(overSockets);
        // No tap is sent in these two seconds, so start-up has to be standing at the prompt, with
        // the id text empty because the store holds no account yet.
        w.Headless.StepSeconds(2f);
        Assert.Equal(Main.VersionText, w.Loader.Version!.Text);
        Assert.Equal("", w.Loader.UIDText!.Text);
        Assert.True(w.Loader.BGBtn!.Visible);
        w.StartUp();
        var m = w.Main;
        Assert.True(m.IsLogin && m.IsGettedServerstamp && m.IsPulledGameData && m.mReqsDealOrderOver);
        // Null while mReqsDealOrderOver is true means that the order query has finished and found
        // nothing undelivered, not that it is still to come.
        Assert.Null(m.mNoneDealOrders);
        // A new player goes to the first tutorial battle, and the loading screen is gone.
        Assert.Equal("Tutorial", m.HandedOverTo);
        var battle = Phalanx.Game.Battle.BattleManager.GetSingleton()!;
        w.PumpUntil(() => battle.SceneName == "Map_Tutorial" && !battle.IsLoading, "the first tutorial map loaded");
        Assert.False(w.Loader.IsShown);
        Assert.Equal(1, w.Native.Calls.Count(c => c == "initSDK"));

        // These two stored values are what the login leaves behind; a later start on the same
        // store can show the account's id before any tap.
        Assert.Equal(w.Native.DeviceId, w.Store.GetString(Main.LogUID));
        Assert.Equal(Main.GUEST_LOGIN, w.Store.GetInt(Main.LogStyle));
        Assert.Equal(w.Native.DeviceId, Player.Inst.PlayerData.UUID);
        Assert.True(Player.Inst.Coin > 0, "the new account got its starting goods");
        // The screen shows the public id; the device id itself is never shown or logged.
        Assert.Equal("UID: " + PublicId.Of(w.Native.DeviceId), w.Loader.UIDText!.Text);
        // AllLog joins all that the host logged since the world was built, so this covers the
        // whole start-up and not just the last step.
        Assert.DoesNotContain(w.Native.DeviceId, w.AllLog());
        Assert.DoesNotContain(w.Log, l => l.Level == LogLevel.Error);

        // The main tick writes the new account's save and uploads it.
        w.PumpUntil(() => !Player.Inst.mSaveFlag && !m.isPushingData, "the first save uploaded");
        Assert.Equal(w.Native.DeviceId, w.Store.GetString("Account_UUID"));
    }

    [Fact]
    public void A_notice_for_the_player_is_shown_once_start_up_has_finished()
    {
        // Added before the first frame is stepped, so the notice has to be kept through the whole
        // start-up to be found at the end.
        w.Main.AddStartupNotice(Main.ServerResetNotice);
        w.StartUp();
        var text = Phalanx.Game.Ui.UIManager.GetLanguage(Main.ServerResetNotice);
        // Guards the next check: an empty text, or one that merely repeats the row number, could
        // match a label without any real notice being shown.
        Assert.False(string.IsNullOrEmpty(text) || text.Contains("400030"), "the notice has its language row");
        Assert.Contains(text, Phalanx.Host.Ui.UiRoot.Inst.Children.OfType<Phalanx.Host.Ui.UiLabel>()
            .Where(l => l.Visible && l.ComponentName == "HitPanel").Select(l => l.Title));
    }

    [Fact]
    public void A_second_start_finds_the_account_and_opens_the_lobby_side()
    {
        w.StartUp();
        // With the first guide ended the account is no longer a new player's, which is why the
        // next start hands over to the lobby instead of the tutorial.
        Player.Inst.EndGuide(Phalanx.Game.Tutorial.TutorialManager.FirstGuideID);
        Player.Inst.AddCoin(1234);
        int coins = Player.Inst.Coin;
        // The restart drops whatever the running game still holds, so the coins must have reached
        // the store and the server before it.
        w.SaveUploaded();

        w.Restart();
        // Read before any tap or login of this run, so the id can only come from what the first
        // run stored.
        Assert.Equal("UID: " + PublicId.Of(w.Native.DeviceId), AfterFirstFrames());
        w.StartUp();
        Assert.Equal("Lobby", w.Main.HandedOverTo);
        Assert.Equal(coins, Player.Inst.Coin);
        Assert.Empty(w.Store.Backups);
    }

    [Fact]
    public void A_save_asked_for_in_the_last_frame_is_written_when_the_window_closes()
    {
        w.StartUp();
        // Clears the flag left by start-up, so that the flag seen below is raised by the toggle
        // alone.
        w.PumpUntil(() => !Player.Inst.mSaveFlag && !w.Main.isPushingData, "the first save uploaded");
        // Toggled rather than set, so the wanted value differs from the saved one whatever the
        // default is.
        Player.Inst.IsShieldVideo = !Player.Inst.IsShieldVideo;
        bool wanted = Player.Inst.IsShieldVideo;
        Assert.True(Player.Inst.mSaveFlag);

        // No frame is stepped after the change, so the ordinary tick has no chance to write it and
        // only the closing path can.
        w.Headless.Host.Quit();

        Assert.False(Player.Inst.mSaveFlag);
        // A fresh Account loads from the store; reading Player.Inst would only show the value
        // still in memory.
        var stored = new Account();
        stored.Load();
        Assert.Equal(wanted, stored.IsShieldVideo);
    }

    private string AfterFirstFrames()
    {
        w.Headless.StepFrames(2);
        return w.Loader.UIDText!.Text;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_purchase_runs_from_the_order_to_the_goods_and_the_server_is_told_it_is_done(bool overSockets)
    {
        UseSockets(overSockets);
        w.StartUp();
        int before = Player.Inst.Diamonds;
        // Collects every answer instead of the last one, so a callback that ran twice would show
        // up as two entries.
        var ends = new List<(int, bool)>();
        string? issued = null;
        // The goods are granted by this callback, not by Recharge itself, so the 60 diamonds
        // expected below are the ones added here. The last argument receives the order id once the
        // order has been issued.
        SDKHelper.Inst.Recharge(10010, (id, ok) =>
        {
            ends.Add((id, ok));
            if (ok) Player.Inst.AddDiamonds(60);
        }, (_, order) => issued = order);
        w.PumpUntil(() => w.Native.Payments.Count == 1, "the payment dialog");
        var orderId = w.Native.Payments[0];
        Assert.Equal(orderId, issued);

        // The player pays: the payment side marks the order paid and answers success.
        Assert.Equal(Phalanx.Server.Storage.MarkPaidResult.Paid, w.Server.MarkOrderPaid(orderId));
        // Queued only after the server has the order as paid, so the game finds it payable when it
        // hears of the success. The answer is handled in the frames pumped next.
        w.Native.Answer(5, 1);
        w.PumpUntil(() => w.Server.FindOrder(orderId)?.State == OrderStates.Done, "the order reported done");

        Assert.Equal([(10010, true)], ends);
        Assert.Equal(before + 60, Player.Inst.Diamonds);
        // The player's data keeps the delivered order's id with the value 1, the same mark that a
        // restored order gets.
        Assert.Equal(1, Player.Inst.ShopLDatal.PPwwyy.Data[orderId]);
        Assert.False(SDKHelper.Inst.IsRecharging);
        Assert.DoesNotContain(orderId, w.AllLog());
    }

    [Fact]
    public void A_paid_order_the_game_never_delivered_is_granted_once_at_the_next_start()
    {
        w.StartUp();
        // Past the first tutorial and the lobby's naming step, and signed in today, so the lobby's entry chain reaches the orders.
        Player.Inst.EndGuide(Phalanx.Game.Tutorial.TutorialManager.FirstGuideID);
        Player.Inst.EndGuide(1090);
        Player.Inst.SaveOneOpenFunc(Phalanx.Game.DailySignIn.SignIn.SignStamp, -2);
        // The callback does nothing and no payment answer is ever sent, so this run grants no
        // diamonds for the order.
        SDKHelper.Inst.Recharge(10010, (_, _) => { }, null);
        w.PumpUntil(() => w.Native.Payments.Count == 1, "the payment dialog");
        var orderId = w.Native.Payments[0];
        // Paid, but the game is gone before it hears of it.
        w.Server.MarkOrderPaid(orderId);
        // Uploads the ended guides and the sign-in mark as well; without them the next start would
        // not get as far as the lobby's orders.
        w.SaveUploaded();
        int before = Player.Inst.Diamonds;

        w.Restart();
        w.StartUp();
        Assert.Equal(orderId, Assert.Single(w.Main.mNoneDealOrders!).orderId);
        Assert.True(Phalanx.Game.Lobby.MainBasePanel.Instance.Visiable());
        // The amount comes from the shop table here, because a restored order has no callback from
        // this test to grant the goods.
        var pack = TavManager.GetSingleton().ShopBuyDiamondsTable!.GetDataByID(501)!;
        Assert.Equal(before + pack.ItemNum, Player.Inst.Diamonds);
        Assert.Equal(1, Player.Inst.ShopLDatal.PPwwyy.Data[orderId]);
        w.PumpUntil(() => w.Server.FindOrder(orderId)?.State == OrderStates.Done, "the restored order reported done");
        // The grant must be saved before the third run; that run then finds the order done, gets
        // no open orders and has to show the same diamond count.
        w.SaveUploaded();
        int granted = Player.Inst.Diamonds;

        w.Restart();
        w.StartUp();
        Assert.Null(w.Main.mNoneDealOrders);
        Assert.Equal(granted, Player.Inst.Diamonds);
    }

    [Fact]
    public void A_log_out_returns_to_the_tap_prompt_and_a_new_login_reaches_the_hand_over_again()
    {
        w.StartUp();
        // Only queues the log-out message; the game acts on it in the frames pumped next.
        w.Native.Answer(7, 1);
        w.PumpUntil(() => !w.Main.AppStart && w.Loader.IsShown, "the loading screen back");
        Assert.False(w.Main.IsLogin);
        Assert.True(w.Loader.BGBtn!.Visible);
        // The new player's tutorial battle went with the log-out, and nothing of its hold is left.
        var battle = Phalanx.Game.Battle.BattleManager.GetSingleton()!;
        w.PumpUntil(() => battle.SceneName == null, "the tutorial battle unloaded");
        Assert.False(Phalanx.Game.Tutorial.TutorialManager.GetSingleton().IsInBattleTutorial);
        // One tap is enough this time, since the SDK stays initialised across a log-out and only
        // the login is left to do.
        w.Loader.BGBtn!.FireClick();
        w.PumpUntil(() => w.Main.AppStart, "the second hand-over");
        Assert.True(w.Main.IsLogin);
        w.PumpUntil(() => battle.SceneName == "Map_Tutorial" && !battle.IsLoading, "the tutorial map loaded again");
        Assert.Equal(2, w.Native.Calls.Count(c => c == "guestLogion"));
    }
}

/// <summary>A log-out that comes while start-up still runs.</summary>
public sealed class ShellLogOutDuringStartUpTests : IDisposable
{
    private readonly ShellWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// The number says how far start-up has come when the log-out arrives: 0 is before any tap, 1
    /// is right after the initialising tap, and 2 is after the server login.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_log_out_during_start_up_stops_it_and_the_restart_still_reaches_the_hand_over(int tapsBefore)
    {
        if (tapsBefore == 0) w.Headless.StepSeconds(0.5f);
        for (int i = 0; i < tapsBefore; i++)
        {
            // The second tap also waits for isInitOK, so it cannot be sent before the
            // initialisation has been answered.
            w.PumpUntil(() => w.Loader.BGBtn!.Visible && (i == 0 || w.Main.isInitOK), "the tap prompt");
            w.Loader.BGBtn!.FireClick();
        }
        if (tapsBefore == 2) w.PumpUntil(() => w.Main.IsLogin, "the server login");
        w.Native.Answer(7, 1);
        w.Headless.StepFrames(2);
        // Also makes the next wait meaningful: it ends on AppStart, which must be false here for
        // it to stand for a new hand-over.
        Assert.False(w.Main.AppStart);

        int taps = 0;
        w.PumpUntil(() =>
        {
            // Taps whenever the prompt is up, as the number of taps still needed depends on where
            // the log-out landed. The condition is checked once before every step.
            if (w.Loader.BGBtn!.Visible && w.Loader.IsShown) { w.Loader.BGBtn.FireClick(); taps++; }
            return w.Main.AppStart;
        }, "the hand-over after the log-out");
        // Gives anything left over from the stopped start-up time to show itself as an extra call
        // or an error before the counts are taken.
        w.Headless.StepSeconds(3f);
        Assert.NotNull(w.Main.HandedOverTo);
        Assert.Equal(1, w.Native.Calls.Count(c => c == "initSDK"));
        // After two taps the first login had already been made, so the restart adds a second; with
        // 0 or 1 taps only the restart logs in.
        Assert.Equal(tapsBefore == 2 ? 2 : 1, w.Native.Calls.Count(c => c == "guestLogion"));
        Assert.DoesNotContain(w.Log, l => l.Level == LogLevel.Error);
    }
}

/// <summary>Log-outs that come while a battle is still being taken down.</summary>
public sealed class ShellLogOutDuringBattleTests : IDisposable
{
    private readonly ShellWorld w = new();
    public void Dispose() => w.Dispose();

    [Fact]
    public void Two_log_outs_while_the_battle_unloads_lead_to_one_restart()
    {
        w.StartUp();
        var bm = Phalanx.Game.Battle.BattleManager.GetSingleton()!;
        w.PumpUntil(() => bm.SceneName == "Map_Tutorial" && !bm.IsLoading, "the first tutorial map loaded");
        w.Main.OnLoginOut();
        // Called with no frame in between, so the second log-out arrives before the battle can be
        // unloaded over frames.
        w.Main.OnLoginOut();
        w.PumpUntil(() =>
        {
            if (w.Loader.BGBtn!.Visible && w.Loader.IsShown) w.Loader.BGBtn.FireClick();
            return w.Main.AppStart;
        }, "the hand-over after the log-outs");
        w.Headless.StepSeconds(3f);
        // One login from the first start-up and one from the single restart; a restart for each
        // log-out would make three.
        Assert.Equal(2, w.Native.Calls.Count(c => c == "guestLogion"));
        Assert.Single(w.Headless.Host.FindObjectsOfType<Phalanx.Game.Tutorial.Steps.Tutorial_RefreshMgr>());
        Assert.DoesNotContain(w.Log, l => l.Level == LogLevel.Error);
    }
}

/// <summary>Start-up when things go wrong: no server, a broken table folder.</summary>
public sealed class ShellFailureTests : IDisposable
{
    private readonly ShellWorld w = new();
    public void Dispose() => w.Dispose();

    [Fact]
    public void Without_a_server_for_fifteen_seconds_the_loading_screen_says_so_and_a_retry_still_gets_through()
    {
        // No game server answers at this address. Passing settings also replaces the world's
        // 600-second waits, with which the notice would not come up within the pump's limit.
        w.Restart(new Phalanx.Game.App.Net.NetworkSettings { TestAddress = "http://127.0.0.1:9/", RequestTimeout = 1f });
        w.PumpUntil(() => w.Loader.BGBtn!.Visible, "the tap prompt");
        w.Loader.BGBtn!.FireClick();
        // The taps are made by hand because StartUp waits for the hand-over, which cannot come
        // without a server.
        w.PumpUntil(() => w.Main.isInitOK && w.Loader.BGBtn!.Visible, "the SDK initialised");
        w.Loader.BGBtn!.FireClick();
        w.PumpUntil(() => w.Loader.NoServerShown, "the no-server notice");
        Assert.False(w.Main.IsLogin);
        Assert.NotEqual("", w.Loader.NoServerText!.Text);
        Assert.True(w.Loader.RetryBtn!.VisibleInTree);

        // The server comes back; the retry sends at once and start-up goes on.
        Phalanx.Game.App.Net.NetworkHelper.Inst!.Settings.TestAddress = w.Server.Address.AbsoluteUri;
        w.Loader.RetryBtn!.FireClick();
        w.PumpUntil(() => w.Main.AppStart, "the hand-over after the retry");
        Assert.False(w.Loader.NoServerShown);
    }

    [Theory]
    [InlineData("TavConfig/TavItem.bytes", false, "TavItem")]
    [InlineData("TavConfig/TavRecharge.bytes", true, "TavRecharge")]
    [InlineData("AssetsData/CommonData.json", false, "CommonData")]
    [InlineData("AssetsData/CommonData.json", true, "CommonData")]
    public void A_damaged_or_missing_table_or_tuning_file_stops_start_up_on_an_error_naming_it(string file, bool missing, string named)
    {
        // The damage is done to a private copy, leaving the content in the test output folder
        // intact for other tests.
        var dir = Directory.CreateTempSubdirectory("phalanx-bad-content-");
        try
        {
            foreach (var folder in new[] { Main.TableFolder, "AssetsData" })
            {
                Directory.CreateDirectory(Path.Combine(dir.FullName, folder));
                foreach (var f in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, folder)))
                    File.Copy(f, Path.Combine(dir.FullName, folder, Path.GetFileName(f)));
            }
            var victim = Path.Combine(dir.FullName, file);
            if (missing) File.Delete(victim);
            else File.WriteAllBytes(victim, new byte[10]);
            // Must be set before the restart, since the new run reads its tables and tuning files
            // through the current source.
            Phalanx.Host.Resources.ResourceStore.Current = new Phalanx.Host.Resources.FileResourceSource(dir.FullName);
            w.Restart();
            w.Headless.StepSeconds(3f);
            Assert.NotNull(w.Main.StartupError);
            Assert.Contains(named, w.Loader.ErrorShown);
            Assert.False(w.Loader.BGBtn!.Visible);
            Assert.False(w.Main.AppStart);
            // The call list also covers the world's first run, but no frame of that run was
            // stepped, so an entry would come from the broken start.
            Assert.DoesNotContain("initSDK", w.Native.Calls);
        }
        finally
        {
            // The source is static and outlives the test, so it is reset before the folder it
            // reads from is deleted.
            Phalanx.Host.Resources.ResourceStore.Reset();
            dir.Delete(true);
        }
    }
}
