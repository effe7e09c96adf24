/*
 * Covers redeem codes from seeding to collection: the checks on the seed text, the grant with its
 * per-account, total and time limits, and the confirmation that goods were collected. Most tests
 * seed codes straight into the running server's store, log in for a token and redeem over HTTP
 * through Use. A code that cannot be granted is still a good reply whose isOK tells why, while a
 * badly formed code gets an error record. The last test runs the admin command against its own
 * folder and reads the result from the database.
 */
using System.Text;
using System.Text.Json;
using Phalanx.Protocol;
using Phalanx.Server.Storage;

namespace Phalanx.Server.Tests;

public sealed class RedeemTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case has its own
    /// server, clock and database, and seeded codes cannot collide.
    /// </summary>
    private readonly LiveServer live = new();
    public void Dispose() => live.Dispose();

    private void Seed(string json) => RedeemSeeder.Seed(live.Server.Store, json);

    /// <summary>
    /// Goes through Ok, so an error record fails the test at once; refusals such as AlreadyUsed
    /// come back in isOK.
    /// </summary>
    private Task<usecdk.checkcdk.Response> Use(string token, string code) =>
        live.Ok<usecdk.checkcdk.Response>(new usecdk.checkcdk.Request { token = token, body = { cdk = code } });

    /// <summary>
    /// Undoes the reply's encoding: '_' goes back to the '=' padding, then base64 gives UTF-8 JSON
    /// that maps item id to count. This is not the URL-safe base64 alphabet, where '_' would stand
    /// for '/'.
    /// </summary>
    private static Dictionary<int, int> Decode(string code) =>
        JsonSerializer.Deserialize<Dictionary<int, int>>(Encoding.UTF8.GetString(Convert.FromBase64String(code.Replace('_', '='))))!;

    [Fact]
    public async Task A_code_grants_its_goods_once_per_account()
    {
        Seed("""[{"code":"WELCOME-1","cdkType":2,"items":{"1002":100,"1001":5}}]""");
        var a = await live.Token("a");
        var b = await live.Token("b");

        var first = await Use(a, "WELCOME-1");
        Assert.Equal((RedeemAnswers.Granted, 2), (first.isOK, first.cdkType));
        // Dictionaries are compared by content, so it does not matter that the seed lists 1002
        // before 1001.
        Assert.Equal(new Dictionary<int, int> { [1001] = 5, [1002] = 100 }, Decode(first.code!));

        var again = await Use(a, "WELCOME-1");
        Assert.Equal(RedeemAnswers.AlreadyUsed, again.isOK);
        Assert.Equal("", again.code);

        // Another session of the same account is the same account.
        Assert.Equal(RedeemAnswers.AlreadyUsed, (await Use(await live.Token("a"), "WELCOME-1")).isOK);
        Assert.Equal(RedeemAnswers.Granted, (await Use(b, "WELCOME-1")).isOK);
    }

    [Fact]
    public async Task Limited_expired_and_unknown_codes_are_refused()
    {
        // The code expires 1000 ms after the clock's start, written in the round-trip format,
        // which keeps the offset and the fractions of a second.
        var expiry = DateTimeOffset.FromUnixTimeMilliseconds(LiveServer.StartMs + 1000).ToString("O");
        Seed($$"""
            [{"code":"ONLY-ONE","cdkType":1,"items":{"1002":1},"maxUses":1},
             {"code":"SOON-GONE","cdkType":2,"items":{"1002":1},"expiresAt":"{{expiry}}"}]
            """);
        var a = await live.Token("a");
        var b = await live.Token("b");
        Assert.Equal(RedeemAnswers.Granted, (await Use(a, "ONLY-ONE")).isOK);
        // Account b never used this code; the single use was spent by a. A used-up code gives the
        // same answer as an expired one.
        Assert.Equal(RedeemAnswers.ExpiredOrUsedUp, (await Use(b, "ONLY-ONE")).isOK);

        Assert.Equal(RedeemAnswers.Granted, (await Use(a, "SOON-GONE")).isOK);
        // This lands exactly on the expiry time, so a code is already refused at that instant and
        // not only after it.
        live.Clock.Advance(1000);
        Assert.Equal(RedeemAnswers.ExpiredOrUsedUp, (await Use(b, "SOON-GONE")).isOK);

        // An unknown code is an answer the game can name, not a failed request.
        var unknown = await Use(a, "NO-SUCH");
        Assert.Equal((RedeemAnswers.NoSuchCode, ""), (unknown.isOK, unknown.code));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("has space")]
    [InlineData("x'; DROP TABLE redeem_codes; --")]
    [InlineData("ÄÖÜ")]
    public async Task Codes_outside_letters_digits_and_dashes_are_refused(string? code)
    {
        var token = await live.Token("typo");
        Assert.Equal(ErrorCodes.InvalidArgument, await live.Fails(new usecdk.checkcdk.Request { token = token, body = { cdk = code } }));
        // A code made of allowed letters is still refused at 65 characters, so length is checked
        // as well as the alphabet.
        Assert.Equal(ErrorCodes.InvalidArgument, await live.Fails(new usecdk.checkcdk.Request { token = token, body = { cdk = new string('A', 65) } }));
    }

    [Fact]
    public async Task Concurrent_uses_by_one_account_grant_once()
    {
        Seed("""[{"code":"RUSH","cdkType":2,"items":{"1002":1}}]""");
        var token = await live.Token("rusher");
        // All twenty requests are started before any is awaited. One grant and nineteen
        // AlreadyUsed add up to twenty, so no request may be lost, fail or be rate limited under
        // the default options.
        var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Use(token, "RUSH")));
        Assert.Equal(1, replies.Count(r => r.isOK == RedeemAnswers.Granted));
        Assert.Equal(19, replies.Count(r => r.isOK == RedeemAnswers.AlreadyUsed));
    }

    [Fact]
    public async Task Collection_is_confirmed_only_for_a_code_the_account_used()
    {
        Seed("""[{"code":"GIFT","cdkType":1,"items":{"1002":1}}]""");
        var token = await live.Token("collector");
        // The code exists, but this account has not redeemed it yet, so confirming it answers
        // NotFound.
        Assert.Equal(ErrorCodes.NotFound, await live.Fails(new usecdk.cdkrepick.Request { token = token, body = { cdk = "GIFT" } }));
        await Use(token, "GIFT");
        Assert.Equal("{}", await live.Post(new usecdk.cdkrepick.Request { token = token, body = { cdk = "GIFT" } }));
        // Confirming again gives the same empty reply, so a client may repeat the request.
        Assert.Equal("{}", await live.Post(new usecdk.cdkrepick.Request { token = token, body = { cdk = "GIFT" } }));
    }

    /// <summary>
    /// Each row breaks one rule: a space in the code, cdkType 3, no items, an item id that is not a
    /// number, a count of 0, a count of 1000001, a negative maxUses, the same code twice, an object
    /// instead of a list, and text that is not JSON. All must surface as InvalidDataException, the
    /// JSON failure included.
    /// </summary>
    [Theory]
    [InlineData("""[{"code":"A B","cdkType":2,"items":{"1":1}}]""")]
    [InlineData("""[{"code":"A","cdkType":3,"items":{"1":1}}]""")]
    [InlineData("""[{"code":"A","cdkType":2,"items":{}}]""")]
    [InlineData("""[{"code":"A","cdkType":2,"items":{"x":1}}]""")]
    [InlineData("""[{"code":"A","cdkType":2,"items":{"1":0}}]""")]
    [InlineData("""[{"code":"A","cdkType":2,"items":{"1":1000001}}]""")]
    [InlineData("""[{"code":"A","cdkType":2,"items":{"1":1},"maxUses":-1}]""")]
    [InlineData("""[{"code":"A","cdkType":2,"items":{"1":1}},{"code":"A","cdkType":2,"items":{"1":1}}]""")]
    [InlineData("""{"code":"A"}""")]
    [InlineData("not json")]
    public void The_seed_file_is_checked_before_anything_is_stored(string json)
    {
        // Parse gets only the text and no store, so a bad entry is found before there is anything
        // to write to.
        Assert.Throws<InvalidDataException>(() => RedeemSeeder.Parse(json));
    }

    [Fact]
    public async Task The_admin_command_seeds_codes_into_the_data_folder()
    {
        // The test does not create this folder, so the command has to. It is also apart from the
        // live server's own database, which sits one level up.
        var dir = Path.Combine(live.DataDir, "standalone");
        var file = Path.Combine(live.DataDir, "codes.json");
        File.WriteAllText(file, """[{"code":"CLI-1","cdkType":2,"items":{"1002":7}}]""");
        Assert.Equal(0, Program.Main(["seed-codes", "--data", dir, file]));
        // Leaving out the seed file gives exit code 2, where success gives 0.
        Assert.Equal(2, Program.Main(["seed-codes", "--data", dir]));

        using var store = new SqliteGameStore(Path.Combine(dir, ServerOptions.DatabaseFileName));
        // The account is created directly in the store under the key "h", because no server runs
        // over this folder.
        var account = store.GetOrCreateAccount("h", 0).Uid;
        var used = store.UseRedeemCode(account, "CLI-1", 0);
        Assert.Equal(RedeemOutcome.Granted, used.Outcome);
        // Gives the async method something to await, without which the compiler warns.
        await Task.CompletedTask;
    }
}
