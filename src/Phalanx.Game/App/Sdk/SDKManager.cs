/*
 * Sends requests to the native side by method name and routes its answers back to the callers'
 * callbacks. InitSDK has to come first: login, payment and video requests do not reach the native
 * side until SDKInit_Callback has seen SUCCEED. Tick takes waiting messages and picks a handler by
 * entry name: SDKCallback dispatches on the callback number to a stored delegate, and
 * SDKAdVideoCallback finds the VideoBlock by placement. After that, Tick fails the rewarded videos
 * that waited too long.
 */
using System.Globalization;
using System.Text.Json;
using Phalanx.Game.Foundation;
using Phalanx.Host.Native;
using Phalanx.Protocol;

namespace Phalanx.Game.App.Sdk;

/// <summary>
/// The game's end of the native bridge: calls native methods by name and takes the native side's
/// JSON answers from the bridge's queue once per frame, on the main thread, through its two entries.
/// </summary>
public sealed class SDKManager : SceneSingleton<SDKManager>
{
    public enum SDKERROR_CODE
    {
        ERROR = -1,
        SUCCEED = 1,
        CANCEL = 2,
    }

    /// <summary>
    /// These numbers arrive in the JSON field Callback and choose the handler in SDKCallback, so
    /// they must stay equal to what the native side sends.
    /// </summary>
    public enum AndCallback
    {
        SDKInit = 0,
        GuestLogion = 1,
        WechatLogion = 2,
        WechatBind = 3,
        PhoneLogion = 4,
        Pay = 5,
        VideoAD = 6,
        LoginOut = 7,
    }

    /// <summary>
    /// Numbers of the video answers. For a bool callback VideoBlock treats onAdDismiss as true,
    /// onAdCancel and onError as false; onAdClicked and onAdShow are progress only and leave the
    /// request waiting.
    /// </summary>
    public enum VideoCallback
    {
        onAdClicked = 0,
        onAdShow = 1,
        onAdCancel = 2,
        onAdDismiss = 3,
        onError = 4,
    }

    public delegate void SDKCallbackDLG(string? aData, int aStateCode, string? aErrorMsg);

    public sealed class AndroidCallbackData
    {
        public int Callback;
        public int StateCode;
        public string? ErrorMsg;
        public string? Data;
    }

    public sealed class AndroidAdVideoCallbackData
    {
        public int Callback;
        public string? PlacementID;
        public int AType;
        public string? ErrorMsg;
    }

    public sealed class SDKLoginInfo
    {
        public string? nickName;
        public string? userId;
        public string? token;
    }

    /// <summary>
    /// Tick compares these names with the entry of each message; a message with another entry is
    /// taken from the queue and dropped.
    /// </summary>
    public const string EntrySDKCallback = "SDKCallback";
    public const string EntrySDKAdVideoCallback = "SDKAdVideoCallback";

    private INativeBridge? mMiddleware;
    /// <summary>
    /// Gate for the login, payment and video requests. It is set by a successful init answer and
    /// not cleared here, so a later failed init answer leaves it open.
    /// </summary>
    private bool initOK;
    /// <summary>
    /// One slot per kind of request, not a queue: a second request of the same kind before the
    /// answer replaces the first one's callback, which then is not called.
    /// </summary>
    private SDKCallbackDLG? initCallback;
    private SDKCallbackDLG? gLoginCallback;
    private SDKCallbackDLG? plCallback;
    private SDKCallbackDLG? wwxxCallback;
    private SDKCallbackDLG? wwxxbCallback;
    private SDKCallbackDLG? ppwCallback;
    /// <summary>
    /// Latest request per placement. Entries stay after their answer, so a late or repeated answer
    /// still finds its block, and TakeBlock can reuse it.
    /// </summary>
    private readonly Dictionary<string, VideoBlock> videoBlocks = new();

    public string? PlacementID;

    /// <summary>Unscaled seconds a rewarded video may stay unanswered before it counts as failed.</summary>
    public float VideoAnswerTimeout = 60f;

    /// <summary>Multi-touch input wanted by the joystick; handed to the UI's input dispatcher.</summary>
    public bool MultiTouchEnabled { get; private set; }

    public bool InitOK => initOK;

    public INativeBridge? getMiddleware => mMiddleware;

    protected override void OnStart() => OnInit();

    /// <summary>Looks the native side up; later calls try again while it is missing.</summary>
    public void OnInit()
    {
        DebugTools.Log("Fetching sMiddleware");
        mMiddleware = NativeBridge.Current;
        if (mMiddleware == null) DebugTools.Log("ERROR NO CLASS LAUNCHER.  sMiddleware");
    }

    /// <summary>
    /// Looks the bridge up again when it is missing. If there still is none the call is skipped and
    /// the result is null, so callers must treat null as "no answer".
    /// </summary>
    private object? CallNative(string method, params object?[] args)
    {
        if (mMiddleware == null) OnInit();
        return mMiddleware?.Call(method, args);
    }

    protected override void Tick()
    {
        var bridge = mMiddleware ?? NativeBridge.Current;
        if (bridge != null)
        {
            // Keeps a bridge that appeared after start-up, so calls made by the handlers below use
            // the same one.
            mMiddleware = bridge;
            // Only what is already waiting: answers sent by handlers run now wait for the next frame.
            for (int n = 0; n < 64 && bridge.TryTakeMessage(out var message); n++)
            {
                if (message.Entry == EntrySDKCallback) SDKCallback(message.Json);
                else if (message.Entry == EntrySDKAdVideoCallback) SDKAdVideoCallback(message.Json);
            }
        }
        // Runs after the queue is read, so a final answer taken in this frame wins over a timeout
        // that falls due in the same frame.
        ExpireVideos();
    }

    /// <summary>Starts the analytics side.</summary>
    public static void Initialize() => NativeBridge.Current?.Call("analyticsInit");

    /// <summary>Records one design event with the analytics side.</summary>
    public static void RecordDesignEvent(string text) => NativeBridge.Current?.Call("analyticsDesignEvent", text);

    /// <summary>
    /// Not gated by initOK, since its answer is what opens that gate for the other requests.
    /// </summary>
    public void InitSDK(SDKCallbackDLG? aCallback)
    {
        initCallback = aCallback;
        CallNative("initSDK");
    }

    /// <summary>
    /// Before a successful init this returns without storing the callback, so the caller gets no
    /// answer at all; the other logins and the bind behave the same way.
    /// </summary>
    public void GuestLogin(SDKCallbackDLG? aCallback)
    {
        if (!initOK) return;
        gLoginCallback = aCallback;
        CallNative("guestLogion");
    }

    public void PhoneLogin(string aPhoneNumber, string aVerifyCode, SDKCallbackDLG? aCallback)
    {
        if (!initOK) return;
        plCallback = aCallback;
        CallNative("phonelogin", aPhoneNumber, aVerifyCode);
    }

    public void GetVerCode(string aPhoneNumber, SDKCallbackDLG? aCallback)
    {
        if (!initOK) return;
        CallNative("getvercode", aPhoneNumber);
    }

    public void WWXXLogin(SDKCallbackDLG? aCallback)
    {
        if (!initOK) return;
        wwxxCallback = aCallback;
        CallNative("wxlogin");
    }

    public void WWXXBind(SDKCallbackDLG? aCallback)
    {
        if (!initOK) return;
        wwxxbCallback = aCallback;
        CallNative("wechatbind");
    }

    public void PPayy2Win(string aOrderID, string aName, string aDes, string aPrice, string aExtra, string aExtraID, SDKCallbackDLG? aCallback)
    {
        ppwCallback = aCallback;
        if (!initOK) return;
        CallNative("pay", aOrderID, aName, aDes, aPrice, aExtra, aExtraID);
    }

    /// <summary>
    /// The pattern "is true" turns a missing bridge, a null or a non-bool result into false.
    /// </summary>
    public bool ExitAppOK() => initOK && CallNative("exitOK") is true;

    public bool SDKAdReadyOK() => CallNative("videoAdReady") is true;

    public float getSafeInset()
    {
        // The number may come boxed as int or long, and a boxed long does not match an int
        // pattern, so both are listed. Null and other types become -1.
        var v = CallNative("getSafeInset") switch
        {
            int i => i,
            long l => (int)l,
            _ => -1,
        };
        // -1 means unknown and gives the fixed inset 36; other values are halved, so 80 gives 40
        // and 0 gives 0.
        return v == -1 ? 36f : v * 0.5f;
    }

    public void OpenDebug(bool open) => DebugTools.DebugOpen = open;

    public void EnableMultiTouchEnabled(bool enabled)
    {
        MultiTouchEnabled = enabled;
        // The property only records the wish; this line is what changes the input dispatcher, so
        // both must be set together.
        Phalanx.Host.Ui.UiRoot.Inst.Input.MultiTouchEnabled = enabled;
    }

    /// <summary>
    /// Asks for a rewarded video. The callback gets exactly one answer: the native side's final one, or
    /// false when the SDK is not ready, when a newer request for the placement replaces this one, or
    /// when no final answer comes within <see cref="VideoAnswerTimeout"/>.
    /// </summary>
    public void ShowAdVideo(string aPlacementID, Action<bool> aCallback)
    {
        if (!initOK)
        {
            // Answers before ShowAdVideo returns, so the caller must be ready for its callback at
            // once.
            aCallback(false);
            return;
        }
        PlacementID = aPlacementID;
        // TakeBlock must run before Init: it settles the older request with false, while Init
        // overwrites the callbacks and clears Finished.
        var block = TakeBlock(aPlacementID);
        block.Init(aPlacementID, aCallback);
        Arm(block);
    }

    /// <summary>
    /// This form passes on each answer for the placement, progress included. It has no timeout and
    /// no closing false, and nothing is called when init has not succeeded.
    /// </summary>
    public void ShowAdVideo(string aPlacementID, VideoBlock.VideoCallback aCallback)
    {
        if (!initOK) return;
        PlacementID = aPlacementID;
        var block = TakeBlock(aPlacementID);
        block.Init(aPlacementID, aCallback);
        Arm(block);
    }

    /// <summary>
    /// Returns a block that is free for a new request. A block that has had an answer (valid is
    /// false) is reused; one that never had any is left alone and replaced by a new one. Example:
    /// after onAdShow only, the old callback gets false and the same block is returned.
    /// </summary>
    private VideoBlock TakeBlock(string id)
    {
        if (!videoBlocks.TryGetValue(id, out var block)) return new VideoBlock();
        // The native side answers by placement, so an unanswered earlier request can never hear back.
        if (block.AwaitsAnswer) block.Finish(false);
        return block.valid ? new VideoBlock() : block;
    }

    /// <summary>
    /// Needs a block that has been through Init, because PlacementID is the table's key. The block
    /// is timed and stored before the native call goes out.
    /// </summary>
    private void Arm(VideoBlock block)
    {
        block.valid = true;
        block.RequestedAt = Host.Clock.RealTime;
        videoBlocks[block.PlacementID!] = block;
        CallNative("videoAd", block.PlacementID);
    }

    private void ExpireVideos()
    {
        if (videoBlocks.Count == 0) return;
        var now = Host.Clock.RealTime;
        // Loops over a copy because Finish runs the caller's callback, which may ask for another
        // video and so write to videoBlocks; changing the dictionary while enumerating it can
        // throw.
        foreach (var block in videoBlocks.Values.ToArray())
        {
            // Only bool requests without a final answer expire. With the default of 60, a request
            // made at 100 fails in the first frame at 160 or later, even if onAdShow had come.
            if (block.AwaitsAnswer && now - block.RequestedAt >= VideoAnswerTimeout)
            {
                Phalanx.Host.Diagnostics.HostLog.Error("Load ADVideo Error : no answer from the video service");
                block.Finish(false);
            }
        }
    }

    /// <summary>Entry for the native side's answers to calls, one JSON text each.</summary>
    public void SDKCallback(string? arg)
    {
        if (string.IsNullOrEmpty(arg)) return;
        AndroidCallbackData? data;
        // An unreadable text is dropped with a log line that leaves its content out; the stored
        // callback stays in its slot.
        try { data = ProtocolJson.Deserialize<AndroidCallbackData>(arg); }
        catch (JsonException)
        {
            DebugTools.LogR("SDK answer not readable");
            return;
        }
        // The JSON text "null" is valid and deserializes to null.
        if (data == null) return;
        // A guest login carries the account's credential; its data never reaches the log.
        DebugTools.Log(data.Callback == (int)AndCallback.GuestLogion
            ? $"SDKCallback : {{\"Callback\":1,\"StateCode\":{data.StateCode.ToString(CultureInfo.InvariantCulture)},\"ErrorMsg\":{JsonSerializer.Serialize(data.ErrorMsg)},\"Data\":\"***\"}}"
            : "SDKCallback : " + arg);
        // A number without a case here, such as VideoAD, is logged and otherwise ignored; video
        // answers come through the other entry.
        switch ((AndCallback)data.Callback)
        {
            case AndCallback.SDKInit: SDKInit_Callback(data.Data, data.StateCode, data.ErrorMsg); break;
            case AndCallback.GuestLogion: GuestLogin_Callback(data.Data, data.StateCode, data.ErrorMsg); break;
            case AndCallback.WechatLogion: WWXXLogin_Callback(data.Data, data.StateCode, data.ErrorMsg); break;
            case AndCallback.WechatBind: WWXXBind_Callback(data.Data, data.StateCode, data.ErrorMsg); break;
            case AndCallback.PhoneLogion: PhoneLogin_Callback(data.Data, data.StateCode, data.ErrorMsg); break;
            case AndCallback.Pay: PPayy2Win_Callback(data.Data, data.StateCode, data.ErrorMsg); break;
            case AndCallback.LoginOut: SDKLoginOut(data.Data, data.StateCode, data.ErrorMsg); break;
        }
    }

    /// <summary>Entry for the native side's rewarded-video answers.</summary>
    public void SDKAdVideoCallback(string? arg)
    {
        if (string.IsNullOrEmpty(arg)) return;
        DebugTools.Log("SDKAdVideoCallback : " + arg);
        AndroidAdVideoCallbackData? data;
        try { data = ProtocolJson.Deserialize<AndroidAdVideoCallbackData>(arg); }
        catch (JsonException)
        {
            DebugTools.LogR("Video answer not readable");
            return;
        }
        // An answer without a placement, or for one never requested, is ignored.
        if (data?.PlacementID != null && videoBlocks.TryGetValue(data.PlacementID, out var block)) block.Trigger(data);
    }

    public void SDKInit_Callback(string? aData, int aStateCode, string? aErrorMsg)
    {
        // The init callback is kept after the call, unlike those that go through Once, so a second
        // init answer calls it again.
        initCallback?.Invoke(aData, aStateCode, aErrorMsg);
        if (aStateCode == (int)SDKERROR_CODE.SUCCEED) initOK = true;
        else DebugTools.LogR("SDK INIT ERROR : " + aStateCode.ToString(CultureInfo.InvariantCulture) + " ERROR MSG : " + aErrorMsg);
    }

    /// <summary>
    /// Empties the slot before the call, for two reasons: a repeated answer finds nothing to call,
    /// and a handler that starts the same request again keeps its new callback, which clearing
    /// afterwards would erase.
    /// </summary>
    private static void Once(ref SDKCallbackDLG? slot, string? aData, int aStateCode, string? aErrorMsg)
    {
        var cb = slot;
        slot = null;
        cb?.Invoke(aData, aStateCode, aErrorMsg);
    }

    public void GuestLogin_Callback(string? aData, int aStateCode, string? aErrorMsg) => Once(ref gLoginCallback, aData, aStateCode, aErrorMsg);
    public void WWXXLogin_Callback(string? aData, int aStateCode, string? aErrorMsg) => Once(ref wwxxCallback, aData, aStateCode, aErrorMsg);
    public void WWXXBind_Callback(string? aData, int aStateCode, string? aErrorMsg) => Once(ref wwxxbCallback, aData, aStateCode, aErrorMsg);
    public void PhoneLogin_Callback(string? aData, int aStateCode, string? aErrorMsg) => Once(ref plCallback, aData, aStateCode, aErrorMsg);
    public void PPayy2Win_Callback(string? aData, int aStateCode, string? aErrorMsg) => Once(ref ppwCallback, aData, aStateCode, aErrorMsg);

    public void SDKLoginOut(string? aData, int aStateCode, string? aErrorMsg)
    {
        if (Main.IsOnDestroy()) Main.Inst.OnLoginOut();
    }
}
