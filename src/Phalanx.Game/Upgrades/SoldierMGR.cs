/*
 * Holds the rules for owning and improving soldiers: unlocking, raising level and quality, their
 * prices, and whether an upgrade is within reach. The state is the player's saved dictionary, read
 * afresh through SoldierAttrList, and the methods that change it end by saving. They take no
 * payment, so a caller deducts coins or fragments first.
 */
using Phalanx.Game.Config;
using Phalanx.Game.DailyTasks;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Game.Shop;
using Phalanx.Game.Unlocks;

namespace Phalanx.Game.Upgrades;

/// <summary>The soldier kinds.</summary>
public class SoldierMGR : NormalSingleton<SoldierMGR>
{
    public const int FuncID = 1004;

    public Random Random = new();

    public Dictionary<int, SoldierAttr> SoldierAttrList => Player.Inst.PlayerData.SoldierAttrList.Data;
    private static TavSoldierUpTable? Table => TavManager.GetSingleton().SoldierUpTable;

    public void UnLockSoldier(int aID)
    {
        // An owned soldier is left alone; writing a new entry would reset its level and quality.
        if (SoldierAttrList.ContainsKey(aID)) return;
        SoldierAttrList[aID] = new SoldierAttr { ID = aID, Level = 1, Quality = 0 };
        if (aID != CommonData.Instance.SendSoldierId) ShopMGR.Inst.CheckTimeGiftUnLockPush(aID, ShopMGR.TimeGiftType.Soldier);
        Player.Inst.SavePlayerData();
    }

    public void AddLevel(int aID, int aLevel)
    {
        if (!SoldierAttrList.TryGetValue(aID, out var s)) return;
        s.Level += aLevel;
        GameEvents.TaskRefresh.Raise(TaskTP.SoliderLvup, 1);
        Player.Inst.SavePlayerData();
    }

    public void AddQuality(int aID)
    {
        // An unknown soldier or one already at the highest quality is ignored, without a task
        // event or a save.
        if (!SoldierAttrList.TryGetValue(aID, out var s) || s.Quality >= Progress.MaxQuality) return;
        s.Quality += 1;
        GameEvents.TaskRefresh.Raise(TaskTP.SoliderBreak, 1);
        Player.Inst.SavePlayerData();
    }

    /// <summary>
    /// Grows by a constant factor per level: base 100 and factor 1.5 give 100 × 1.5² = 225 at level
    /// 3, before Progress.Cost converts it.
    /// </summary>
    public static int CostCoin(TavSoldierUpRow row, CharacterAttr s) =>
        Progress.Cost(MathF.Pow(row.CoinDiffer, s.Level - 1) * row.CoinBase);

    /// <summary>
    /// Grows by a fixed step per quality: base 10 and step 5 give 25 at quality 3. The cast makes
    /// the product a double, so it cannot wrap around as an int.
    /// </summary>
    public static int UpCostFragment(TavSoldierUpRow row, CharacterAttr s) =>
        Progress.Cost(row.FragmentBase + (double)s.Quality * row.FragmentDiffer);

    /// <summary>
    /// Price of the next fragment step: the unlock for a soldier not owned, the quality step for an
    /// owned one, and 0 for an unknown id.
    /// </summary>
    public int CostFragment(int aID)
    {
        var row = Table?.GetDataByID(aID);
        if (row == null) return 0;
        return SoldierAttrList.TryGetValue(aID, out var s) ? UpCostFragment(row, s) : Math.Max(0, row.UnlockFragment);
    }

    private bool IsRowRed(TavSoldierUpRow row)
    {
        int frags = Progress.Fragments(row.FragmentItem);
        // Coins for a level or fragments for a quality step are each enough, as the two are bought
        // separately.
        if (SoldierAttrList.TryGetValue(row.ID, out var s))
            return Progress.Coins >= CostCoin(row, s) || frags >= UpCostFragment(row, s);
        return frags >= row.UnlockFragment;
    }

    public bool IsMainRed()
    {
        if (!FuncOpenMGR.Inst.IsFuncOpen(FuncID)) return false;
        var table = Table;
        for (int i = 0; i < (table?.RowNum ?? 0); i++)
        {
            var row = table!.GetDataByRow(i);
            if (row != null && IsRowRed(row)) return true;
        }
        return false;
    }

    public int CheckLackUpLevelSoldier(List<int>? aCheckList, int aLastID)
    {
        if (!FuncOpenMGR.Inst.IsFuncOpen(FuncID)) return 0;
        var table = Table;
        return Progress.CheckLack(table?.RowNum ?? 0, Random, aCheckList, aLastID, i =>
        {
            var row = table!.GetDataByRow(i);
            if (row == null) return null;
            int frags = Progress.Fragments(row.FragmentItem);
            bool owned = SoldierAttrList.TryGetValue(row.ID, out var s);
            // The owned test comes first because s is null for a soldier not yet unlocked.
            return (row.FragmentItem, owned, frags < row.UnlockFragment, owned && frags < UpCostFragment(row, s!), row.FragmentItem);
        });
    }
}
