using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using Phalanx.Game.ResourceBuffs;
using Phalanx.Game.Ui;
using Phalanx.Game.Unlocks;

namespace Phalanx.Game.Shop;

/// <summary>
/// The player's side of the shop: remaining purchases and when they refill, random fragment packs on
/// show, chest cool-downs, cards, the first-recharge and new-gift series, time-limited offers and the
/// shop's red dots. Taking money is the shop screen's business.
/// </summary>
public partial class ShopMGR : NormalSingleton<ShopMGR>
{
    public const int FuncShop = 1001;
    public const int FuncChestShop = 2009;
    public const int FuncCoinShop = 2018;
    public const int FirstRechargeID = 300;
    public const int CardMonthlyID = 301;
    public const int CardLifetimeID = 302;

    public string MoneyUni = "";
    public int CarMonthlyDay = 30;
    public bool ChestIsRed;
    public readonly Dictionary<int, int> callBackItemList = new();

    public ShopLocalData ShopLData => Player.Inst.ShopLDatal;

    private static TavManager Tav => TavManager.GetSingleton();
    private static Player P => Player.Inst;

    public override void Inite()
    {
        MoneyUni = UIManager.GetLanguage(426);
        InitChestTime();
        InitTimeGift();
        InitRandomFragment();
        RefreshLimit();
        GameEvents.NewDay.Listen(UpdateNewDay);
        UIManager.Inst.UpdateAction += UpdateTimeGift;
        GameEvents.UnlockFuncOpens.Listen(InitTimeGift);
        GameEvents.UnlockFuncOpens.Listen(RandomFragmentUnlock);
        CheckBuffGift();
    }

    /// <summary>The saved shop state was replaced: rebuild what is derived from it.</summary>
    internal void Rebind()
    {
        InitChestTime();
        InitTimeGift();
        InitRandomFragment();
        RefreshLimit();
        CheckBuffGift();
    }

    public void UpdateNewDay()
    {
        RefreshCardMonthly();
        CheckLoginTimeGiftPush();
        RefreshLimit();
        GameEvents.ShopNewDay.Raise();
    }

    public void UpdateTimeGift()
    {
        CheckChestRed();
        for (int i = 0; i < ShopLData.TimeGiftShowList.Data.Count; i++)
        {
            if (ShopLData.TimeGiftShowList.Data[i].EndTime < DateEx.Now)
            {
                TimeGiftEnd(i);
                return;
            }
        }
    }

    // ---- limits ----

    public int GetShopShowLimitCount(int aID) => ShopLData.ShopLimitList.Data.TryGetValue(aID, out var n) ? n : -1;

    public void LimitBuyReduceCount(int aID, int aCount)
    {
        var limits = ShopLData.ShopLimitList.Data;
        if (!limits.TryGetValue(aID, out var n)) return;
        limits[aID] = Math.Max(0, n - aCount);
        GameEvents.UnlockShopShow.Raise(aID);
        P.SavePlayerData();
    }

    public bool IsLimitRefresh(int aType) => aType switch
    {
        1 => true,
        2 => P.OpenFuncTime("ShopDayWeek") < DateEx.Now,
        3 => DateEx.NowDayMonthSt() == 1,
        _ => false,
    };

    private static IEnumerable<TavShopShowRow> ShopShowRows()
    {
        var table = Tav.ShopShowTable;
        if (table == null) yield break;
        for (int i = 0; i < table.RowNum; i++)
        {
            var row = table.GetDataByRow(i);
            if (row != null) yield return row;
        }
    }

    public void RefreshLimit()
    {
        var limits = ShopLData.ShopLimitList.Data;
        foreach (var row in ShopShowRows())
        {
            if (row.Shield != 1 || row.LimitType == 4 || limits.ContainsKey(row.ID)) continue;
            limits[row.ID] = row.LimitNum;
            if (row.Type == 4) RefreshRandomFragmentShowList();
            GameEvents.UnlockShopShow.Raise(row.ID);
        }
        P.SavePlayerData();
        if (!P.IsOneOpenFunc("RefreshLimit")) return;
        foreach (var row in ShopShowRows())
        {
            if (row.Shield != 1 || row.LimitType == 4 || !limits.ContainsKey(row.ID) || !IsLimitRefresh(row.LimitType)) continue;
            limits[row.ID] = row.LimitNum;
            if (row.Type == 4) RefreshRandomFragmentShowList();
            GameEvents.UnlockShopShow.Raise(row.ID);
        }
        P.SavePlayerData();
        P.SaveOneOpenFunc("RefreshLimit", -2);
    }

    public bool IsCanShow(int aID)
    {
        if (!FuncOpenMGR.Inst.IsFuncOpen(FuncShop)) return false;
        var row = Tav.ShopShowTable?.GetDataByID(aID);
        if (row == null || row.Shield == 0) return false;
        if (row.FuncOpenID != 0 && !FuncOpenMGR.Inst.IsFuncOpen(row.FuncOpenID)) return false;
        if (aID == FirstRechargeID) return ShopLData.FirstRechargeGetDay < (Tav.ShopFirstRechargeTable?.RowNum ?? 0);
        if (row.Type == 6)
        {
            var gift = Tav.ShopTimeGiftsTable?.GetDataByID(aID);
            return gift != null && TimeGiftTypeList.TryGetValue(gift.Type, out var live) && live.Count > 0;
        }
        return GetShopShowLimitCount(aID) != 0 || row.EndDisappear != 0;
    }

    // ---- random fragment packs ----

    private static IEnumerable<int> RandomFragmentIds()
    {
        var table = Tav.ShopRandomFragmentTable;
        if (table == null) yield break;
        for (int i = 0; i < table.RowNum; i++)
        {
            var row = table.GetDataByRow(i);
            if (row != null) yield return row.ID;
        }
    }

    public void RefreshRandomFragmentShowList()
    {
        IsRefreshTimeWeek();
        // Asking whether a pack shows may open features, whose event adds packs to the list; the new
        // list is settled first so nothing lands in it twice.
        var shown = RandomFragmentIds().Where(IsCanShow).ToList();
        var list = ShopLData.RandomFragmentShowList.Data;
        list.Clear();
        list.AddRange(shown);
        P.SavePlayerData();
    }

    public void IsRefreshTimeWeek()
    {
        long stamp = P.OpenFuncTime("ShopDayWeek");
        if (stamp != -1 && stamp >= DateEx.Now) return;
        // The next Tuesday 00:00, Sunday being day 0.
        int days = (8 - DateEx.NowDayWeek()) % 7;
        P.SaveOneOpenFunc("ShopDayWeek", DateEx.NextDays(1 + days));
    }

    public void RandomFragmentUnlock()
    {
        var list = ShopLData.RandomFragmentShowList.Data;
        if (list.Count >= (Tav.ShopRandomFragmentTable?.RowNum ?? 0)) return;
        foreach (int id in RandomFragmentIds())
        {
            if (!IsCanShow(id) || list.Contains(id)) continue;
            list.Add(id);
            if (!ShopLData.ShopLimitList.Data.ContainsKey(id))
                ShopLData.ShopLimitList.Data[id] = Tav.ShopShowTable?.GetDataByID(id)?.LimitNum ?? 0;
        }
        P.SavePlayerData();
    }

    public void ReduceRandomFragmentLimitBuy(int aID)
    {
        LimitBuyReduceCount(aID, 1);
        if (!IsCanShow(aID)) ShopLData.RandomFragmentShowList.Data.Remove(aID);
    }

    public void InitRandomFragment()
    {
        foreach (int id in ShopLData.RandomFragmentShowList.Data.ToArray())
            if (!IsCanShow(id)) ReduceRandomFragmentLimitBuy(id);
    }

    // ---- chests ----

    private static IEnumerable<TavShopBoxRow> ChestRows()
    {
        var table = Tav.TavShopBoxTable;
        if (table == null) yield break;
        for (int i = 0; i < table.RowNum; i++)
        {
            var row = table.GetDataByRow(i);
            if (row != null) yield return row;
        }
    }

    public static string ChestStamp(int id) => "ChestDownTime" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public bool IsChestReady(TavShopBoxRow row)
    {
        long stamp = P.OpenFuncTime(ChestStamp(row.ID));
        return stamp != -1 && row.RefreshTime - (DateEx.Now - stamp) <= 0;
    }

    public void InitChestTime()
    {
        foreach (var row in ChestRows())
        {
            if (P.OpenFuncTime(ChestStamp(row.ID)) != -1) continue;
            // A chest ready at once counts from the epoch, not from a second before now: every server reply sets the
            // game's clock to the server's time when it answered, which can lie seconds behind, and a chest stamped
            // one count-down and a second ago would count down again until the clock caught up.
            long stamp = row.DefaultState != 0 ? 0 : P.OpenFuncTime("CreateAccount");
            P.SaveOneOpenFunc(ChestStamp(row.ID), stamp);
        }
        if (ChestRows().Any(IsChestReady)) ChestIsRed = true;
    }

    public void CheckChestRed()
    {
        bool red = ChestRows().Any(IsChestReady);
        if (red == ChestIsRed) return;
        ChestIsRed = red;
        GameEvents.UpdateShopBtnRed.Raise();
    }

    // ---- cards and series ----

    public void RefreshCardMonthly()
    {
        if (P.OpenFuncDisNowDay("CardMonthly") < CarMonthlyDay) return;
        P.RemoveFuncSave("CardMonthly");
        P.RemoveFuncSave("CardMonthlyGet");
    }

    public void FirstRecharge()
    {
        P.SaveOneOpenFunc("FirstRechargeTime", -2);
        P.SavePlayerData();
    }

    public int GetFirstRechargeDay()
    {
        int days = P.OpenFuncDisNowDay("FirstRechargeTime");
        return days < 0 ? 0 : days + 1;
    }

    public void GetFirstRechargeAward()
    {
        ShopLData.FirstRechargeGetDay += 1;
        P.SavePlayerData();
        GameEvents.RefreshFirstRecharge.Raise();
        GameEvents.UpdateShopBtnRed.Raise();
    }

    public bool FirstRechargeRed() => ShopLData.FirstRechargeGetDay < GetFirstRechargeDay();

    public TavShopNewGiftRow? GetCurNewGift()
    {
        int id = ShopLData.NewGiftID;
        if (id < 0) return null;
        var table = Tav.ShopNewGiftTable;
        return id == 0 ? table?.GetDataByRow(0) : table?.GetDataByID(id);
    }

    public void SetNewGiftID(int aID)
    {
        ShopLData.NewGiftID = aID;
        GameEvents.ShopNewGift.Raise();
        P.SavePlayerData();
    }

    // ---- buff gifts ----

    public void CheckBuffGift()
    {
        var table = Tav.ShopBuffGiftTable;
        if (table == null) return;
        for (int i = 0; i < table.RowNum; i++)
        {
            var row = table.GetDataByRow(i);
            // Only a gift whose purchases are tracked and used up was bought; an untracked one was not.
            if (row == null || GetShopShowLimitCount(row.ID) != 0) continue;
            var item = ItemMGR.Inst.ItemConfig(row.ItemID);
            if (item == null || ResouceBuffMGR.Inst.ResouceBuffList.ContainsKey(item.Link)) continue;
            ResouceBuffMGR.Inst.AddResouceBuff(item.Link);
        }
    }

    // ---- red dots ----

    public bool ShopPageRed(int aPage) => aPage switch
    {
        0 => (GetShopShowLimitCount(201) != 0 && IsCanShow(201)) || (GetShopShowLimitCount(202) != 0 && IsCanShow(202)),
        1 => (P.OpenFuncTime("CardMonthly") != -1 && P.IsOneOpenFunc("CardMonthlyGet"))
             || (P.OpenFuncTime("CardLifetime") != -1 && P.IsOneOpenFunc("CardLifetimeGet")),
        2 => ChestIsRed,
        _ => false,
    };

    public bool IsMainRed() => FuncOpenMGR.Inst.IsFuncOpen(FuncShop) && (ShopPageRed(0) || ShopPageRed(1) || ShopPageRed(2));

    // ---- what a shop button shows; the UI layer fills the widget ----

    /// <summary>The limit text of an offer: language 432 for a total limit, 404-406 with "left/all" for timed ones.</summary>
    public string LimitText(int aType, int AllNum, int aCureNum)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return aType switch
        {
            0 => string.Format(inv, UIManager.GetLanguage(432), AllNum),
            1 or 2 or 3 => UIManager.GetLanguage(403 + aType) + " " + aCureNum.ToString(inv) + "/" + AllNum.ToString(inv),
            _ => "",
        };
    }

    /// <summary>The push label of an offer: hidden for 0, language 422 or 423, or 424 with the discount.</summary>
    public string? PushLabelText(int aType, float aDisc) => aType switch
    {
        0 => null,
        1 => UIManager.GetLanguage(422),
        2 => UIManager.GetLanguage(423),
        3 => string.Format(System.Globalization.CultureInfo.InvariantCulture, UIManager.GetLanguage(424),
            DiscountNumber(aDisc, CommonData.Instance.Language)),
        _ => "",
    };

    /// <summary>
    /// A discount (the share of the full price paid, 0.3 for 30%) as its language reads it: tenths of the
    /// price paid in Chinese (0.3 reads 3), percent taken off otherwise (0.3 reads 70). Rounded to two places
    /// so single precision never shows as 69.99999.
    /// </summary>
    public static string DiscountNumber(float aDisc, ELanguageType aLanguage)
    {
        double value = aLanguage == ELanguageType.CHN ? aDisc * 10.0 : (1.0 - aDisc) * 100.0;
        return Math.Round(value, 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void BuyCoin() => OpenShopOrHint(FuncCoinShop, 2, 9);

    public void BuyChest() => OpenShopOrHint(FuncChestShop, 2, 1);

    private static void OpenShopOrHint(int func, int page, int section)
    {
        if (FuncOpenMGR.Inst.IsFuncOpen(func)) ShopPanel.Instance.ShowPanel(page, section);
        else HitHelper.Show(FuncOpenMGR.Inst.GetFuncOpenRow(func)?.UnlockDes ?? 0);
    }
}
