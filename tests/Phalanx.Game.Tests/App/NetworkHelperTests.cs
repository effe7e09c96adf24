/*
 * Drives the client's NetworkHelper through ClientWorld and checks what it posts, what it hands to
 * callbacks and what it logs. Some tests answer posts from a stub and inspect the recorded URL and
 * text, others run whole sessions against the real server, and two use raw TCP listeners to
 * provoke a time-out and a refused connection. Send posts, steps frames until the callback has run
 * and nothing is in flight, and asserts that the callback ran exactly once. The last test
 * exercises RetryBackoff alone on a simulated clock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Phalanx.Game.App.Net;
using Phalanx.Game.Foundation;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Net;
using Phalanx.Protocol;
using Phalanx.Server;
using GameGata = Phalanx.Protocol.Common.PullOrPushGameData.GameGata;
using Pull = Phalanx.Protocol.Common.PullOrPushGameData.PullGameData;
using Push = Phalanx.Protocol.Common.PullOrPushGameData.PushGameData;

namespace Phalanx.Game.Tests.App;

public sealed class NetworkHelperTests
{
    /// <summary>
    /// Pairs each request object with its path and exact JSON. The texts are compared as strings,
    /// so property order, explicit nulls and empty lists are part of the contract: renaming or
    /// reordering a field of a request type breaks a row here.
    /// </summary>
    public static TheoryData<string, object, string> Requests()
    {
        var login = new Login.Request();
        login.body.deviceId = "dev-1";
        var push = new Push.Request { token = "T1" };
        push.body.gameData = new GameGata
        {
            playerData = "{\"mKeys\":[\"Name\"],\"mValues\":[\"Ada\"]}",
            activitiesData = { daliySign = "", achievement = "a", passCard = "p", daliyTask = "d" },
            otherData = { shopData = "s" },
        };
        var analytics = new Common.Analytics.Request { token = "T1" };
        analytics.body.deviceId = "3f1c0a9b2e";
        analytics.body.pointKey = "BattleInfo";
        // The request creates its own list, so items are added to it rather than assigned. The row
        // with an untouched analytics request shows the list going out as [] while unset strings
        // go out as null.
        analytics.body.msgParams.AddRange(["1", "x"]);
        var order = new shop_order.RequstOrder.Request { token = "T1" };
        order.body.deviceId = "dev-1";
        order.body.itemId = "1";
        order.body.num = 1;
        order.body.des = "Pack";
        order.body.price = 600;
        var done = new shop_dealDone.Request { token = "T1" };
        done.body.orderIdList.AddRange(["o1", "o2"]);

        // The login row has no token property at all, whereas the timestamp row without a token
        // writes it as null. The push row nests the player's save as an escaped JSON string, not
        // as an object.
        return new()
        {
            { "login", login, """{"reqType":"login_guest","body":{"deviceId":"dev-1"}}""" },
            { "common", new Common.Timestamp.Request(), """{"reqType":"common_timestamp","token":null}""" },
            { "common", new Pull.Request { token = "T1" }, """{"reqType":"common_pullGameData","token":"T1"}""" },
            { "common", push, """{"reqType":"common_pushGameData","token":"T1","body":{"gameData":{"isNewPlayer":false,"playerData":"{\"mKeys\":[\"Name\"],\"mValues\":[\"Ada\"]}","activitiesData":{"daliySign":"","achievement":"a","passCard":"p","daliyTask":"d"},"otherData":{"shopData":"s"}}}}""" },
            { "common", analytics, """{"reqType":"common_analytics","token":"T1","body":{"deviceId":"3f1c0a9b2e","pointKey":"BattleInfo","msgParams":["1","x"]}}""" },
            { "common", new Common.Analytics.Request(), """{"reqType":"common_analytics","token":null,"body":{"deviceId":null,"pointKey":null,"msgParams":[]}}""" },
            { "common", new usecdk.checkcdk.Request { token = "T1", body = { cdk = "WELCOME" } }, """{"reqType":"common_usecdk","token":"T1","body":{"cdk":"WELCOME"}}""" },
            { "common", new usecdk.cdkrepick.Request { token = "T1", body = { cdk = "WELCOME" } }, """{"reqType":"common_cdkItemGot","token":"T1","body":{"cdk":"WELCOME"}}""" },
            { "common", new Common.GameConfig.Request { token = "T1" }, """{"reqType":"common_gameConfig","token":"T1"}""" },
            { "shop", order, """{"reqType":"shop_order","token":"T1","body":{"deviceId":"dev-1","itemId":"1","num":1,"des":"Pack","price":600}}""" },
            { "shop", new shop_checkOrder.CheckOrder.Request { token = "T1", body = { orderId = "o1" } }, """{"reqType":"shop_checkOrder","token":"T1","body":{"orderId":"o1"}}""" },
            { "shop", done, """{"reqType":"shop_dealDone","token":"T1","body":{"orderIdList":["o1","o2"]}}""" },
            { "shop", new shop_dealDone.Request(), """{"reqType":"shop_dealDone","token":null,"body":{"orderIdList":[]}}""" },
            { "shop", new shop_checkDealNotDone.Request { token = "T1", body = { deviceId = "dev-1" } }, """{"reqType":"shop_checkDealNotDone","token":"T1","body":{"deviceId":"dev-1"}}""" },
        };
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_request_goes_out_as_its_golden_text_to_its_path(string path, object request, string golden)
    {
        // The stub answers before the inner transport is reached, so nothing needs to listen on
        // the port set below.
        using var w = new ClientWorld(withServer: false, answer: (_, _) => new HttpReply(200, "{}"));
        w.Net.Settings.TestAddress = "http://127.0.0.1:1990";
        w.Send<object>(path, request);
        // Single also fails if the client sent the request twice.
        var (url, json) = Assert.Single(w.Transport.Posts);
        // The configured address has no closing slash, yet exactly one must stand between port and
        // path.
        Assert.Equal("http://127.0.0.1:1990/" + path, url.AbsoluteUri);
        Assert.Equal(golden, json);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_session_against_the_real_server_logs_in_keeps_a_save_and_delivers_a_paid_order(bool overSockets)
    {
        // Runs the same session twice: false uses the in-process handler, true the embedded server
        // on a loopback socket.
        using var w = new ClientWorld(overSockets: overSockets);
        // LoginAs also passes the token to Net.OnInit, and the requests below read it back from
        // Net.TOKEN.
        var token = w.LoginAs("device-123");
        Assert.False(string.IsNullOrEmpty(token));

        var (stamp, err) = w.Send<Common.Timestamp.Response>("common", new Common.Timestamp.Request { token = w.Net.TOKEN });
        Assert.Null(err);
        Assert.True(stamp!.timestamp > 0);

        var (pulled, _) = w.Send<Pull.Response>("common", new Pull.Request { token = w.Net.TOKEN });
        // A new account has nothing saved yet, which the pull reports as a refresh time of 0.
        Assert.Equal(0, pulled!.refreshTimestamp);

        // The non-ASCII name checks that the save text survives the trip to the server and back
        // unchanged.
        var save = new GameGata { playerData = "{\"mKeys\":[\"Name\"],\"mValues\":[\"名字\"]}", otherData = { shopData = "{}" } };
        var (pushed, _) = w.Send<Push.Response>("common", new Push.Request { token = w.Net.TOKEN, body = { gameData = save } });
        (pulled, _) = w.Send<Pull.Response>("common", new Pull.Request { token = w.Net.TOKEN });
        // The push reply and the later pull must name the same time, since the pull returns the
        // copy just stored.
        Assert.Equal(pushed!.refreshTimestamp, pulled!.refreshTimestamp);
        Assert.Equal(save.playerData, pulled.gameData!.playerData);

        var order = new shop_order.RequstOrder.Request { token = w.Net.TOKEN, body = { itemId = "1", num = 1, price = 1, deviceId = "device-123" } };
        var (issued, _) = w.Send<shop_order.RequstOrder.Response>("shop", order);
        var (beforePay, _) = w.Send<shop_checkDealNotDone.Response>("shop", new shop_checkDealNotDone.Request { token = w.Net.TOKEN });
        // An order that is issued but unpaid is not owed to the player, so the list is empty
        // rather than null.
        Assert.Empty(beforePay!.list!);
        // Payment is marked directly on the server, because none of the client requests in this
        // session does it. From here the order must appear both as Paid and in the owed list.
        w.Server!.MarkOrderPaid(issued!.orderId!);
        var (check, _) = w.Send<shop_checkOrder.CheckOrder.Response>("shop", new shop_checkOrder.CheckOrder.Request { token = w.Net.TOKEN, body = { orderId = issued.orderId } });
        Assert.Equal(OrderStates.Paid, check!.body!.stateCode);
        var (owed, _) = w.Send<shop_checkDealNotDone.Response>("shop", new shop_checkDealNotDone.Request { token = w.Net.TOKEN });
        Assert.Equal(issued.orderId, Assert.Single(owed!.list!).orderId);
        var done = new shop_dealDone.Request { token = w.Net.TOKEN };
        done.body.orderIdList.Add(issued.orderId!);
        // Reporting the order as delivered takes it off the owed list. Without this step the same
        // goods would be listed again on the next check.
        w.Send<shop_dealDone.Response>("shop", done);
        (owed, _) = w.Send<shop_checkDealNotDone.Response>("shop", new shop_checkDealNotDone.Request { token = w.Net.TOKEN });
        Assert.Empty(owed!.list!);
    }

    [Fact]
    public void A_redeem_code_reply_decodes_to_its_goods()
    {
        using var w = new ClientWorld();
        // Seeds the code through a second store opened on the running server's database file. The
        // using block closes that store before the client logs in and redeems.
        using (var admin = new Phalanx.Server.Storage.SqliteGameStore(Path.Combine(w.DataDir!, ServerOptions.DatabaseFileName)))
            RedeemSeeder.Seed(admin, """[{"code":"HELLO-1","cdkType":2,"items":{"1002":50}}]""");
        w.LoginAs("redeemer");
        var (reply, err) = w.Send<usecdk.checkcdk.Response>("common", new usecdk.checkcdk.Request { token = w.Net.TOKEN, body = { cdk = "HELLO-1" } });
        Assert.Null(err);
        Assert.Equal(RedeemAnswers.Granted, reply!.isOK);
        // The reply carries base64 with its '=' padding written as '_', which FromBase64String
        // would reject. For example, the 11 bytes of {"1002":50} encode to 16 characters ending in
        // one pad, so that '_' must become '=' before decoding. The result maps item id to amount,
        // with the JSON keys read as integers.
        var items = JsonSerializer.Deserialize<Dictionary<int, int>>(Encoding.UTF8.GetString(Convert.FromBase64String(reply.code!.Replace('_', '='))));
        Assert.Equal(50, items![1002]);
        (reply, _) = w.Send<usecdk.checkcdk.Response>("common", new usecdk.checkcdk.Request { token = w.Net.TOKEN, body = { cdk = "HELLO-1" } });
        // A second try by the same account is a normal reply with a different isOK value, not an
        // error record.
        Assert.Equal(RedeemAnswers.AlreadyUsed, reply!.isOK);
    }

    [Fact]
    public void The_server_error_record_reaches_the_caller_for_a_wrong_token()
    {
        using var w = new ClientWorld();
        var (reply, err) = w.Send<Common.Timestamp.Response>("common", new Common.Timestamp.Request { token = "forged" });
        Assert.Null(reply);
        // The server's own code comes through here, unlike failed exchanges, which the client
        // reports as ErrorCodes.Transport.
        Assert.Equal(ErrorCodes.BadToken, err!.errCode);
    }

    [Fact]
    public void A_listener_that_never_answers_ends_in_9001_after_the_time_out()
    {
        // Port 0 lets the system pick a free port, which is read back from LocalEndpoint below.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var accepted = new List<Socket>();
        // Accepted sockets are kept in the list so the connections stay open without a reply. The
        // loop has no exit of its own: stopping the listener makes the pending accept throw, and
        // the catch ends the task.
        var accepting = Task.Run(async () => { try { while (true) accepted.Add(await silent.AcceptSocketAsync()); } catch (Exception) { } });
        try
        {
            // With neither a server nor a stub, ClientWorld falls back to the real
            // HttpClientTransport, so the time-out is met on an actual connection.
            using var w = new ClientWorld(withServer: false);
            w.Net.Settings.TestAddress = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/";
            // Replaces the 600 seconds ClientWorld sets, which would outlast PumpUntil's
            // 120-second limit.
            w.Net.Settings.RequestTimeout = 0.3f;
            var (reply, err) = w.Send<Common.Timestamp.Response>("common", new Common.Timestamp.Request());
            Assert.Null(reply);
            Assert.Equal(ErrorCodes.Transport, err!.errCode);
            Assert.Contains(w.Log, l => l.Level == LogLevel.Error && l.Text.StartsWith("WEB Request Error : "));
        }
        finally
        {
            silent.Stop();
            foreach (var s in accepted) s.Dispose();
        }
    }

    [Fact]
    public void A_refused_connection_ends_in_9001()
    {
        // Starting and stopping a listener yields a port number that was just free, so a
        // connection to it should be refused at once instead of timing out.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var w = new ClientWorld(withServer: false);
        w.Net.Settings.TestAddress = $"http://127.0.0.1:{port}/";
        var (_, err) = w.Send<Common.Timestamp.Response>("common", new Common.Timestamp.Request());
        Assert.Equal(ErrorCodes.Transport, err!.errCode);
    }

    /// <summary>
    /// The rows are a remote host name, a private network address, a non-HTTP scheme on loopback
    /// and an empty address. Plain HTTP is accepted for loopback in the other tests.
    /// </summary>
    [Theory]
    [InlineData("http://example.com:1990/")]
    [InlineData("http://192.168.0.10:1990/")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("")]
    public void A_plain_http_address_off_this_machine_is_never_posted_to(string address)
    {
        using var w = new ClientWorld(withServer: false, answer: (_, _) => new HttpReply(200, "{}"));
        w.Net.Settings.TestAddress = address;
        var (_, err) = w.Send<Common.Timestamp.Response>("common", new Common.Timestamp.Request());
        Assert.Equal(ErrorCodes.Transport, err!.errCode);
        // The stub would have answered 200, so an empty record shows that the client refused the
        // address before reaching the transport.
        Assert.Empty(w.Transport.Posts);
        // A refused address reads back as an empty URL, not as the configured text.
        Assert.Equal("", w.Net.URL);
    }

    [Fact]
    public void The_online_setting_picks_the_live_address_and_https_is_accepted_anywhere()
    {
        using var w = new ClientWorld(withServer: false, answer: (_, _) => new HttpReply(200, "{}"));
        // The missing closing slash matters: resolving "common" against ".../api" would replace
        // the last segment and give "/common", whereas ".../api/" gives "/api/common".
        w.Net.Settings.OnlineAddress = "https://game.example.org/api";
        // Switching to ONLINE makes URL follow OnlineAddress instead of the loopback TestAddress
        // set by ClientWorld.
        w.Net.Server = NetworkHelper.ServerAddress.ONLINE;
        Assert.Equal("https://game.example.org/api/", w.Net.URL);
        w.Send<Common.Timestamp.Response>("common", new Common.Timestamp.Request());
        Assert.Equal("https://game.example.org/api/common", Assert.Single(w.Transport.Posts).Url.AbsoluteUri);
    }

    /// <summary>
    /// A bad status wins over the body, so 500 fails even with errCode 0. On status 200, text that
    /// is not a JSON object or has a field of the wrong type ends in the transport code. In the
    /// last row a non-zero errCode is passed on as 1006, and the timestamp beside it does not make
    /// it a reply.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"errCode\":0}", ErrorCodes.Transport)]
    [InlineData(404, "", ErrorCodes.Transport)]
    [InlineData(200, "not json", ErrorCodes.Transport)]
    [InlineData(200, "[1,2]", ErrorCodes.Transport)]
    [InlineData(200, "{\"timestamp\":\"soon\"}", ErrorCodes.Transport)]
    [InlineData(200, "{\"errCode\":\"x\"}", ErrorCodes.Transport)]
    [InlineData(200, "{\"errCode\":1006,\"errMsg\":\"no\",\"timestamp\":5}", 1006)]
    public void Failed_exchanges_and_unreadable_replies_end_in_one_error(int status, string text, int expected)
    {
        using var w = new ClientWorld(withServer: false, answer: (_, _) => new HttpReply(status, text));
        w.Net.Settings.TestAddress = "http://127.0.0.1:1990/";
        var (reply, err) = w.Send<Common.Timestamp.Response>("common", new Common.Timestamp.Request());
        Assert.Null(reply);
        Assert.Equal(expected, err!.errCode);
    }

    /// <summary>
    /// An empty body with status 200 gives neither reply nor error, so callers must expect both to
    /// be null. An errCode of 0 counts as success, and unknown fields are ignored.
    /// </summary>
    [Theory]
    [InlineData("", false, false)]
    [InlineData("{\"timestamp\":7}", true, false)]
    [InlineData("{\"errCode\":0,\"timestamp\":7}", true, false)]
    [InlineData("{\"timestamp\":7,\"extra\":{\"a\":1}}", true, false)]
    public void Good_and_empty_replies(string text, bool hasReply, bool hasError)
    {
        using var w = new ClientWorld(withServer: false, answer: (_, _) => new HttpReply(200, text));
        w.Net.Settings.TestAddress = "http://127.0.0.1:1990/";
        var (reply, err) = w.Send<Common.Timestamp.Response>("common", new Common.Timestamp.Request());
        Assert.Equal(hasReply, reply != null);
        Assert.Equal(hasError, err != null);
        if (hasReply) Assert.Equal(7, reply!.timestamp);
    }

    [Fact]
    public void A_null_order_list_reaches_the_caller_as_null()
    {
        using var w = new ClientWorld(withServer: false, answer: (_, _) => new HttpReply(200, "{\"list\":null}"));
        w.Net.Settings.TestAddress = "http://127.0.0.1:1990/";
        var (reply, _) = w.Send<shop_checkDealNotDone.Response>("shop", new shop_checkDealNotDone.Request());
        // An explicit null in the reply is kept and not turned into an empty list, so callers must
        // check the list before walking it.
        Assert.Null(reply!.list);
    }

    [Fact]
    public void A_request_without_a_callback_is_still_sent_and_a_throwing_callback_is_contained()
    {
        using var w = new ClientWorld(withServer: false, answer: (_, _) => new HttpReply(200, "{\"timestamp\":1}"));
        w.Net.Settings.TestAddress = "http://127.0.0.1:1990/";
        // Send cannot be used for these two posts, since it supplies its own callback and waits
        // for it. They go straight to URL_Post, and InFlight tells when both are finished.
        w.Net.URL_Post<Common.Timestamp.Response>("common", new Common.Timestamp.Request(), null);
        w.Net.URL_Post<Common.Timestamp.Response>("common", new Common.Timestamp.Request(), (_, _) => throw new InvalidOperationException("boom"));
        // InFlight must fall to 0 even though one callback throws; otherwise this wait would run
        // into its time limit.
        w.PumpUntil(() => w.Net.InFlight == 0);
        Assert.Equal(2, w.Transport.Posts.Count);
        Assert.Contains(w.Log, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }

    [Fact]
    public void Session_tokens_device_ids_and_order_ids_never_reach_the_log()
    {
        using var w = new ClientWorld();
        // Turns on the debug output so that replies are written to the log; the checks for absent
        // secrets would prove little without it.
        DebugTools.DebugOpen = true;
        var token = w.LoginAs("secret-device");
        w.Send<Common.Timestamp.Response>("common", new Common.Timestamp.Request { token = token });
        var (order, _) = w.Send<shop_order.RequstOrder.Response>("shop", new shop_order.RequstOrder.Request { token = token, body = { itemId = "1", num = 1 } });
        w.Server!.MarkOrderPaid(order!.orderId!);
        // The order is paid by now, so this reply lists it and puts its id through the log once
        // more.
        w.Send<shop_checkDealNotDone.Response>("shop", new shop_checkDealNotDone.Request { token = token });
        var log = w.AllLog();
        // These two checks come first to show that replies were logged and that the order id was
        // masked in place, not that logging was merely silent.
        Assert.Contains("===> Response : ", log);
        Assert.Contains("\"orderId\":\"***\"", log);
        Assert.DoesNotContain(token, log);
        Assert.DoesNotContain("secret-device", log);
        Assert.DoesNotContain(order.orderId!, log);
    }

    [Fact]
    public void Re_sends_back_off_from_half_a_second_doubling_to_five()
    {
        // The clock is just the number passed in, so the test needs no real waiting.
        var backoff = new RetryBackoff(new NetworkSettings());
        double t = 0;
        var waits = new List<float>();
        // NextDelay is read before Failed because a failure moves it on to the following step.
        // With failures at 0, 0.5, 1.5, 3.5, 7.5 and 12.5, the first wait of 0.5 means not ready
        // at 0.49 and ready at 0.5. The fifth wait would double from 4 to 8 but is held at 5.
        for (int i = 0; i < 6; i++)
        {
            Assert.True(backoff.IsReady(t));
            waits.Add(backoff.NextDelay);
            backoff.Failed(t);
            Assert.False(backoff.IsReady(t + waits[^1] - 0.01));
            t += waits[^1];
        }
        Assert.Equal([0.5f, 1f, 2f, 4f, 5f, 5f], waits);
        // One success drops the delay from 5 back to the starting 0.5.
        backoff.Succeeded();
        Assert.True(backoff.IsReady(t));
        Assert.Equal(0.5f, backoff.NextDelay);
    }
}
