/*
 * Creates, expires and looks up time-limited gift offers. An offer sits in two places that must
 * change together: the saved TimeGiftShowList and TimeGiftTypeList, which groups the same objects
 * by type. CheckTimeGiftUnLockPush takes an unlocked id directly, while the daily pass goes from
 * CheckLoginTimeGiftPush through CheckTimeGift, which picks an id, to CheckTimeGiftPush; both
 * routes end in CreateOffer. UpdateTimeGift retires expired offers through TimeGiftEnd, and
 * InitTimeGift prunes the saved list before rebuilding the grouping from it.
 */
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Unlocks;
using Phalanx.Game.Upgrades;

namespace Phalanx.Game.Shop;

// Time-limited gift offers: shown for a while after an unlock, a new stage band, or a number of days
// after the account was made.
public partial class ShopMGR
{
    /// <summary>
    /// The numbers are row positions in ShopTimeGiftsTable and are stored in each offer's Type, so
    /// reordering the members or the table rows would pair offers with the wrong gift.
    /// </summary>
    public enum TimeGiftType
    {
        Hero = 0,
        Soldier = 1,
        Skill = 2,
        Stage = 3,
    }

    /// <summary>Live offers by gift type, in creation order; mirrors the saved show list.</summary>
    public readonly Dictionary<int, List<ShopTimeGiftAttr>> TimeGiftTypeList = new();

    /// <summary>
    /// The member's name becomes part of the saved key, as in TimeGiftLastHero, so renaming one
    /// loses track of its last id.
    /// </summary>
    private static string LastCounter(TimeGiftType t) => "TimeGiftLast" + t;

    private static TavShopTimeGiftsRow? GiftRow(int aType) => Tav.ShopTimeGiftsTable?.GetDataByRow(aType);

    private static bool IsGiftShown(TavShopTimeGiftsRow gift)
    {
        var show = Tav.ShopShowTable?.GetDataByID(gift.ID);
        // A non-zero Shield means the entry is on, and FuncOpenID 0 means that no feature has to
        // be open first.
        return show != null && show.Shield != 0 && (show.FuncOpenID == 0 || FuncOpenMGR.Inst.IsFuncOpen(show.FuncOpenID));
    }

    private void CreateOffer(int aID, TimeGiftType aType, bool unlockCheck)
    {
        var gift = GiftRow((int)aType);
        if (gift == null || !IsGiftShown(gift)) return;
        if (unlockCheck && gift.FirstCheckList.Contains(aID)) return;
        // EndTime is a fixed moment rather than a count-down, so an offer keeps ageing while the
        // game is closed.
        var offer = new ShopTimeGiftAttr { ID = gift.ID, Type = (int)aType, ExtAward = aID, EndTime = DateEx.Now + gift.LifeTime };
        ShopLData.TimeGiftShowList.Data.Add(offer);
        if (!TimeGiftTypeList.TryGetValue((int)aType, out var live)) TimeGiftTypeList[(int)aType] = live = new List<ShopTimeGiftAttr>();
        live.Add(offer);
        P.SetFuncNum(LastCounter(aType), aID);
        GameEvents.TimeGiftRefresh.Raise();
    }

    public void CheckTimeGiftUnLockPush(int aID, TimeGiftType aType)
    {
        // Here 0 is a caller's mistake and gets logged; in CheckTimeGiftPush it is the ordinary
        // answer for nothing to offer.
        if (aID == 0)
        {
            DebugTools.LogR(aType + "限时礼包推送ID不能为0！！");
            return;
        }
        CreateOffer(aID, aType, unlockCheck: true);
    }

    public void CheckTimeGiftPush(int aID, TimeGiftType aType)
    {
        if (aID == 0) return;
        CreateOffer(aID, aType, unlockCheck: false);
        P.SavePlayerData();
    }

    public void CheckTimeGift(TimeGiftType aType)
    {
        var gift = GiftRow((int)aType);
        if (gift == null) return;
        int last = P.GetFuncNum(LastCounter(aType));
        int result;
        switch (aType)
        {
            case TimeGiftType.Hero: result = HeroMGR.Inst.CheckLackUpLevelHero(gift.SpaceCheckList, last); break;
            case TimeGiftType.Soldier: result = SoldierMGR.Inst.CheckLackUpLevelSoldier(gift.SpaceCheckList, last); break;
            case TimeGiftType.Skill: result = SkillMGR.Inst.CheckLackUpLevelSkill(gift.SpaceCheckList, last); break;
            default:
                int stage = Formula.CurStageLevelStage();
                // The listed stages get no offer; elsewhere a missing StageUpTable row gives 0,
                // which CheckTimeGiftPush drops.
                if (gift.SpaceCheckList.Contains(stage)) return;
                result = Tav.StageUpTable?.GetDataByID(stage)?.UnlockAward ?? 0;
                break;
        }
        CheckTimeGiftPush(result, aType);
    }

    public void CheckLoginTimeGiftPush()
    {
        if (!P.IsOneOpenFunc("CheckLoginTimeGiftPush")) return;
        P.SaveOneOpenFunc("CheckLoginTimeGiftPush", -2);
        int d = P.OpenFuncDisNowDay("CreateAccount");
        var table = Tav.ShopTimeGiftsTable;
        for (int i = 0; i < (table?.RowNum ?? 0); i++)
        {
            var gift = table!.GetDataByRow(i);
            if (gift == null) continue;
            if (d < gift.FirstSpace) return;
            // With FirstSpace 3 and Space 7 the check falls on days 3, 10 and 17; Space 0 leaves
            // day 3 alone and must be tested first to avoid dividing by zero.
            if (d == gift.FirstSpace || (gift.Space != 0 && (d - gift.FirstSpace) % gift.Space == 0))
                CheckTimeGift((TimeGiftType)i);
        }
    }

    public void InitTimeGift()
    {
        ShopLData.TimeGiftShowList.Data.RemoveAll(offer =>
        {
            var gift = GiftRow(offer.Type);
            return gift == null || !IsGiftShown(gift) || offer.EndTime < DateEx.Now;
        });
        InitTimeGiftShowTypeList();
    }

    public void InitTimeGiftShowTypeList()
    {
        TimeGiftTypeList.Clear();
        foreach (var offer in ShopLData.TimeGiftShowList.Data)
        {
            if (!TimeGiftTypeList.TryGetValue(offer.Type, out var live)) TimeGiftTypeList[offer.Type] = live = new List<ShopTimeGiftAttr>();
            live.Add(offer);
        }
    }

    public void TimeGiftEnd(int aIndex)
    {
        var list = ShopLData.TimeGiftShowList.Data;
        if (aIndex < 0 || aIndex >= list.Count) return;
        var offer = list[aIndex];
        if (TimeGiftTypeList.TryGetValue(offer.Type, out var live))
        {
            live.Remove(offer);
            if (live.Count == 0) TimeGiftTypeList.Remove(offer.Type);
        }
        list.RemoveAt(aIndex);
        // Both lists are updated before the events go out, so a listener that asks IsCanShow no
        // longer counts this offer.
        GameEvents.UnlockShopShow.Raise(offer.ID);
        GameEvents.TimeGiftRefresh.Raise();
        P.SavePlayerData();
    }

    public void RecordLaskTimeGiftBuy(int aType, ShopTimeGiftAttr shopTimeGiftAttr)
    {
        ShopLData.LastBuyTimeGift.Data[aType] = shopTimeGiftAttr;
        P.SavePlayerData();
    }
}
