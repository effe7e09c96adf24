/*
 * Turns one posted JSON text into one JSON reply text for the game client. Handle charges the
 * caller's address budget, parses the envelope and checks it against the path, then Dispatch
 * serves the login and the admin message directly and resolves a token to an account for the rest,
 * charging that account's budget too. Handlers read and write lasting state through the store and
 * stop early by throwing Refusal, which Handle turns into an error reply. The two budgets live in
 * this object, so they hold only among requests that go through the same instance.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Phalanx.Protocol;
using Phalanx.Server.Storage;

namespace Phalanx.Server;

/// <summary>
/// Answers the game's messages: one JSON request text in, one JSON reply text out. The account of
/// every message after the login comes from its token alone; ids the client puts in a body are not
/// trusted.
/// </summary>
public sealed partial class GameService
{
    public const int MaxCodeLength = 64;
    /// <summary>
    /// Order accepts 1 up to this quantity and refuses anything else before it multiplies the
    /// price.
    /// </summary>
    public const int MaxOrderNum = 99;
    public const int MaxDeviceIdLength = 256;
    /// <summary>
    /// Counted after DealDone has dropped empty and repeated ids, so 1500 entries naming 900
    /// different orders pass.
    /// </summary>
    public const int MaxDoneIdsPerRequest = 1000;

    private readonly IGameStore store;
    private readonly Catalogue catalogue;
    private readonly ServerOptions options;
    private readonly TimeProvider clock;
    /// <summary>
    /// Keyed by account number, so all sessions of one account draw on the same budget.
    /// </summary>
    private readonly RequestLimiter accountLimit;
    /// <summary>
    /// Keyed by the text AddressKey makes; loopback and in-process callers do not draw on it.
    /// </summary>
    private readonly RequestLimiter addressLimit;

    /// <summary>
    /// The limiter settings are read once, here, while options such as DevMode and OrderClaimMs are
    /// read again on each request. Leaving out the clock means system time; a supplied one drives
    /// the limits and the stored times alike.
    /// </summary>
    public GameService(IGameStore store, Catalogue catalogue, ServerOptions options, TimeProvider? clock = null)
    {
        this.store = store;
        this.catalogue = catalogue;
        this.options = options;
        this.clock = clock ?? TimeProvider.System;
        accountLimit = new RequestLimiter(options.AccountBurst, options.AccountPerMinute);
        addressLimit = new RequestLimiter(options.AddressBurst, options.AddressPerMinute);
    }

    public IGameStore Store => store;

    /// <summary>
    /// Milliseconds since the Unix epoch, read afresh at each use. Handlers that both store a time
    /// and return it therefore take it once into a local, so that the two agree.
    /// </summary>
    private long NowMs => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// The 64 is written out here and not taken from MaxCodeLength, so a new limit has to be set in
    /// both places.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9-]{1,64}$")]
    private static partial Regex CodePattern();

    /// <summary>
    /// Null gives false, which is why callers may treat the code as non-null once this has passed.
    /// </summary>
    public static bool IsValidCode(string? code) => code != null && CodePattern().IsMatch(code);

    /// <summary>
    /// Ends a request from any depth below Handle, which copies the code and the message into the
    /// reply. The message reaches the client as written, so put nothing in it that the client
    /// should not read.
    /// </summary>
    private sealed class Refusal(int code, string message) : Exception(message)
    {
        public int Code { get; } = code;
    }

    private static string Error(int code, string message) => ProtocolJson.Serialize(new ErrorReturn.Response(code, message));

    /// <summary>Handles one request posted to <paramref name="path"/> from <paramref name="remote"/> (null: in-process); never throws.</summary>
    public string Handle(string path, string body, IPAddress? remote)
    {
        // A null remote counts as loopback: such a call skips the address budget and, in dev mode,
        // may use the admin message.
        bool fromLoopback = remote == null || IPAddress.IsLoopback(remote);
        try
        {
            // Every transport comes through here, so this is where one client is kept from crowding out the rest.
            if (!fromLoopback && !addressLimit.TryTake(AddressKey(remote!), NowMs))
                return Error(ErrorCodes.RateLimited, "too many requests from this address; try again shortly");
            // The root element is valid only until this document is disposed on return. Handlers
            // finish their reply text before then and must not keep the element.
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            // The kind is tested first because TryGetProperty throws on anything but an object,
            // for example when the body is a bare array.
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("reqType", out var rt) || rt.ValueKind != JsonValueKind.String)
                return Error(ErrorCodes.MalformedRequest, "a request needs a reqType");
            var reqType = rt.GetString()!;
            var cut = reqType.IndexOf('_');
            // Only the first underscore splits the name: "shop_checkOrder" has its cut at 4 and
            // must come in on path "shop". A name without an underscore gives -1 and one starting
            // with it gives 0, and both are refused.
            if (cut <= 0 || reqType[..cut] != path) return Error(ErrorCodes.WrongPath, "this request does not belong to this path");
            return Dispatch(reqType, root, fromLoopback);
        }
        catch (Refusal r)
        {
            return Error(r.Code, r.Message);
        }
        catch (JsonException)
        {
            return Error(ErrorCodes.MalformedRequest, "the request is not valid JSON for its type");
        }
        catch (InvalidOperationException)
        {
            // JsonElement throws this when a value is read as a kind it is not.
            return Error(ErrorCodes.MalformedRequest, "the request does not have the expected shape");
        }
        catch (Exception)
        {
            // The exception's own text is left out of the reply, and catching everything here is
            // what keeps the promise that Handle does not throw.
            return Error(ErrorCodes.ServerFault, "the server could not handle the request");
        }
    }

    /// <summary>An IPv6 client is limited by its /64, which is what one subscriber is usually given.</summary>
    private static string AddressKey(IPAddress ip)
    {
        // An IPv4 client seen through an IPv6 socket must become plain IPv4 first. The mapped form
        // keeps its distinguishing bytes in the half cleared below, so without this step all such
        // clients would share one key.
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        if (ip.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6) return ip.ToString();
        var bytes = ip.GetAddressBytes();
        // Clears bytes 8 to 15, the lower 64 bits, so two IPv6 addresses that differ only there
        // get the same key.
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes).ToString();
    }

    private string Dispatch(string reqType, JsonElement root, bool fromLoopback)
    {
        // These messages are answered before any token is looked at and cost nothing from an
        // account budget. A new case placed here is open to callers who have not logged in.
        switch (reqType)
        {
            case "login_guest": return LoginGuest(Parse<Login.Request>(root));
            case "admin_deleteGameData":
                // Needs both dev mode and a loopback caller; otherwise the reply is the one a
                // logged-in client gets for a name that does not exist.
                if (!options.DevMode || !fromLoopback) return Error(ErrorCodes.UnknownRequest, "unknown request");
                return DeleteGameData(root);
        }
        // From here on a valid token is required, so an unknown reqType sent without one is
        // answered with BadToken and not UnknownRequest.
        var (account, session) = Authenticate(root);
        // Charged only after the token is resolved, since the budget belongs to the account; an
        // unknown reqType is charged as well.
        if (!accountLimit.TryTake(account.ToString(System.Globalization.CultureInfo.InvariantCulture), NowMs))
            return Error(ErrorCodes.RateLimited, "too many requests from this account; try again shortly");
        return reqType switch
        {
            "common_timestamp" => Reply(new Common.Timestamp.Response { timestamp = NowMs }),
            "common_pullGameData" => Pull(account),
            "common_pushGameData" => Push(account, Parse<Common.PullOrPushGameData.PushGameData.Request>(root)),
            "common_analytics" => Analytics(account, Parse<Common.Analytics.Request>(root)),
            "common_usecdk" => UseCode(account, Parse<usecdk.checkcdk.Request>(root)),
            "common_cdkItemGot" => CodeCollected(account, Parse<usecdk.cdkrepick.Request>(root)),
            "common_gameConfig" => Reply(new Common.GameConfig.Response { settingQ = options.SettingQ }),
            "shop_order" => Order(account, Parse<shop_order.RequstOrder.Request>(root)),
            "shop_checkOrder" => CheckOrder(account, Parse<shop_checkOrder.CheckOrder.Request>(root)),
            "shop_dealDone" => DealDone(account, Parse<shop_dealDone.Request>(root)),
            "shop_checkDealNotDone" => DealNotDone(account, session),
            _ => Error(ErrorCodes.UnknownRequest, "unknown request"),
        };
    }

    private static T Parse<T>(JsonElement root) where T : class =>
        ProtocolJson.Deserialize<T>(root) ?? throw new Refusal(ErrorCodes.MalformedRequest, "empty request");

    private static string Reply<T>(T response) => ProtocolJson.Serialize(response);

    /// <summary>The token's account, and the token's hash, which names the session.</summary>
    private (long Account, string Session) Authenticate(JsonElement root)
    {
        // Tests the kind before GetString, which would throw on a number. A missing, non-text or
        // empty token all get the same refusal.
        if (!root.TryGetProperty("token", out var t) || t.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(t.GetString()))
            throw new Refusal(ErrorCodes.BadToken, "log in first");
        // The store is searched by hash, so this must stay the same function LoginGuest applies
        // when it stores a token; changing one alone would make existing sessions unknown.
        var session = PublicId.Sha256Hex(t.GetString()!);
        var account = store.FindAccountByToken(session) ?? throw new Refusal(ErrorCodes.BadToken, "the session is not known");
        return (account, session);
    }

    /// <summary>
    /// The device id's hash selects the account, and each login adds a fresh token to it. The plain
    /// token appears only in this reply, as the store is given its hash.
    /// </summary>
    private string LoginGuest(Login.Request req)
    {
        var deviceId = req.body?.deviceId;
        if (string.IsNullOrEmpty(deviceId) || deviceId.Length > MaxDeviceIdLength)
            throw new Refusal(ErrorCodes.InvalidArgument, "a device id is required");
        var now = NowMs;
        var account = store.GetOrCreateAccount(PublicId.Sha256Hex(deviceId), now);
        // 32 random bytes make 44 Base64 characters ending in one '='; trimming that leaves 43,
        // and the two replacements leave only characters that need no escaping in a URL.
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        store.AddToken(PublicId.Sha256Hex(token), account.Uid, now);
        return Reply(new Login.Response
        {
            token = token,
            uid = (uint)account.Uid,
            nickname = account.Nickname,
            config = new Login.Response.Configer { adDelayTime = options.AdDelayTime, qqGroupShow = options.QqGroupShow, a4b = options.A4B },
        });
    }

    private string Pull(long account)
    {
        var save = store.GetSave(account);
        // Having no save is not an error: the client gets time 0 with empty game data.
        if (save == null)
            return Reply(new Common.PullOrPushGameData.PullGameData.Response { refreshTimestamp = 0, gameData = new() });
        var data = ProtocolJson.Deserialize<Common.PullOrPushGameData.GameGata>(save.GameDataJson) ?? new();
        return Reply(new Common.PullOrPushGameData.PullGameData.Response { refreshTimestamp = save.RefreshTimestamp, gameData = data });
    }

    private string Push(long account, Common.PullOrPushGameData.PushGameData.Request req)
    {
        // A missing body or missing game data is refused before the store is touched, so such an
        // upload cannot replace a save with nothing.
        var data = req.body?.gameData ?? throw new Refusal(ErrorCodes.InvalidArgument, "the upload holds no save");
        // The device id is the account's only credential: the server keeps its hash, never the id.
        SaveCopies.HideDeviceId(data);
        // A save time of 0 would read as "no save" on the next pull.
        var stamp = Math.Max(1, NowMs);
        // Serialize only after HideDeviceId has worked on the data, because this text is what gets
        // stored. The same stamp is stored and returned, so the client's time matches its next
        // pull.
        store.PutSave(account, ProtocolJson.Serialize(data), stamp);
        return Reply(new Common.PullOrPushGameData.PushGameData.Response { refreshTimestamp = stamp });
    }

    private string Analytics(long account, Common.Analytics.Request req)
    {
        var key = req.body?.pointKey;
        if (string.IsNullOrEmpty(key)) throw new Refusal(ErrorCodes.InvalidArgument, "an event name is required");
        if (key.Length > options.MaxAnalyticsKeyLength) throw new Refusal(ErrorCodes.InvalidArgument, "the event name is too long");
        // The length limit below applies to this JSON text, so brackets, quotes and escapes count:
        // two parameters a and b become ["a","b"], 9 characters. A missing list is stored as [].
        var args = JsonSerializer.Serialize(req.body!.msgParams ?? new List<string>());
        if (args.Length > options.MaxAnalyticsParamsLength) throw new Refusal(ErrorCodes.InvalidArgument, "the event carries too much");
        store.AddAnalytics(account, key, args, NowMs, options.AnalyticsKeptPerAccount);
        return Reply(new Common.Analytics.Response());
    }

    /// <summary>
    /// Only text that is not a well-formed code is refused as an error. A code that is unknown,
    /// used or expired is a normal reply whose isOK tells the client which case it is.
    /// </summary>
    private string UseCode(long account, usecdk.checkcdk.Request req)
    {
        var cdk = req.body?.cdk;
        if (!IsValidCode(cdk)) throw new Refusal(ErrorCodes.InvalidArgument, "not a redeem code");
        var result = store.UseRedeemCode(account, cdk!, NowMs);
        // Expired and used up share one answer. An outcome added to the store needs an arm here,
        // or the client receives a server fault.
        var answer = result.Outcome switch
        {
            RedeemOutcome.Granted => RedeemAnswers.Granted,
            RedeemOutcome.NotFound => RedeemAnswers.NoSuchCode,
            RedeemOutcome.AlreadyUsed => RedeemAnswers.AlreadyUsed,
            RedeemOutcome.Expired or RedeemOutcome.UsedUp => RedeemAnswers.ExpiredOrUsedUp,
            _ => throw new Refusal(ErrorCodes.ServerFault, "unhandled redeem outcome"),
        };
        // The goods are sent for a granted code alone, and cdkType falls back to 0 when the store
        // returns no code with its outcome.
        return Reply(new usecdk.checkcdk.Response
        {
            isOK = answer,
            cdkType = result.Code?.CdkType ?? 0,
            code = answer == RedeemAnswers.Granted ? EncodeItems(result.Code!.ItemsJson) : "",
        });
    }

    /// <summary>The goods of a code as the client decodes them: Base64 of the UTF-8 JSON, '=' written as '_'.</summary>
    public static string EncodeItems(string itemsJson) =>
        Convert.ToBase64String(Encoding.UTF8.GetBytes(itemsJson)).Replace('=', '_');

    private string CodeCollected(long account, usecdk.cdkrepick.Request req)
    {
        var cdk = req.body?.cdk;
        if (!IsValidCode(cdk)) throw new Refusal(ErrorCodes.InvalidArgument, "not a redeem code");
        // The store looks the code up together with the account, and a false result becomes
        // NotFound.
        if (!store.MarkRedeemCollected(account, cdk!, NowMs)) throw new Refusal(ErrorCodes.NotFound, "this code was not used by this account");
        return Reply(new usecdk.cdkrepick.Response());
    }

    private string Order(long account, shop_order.RequstOrder.Request req)
    {
        var body = req.body ?? throw new Refusal(ErrorCodes.InvalidArgument, "an order needs a body");
        // The lookup compares text, not numbers: "10005" finds product 10005, while "010005" finds
        // nothing and is refused.
        var product = catalogue.Find(body.itemId) ?? throw new Refusal(ErrorCodes.InvalidArgument, "unknown product");
        // Checked before the multiplication below, so neither a zero nor a negative total comes
        // from the quantity: 3 of a product at 600 are stored as 1800.
        if (body.num < 1 || body.num > MaxOrderNum) throw new Refusal(ErrorCodes.InvalidArgument, "bad quantity");
        var des = body.des ?? "";
        // A long description is cut to 256 characters, not refused.
        if (des.Length > 256) des = des[..256];
        var now = NowMs;
        // 16 random bytes written as 32 hex digits, so an id cannot be guessed from an earlier
        // one.
        var orderId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        // The price is the catalogue's; whatever the client sent in body.price is not used.
        store.AddOrder(new OrderRecord(orderId, account, body.itemId!, body.num,
            product.PriceCn * body.num, product.PriceEn * body.num, des, OrderStates.Created, now));
        return Reply(new shop_order.RequstOrder.Response { orderId = orderId, timestamp = now });
    }

    private string CheckOrder(long account, shop_checkOrder.CheckOrder.Request req)
    {
        var id = req.body?.orderId;
        var order = string.IsNullOrEmpty(id) ? null : store.GetOrder(id);
        // Another account's order gets the same answer as one that does not exist, so a client
        // cannot find out which ids are in use.
        if (order == null || order.AccountId != account) throw new Refusal(ErrorCodes.NotFound, "unknown order");
        return Reply(new shop_checkOrder.CheckOrder.Response
        {
            body = new shop_checkOrder.CheckOrder.Response.ResponseBody { stateCode = order.State, timestamp = NowMs },
        });
    }

    private string DealDone(long account, shop_dealDone.Request req)
    {
        // A missing body or list counts as empty. Blank and repeated ids go first, so the limit
        // and the store see each order once.
        var ids = (req.body?.orderIdList ?? new List<string>()).Where(static i => !string.IsNullOrEmpty(i)).Distinct().ToList();
        if (ids.Count > MaxDoneIdsPerRequest) throw new Refusal(ErrorCodes.InvalidArgument, "too many orders in one report");
        var now = NowMs;
        // With nothing to mark the store is not called, and the client still gets its timestamp.
        if (ids.Count > 0) store.MarkDone(account, ids, now);
        return Reply(new shop_dealDone.Response { timestamp = now });
    }

    /// <summary>
    /// The session is the hash of the token, so a player who logs in again asks as a different
    /// session, even on the same device.
    /// </summary>
    private string DealNotDone(long account, string session)
    {
        // Two sessions of one account must not both be handed an order to grant: the first one asking
        // holds it until it reports it done or its claim lapses.
        var list = store.ClaimPaidNotDone(account, session, NowMs, options.OrderClaimMs)
            .Select(static o => new shop_checkDealNotDone.Response.BodyDetail { orderId = o.OrderId, itemId = o.ItemId, num = o.Num })
            .ToList();
        return Reply(new shop_checkDealNotDone.Response { list = list });
    }

    /// <summary>
    /// Reads the body by hand and finds the account by device hash, since this message carries no
    /// token. Each step checks the kind first, so a body of another shape ends in the refusal
    /// below. Only the save is deleted here.
    /// </summary>
    private string DeleteGameData(JsonElement root)
    {
        string? deviceId = null;
        if (root.TryGetProperty("body", out var b) && b.ValueKind == JsonValueKind.Object
            && b.TryGetProperty("deviceId", out var d) && d.ValueKind == JsonValueKind.String)
            deviceId = d.GetString();
        if (string.IsNullOrEmpty(deviceId)) throw new Refusal(ErrorCodes.InvalidArgument, "a device id is required");
        var account = store.FindAccountByDevice(PublicId.Sha256Hex(deviceId)) ?? throw new Refusal(ErrorCodes.NotFound, "unknown device");
        store.DeleteSave(account);
        return "{}";
    }

    /// <summary>The payment side's confirmation; not reachable through the game's messages.</summary>
    public MarkPaidResult MarkOrderPaid(string orderId) =>
        string.IsNullOrEmpty(orderId) ? MarkPaidResult.NotFound : store.MarkPaid(orderId, NowMs);
}
