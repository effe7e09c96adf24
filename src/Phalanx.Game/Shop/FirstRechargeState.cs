using Phalanx.Game.App.Sdk;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;

namespace Phalanx.Game.Shop;

/// <summary>
/// The first-recharge progress both pop-ups read: awards taken (g) and days reached since the purchase (d).
/// A claim is open while g &lt; d and awards are left.
/// </summary>
public static class FirstRechargeState
{
    public const int ShopID = ShopMGR.FirstRechargeID;
    public const int ShownItem = 6000;

    public static TavShopFirstGiftTable? Awards => TavManager.GetSingleton().ShopFirstRechargeTable;

    public static int AwardCount => Awards?.RowNum ?? 0;

    public static int Taken => ShopMGR.Inst.ShopLData.FirstRechargeGetDay;

    public static int Days => ShopMGR.Inst.GetFirstRechargeDay();

    public static bool Bought => Player.Inst.OpenFuncTime("FirstRechargeTime") != -1;

    public static bool AllTaken => Taken >= AwardCount;

    public static bool CanClaim => Bought && Taken < Days && !AllTaken;

    /// <summary>The product bought: the first-recharge card row's recharge.</summary>
    public static TavRechargeRow? Recharge
    {
        get
        {
            var card = TavManager.GetSingleton().ShopCycleAwardTable?.GetDataByID(ShopID);
            return card == null ? null : TavManager.GetSingleton().RechargeTable?.GetDataByID(card.RechargeID);
        }
    }

    /// <summary>
    /// Grants the next day award and counts it. Only an open claim grants: a second tap in the same frame or
    /// a stale button cannot take an award the player has not reached.
    /// </summary>
    public static bool Claim(Action aCallBack)
    {
        if (!CanClaim) return false;
        var row = Awards?.GetDataByRow(Taken);
        if (row == null) return false;
        OpenChestPanel.Instance.ShowPanel(row.Item, 1, aCallBack);
        ShopMGR.Inst.GetFirstRechargeAward();
        return true;
    }

    /// <summary>The purchase's end: a failed one says so, a paid one starts the daily awards. True when paid.</summary>
    public static bool Paid(bool isOK)
    {
        if (!isOK)
        {
            HitHelper.Show(56);
            return false;
        }
        var recharge = Recharge;
        if (recharge == null || ShopMGR.Inst.GrantPurchase(recharge.ID) == null) return false;
        GameEvents.RefreshFirstRecharge.Raise();
        return true;
    }

    /// <summary>Starts the one purchase; a bought offer is never sold twice.</summary>
    public static void Buy(Action<int, bool> aEnd)
    {
        if (Bought) return;
        var recharge = Recharge;
        if (recharge == null) return;
        SDKHelper.Inst.Recharge(recharge.ID, aEnd, null);
    }
}
