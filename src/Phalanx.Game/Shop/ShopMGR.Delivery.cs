using System.Globalization;
using Phalanx.Game.App;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Host.Diagnostics;
using Phalanx.Protocol;

namespace Phalanx.Game.Shop;

/// <summary>Delivery of orders that were paid but never granted on this device.</summary>
public partial class ShopMGR
{
    public void CallBackItemList(int aID, int aNum)
    {
        callBackItemList.TryGetValue(aID, out var have);
        callBackItemList[aID] = have + aNum;
    }

    /// <summary>
    /// Grants every order of the list at once, shows one reward popup and reports the granted orders
    /// done. Orders whose goods nothing identifies (an unknown product, an offer row that is gone) stay
    /// open on the server and are logged, so a later version that knows them can still deliver them.
    /// </summary>
    public void ShopBayCallBack(List<shop_checkDealNotDone.Response.BodyDetail>? aRechageList, Action? aCallBack)
    {
        if (aRechageList == null || aRechageList.Count == 0) return;
        callBackItemList.Clear();
        var handled = new List<shop_checkDealNotDone.Response.BodyDetail>();
        // A list kept since start-up may hold orders that the settings' restore delivered meanwhile.
        var delivered = P.ShopLDatal.PPwwyy.Data;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var order in aRechageList)
        {
            if (order == null) continue;
            if (order.orderId != null && (delivered.TryGetValue(order.orderId, out var mark) && mark == 1 || !seen.Add(order.orderId))) continue;
            if (!int.TryParse(order.itemId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var rechargeId) || !DeliverRecharge(rechargeId))
            {
                HostLog.Error("A paid order names goods this version cannot identify (product " + (order.itemId ?? "none") + "); it stays open.");
                continue;
            }
            handled.Add(order);
        }
        if (handled.Count == 0)
        {
            aCallBack?.Invoke();
            return;
        }
        var granted = GrantCollected();
        CommonPopup.Instance.Popup2(UIPopTp.OK_Btn, "", "", false, granted, granted.Count < 5 ? AwardTp.Small : AwardTp.Nor, aCallBack);
        Main.Inst.RefreshNoneDealOrders(handled);
        P.SavePlayerData();
    }

    /// <summary>
    /// A paid purchase's grant, for the screen that sold it: the product's delivery, its goods given as a
    /// restored order's are. Returns what was granted, for the screen to show (already given: show it
    /// without granting again), or null when nothing identifies the goods.
    /// </summary>
    public Dictionary<int, int>? GrantPurchase(int aRechargeID, ShopTimeGiftAttr? aOffer = null)
    {
        callBackItemList.Clear();
        if (!DeliverRecharge(aRechargeID, aOffer))
        {
            HostLog.Error("A paid purchase names goods this version cannot identify (product " + aRechargeID.ToString(CultureInfo.InvariantCulture) + ").");
            return null;
        }
        var granted = GrantCollected();
        P.SavePlayerData();
        return granted;
    }

    /// <summary>Expands the collected goods (bundles, random items, the stage factor) and adds them.</summary>
    private Dictionary<int, int> GrantCollected()
    {
        var d = CommonPopup.Instance.GetClearItemDic();
        foreach (var (id, n) in callBackItemList) ItemMGR.Inst.UnitItem(id, ref d, n);
        var granted = new Dictionary<int, int>(d);
        ItemMGR.Inst.AddItemByDic(granted);
        return granted;
    }

    /// <summary>
    /// The one delivery of a recharge product, shared by a purchase and a restore: collects its goods in
    /// <see cref="callBackItemList"/> and makes its shop-state changes. False when nothing identifies what
    /// the product gives; nothing is changed then. <paramref name="aOffer"/> is the time-limited offer a
    /// purchase was made for (a restore looks for the one recorded at the tap).
    /// </summary>
    public bool DeliverRecharge(int aRechargeID, ShopTimeGiftAttr? aOffer = null)
    {
        var row = Tav.RechargeTable?.GetDataByID(aRechargeID);
        if (row == null) return false;
        int shopId = row.ShopID;
        switch (shopId)
        {
            case CardLifetimeID: return CardLifetimeRechargeCallBack(shopId);
            case CardMonthlyID: return CardMonthlyRechargeCallBack(shopId);
            case FirstRechargeID: return FirstRechargeCallBack(shopId);
        }
        return (Tav.ShopShowTable?.GetDataByID(shopId)?.Type ?? -1) switch
        {
            2 => RechargeDayGiftCallBack(shopId),
            4 => RandomFragmentRechargeCallBack(shopId),
            5 => NewGiftRechargeCallBack(shopId),
            6 => TimeGiftRechargeCallBack(shopId, aOffer),
            7 => BuffRechargeCallBack(shopId),
            8 => EndBuyDiamondsRechargeCallBack(shopId),
            SeasonCardShowType => SeasonCardRechargeCallBack(shopId),
            _ => false,
        };
    }

    /// <summary>The shop-show kind of the season card: it gives the season pass's card rewards, no items.</summary>
    public const int SeasonCardShowType = 10;

    private bool CardGoods(int id)
    {
        var row = Tav.ShopCycleAwardTable?.GetDataByID(id);
        if (row == null) return false;
        CallBackItemList(Player.DiamondsID, row.Diamonds1);
        // A card row names 0 where it gives no second buff.
        if (row.Buff1 != 0) CallBackItemList(row.Buff1, 1);
        if (row.Buff2 != 0) CallBackItemList(row.Buff2, 1);
        return true;
    }

    public bool CardLifetimeRechargeCallBack(int aID)
    {
        if (!CardGoods(aID)) return false;
        P.SaveOneOpenFunc("CardLifetime", -2);
        P.IsShieldVideo = true;
        return true;
    }

    public bool CardMonthlyRechargeCallBack(int aID)
    {
        if (!CardGoods(aID)) return false;
        P.SaveOneOpenFunc("CardMonthly", -2);
        return true;
    }

    public bool FirstRechargeCallBack(int aID)
    {
        FirstRecharge();
        return true;
    }

    public bool SeasonCardRechargeCallBack(int aID)
    {
        P.IsHaveCardSeason = true;
        return true;
    }

    public bool RechargeDayGiftCallBack(int aID)
    {
        var row = Tav.ShopDayBoxTable?.GetDataByID(aID);
        if (row == null) return false;
        CallBackItemList(row.ItemID, 1);
        LimitBuyReduceCount(aID, 1);
        return true;
    }

    public bool RandomFragmentRechargeCallBack(int aID)
    {
        var row = Tav.ShopRandomFragmentTable?.GetDataByID(aID);
        if (row == null) return false;
        ReduceRandomFragmentLimitBuy(aID);
        CallBackItemList(row.Goods, row.ItemNum);
        CallBackItemList(row.ItemMoney, row.Moneyum);
        return true;
    }

    public bool NewGiftRechargeCallBack(int aID)
    {
        var row = Tav.ShopNewGiftTable?.GetDataByID(aID);
        if (row == null) return false;
        CallBackItemList(row.ItemID, 1);
        SetNewGiftID(row.NextGift);
        return true;
    }

    /// <summary>
    /// A time-limited gift: the row's own item, and the extra award of the offer bought (the one tapped,
    /// or for a restore the one recorded at the tap). Without any offer the row's item is still what the
    /// product names, so it is granted; only the extra award, which only the offer knew, is missing.
    /// </summary>
    public bool TimeGiftRechargeCallBack(int aID, ShopTimeGiftAttr? aOffer = null)
    {
        var row = Tav.ShopTimeGiftsTable?.GetDataByID(aID);
        if (row == null) return false;
        var offer = aOffer;
        if (offer == null && ShopLData.LastBuyTimeGift.Data.TryGetValue(row.Type, out var recorded)) offer = recorded;
        CallBackItemList(row.ItemId, 1);
        if (offer == null)
        {
            HostLog.Error("A time-limited gift was delivered without its offer; its extra award is not known (gift " + aID.ToString(CultureInfo.InvariantCulture) + ").");
            return true;
        }
        if (offer.ExtAward != -1) CallBackItemList(offer.ExtAward, row.ItemNum);
        var live = ShopLData.TimeGiftShowList.Data;
        int at = live.IndexOf(offer);
        // Offers pushed together end in the same second, so the end time alone could name another kind's offer.
        for (int i = live.Count - 1; at < 0 && i >= 0; i--)
        {
            var o = live[i];
            if (o.EndTime == offer.EndTime && o.Type == offer.Type && o.ID == offer.ID && o.ExtAward == offer.ExtAward) at = i;
        }
        if (at >= 0) TimeGiftEnd(at);
        return true;
    }

    public bool BuffRechargeCallBack(int aID)
    {
        var row = Tav.ShopBuffGiftTable?.GetDataByID(aID);
        if (row == null) return false;
        CallBackItemList(row.ItemID, 1);
        LimitBuyReduceCount(aID, 1);
        return true;
    }

    public bool EndBuyDiamondsRechargeCallBack(int aID)
    {
        var row = Tav.ShopBuyDiamondsTable?.GetDataByID(aID);
        if (row == null) return false;
        CallBackItemList(row.ItemID, row.ItemNum);
        return true;
    }
}
