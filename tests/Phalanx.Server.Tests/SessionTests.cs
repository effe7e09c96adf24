/*
 * Checks logins, tokens and the way requests are refused before they reach their own handling.
 * Logins tie a device id to one account and give out tokens that remain valid side by side. The
 * refusal tests post typed requests with bad tokens, and raw text where the message itself must be
 * malformed or sent to the wrong path. The last test stops the server and reads its database to
 * see that neither device ids nor tokens are there in plain form.
 */
using Microsoft.Data.Sqlite;
using Phalanx.Protocol;

namespace Phalanx.Server.Tests;

public sealed class SessionTests : IDisposable
{
    private readonly LiveServer live = new();
    public void Dispose() => live.Dispose();

    [Fact]
    public async Task Login_keeps_the_device_account_and_every_token_it_issued()
    {
        var first = await live.Login("device-a");
        var second = await live.Login("device-a");
        var other = await live.Login("device-b");

        Assert.Equal(first.uid, second.uid);
        Assert.NotEqual(first.uid, other.uid);
        // Same account, yet a different token for each login.
        Assert.NotEqual(first.token, second.token);
        Assert.False(string.IsNullOrEmpty(first.nickname));
        Assert.NotNull(first.config);

        // A new login does not retire the old token.
        foreach (var token in new[] { first.token, second.token })
            Assert.Equal(LiveServer.StartMs, (await live.Ok<Common.Timestamp.Response>(new Common.Timestamp.Request { token = token })).timestamp);
    }

    [Fact]
    public async Task Server_time_follows_the_server_clock()
    {
        var token = await live.Token("clock");
        // Because the clock moves only by hand, the reply can be compared to the exact
        // millisecond.
        live.Clock.Advance(12_345);
        var reply = await live.Ok<Common.Timestamp.Response>(new Common.Timestamp.Request { token = token });
        Assert.Equal(LiveServer.StartMs + 12_345, reply.timestamp);
    }

    public static TheoryData<string?> BadTokens => new() { null, "", "not-a-token", "6Tb1aGm1JtTykByTyPALhY4zOJdtQjwAJfDzodkf_9M" };

    [Theory]
    [MemberData(nameof(BadTokens))]
    public async Task Every_message_after_login_refuses_a_missing_or_unknown_token(string? token)
    {
        // Puts a valid token in the store, so the refusals below are not just the result of an
        // empty one.
        await live.Token("someone");
        // The list is kept by hand, so a new message type has to be added here to be covered.
        // Order "x" was never placed and "ABC" was never seeded, yet BadToken is the expected
        // answer, which shows that the token is checked before the body's content.
        var requests = new object[]
        {
            new Common.Timestamp.Request { token = token },
            new Common.PullOrPushGameData.PullGameData.Request { token = token },
            new Common.PullOrPushGameData.PushGameData.Request { token = token, body = { gameData = new() } },
            new Common.Analytics.Request { token = token, body = { pointKey = "DeviceLogin" } },
            new usecdk.checkcdk.Request { token = token, body = { cdk = "ABC" } },
            new usecdk.cdkrepick.Request { token = token, body = { cdk = "ABC" } },
            new Common.GameConfig.Request { token = token },
            LiveServer.OrderRequest(token),
            new shop_checkOrder.CheckOrder.Request { token = token, body = { orderId = "x" } },
            new shop_dealDone.Request { token = token },
            new shop_checkDealNotDone.Request { token = token },
        };
        foreach (var r in requests) Assert.Equal(ErrorCodes.BadToken, await live.Fails(r));
    }

    /// <summary>
    /// The rows show the order of the checks. Unreadable JSON or a missing or non-text reqType
    /// comes first, then the path, then the token: common_timestamp sent to "shop" without a token
    /// gives WrongPath. login_phone has the right path but is not the guest login, so it needs a
    /// token and gives BadToken. A deviceId of the wrong type is malformed, while a missing one is
    /// an invalid argument. The admin request is unknown because this server is not in development
    /// mode.
    /// </summary>
    [Theory]
    [InlineData("login", "garbage", ErrorCodes.MalformedRequest)]
    [InlineData("login", "", ErrorCodes.MalformedRequest)]
    [InlineData("login", "[1,2]", ErrorCodes.MalformedRequest)]
    [InlineData("login", "{\"body\":{}}", ErrorCodes.MalformedRequest)]
    [InlineData("login", "{\"reqType\":7}", ErrorCodes.MalformedRequest)]
    [InlineData("login", "{\"reqType\":\"login_guest\",\"body\":{\"deviceId\":12}}", ErrorCodes.MalformedRequest)]
    [InlineData("login", "{\"reqType\":\"login_guest\",\"body\":{}}", ErrorCodes.InvalidArgument)]
    [InlineData("login", "{\"reqType\":\"login_guest\"}", ErrorCodes.InvalidArgument)]
    [InlineData("common", "{\"reqType\":\"login_guest\",\"body\":{\"deviceId\":\"d\"}}", ErrorCodes.WrongPath)]
    [InlineData("shop", "{\"reqType\":\"common_timestamp\"}", ErrorCodes.WrongPath)]
    [InlineData("common", "{\"reqType\":\"common\"}", ErrorCodes.WrongPath)]
    [InlineData("login", "{\"reqType\":\"login_phone\"}", ErrorCodes.BadToken)]
    [InlineData("admin", "{\"reqType\":\"admin_deleteGameData\",\"body\":{\"deviceId\":\"d\"}}", ErrorCodes.UnknownRequest)]
    public async Task Malformed_or_misplaced_requests_get_an_error_reply(string path, string body, int expected)
    {
        // Posts raw text, since the typed helper would derive a matching path and could not
        // misplace a request.
        Assert.Equal(expected, LiveServer.ErrorOf(await live.PostRaw(path, body)));
    }

    [Fact]
    public async Task Unknown_request_types_with_a_good_token_are_refused()
    {
        var token = await live.Token("curious");
        // With a good token the request gets past the token check, so the unknown type itself is
        // now reported.
        Assert.Equal(ErrorCodes.UnknownRequest,
            LiveServer.ErrorOf(await live.PostRaw("common", $"{{\"reqType\":\"common_dropTables\",\"token\":\"{token}\"}}")));
        // The type is known here, but "many" cannot be read as the number that num needs, so the
        // body counts as malformed.
        Assert.Equal(ErrorCodes.MalformedRequest,
            LiveServer.ErrorOf(await live.PostRaw("shop", $"{{\"reqType\":\"shop_order\",\"token\":\"{token}\",\"body\":{{\"num\":\"many\"}}}}")));
    }

    [Fact]
    public async Task A_body_over_one_mebibyte_is_refused_and_the_server_keeps_serving()
    {
        var token = await live.Token("big");
        // The argument alone is exactly one mebibyte, so the JSON around it takes the body over
        // the limit.
        var huge = $"{{\"reqType\":\"common_analytics\",\"token\":\"{token}\",\"body\":{{\"pointKey\":\"x\",\"msgParams\":[\"{new string('a', 1024 * 1024)}\"]}}}}";
        Assert.Equal(ErrorCodes.BodyTooLarge, LiveServer.ErrorOf(await live.PostRaw("common", huge)));
        // The same client and token are used again to show that the refusal did not harm the
        // server or the session.
        await live.Ok<Common.Timestamp.Response>(new Common.Timestamp.Request { token = token });
    }

    [Fact]
    public async Task Device_ids_and_tokens_are_not_stored_in_the_clear()
    {
        var login = await live.Login("very-secret-device-id");
        // Uses the token once, so that anything stored on use is in the dump as well.
        await live.Ok<Common.Timestamp.Response>(new Common.Timestamp.Request { token = login.token });
        // Stops the server before its file is read. The class's Dispose will dispose it a second
        // time, so EmbeddedServer.Dispose has to accept repeated calls.
        live.Server.Dispose();
        var dump = new System.Text.StringBuilder();
        using (var c = new SqliteConnection($"Data Source={Path.Combine(live.DataDir, ServerOptions.DatabaseFileName)};Pooling=False"))
        {
            c.Open();
            // Joins every column of every row into one text, so a plain value is found whichever
            // column holds it.
            foreach (var table in new[] { "accounts", "tokens" })
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = $"SELECT * FROM {table}";
                using var r = cmd.ExecuteReader();
                while (r.Read()) for (int i = 0; i < r.FieldCount; i++) dump.Append(r.GetValue(i)).Append('|');
            }
        }
        Assert.DoesNotContain("very-secret-device-id", dump.ToString());
        Assert.DoesNotContain(login.token!, dump.ToString());
        // Also guards the two checks above, which would pass on an empty dump: finding the hash
        // proves that the account row was read.
        Assert.Contains(PublicId.Sha256Hex("very-secret-device-id"), dump.ToString());
    }
}
