/*
 * Changes the levels and stars of heroes and equipment in the player data, and prices the next
 * step. Methods that change something save the player data themselves but deduct no coins or
 * fragments. The red-dot checks and CheckLackUpLevelHero reuse the cost formulas, so a changed
 * formula moves prices and hints together. An entry in HeroAttrList is what marks a hero as owned.
 */
using Phalanx.Game.Config;
using Phalanx.Game.DailyTasks;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Game.Shop;
using Phalanx.Game.Unlocks;

namespace Phalanx.Game.Upgrades;

/// <summary>The heroes and their equipment pieces.</summary>
public class HeroMGR : NormalSingleton<HeroMGR>
{
    public const int FuncID = 1002;

    public Random Random = new();

    public Dictionary<int, HeroAttr> HeroAttrList => Player.Inst.PlayerData.HeroAttrList.Data;
    public Dictionary<int, EquipAttr> EquipAttrList => Player.Inst.PlayerData.EquipAttrList.Data;
    private static TavHeroUpTable? mHeroUpTable => TavManager.GetSingleton().HeroUpTable;

    /// <summary>
    /// A second call for an owned hero does nothing. TryAdd keeps the level of a piece that is
    /// already in EquipAttrList instead of setting it back to 1.
    /// </summary>
    public void UnLockHero(int aID)
    {
        if (HeroAttrList.ContainsKey(aID)) return;
        var row = mHeroUpTable?.GetDataByID(aID);
        foreach (int equip in Progress.BracketList(row?.Equip))
            EquipAttrList.TryAdd(equip, new EquipAttr { Level = 1 });
        HeroAttrList[aID] = new HeroAttr { ID = aID, Level = 1, Quality = 0 };
        if (aID != CommonData.Instance.SendHeroId) ShopMGR.Inst.CheckTimeGiftUnLockPush(aID, ShopMGR.TimeGiftType.Hero);
        Player.Inst.SavePlayerData();
    }

    public void AddLevel(int aID, int aLevel)
    {
        if (!HeroAttrList.TryGetValue(aID, out var hero)) return;
        hero.Level += 1;
        GameEvents.TaskRefresh.Raise(TaskTP.HeroLvup, 1);
        Player.Inst.SavePlayerData();
    }

    public void AddQuality(int aID)
    {
        if (!HeroAttrList.TryGetValue(aID, out var hero) || hero.Quality >= Progress.MaxQuality) return;
        hero.Quality += 1;
        GameEvents.TaskRefresh.Raise(TaskTP.HeroBreak, 1);
        Player.Inst.SavePlayerData();
    }

    public void AddLeveEquip(int aID, int aLevel)
    {
        if (!EquipAttrList.TryGetValue(aID, out var equip)) return;
        equip.Level += aLevel;
        GameEvents.TaskRefresh.Raise(TaskTP.WeaponLvup, 1);
        Player.Inst.SavePlayerData();
    }

    /// <summary>
    /// Starts from CoinBase at level 1 and grows by the factor CoinDiffer per level: with 100 and
    /// 1.5, level 3 gives 1.5 * 1.5 * 100 = 225 before Progress.Cost.
    /// </summary>
    public static int CostCoin(TavHeroUpRow row, CharacterAttr hero) =>
        Progress.Cost(MathF.Pow(row.CoinDiffer, hero.Level - 1) * row.CoinBase);

    /// <summary>
    /// The cast makes the product a double, so it can't overflow an int.
    /// </summary>
    public static int UpCostFragment(TavHeroUpRow row, CharacterAttr hero) =>
        Progress.Cost(row.FragmentBase + (double)hero.Quality * row.FragmentDiffer);

    /// <summary>
    /// An owned hero gets the price of the next star, a locked one its unlock price, with a
    /// negative table value raised to 0.
    /// </summary>
    public int CostFragment(int aID)
    {
        var row = mHeroUpTable?.GetDataByID(aID);
        if (row == null) return 0;
        return HeroAttrList.TryGetValue(aID, out var hero) ? UpCostFragment(row, hero) : Math.Max(0, row.UnlockFragment);
    }

    public static int CostDiamonds(TavHeroUpRow row, CharacterAttr hero) =>
        Progress.Cost(row.DiamondsBase + (double)row.DiamondsAdd * hero.Quality);

    /// <summary>
    /// One StarSpan per star step: with a span of 10, quality 0 gives 10 and quality 2 gives 30.
    /// </summary>
    public static int NeedLevel(TavHeroUpRow row, CharacterAttr hero) => row.StarSpan + row.StarSpan * hero.Quality;

    /// <summary>
    /// The index is a position in the row's Equip list, not an equipment ID. A bad position, a
    /// missing row or an unowned piece gives 0.
    /// </summary>
    public int EquipCostCoin(int index, TavHeroUpRow row)
    {
        var ids = Progress.BracketList(row.Equip);
        if (index < 0 || index >= ids.Length) return 0;
        var equipRow = TavManager.GetSingleton().EquipmentTable?.GetDataByID(ids[index]);
        if (equipRow == null || !EquipAttrList.TryGetValue(ids[index], out var piece)) return 0;
        return Progress.Cost(MathF.Pow(equipRow.MoneyParameter2, piece.Level - 1) * equipRow.MoneyParameter1);
    }

    /// <summary>
    /// Takes a table row position, not a hero ID. For an owned hero either enough coins or enough
    /// fragments will do.
    /// </summary>
    public bool IsOneHeroRed(int aIndex)
    {
        if (!FuncOpenMGR.Inst.IsFuncOpen(FuncID)) return false;
        var row = mHeroUpTable?.GetDataByRow(aIndex);
        if (row == null) return false;
        int frags = Progress.Fragments(row.FragmentItem);
        if (HeroAttrList.TryGetValue(row.ID, out var hero))
            return Progress.Coins >= CostCoin(row, hero) || frags >= UpCostFragment(row, hero);
        return frags >= row.UnlockFragment;
    }

    public bool IsMainRed()
    {
        int n = mHeroUpTable?.RowNum ?? 0;
        for (int i = 0; i < n; i++) if (IsOneHeroRed(i)) return true;
        return false;
    }

    public int CheckLackUpLevelHero(List<int>? aCheckList, int aLastID)
    {
        if (!FuncOpenMGR.Inst.IsFuncOpen(FuncID)) return 0;
        var table = mHeroUpTable;
        int n = table?.RowNum ?? 0;
        return Progress.CheckLack(n, Random, aCheckList, aLastID, i =>
        {
            var row = table!.GetDataByRow(i);
            if (row == null) return null;
            int frags = Progress.Fragments(row.FragmentItem);
            bool owned = HeroAttrList.TryGetValue(row.ID, out var hero);
            // The owned test comes first in the fourth value, so UpCostFragment runs only with a
            // hero that was found.
            return (row.FragmentItem, owned, frags < row.UnlockFragment, owned && frags < UpCostFragment(row, hero!), row.FragmentItem);
        });
    }
}
