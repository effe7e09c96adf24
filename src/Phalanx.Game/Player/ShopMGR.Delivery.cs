/*
 * Grants paid orders that are still listed as open, collecting their goods in callBackItemList
 * before anything is handed out. ShopBayCallBack clears that dictionary, filters the orders and
 * passes each shop id to Deliver, which picks a handler. Handlers add goods through
 * CallBackItemList, and some change shop state at once, such as a buy limit or the next gift.
 * After the loop the goods are granted together, shown, reported and saved, so a handler called
 * outside ShopBayCallBack only leaves its goods pending.
 */
using System.Globalization;
using Phalanx.Game.App;
using Phalanx.Game.Foundation;
using Phalanx.Game.Ui;
using Phalanx.Protocol;

namespace Phalanx.Game.Progression;

/// <summary>Delivery of orders that were paid but never granted on this device.</summary>
public partial class ShopMGR
{
    public void CallBackItemList(int aID, int aNum)
    {
        // A missing id leaves have at 0, so the first amount starts the sum. Two orders with 50 of
        // the same item make one entry of 100.
        callBackItemList.TryGetValue(aID, out var have);
        callBackItemList[aID] = have + aNum;
    }

    /// <summary>
    /// Grants every order of the list at once, shows one reward popup and reports the granted orders
    /// done. Orders the tables cannot place (an unknown product) stay open on the server, so a later
    /// version that knows them can still deliver them.
    /// </summary>
    public void ShopBayCallBack(List<shop_checkDealNotDone.Response.BodyDetail>? aRechageList, Action? aCallBack)
    {
        // Returns without calling aCallBack, whereas a list whose orders are all skipped does call
        // it further down.
        if (aRechageList == null || aRechageList.Count == 0) return;
        callBackItemList.Clear();
        var handled = new List<shop_checkDealNotDone.Response.BodyDetail>();
        // A list kept since start-up may hold orders that the settings' restore delivered meanwhile.
        var delivered = P.ShopLDatal.PPwwyy.Data;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var order in aRechageList)
        {
            if (order == null) continue;
            // Skips an order marked 1 as delivered, or one whose id came earlier in this list,
            // since Add returns false for a repeat. For A, A, B with B already marked, one A is
            // granted.
            if (order.orderId != null && (delivered.TryGetValue(order.orderId, out var mark) && mark == 1 || !seen.Add(order.orderId))) continue;
            if (!int.TryParse(order.itemId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var rechargeId)) continue;
            var row = Tav.RechargeTable?.GetDataByID(rechargeId);
            if (row == null) continue;
            Deliver(row.ShopID);
            handled.Add(order);
        }
        if (handled.Count == 0)
        {
            aCallBack?.Invoke();
            return;
        }
        var d = CommonPopup.Instance.GetClearItemDic();
        foreach (var (id, n) in callBackItemList) ItemMGR.Inst.UnitItem(id, ref d, n);
        // The copy gives the grant and the popup one fixed set that later changes to d cannot
        // reach.
        var granted = new Dictionary<int, int>(d);
        ItemMGR.Inst.AddItemByDic(granted);
        // The size depends on the number of different items, not their amounts: four ids use
        // Small, five use Nor. The popup receives aCallBack here, so this method does not call it
        // itself.
        CommonPopup.Instance.Popup2(UIPopTp.OK_Btn, "", "", false, granted, granted.Count < 5 ? AwardTp.Small : AwardTp.Nor, aCallBack);
        // Reports just the orders that reached Deliver; skipped ones are not in the list.
        Main.Inst.RefreshNoneDealOrders(handled);
        P.SavePlayerData();
    }

    /// <summary>
    /// The two cards and the first recharge are recognised by id and return before the table is
    /// consulted; other ids go by their row's Type.
    /// </summary>
    private void Deliver(int shopId)
    {
        switch (shopId)
        {
            case CardLifetimeID: CardLifetimeRechargeCallBack(shopId); return;
            case CardMonthlyID: CardMonthlyRechargeCallBack(shopId); return;
            case FirstRechargeID: FirstRechargeCallBack(shopId); return;
        }
        // A missing table or row gives -1, which matches no case.
        switch (Tav.ShopShowTable?.GetDataByID(shopId)?.Type ?? -1)
        {
            case 2: RechargeDayGiftCallBack(shopId); break;
            case 4: RandomFragmentRechargeCallBack(shopId); break;
            case 5: NewGiftRechargeCallBack(shopId); break;
            case 6: TimeGiftRechargeCallBack(shopId); break;
            case 7: BuffRechargeCallBack(shopId); break;
            case 8: EndBuyDiamondsRechargeCallBack(shopId); break;
        }
    }

    /// <summary>
    /// Shared by both cards. Goods are only queued here, and without a table row nothing is queued.
    /// </summary>
    private void CardGoods(int id)
    {
        var row = Tav.ShopCycleAwardTable?.GetDataByID(id);
        if (row == null) return;
        CallBackItemList(Player.DiamondsID, row.Diamonds1);
        // A card row names 0 where it gives no second buff.
        if (row.Buff1 != 0) CallBackItemList(row.Buff1, 1);
        if (row.Buff2 != 0) CallBackItemList(row.Buff2, 1);
    }

    /// <summary>
    /// Unlike the monthly card, this one also sets IsShieldVideo.
    /// </summary>
    public void CardLifetimeRechargeCallBack(int aID)
    {
        CardGoods(aID);
        P.SaveOneOpenFunc("CardLifetime", -2);
        P.IsShieldVideo = true;
    }

    public void CardMonthlyRechargeCallBack(int aID)
    {
        CardGoods(aID);
        P.SaveOneOpenFunc("CardMonthly", -2);
    }

    /// <summary>
    /// The id is not used, because FirstRecharge takes no argument.
    /// </summary>
    public void FirstRechargeCallBack(int aID) => FirstRecharge();

    public void RechargeDayGiftCallBack(int aID)
    {
        var row = Tav.ShopDayBoxTable?.GetDataByID(aID);
        // Leaving here also keeps the buy limit as it was; it is reduced only when the item is
        // queued.
        if (row == null) return;
        CallBackItemList(row.ItemID, 1);
        LimitBuyReduceCount(aID, 1);
    }

    /// <summary>
    /// Queues two goods from one row. If both name the same id, their amounts add up in
    /// CallBackItemList.
    /// </summary>
    public void RandomFragmentRechargeCallBack(int aID)
    {
        var row = Tav.ShopRandomFragmentTable?.GetDataByID(aID);
        if (row == null) return;
        ReduceRandomFragmentLimitBuy(aID);
        CallBackItemList(row.Goods, row.ItemNum);
        CallBackItemList(row.ItemMoney, row.Moneyum);
    }

    public void NewGiftRechargeCallBack(int aID)
    {
        var row = Tav.ShopNewGiftTable?.GetDataByID(aID);
        if (row == null) return;
        CallBackItemList(row.ItemID, 1);
        // Moves the offer on to the gift that this row names as its successor.
        SetNewGiftID(row.NextGift);
    }

    public void TimeGiftRechargeCallBack(int aID)
    {
        var row = Tav.ShopTimeGiftsTable?.GetDataByID(aID);
        // The extra award is not in the table row, so the last bought offer of the same type must
        // be on record; without it nothing is queued.
        if (row == null || !ShopLData.LastBuyTimeGift.Data.TryGetValue(row.Type, out var offer) || offer == null) return;
        CallBackItemList(row.ItemId, 1);
        // An ExtAward of -1 means no extra. Otherwise its amount comes from the row's ItemNum,
        // while the main item counts 1.
        if (offer.ExtAward != -1) CallBackItemList(offer.ExtAward, row.ItemNum);
        // Offers pushed together end in the same second, so the end time alone could name another kind's offer.
        var live = ShopLData.TimeGiftShowList.Data;
        // Searches from the end for the live offer equal in all four fields. The loop stops right
        // after TimeGiftEnd, so an index is not reused once that call may have changed the list.
        // If no offer matches, the goods stay queued.
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var o = live[i];
            if (o.EndTime != offer.EndTime || o.Type != offer.Type || o.ID != offer.ID || o.ExtAward != offer.ExtAward) continue;
            TimeGiftEnd(i);
            break;
        }
    }

    public void BuffRechargeCallBack(int aID)
    {
        var row = Tav.ShopBuffGiftTable?.GetDataByID(aID);
        if (row == null) return;
        CallBackItemList(row.ItemID, 1);
        LimitBuyReduceCount(aID, 1);
    }

    /// <summary>
    /// The amount comes from the row, and no buy limit is changed.
    /// </summary>
    public void EndBuyDiamondsRechargeCallBack(int aID)
    {
        var row = Tav.ShopBuyDiamondsTable?.GetDataByID(aID);
        if (row == null) return;
        CallBackItemList(row.ItemID, row.ItemNum);
    }
}
