// The game-server messages. Field names are the wire names; the records are serialised through
// ProtocolJson, so public fields go out in the order they are declared here. Record names follow the
// protocol's own, lower-case ones included.
#pragma warning disable CS8981
namespace Phalanx.Protocol;

/// <summary>
/// Declares the requests and replies exchanged with the game server, as plain field holders grouped
/// in static classes whose names never reach the JSON. A request names its operation in reqType and
/// nests its parameters, where it has some, in body. Guest login comes first, because its reply
/// supplies the token that the other requests carry. A refusal has the shape of
/// ErrorReturn.Response whatever was asked, and the constant classes at the end give the numbers
/// used for order states and redeem codes.
/// </summary>
public static class ErrorReturn
{
    /// <summary>The refusal record: a non-zero <see cref="errCode"/> makes any reply an error.</summary>
    public sealed class Response
    {
        /// <summary>
        /// A reply text without this member leaves it at 0, which equals ErrorCodes.Success.
        /// Reading {"timestamp":5} as this record therefore reports no error.
        /// </summary>
        public int errCode;
        public string? errMsg;

        /// <summary>
        /// With two public constructors the serializer uses this one and then sets the fields it
        /// finds, so absent members keep their defaults.
        /// </summary>
        public Response() { }
        public Response(int errCode, string? errMsg) { this.errCode = errCode; this.errMsg = errMsg; }
    }
}

public static class Login
{
    public sealed class Request
    {
        /// <summary>
        /// The initial value serves the sender. On parsing, an incoming reqType overwrites it and a
        /// missing one leaves "login_guest", so a parsed record does not prove which operation the
        /// text named.
        /// </summary>
        public string reqType = "login_guest";
        public RequestBody body = new();

        public sealed class RequestBody
        {
            /// <summary>
            /// This is the account's credential; use PublicId.Of for an id that is shown or logged.
            /// </summary>
            public string? deviceId;
        }
    }

    public sealed class Response
    {
        public string? token;
        /// <summary>
        /// Unsigned, so a negative number in the reply makes parsing throw JsonException instead of
        /// wrapping round.
        /// </summary>
        public uint uid;
        public string? nickname;
        /// <summary>
        /// Stays null when the reply has no config, unlike the request bodies, which start as empty
        /// objects.
        /// </summary>
        public Configer? config;

        public sealed class Configer
        {
            public long adDelayTime;
            public bool qqGroupShow;
            public bool a4b;
        }
    }
}

public static class Common
{
    public static class Timestamp
    {
        public sealed class Request
        {
            public string reqType = "common_timestamp";
            public string? token;
        }

        public sealed class Response
        {
            public long timestamp;
        }
    }

    public static class PullOrPushGameData
    {
        public static class PullGameData
        {
            public sealed class Request
            {
                public string reqType = "common_pullGameData";
                public string? token;
            }

            public sealed class Response
            {
                public long refreshTimestamp;
                public GameGata? gameData;
            }
        }

        public static class PushGameData
        {
            public sealed class Request
            {
                public string reqType = "common_pushGameData";
                public string? token;
                public RequestBody body = new();

                public sealed class RequestBody
                {
                    /// <summary>
                    /// The body object exists from the start but this stays null until filled, and
                    /// an unfilled push goes out as "gameData":null because nulls are written.
                    /// </summary>
                    public GameGata? gameData;
                }
            }

            public sealed class Response
            {
                public long refreshTimestamp;
            }
        }

        /// <summary>The server copy of the save: each string is the JSON text of one saved object.</summary>
        public sealed class GameGata
        {
            public bool isNewPlayer;
            /// <summary>
            /// Holds JSON inside a JSON string, so its quotes are escaped on the wire and it needs
            /// a second parse. SaveCopyDeviceId.Hide and Restore rewrite the device id inside this
            /// text and hand back null or unparsable text unchanged.
            /// </summary>
            public string? playerData;
            public ActivitiesData activitiesData = new();
            public OtherData otherData = new();

            public sealed class ActivitiesData
            {
                /// <summary>
                /// The spelling of this name and of daliyTask is part of the wire format. Member
                /// matching is case-sensitive and unknown members are dropped silently, so a
                /// respelling on one end loses the value without an error.
                /// </summary>
                public string? daliySign;
                public string? achievement;
                public string? passCard;
                public string? daliyTask;
            }

            public sealed class OtherData
            {
                public string? shopData;
            }
        }
    }

    public static class Analytics
    {
        public sealed class Request
        {
            public string reqType = "common_analytics";
            public string? token;
            public RequestBody body = new();

            public sealed class RequestBody
            {
                public string? deviceId;
                public string? pointKey;
                public List<string> msgParams = new();
            }
        }

        /// <summary>
        /// Having no fields, it is written as {}. An error reply also parses into it without
        /// complaint, since unknown members are ignored, so errCode has to be read through
        /// ErrorReturn.Response.
        /// </summary>
        public sealed class Response
        {
        }
    }

    public static class GameConfig
    {
        public sealed class Request
        {
            public string reqType = "common_gameConfig";
            public string? token;
        }

        public sealed class Response
        {
            public bool settingQ;
        }
    }
}

public static class usecdk
{
    public static class checkcdk
    {
        public sealed class Request
        {
            public string reqType = "common_usecdk";
            public string? token;
            public RequestBody body = new();

            public sealed class RequestBody
            {
                public string? cdk;
            }
        }

        public sealed class Response
        {
            /// <summary>
            /// One of the RedeemAnswers outcomes. A missing member leaves 0, which matches none of
            /// them, so it cannot pass for Granted.
            /// </summary>
            public int isOK;
            public int cdkType;
            public string? code;
        }
    }

    /// <summary>
    /// Second step for codes of the RedeemAnswers.Confirmed kind: checkcdk examines the code, then
    /// this request reports the same cdk as collected.
    /// </summary>
    public static class cdkrepick
    {
        public sealed class Request
        {
            public string reqType = "common_cdkItemGot";
            public string? token;
            public RequestBody body = new();

            public sealed class RequestBody
            {
                public string? cdk;
            }
        }

        public sealed class Response
        {
        }
    }
}

public static class shop_order
{
    public static class RequstOrder
    {
        public sealed class Request
        {
            public string reqType = "shop_order";
            public string? token;
            public RequestBody body = new();

            public sealed class RequestBody
            {
                public string? deviceId;
                public string? itemId;
                public int num;
                public string? des;
                public long price;
            }
        }

        public sealed class Response
        {
            public string? orderId;
            public long timestamp;
        }
    }
}

public static class shop_checkOrder
{
    public static class CheckOrder
    {
        public sealed class Request
        {
            public string reqType = "shop_checkOrder";
            public string? token;
            public RequestBody body = new();

            public sealed class RequestBody
            {
                public string? orderId;
            }
        }

        public sealed class Response
        {
            /// <summary>
            /// Null when the reply lacks it, so check it before reading stateCode.
            /// </summary>
            public ResponseBody? body;

            public sealed class ResponseBody
            {
                /// <summary><see cref="OrderStates"/>.</summary>
                public int stateCode;
                public long timestamp;
            }
        }
    }
}

public static class shop_dealDone
{
    public sealed class Request
    {
        public string reqType = "shop_dealDone";
        public string? token;
        public RequestBody body = new();

        public sealed class RequestBody
        {
            /// <summary>
            /// Takes several orders in one request; left untouched it is sent as [], not null.
            /// </summary>
            public List<string> orderIdList = new();
        }
    }

    public sealed class Response
    {
        public long timestamp;
    }
}

public static class shop_checkDealNotDone
{
    public sealed class Request
    {
        public string reqType = "shop_checkDealNotDone";
        public string? token;
        public RequestBody body = new();

        public sealed class RequestBody
        {
            public string? deviceId;
        }
    }

    public sealed class Response
    {
        /// <summary>
        /// Starts empty, so a missing member means no rows, but an explicit "list":null replaces it
        /// with null. Readers have to handle both.
        /// </summary>
        public List<BodyDetail>? list = new();

        public sealed class BodyDetail
        {
            public string? orderId;
            public string? itemId;
            public int num;
        }
    }
}

/// <summary>The life of an order as the check-order reply states it.</summary>
public static class OrderStates
{
    /// <summary>
    /// Equals the default of stateCode, so a reply body that omits the state reads as Created,
    /// never as Paid.
    /// </summary>
    public const int Created = 0;
    public const int Paid = 1;
    public const int Done = 2;
}

/// <summary>
/// The answers of a redeem-code check (<see cref="usecdk.checkcdk.Response.isOK"/>). The game shows
/// "no such code" for 2, "already used" for 3 and "expired or used up" for 4, so the numbers follow
/// those texts.
/// </summary>
public static class RedeemAnswers
{
    /// <summary>
    /// The first four constants are outcomes for isOK; OncePerPlayer and Confirmed describe the
    /// code itself and reuse 2 and 1. A bare 2 is thus NoSuchCode as an outcome but OncePerPlayer
    /// as a kind, so compare with the group that fits the field.
    /// </summary>
    public const int Granted = 1;
    public const int NoSuchCode = 2;
    public const int AlreadyUsed = 3;
    /// <summary>Past its expiry, or every use the code allows has been taken.</summary>
    public const int ExpiredOrUsedUp = 4;

    /// <summary>A code the player may use once; the game also records it in its own save.</summary>
    public const int OncePerPlayer = 2;
    /// <summary>A code whose collection the game confirms with "common_cdkItemGot".</summary>
    public const int Confirmed = 1;
}
