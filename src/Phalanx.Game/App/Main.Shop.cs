/*
 * Takes a purchase through its steps: RequestPPWW gets an order from the server,
 * RequestPPWWCallback hands it to the payment SDK, and PPWWCallback lets the caller grant, marks
 * the order delivered, saves, and reports it done once the server calls it paid. RequestDealInfos
 * fetches orders the server still counts as open and sorts them by the delivered marks in the
 * player data; RefreshNoneDealOrders marks those granted afterwards. Redeem codes go from
 * CheckCdkey to RedeemResult, which decodes the goods and saves. Single fields hold each request's
 * state, so flags admit one request of a kind at a time.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Phalanx.Game.App.Net;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Host.Diagnostics;
using Phalanx.Protocol;

namespace Phalanx.Game.App;

/// <summary>Purchases, the delivered-order bookkeeping and redeem codes.</summary>
public sealed partial class Main
{
    public const int MaxCdkLength = 64;
    public const int MaxCdkItemCount = 1_000_000;

    public int mReqestPPWWID;
    public string? mOrderID;
    /// <summary>
    /// True from sending the order request until its reply comes or the purchase is given up. It
    /// does not cover the payment step; livePaymentOrder does that.
    /// </summary>
    public bool mIsRequestPPWW;
    /// <summary>
    /// Runs once with the recharge id and the new order id, before the payment starts.
    /// </summary>
    public Action<int, string>? mGetOrderCallback;

    public bool mIsRequestDealInfo;
    /// <summary>
    /// Made at the first query and reused, with token and device id filled in again each time.
    /// </summary>
    public shop_checkDealNotDone.Request? mDealInfoReqs;
    public Action<List<shop_checkDealNotDone.Response.BodyDetail>?>? RequestDealInfosCallback;

    /// <summary>The order whose payment answer is awaited; null once it came or the purchase was given up.</summary>
    private string? livePaymentOrder;

    /// <summary>Counts purchases, so the order reply of one that was given up starts no payment.</summary>
    private int purchaseSerial;

    /// <summary>
    /// The code being checked. RedeemResult takes it from here, so it must not change while
    /// cdkInFlight is true.
    /// </summary>
    public string? tcdk;
    public Action<bool>? sCDKCallback;
    private bool cdkInFlight;

    /// <summary>A price in hundredths, rounded: 4.99 is 499, never 498.</summary>
    public static long PriceInCents(float unitPrice) => (long)Math.Round(unitPrice * 100.0, MidpointRounding.AwayFromZero);

    /// <summary>Shortest decimal text of a price (6 gives "6", 0.99 gives "0.99").</summary>
    public static string PriceText(float price) => price.ToString(CultureInfo.InvariantCulture);

    // ---- purchase ----

    public void RequestPPWW(int aID, Action<int, string>? aCallback)
    {
        // A second request while an order reply is awaited is dropped, and its callback is not
        // called.
        if (mIsRequestPPWW) return;
        var net = NetworkHelper.Inst;
        var row = TavManager.GetSingleton().RechargeTable?.GetDataByID(aID);
        if (net == null || row == null)
        {
            OrderFailed(row == null ? "no such recharge row " + aID.ToString(CultureInfo.InvariantCulture) : "no server link");
            return;
        }
        mGetOrderCallback = aCallback;
        mReqestPPWWID = aID;
        mIsRequestPPWW = true;
        // The reply keeps its own copy of the number. If this purchase got 1 and was then given
        // up, the counter stands at 2 and the reply is ignored.
        int serial = ++purchaseSerial;
        var req = new shop_order.RequstOrder.Request { token = net.TOKEN };
        req.body.itemId = aID.ToString(CultureInfo.InvariantCulture);
        req.body.num = 1;
        req.body.des = UIManager.GetLanguage(row.UnitTitle);
        req.body.deviceId = mLoginInfo?.userId;
        req.body.price = PriceInCents(row.UnitPrice);
        net.URL_Post<shop_order.RequstOrder.Response>("shop", req, (resp, error) =>
        {
            // A purchase given up meanwhile starts no payment; its order stays unpaid on the server.
            if (serial == purchaseSerial) RequestPPWWCallback(aID, resp, error);
        });
    }

    /// <summary>The running purchase was given up: its order reply and payment answer no longer reach its caller.</summary>
    public void ForgetPayment()
    {
        // Either answer may still be on its way, so both are cut off: the new number drops the
        // order reply, and the cleared order id sends a payment answer to LatePaymentAnswer.
        purchaseSerial++;
        livePaymentOrder = null;
        mIsRequestPPWW = false;
    }

    /// <summary>Gives up a purchase the payment side has not answered for too long, so the next one can start.</summary>
    private void WatchPurchase()
    {
        var sdk = SDKHelper.Inst;
        // Counts real time from the start of the recharge; a wait of exactly the timeout is still
        // allowed.
        if (sdk.IsRecharging && Host.Clock.RealTime - sdk.RechargeStartedAt > NetSettings.PurchaseAnswerTimeout)
            sdk.AbandonRecharge("the payment side did not answer");
    }

    /// <summary>
    /// A payment answer for a purchase that was given up. Its caller already heard "failed", so it
    /// must not grant now; a paid order is fetched as an undelivered one and granted once, as at start-up.
    /// </summary>
    private void LatePaymentAnswer(string orderId, int aStateCode)
    {
        DebugTools.LogR("PPWW : a late answer " + aStateCode.ToString(CultureInfo.InvariantCulture) + " for a purchase given up");
        // Any other state means nothing was paid, so there is nothing to fetch.
        if (aStateCode != (int)SDKManager.SDKERROR_CODE.SUCCEED) return;
        // The query passes on just the orders without a delivered mark, which is what prevents a
        // second grant. If another query is running, this one is dropped and the order stays
        // unmarked.
        RequestDealInfos(static list =>
        {
            if (list is { Count: > 0 }) Shop.ShopMGR.Inst.ShopBayCallBack(list, null);
        });
    }

    /// <summary>
    /// Common end for a purchase that got no order: closes the loading screen, shows the message
    /// and frees the recharge state.
    /// </summary>
    private static void OrderFailed(string why)
    {
        DebugTools.Log("ERROR : order refused\nMsg : " + why);
        LoadingHelper.Close();
        HitHelper.Show(400019);
        // Nothing was paid, so the caller hears nothing; the next purchase may start.
        SDKHelper.Inst.CancelRecharge();
    }

    public void RequestPPWWCallback(int aID, shop_order.RequstOrder.Response? resp, ErrorReturn.Response? error)
    {
        // Cleared first, on success and failure alike, so the order step no longer blocks a new
        // request.
        mIsRequestPPWW = false;
        if (error != null || resp == null || string.IsNullOrEmpty(resp.orderId))
        {
            if (error != null) DebugTools.Log("ERROR : " + error.errCode.ToString(CultureInfo.InvariantCulture) + "\nMsg : " + error.errMsg);
            OrderFailed(error?.errMsg ?? "the reply holds no order id");
            return;
        }
        LoadingHelper.Close();
        var row = TavManager.GetSingleton().RechargeTable?.GetDataByID(aID);
        var orderId = resp.orderId;
        mOrderID = orderId;
        var name = row == null ? "" : UIManager.GetLanguage(row.UnitTitle);
        var des = row == null ? "" : UIManager.GetLanguage(row.UnitDesc);
        // A language setting other than 0 shows the payment side UnitPriceEn.
        var price = row == null ? 0f : CommonData.Instance.Language != 0 ? row.UnitPriceEn : row.UnitPrice;
        var cb = mGetOrderCallback;
        // Emptied before the call, so a callback that starts another purchase does not have its
        // new callback wiped afterwards.
        mGetOrderCallback = null;
        cb?.Invoke(aID, orderId);
        // Must be set before PPayy2Win: an answer arriving within that call would otherwise not
        // match and be treated as late.
        livePaymentOrder = orderId;
        var sdk = SDKManager.Inst;
        if (sdk == null)
        {
            SDKHelper.Inst.EndReCharge(aID, false);
            return;
        }
        // The lambda holds this purchase's own ids, so its answer is matched to its own order even
        // after a later purchase has begun.
        sdk.PPayy2Win(orderId, name, des, PriceText(price), orderId, row?.GoogleID ?? "",
            (data, state, msg) => PPWWCallback(aID, orderId, data, state, msg));
    }

    public void PPWWCallback(int aID, string orderId, string? aData, int aStateCode, string? aErrorMsg)
    {
        // Holds when the purchase was given up (null), was already answered, or was followed by
        // another order.
        if (orderId != livePaymentOrder)
        {
            LatePaymentAnswer(orderId, aStateCode);
            return;
        }
        // From here on a repeated answer for the same order takes the late path, where the
        // delivered marks decide, and cannot end the recharge twice.
        livePaymentOrder = null;
        mIsRequestPPWW = false;
        DebugTools.LogG("PPWW : state " + aStateCode.ToString(CultureInfo.InvariantCulture) + " msg " + aErrorMsg);
        if (aStateCode != (int)SDKManager.SDKERROR_CODE.SUCCEED)
        {
            SDKHelper.Inst.EndReCharge(aID, false);
            return;
        }
        // The caller grants in its callback; only then is the order marked, so it is never marked ungranted.
        bool granting = SDKHelper.Inst.callRecharge != null;
        SDKHelper.Inst.EndReCharge(aID, true);
        // With no caller waiting nothing was granted, so the order stays unmarked and can still be
        // restored.
        if (!granting) return;
        // The value 1 means delivered; Shop_RequestDealInfosCallback tests for it.
        Player.Inst.ShopLDatal.PPwwyy.Data[orderId] = 1;
        // If the save fails, this path does not tell the server, which would otherwise forget an
        // order whose goods could be lost with the unsaved data.
        if (!WriteDelivery()) return;
        var net = NetworkHelper.Inst;
        if (net == null) return;
        var req = new shop_checkOrder.CheckOrder.Request { token = net.TOKEN };
        req.body.orderId = orderId;
        net.URL_Post<shop_checkOrder.CheckOrder.Response>("shop", req, (resp, error) =>
        {
            // The goods are granted and saved by now, so an error here undoes nothing. The mark
            // stays, and a later query that lists the order reports it done.
            if (error != null)
            {
                DebugTools.LogR("RequestPPWWCheckCallback ERROR : " + error.errCode.ToString(CultureInfo.InvariantCulture) + "\nMsg : " + error.errMsg);
                return;
            }
            // A reply without a body counts as state 0.
            var state = resp?.body?.stateCode ?? 0;
            DebugTools.LogB("CHARGET : " + state.ToString(CultureInfo.InvariantCulture));
            if (state == OrderStates.Paid) PostDealDone(new List<string> { orderId });
        });
    }

    /// <summary>
    /// Reports a batch of orders as done; an empty list sends nothing. A failure is logged and not
    /// retried here, but the next query that lists a marked order sends it again.
    /// </summary>
    private static void PostDealDone(List<string> ids)
    {
        var net = NetworkHelper.Inst;
        if (net == null || ids.Count == 0) return;
        var req = new shop_dealDone.Request { token = net.TOKEN };
        req.body.orderIdList.AddRange(ids);
        net.URL_Post<shop_dealDone.Response>("shop", req, Shop_DealDoneCallback);
    }

    public static void Shop_DealDoneCallback(shop_dealDone.Response? resp, ErrorReturn.Response? error)
    {
        if (error != null)
        {
            DebugTools.LogR("Shop_DealDoneCallback ERROR : " + error.errCode.ToString(CultureInfo.InvariantCulture) + "\nMsg : " + error.errMsg);
            return;
        }
        // The reply also carries the server's time, which sets the local server clock.
        if (resp != null) TimeStampUpdater.Inst?.SetServerStamp(resp.timestamp);
    }

    // ---- undelivered orders ----

    public void RequestDealInfos(Action<List<shop_checkDealNotDone.Response.BodyDetail>?>? callback)
    {
        // While a query runs, or without a network helper, the call ends without the callback, so
        // callers must not wait for an answer.
        if (mIsRequestDealInfo) return;
        var net = NetworkHelper.Inst;
        if (net == null) return;
        mIsRequestDealInfo = true;
        RequestDealInfosCallback = callback;
        mDealInfoReqs ??= new shop_checkDealNotDone.Request();
        mDealInfoReqs.token = net.TOKEN;
        mDealInfoReqs.body.deviceId = mLoginInfo?.userId;
        net.URL_Post<shop_checkDealNotDone.Response>("shop", mDealInfoReqs, Shop_RequestDealInfosCallback);
    }

    public void Shop_RequestDealInfosCallback(shop_checkDealNotDone.Response? resp, ErrorReturn.Response? error)
    {
        mIsRequestDealInfo = false;
        var cb = RequestDealInfosCallback;
        // Flag and callback are cleared before anything is invoked, so the callback may start the
        // next query itself.
        RequestDealInfosCallback = null;
        if (error != null)
        {
            DebugTools.LogR("Shop_RequestDealInfosCallback ERROR : " + error.errCode.ToString(CultureInfo.InvariantCulture) + "\nMsg : " + error.errMsg);
            // Only a transport error counts as a failed attempt for the backoff; other error codes
            // leave it alone.
            if (error.errCode == ErrorCodes.Transport) dealBackoff?.Failed(Host.Clock.RealTime);
            cb?.Invoke(null);
            return;
        }
        ServerAnswered();
        // An empty list is passed on as null, just like an error. A list whose orders are all
        // marked arrives as an empty list instead, so callers must handle both.
        if (resp?.list == null || resp.list.Count == 0)
        {
            cb?.Invoke(null);
            return;
        }
        var unknown = new List<shop_checkDealNotDone.Response.BodyDetail>();
        var done = new List<string>();
        var delivered = Player.Inst.ShopLDatal.PPwwyy.Data;
        foreach (var entry in resp.list)
        {
            if (entry?.orderId == null) continue;
            // The order id is masked in the log.
            DebugTools.LogB(string.Format(CultureInfo.InvariantCulture, "ORDER RSTORE : {0}    ,    {1}    ,     {2}", "***", entry.itemId, entry.num));
            // Suppose the server lists A, B and C, and the marks hold A = 1 and B = 0. Then A is
            // reported done again, C goes to the caller to be granted, and B is left out of both
            // lists.
            if (!delivered.TryGetValue(entry.orderId, out var mark)) unknown.Add(entry);
            else if (mark == 1) done.Add(entry.orderId);
        }
        PostDealDone(done);
        cb?.Invoke(unknown);
    }

    /// <summary>Marks restored orders delivered and tells the server; called with the orders actually granted.</summary>
    public void RefreshNoneDealOrders(List<shop_checkDealNotDone.Response.BodyDetail>? aList)
    {
        // Marks all orders first, then saves once and reports them in one request. Entries without
        // an order id are skipped.
        if (aList == null || aList.Count == 0) return;
        var ids = new List<string>();
        foreach (var entry in aList)
        {
            if (entry?.orderId == null) continue;
            Player.Inst.ShopLDatal.PPwwyy.Data[entry.orderId] = 1;
            ids.Add(entry.orderId);
        }
        if (WriteDelivery()) PostDealDone(ids);
    }

    /// <summary>
    /// Writes granted goods and their delivered marks at once. Until they are written the server is not
    /// told an order is done: it lists the order again at the next start, which then delivers it once.
    /// </summary>
    private static bool WriteDelivery()
    {
        var player = Player.Inst;
        if (player.SavePlayerDataImmediately())
        {
            // The immediate save has just written everything, so a save still pending is no longer
            // needed.
            player.mSaveFlag = false;
            return true;
        }
        // Falls back to the ordinary save; false tells the caller not to report the order yet.
        player.SavePlayerData();
        return false;
    }

    // ---- redeem codes ----

    /// <summary>Letters, digits and '-', at most 64 of them.</summary>
    public static bool IsWellFormedCdk(string cdk)
    {
        // Nothing is trimmed, so a pasted space makes the code invalid. 64 characters pass and 65
        // do not.
        if (cdk.Length == 0 || cdk.Length > MaxCdkLength) return false;
        foreach (var c in cdk)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-')) return false;
        return true;
    }

    public void CheckCdkey(string? cdk, Action<bool>? aCallback)
    {
        // An empty code shows the message without calling the callback; a malformed one shows the
        // same message and reports false.
        if (string.IsNullOrEmpty(cdk))
        {
            HitHelper.Show(400005);
            return;
        }
        if (!IsWellFormedCdk(cdk))
        {
            HitHelper.Show(400005);
            aCallback?.Invoke(false);
            return;
        }
        var net = NetworkHelper.Inst;
        // One check at a time, because tcdk and sCDKCallback have room for one. A second try
        // reports false without a message.
        if (cdkInFlight || net == null)
        {
            aCallback?.Invoke(false);
            return;
        }
        cdkInFlight = true;
        sCDKCallback = aCallback;
        tcdk = cdk;
        var req = new usecdk.checkcdk.Request { token = net.TOKEN };
        req.body.cdk = cdk;
        net.URL_Post<usecdk.checkcdk.Response>("common", req, CheckCallback);
    }

    public void CheckCallback(usecdk.checkcdk.Response? resp, ErrorReturn.Response? error)
    {
        // Cleared before the callback runs, so the callback may send another code.
        cdkInFlight = false;
        bool result = RedeemResult(resp, error);
        sCDKCallback?.Invoke(result);
    }

    /// <summary>
    /// True just when the goods were decoded, shown and saved. Every refusal returns before the
    /// code is marked used.
    /// </summary>
    private bool RedeemResult(usecdk.checkcdk.Response? resp, ErrorReturn.Response? error)
    {
        if (error != null || resp == null)
        {
            HitHelper.Show(400005);
            return false;
        }
        var cdk = tcdk ?? "";
        var used = Player.Inst.ShopLDatal.CDKeys.Data;
        switch (resp.isOK)
        {
            case 1:
                // Codes of type 2 are also remembered in the player data, so one used before is
                // refused even if the server accepts it.
                if (resp.cdkType == 2 && used.ContainsKey(cdk))
                {
                    HitHelper.Show(400009);
                    return false;
                }
                if (string.IsNullOrEmpty(resp.code))
                {
                    HostLog.Error("Unexpect message error : msg deserelised error");
                    return false;
                }
                // Decoding comes before showing and marking, so unreadable goods do not use up the
                // code.
                if (!TryDecodeCdkItems(resp.code, out var items, out var why))
                {
                    HostLog.Error(why);
                    return false;
                }
                Shop.OpenChestPanel.Instance.ShowPanel(items, null);
                if (resp.cdkType == 2) used[cdk] = 1;
                else if (resp.cdkType == 1)
                {
                    var net = NetworkHelper.Inst;
                    if (net != null)
                    {
                        var got = new usecdk.cdkrepick.Request { token = net.TOKEN };
                        got.body.cdk = cdk;
                        // Type 1 is reported to the server instead of being marked locally. No
                        // callback is given, so the reply does not affect the result.
                        net.URL_Post<usecdk.cdkrepick.Response>("common", got, null);
                    }
                }
                // Saved after the mark, so that a type 2 code's mark is part of the same save.
                Player.Inst.SavePlayerData();
                return true;
            case 2: HitHelper.Show(400008); return false;
            case 3: HitHelper.Show(400009); return false;
            case 4: HitHelper.Show(400010); return false;
            default: return false;
        }
    }

    /// <summary>
    /// Reads a redeem code's goods: Base64 with '_' for '=', UTF-8 JSON of item id to count. Every item
    /// must exist and every count lie in 1..1,000,000; anything else is refused whole.
    /// </summary>
    public static bool TryDecodeCdkItems(string code, out Dictionary<int, int> items, out string why)
    {
        items = new Dictionary<int, int>();
        why = "";
        Dictionary<string, int>? raw;
        try
        {
            // For example, eyIxMDAxIjoyfQ__ becomes eyIxMDAxIjoyfQ== and decodes to {"1001":2},
            // two of item 1001.
            var bytes = Convert.FromBase64String(code.Replace('_', '='));
            raw = JsonSerializer.Deserialize<Dictionary<string, int>>(Encoding.UTF8.GetString(bytes));
        }
        catch (Exception e) when (e is FormatException or JsonException or ArgumentException or DecoderFallbackException)
        {
            why = "Redeem code goods unreadable: " + e.Message;
            return false;
        }
        // JSON null gives a null dictionary and {} an empty one; both are refused.
        if (raw == null || raw.Count == 0)
        {
            why = "Redeem code goods unreadable: no items";
            return false;
        }
        var table = TavManager.GetSingleton().ItemTable;
        foreach (var (key, n) in raw)
        {
            // Without an item table every id counts as unknown, so nothing can be granted
            // unchecked.
            if (!int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) || table?.GetDataByID(id) == null)
            {
                why = "Redeem code goods name an unknown item: " + key;
                // Entries read earlier are thrown away, so a caller that ignores the result still
                // gets no partial goods.
                items.Clear();
                return false;
            }
            if (n < 1 || n > MaxCdkItemCount)
            {
                why = "Redeem code goods hold a count out of range: " + n.ToString(CultureInfo.InvariantCulture);
                items.Clear();
                return false;
            }
            // Keys such as "5" and "+5" parse to the same id; the later count replaces the earlier
            // one and is not added to it.
            items[id] = n;
        }
        return true;
    }
}
