/*
 * Exercises the server's limits: how many analytics records an account keeps, how large one may
 * be, and how fast one account or one network address may send requests. The account tests go over
 * HTTP through LiveServer, lowering the options in its configure callback. The address test calls
 * GameService directly, because it must choose the client address itself. The clocks are moved by
 * hand, so a limit refills only when a test advances its clock.
 */
using System.Net;
using Phalanx.Protocol;
using Phalanx.Server.Storage;
using Push = Phalanx.Protocol.Common.PullOrPushGameData.PushGameData;

namespace Phalanx.Server.Tests;

public sealed class QuotaTests
{
    private static Common.Analytics.Request Event(string token, string key, params string[] args) =>
        new() { token = token, body = { pointKey = key, msgParams = args.ToList() } };

    [Fact]
    public async Task An_account_keeps_only_its_newest_analytics_and_others_keep_theirs()
    {
        // With a limit of 5 and twelve events E0 to E11, the oldest seven go and E7 to E11 stay,
        // listed oldest first.
        using var live = new LiveServer(configure: o => o.AnalyticsKeptPerAccount = 5);
        var noisy = await live.Token("noisy");
        var quiet = await live.Token("quiet");
        await live.Ok<Common.Analytics.Response>(Event(quiet, "DeviceLogin"));
        for (int i = 0; i < 12; i++) await live.Ok<Common.Analytics.Response>(Event(noisy, "E" + i));

        var store = live.Server.Store;
        // Token returns only the token, so a second login fetches the uid; the same device gets
        // the same account.
        var noisyUid = (long)(await live.Login("noisy")).uid;
        var quietUid = (long)(await live.Login("quiet")).uid;
        Assert.Equal(["E7", "E8", "E9", "E10", "E11"], store.ListAnalyticsKeys(noisyUid));
        Assert.Equal(["DeviceLogin"], store.ListAnalyticsKeys(quietUid));
    }

    /// <summary>
    /// Key and argument list are tested apart: a 65-character key with no arguments, then a short
    /// key with one 3000-character argument. A length of 0 means an empty argument list, not an
    /// empty argument.
    /// </summary>
    public static TheoryData<string, int> OversizedEvents => new()
    {
        { new string('k', 65), 0 },
        { "BattleInfo", 3000 },
    };

    [Theory]
    [MemberData(nameof(OversizedEvents))]
    public async Task An_oversized_analytics_record_is_refused_and_not_kept(string key, int argLength)
    {
        using var live = new LiveServer();
        var token = await live.Token("wordy");
        var args = argLength == 0 ? [] : new[] { new string('a', argLength) };
        Assert.Equal(ErrorCodes.InvalidArgument, await live.Fails(Event(token, key, args)));
        Assert.Empty(live.Server.Store.ListAnalyticsKeys((await live.Login("wordy")).uid));
    }

    [Fact]
    public async Task An_account_over_its_rate_is_refused_with_the_named_code_then_served_again_and_others_are_not_held_up()
    {
        // Four requests may come at once, and 60 a minute gives back one each second. The four
        // saves after the login all pass while the clock stands still, so the login itself does
        // not use up the account's allowance.
        using var live = new LiveServer(configure: o => { o.AccountBurst = 4; o.AccountPerMinute = 60; });
        var busy = await live.Token("busy");
        var other = await live.Token("other");
        var save = new Push.Request { token = busy, body = { gameData = new() { playerData = "{\"mKeys\":[],\"mValues\":[]}" } } };
        for (int i = 0; i < 4; i++) await live.Ok<Push.Response>(save);
        Assert.Equal(ErrorCodes.RateLimited, await live.Fails(save));
        // A second session of the same account shares its limit.
        var again = await live.Token("busy");
        Assert.Equal(ErrorCodes.RateLimited, await live.Fails(new Common.Timestamp.Request { token = again }));
        await live.Ok<Common.Timestamp.Response>(new Common.Timestamp.Request { token = other });

        // One second returns exactly one request: the first save passes and the next is refused
        // again.
        live.Clock.Advance(1000);
        await live.Ok<Push.Response>(save);
        Assert.Equal(ErrorCodes.RateLimited, await live.Fails(save));
    }

    /// <summary>
    /// Builds the service with no HTTP in front of it, over a database in dir. The caller has to
    /// dispose the store through service.Store before removing the folder.
    /// </summary>
    private static GameService Service(string dir, ManualClock clock, Action<ServerOptions> configure)
    {
        var options = new ServerOptions { DataDir = dir };
        configure(options);
        var store = new SqliteGameStore(Path.Combine(dir, ServerOptions.DatabaseFileName));
        return new GameService(store, Catalogue.Load(options.ResolveCataloguePath()), options, clock);
    }

    /// <summary>
    /// An IPv4 address and its IPv6-mapped form count as one client. IPv6 clients are grouped by
    /// their first four groups: 2001:db8:1:2::10 and 2001:db8:1:2:ffff::1 share a limit, while
    /// 2001:db8:1:3::10 has its own.
    /// </summary>
    public static TheoryData<string, string, bool> AddressPairs => new()
    {
        // first client, second client, whether the second shares the first one's limit
        { "203.0.113.7", "203.0.113.7", true },
        { "203.0.113.7", "::ffff:203.0.113.7", true },
        { "203.0.113.7", "203.0.113.8", false },
        { "2001:db8:1:2::10", "2001:db8:1:2:ffff::1", true },
        { "2001:db8:1:2::10", "2001:db8:1:3::10", false },
    };

    [Theory]
    [MemberData(nameof(AddressPairs))]
    public void An_address_over_its_rate_is_refused_before_anything_is_done_and_loopback_is_not_limited(string first, string second, bool shared)
    {
        var dir = Path.Combine(Path.GetTempPath(), "phalanx-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var clock = new ManualClock(LiveServer.StartMs);
        var service = Service(dir, clock, o => { o.AddressBurst = 3; o.AddressPerMinute = 60; });
        try
        {
            string Login(string device, string address) =>
                service.Handle("login", $"{{\"reqType\":\"login_guest\",\"body\":{{\"deviceId\":\"{device}\"}}}}", IPAddress.Parse(address));
            for (int i = 0; i < 3; i++) Assert.Contains("\"token\"", Login("a" + i, first));
            Assert.Equal(ErrorCodes.RateLimited, LiveServer.ErrorOf(Login("a-extra", first)));
            // The refused login must leave no account behind; accounts are looked up by the
            // SHA-256 of the device id.
            Assert.Null(service.Store.FindAccountByDevice(PublicId.Sha256Hex("a-extra")));

            // The first address has nothing left and the clock has not moved, so a refusal here
            // can only come from a shared limit.
            var reply = Login("b", second);
            if (shared) Assert.Equal(ErrorCodes.RateLimited, LiveServer.ErrorOf(reply));
            else Assert.Contains("\"token\"", reply);

            // Ten logins are well past the burst of 3, so they pass only if loopback is exempt.
            for (int i = 0; i < 10; i++) Assert.Contains("\"token\"", Login("local" + i, "127.0.0.1"));
            clock.Advance(1000);
            Assert.Contains("\"token\"", Login("a-later", first));
        }
        finally
        {
            // The store is closed first because an open database file can block deleting the
            // folder.
            service.Store.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }
}
