/*
 * Feeds randomly altered requests to the game service and collects the replies that are
 * unreadable, not a JSON object, or report a server fault. Messages supplies well-formed requests,
 * Text turns them into JSON, and Mutate damages that text or edits its tree with entries from
 * Values. The main test calls GameService directly, with one store and one hand-driven clock
 * shared by all cases, so what one case leaves behind is there for the next. It must log in and
 * pay for an order first, because the templates need a live token and an order id. A smaller test
 * sends fixed raw bodies over HTTP.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Phalanx.Protocol;
using Phalanx.Server.Storage;
using Xunit.Abstractions;

namespace Phalanx.Server.Tests;

/// <summary>
/// Every message with its fields replaced, dropped, doubled or given the wrong kind of value, and raw
/// bytes that are not JSON at all: each one must get a readable reply, never a server fault, and leave
/// the server serving. PHALANX_FUZZ_CASES sets how many mutations each message gets (a longer run).
/// </summary>
public sealed class FuzzTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "phalanx-server-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Releases the pooled connections' hold on the database file, without which the directory
        // may not be deletable.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// An unset, unreadable, zero or negative setting falls back to 300, so a bad value can't turn
    /// the test into one that tries nothing.
    /// </summary>
    private static int CasesPerMessage =>
        int.TryParse(Environment.GetEnvironmentVariable("PHALANX_FUZZ_CASES"), out var n) && n > 0 ? n : 300;

    /// <summary>One well-formed request of every kind the server answers; "TOKEN" stands for a live token.</summary>
    private static IEnumerable<(string Path, object Request)> Messages(string orderId)
    {
        object[] all =
        [
            new Login.Request { body = { deviceId = "fuzz-device" } },
            new Common.Timestamp.Request { token = "TOKEN" },
            new Common.PullOrPushGameData.PullGameData.Request { token = "TOKEN" },
            new Common.PullOrPushGameData.PushGameData.Request
            {
                token = "TOKEN",
                body = { gameData = new() { playerData = "{\"mKeys\":[\"UUID\",\"Name\"],\"mValues\":[\"fuzz-device\",\"N\"]}", otherData = { shopData = "{}" } } },
            },
            new Common.Analytics.Request { token = "TOKEN", body = { deviceId = "x", pointKey = "BattleInfo", msgParams = ["1", "2"] } },
            new Common.GameConfig.Request { token = "TOKEN" },
            new usecdk.checkcdk.Request { token = "TOKEN", body = { cdk = "FUZZ-1" } },
            new usecdk.cdkrepick.Request { token = "TOKEN", body = { cdk = "FUZZ-1" } },
            LiveServer.OrderRequest("TOKEN"),
            new shop_checkOrder.CheckOrder.Request { token = "TOKEN", body = { orderId = orderId } },
            new shop_dealDone.Request { token = "TOKEN", body = { orderIdList = [orderId] } },
            new shop_checkDealNotDone.Request { token = "TOKEN", body = { deviceId = "fuzz-device" } },
        ];
        // The path comes from the request object itself. The admin message that follows is written
        // out as JSON with its path beside it.
        foreach (var r in all) yield return (LiveServer.PathOf(r), r);
        yield return ("admin", JsonNode.Parse("{\"reqType\":\"admin_deleteGameData\",\"body\":{\"deviceId\":\"fuzz-device\"}}")!);
    }

    /// <summary>
    /// The runtime type is passed because the static type here is just object, which says nothing
    /// about the fields to write.
    /// </summary>
    private static string Text(object request) =>
        request is JsonNode n ? n.ToJsonString() : ProtocolJson.Serialize(request, request.GetType());

    /// <summary>
    /// Replacement values of the wrong kind, size or shape. They are factories rather than
    /// ready-made nodes because a JsonNode can have one parent only: putting the same instance into
    /// a second place would throw. A null result becomes a JSON null.
    /// </summary>
    private static readonly Func<Random, JsonNode?>[] Values =
    [
        _ => null,
        _ => JsonValue.Create(""),
        _ => JsonValue.Create(0),
        _ => JsonValue.Create(-1),
        _ => JsonValue.Create(long.MaxValue),
        _ => JsonValue.Create(1e308),
        _ => JsonValue.Create(0.5),
        _ => JsonValue.Create(true),
        _ => new JsonArray(),
        _ => new JsonObject(),
        _ => new JsonArray(JsonValue.Create("a"), null, JsonValue.Create(3)),
        _ => new JsonObject { ["x"] = new JsonArray(new JsonObject()) },
        r => JsonValue.Create(new string('z', r.Next(1, 5000))),
        _ => JsonValue.Create("' OR 1=1 --"),
        _ => JsonValue.Create("\u0000\uFFFF\uD83D\uDE00"),
        _ => JsonValue.Create("{\"mKeys\":[\"UUID\"],\"mValues\":[[1]]}"),
        _ => JsonValue.Create("{\"mKeys\":{},\"mValues\":[]}"),
        _ => JsonValue.Create("shop_order"),
        r => JsonValue.Create(r.Next().ToString(System.Globalization.CultureInfo.InvariantCulture)),
    ];

    /// <summary>Every object and array in the tree, the root included.</summary>
    private static List<JsonNode> Containers(JsonNode root)
    {
        var list = new List<JsonNode>();
        // Adds a container before its children, so the root comes first. Strings, numbers and
        // nulls are passed over, since an edit needs something with members to change.
        void Walk(JsonNode? n)
        {
            if (n is JsonObject o) { list.Add(o); foreach (var (_, v) in o) Walk(v); }
            else if (n is JsonArray a) { list.Add(a); foreach (var v in a) Walk(v); }
        }
        Walk(root);
        return list;
    }

    /// <summary>
    /// About one call in twelve damages the raw text, which tests the parser. The others make one
    /// to three edits to the parsed tree, so the result is still valid JSON and gets past the
    /// parser to the code that reads the fields.
    /// </summary>
    private static string Mutate(string text, Random r)
    {
        if (r.Next(12) == 0)
        {
            // Damage the text itself: cut it, or flip a few characters.
            var chars = text.ToCharArray();
            // The upper bound is exclusive, so at least the last character is lost, and a cut at 0
            // gives an empty body.
            if (r.Next(2) == 0) return text[..r.Next(text.Length)];
            // Draws printable ASCII, 32 to 126. The three positions may coincide and a character
            // may be replaced by itself, so a few cases go out unchanged.
            for (int i = 0; i < 3; i++) chars[r.Next(chars.Length)] = (char)r.Next(32, 127);
            return new string(chars);
        }
        var root = JsonNode.Parse(text)!;
        int edits = 1 + r.Next(3);
        for (int e = 0; e < edits; e++)
        {
            // Collected afresh for each edit, because the edit before may have removed a container
            // or added new ones.
            var containers = Containers(root);
            var target = containers[r.Next(containers.Count)];
            if (target is JsonObject o)
            {
                var keys = o.Select(static p => p.Key).ToList();
                // An empty object has nothing to drop or replace, so the guards fail and cases 0
                // and 1 fall through to adding a field.
                switch (r.Next(3))
                {
                    case 0 when keys.Count > 0: o.Remove(keys[r.Next(keys.Count)]); break;
                    case 1 when keys.Count > 0: o[keys[r.Next(keys.Count)]] = Values[r.Next(Values.Length)](r); break;
                    default: o["extra" + r.Next(3)] = Values[r.Next(Values.Length)](r); break;
                }
            }
            else if (target is JsonArray a)
            {
                // An empty array can only grow. Growth adds 1 to 49 values, so a list that
                // normally holds one or two entries can become long and mixed.
                if (a.Count > 0 && r.Next(2) == 0) a[r.Next(a.Count)] = Values[r.Next(Values.Length)](r);
                else for (int i = r.Next(1, 50); i > 0; i--) a.Add(Values[r.Next(Values.Length)](r));
            }
        }
        // Wraps the whole request in an array one time in twenty, so that the top level is not the
        // object a handler expects.
        if (r.Next(20) == 0) root = new JsonArray(root);
        return root.ToJsonString();
    }

    [Fact]
    public void Every_message_mutated_gets_a_readable_reply_and_no_server_fault()
    {
        Directory.CreateDirectory(dir);
        var clock = new ManualClock(LiveServer.StartMs);
        // With 13 messages at 300 cases each, some 3,900 requests come from one account and one
        // address. The burst limits are lifted so that refusals for sending too fast don't take
        // the place of the replies under test.
        var options = new ServerOptions { DataDir = dir, DevMode = true, AccountBurst = int.MaxValue, AddressBurst = int.MaxValue };
        using var store = new SqliteGameStore(Path.Combine(dir, ServerOptions.DatabaseFileName));
        var service = new GameService(store, Catalogue.Load(options.ResolveCataloguePath()), options, clock);
        var remote = IPAddress.Parse("198.51.100.20");

        // Uses the device id that the templates carry, so unaltered fields refer to an account
        // that exists.
        var login = JsonDocument.Parse(service.Handle("login", "{\"reqType\":\"login_guest\",\"body\":{\"deviceId\":\"fuzz-device\"}}", remote));
        var token = login.RootElement.GetProperty("token").GetString()!;
        var order = JsonDocument.Parse(service.Handle("shop", Text(LiveServer.OrderRequest(token)), remote)).RootElement.GetProperty("orderId").GetString()!;
        // A paid order gives the check, done and not-done messages something real to act on.
        service.MarkOrderPaid(order);

        // Shown in the output and in the failure message, so a failing run's random draws can be
        // repeated by using the same number here.
        var seed = Environment.TickCount;
        var random = new Random(seed);
        int tried = 0;
        var faults = new List<string>();
        var paths = ServerApp.Paths;
        foreach (var (path, request) in Messages(order))
        {
            // The live token goes in before mutation, so a case that leaves that field alone gets
            // past the token check and into the handler.
            var good = Text(request).Replace("TOKEN", token);
            for (int i = 0; i < CasesPerMessage; i++)
            {
                var body = Mutate(good, random);
                // Now and then the right body at the wrong path.
                var at = random.Next(10) == 0 ? paths[random.Next(paths.Length)] : path;
                tried++;
                // One call in four has no remote address, which the service must cope with as
                // well.
                var reply = service.Handle(at, body, random.Next(4) == 0 ? null : remote);
                try
                {
                    using var doc = JsonDocument.Parse(reply);
                    if (doc.RootElement.ValueKind != JsonValueKind.Object) faults.Add($"{at} {body} -> not an object: {reply}");
                    else if (doc.RootElement.TryGetProperty("errCode", out var code) && code.GetInt32() == ErrorCodes.ServerFault)
                        faults.Add($"{at} {body} -> {reply}");
                }
                catch (JsonException)
                {
                    faults.Add($"{at} {body} -> unreadable: {reply}");
                }
                // Time moves by one step per case and not with the wall clock, so it depends on
                // the number of cases and not on the speed of the machine.
                clock.Advance(1);
            }
        }
        // The server still serves the account it started with.
        var after = service.Handle("login", "{\"reqType\":\"login_guest\",\"body\":{\"deviceId\":\"fuzz-device\"}}", remote);
        Assert.Contains("\"token\"", after);
        // The account is looked up by the hash of its device id. The pushed save carries the plain
        // id in its UUID entry, and this checks that the plain id isn't kept in the stored save.
        // An account without a save passes as an empty text.
        Assert.DoesNotContain("fuzz-device", store.GetSave(store.FindAccountByDevice(PublicId.Sha256Hex("fuzz-device"))!.Value)?.GameDataJson ?? "");

        output.WriteLine($"server fuzz (seed {seed}): {tried} cases over {Messages(order).Count()} messages, {faults.Count} faults");
        // Stops at ten faults, since one defect can show up in hundreds of cases and bury the
        // message.
        Assert.True(faults.Count == 0, $"seed {seed}: " + string.Join("\n", faults.Take(10)));
    }

    /// <summary>
    /// Pairs of route and body. The characters stand for single bytes, so the second entry sends FF
    /// FE 00, which is not valid UTF-8.
    /// </summary>
    public static TheoryData<string, string> RawBodies => new()
    {
        { "login", "" },
        { "common", "\u00ff\u00fe\u0000" },
        { "shop", "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[" },
        { "admin", "{\"reqType\":\"admin_deleteGameData\",\"body\":[]}" },
        { "dev/markPaid", "[]" },
        { "dev/markPaid", "\"orderId\"" },
        { "dev/markPaid", "42" },
        { "dev/markPaid", "null" },
        { "dev/markPaid", "{\"orderId\":7}" },
        { "dev/markPaid", "not json" },
    };

    [Theory]
    [MemberData(nameof(RawBodies))]
    public async Task Raw_bodies_over_http_get_a_json_answer_on_every_route(string path, string body)
    {
        // Development mode is needed for the dev/markPaid entries, as that route is not served
        // without it.
        using var live = new LiveServer(devMode: true);
        // Latin-1 maps characters up to 00FF to one byte of the same value; UTF-8 would turn 00FF
        // into two valid bytes and spoil the case.
        var reply = await live.PostBytes(path, Encoding.Latin1.GetBytes(body));
        using var doc = JsonDocument.Parse(reply);
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
    }
}
