/*
 * Keeps the player's owned skills and equipped slots, both held in the saved player data, and
 * answers what a skill costs and whether it can be unlocked or raised. A skill is owned once its
 * ID has an entry in SkillAttrList, while its row in the skill-up table supplies prices, fragment
 * item and level cap. UnLockSkill and AddLevel take no payment, so a caller checks the stock and
 * pays before calling them. The list order, red mark and gift pick are worked out from the same
 * rows and the current fragment stock.
 */
using Phalanx.Game.Config;
using Phalanx.Game.DailyTasks;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Game.Shop;
using Phalanx.Game.Unlocks;

namespace Phalanx.Game.Upgrades;

/// <summary>The skills and the equipped skill slots.</summary>
public class SkillMGR : NormalSingleton<SkillMGR>
{
    public const int FuncID = 1005;

    public Random Random = new();

    public Dictionary<int, SkillAttr> SkillAttrList => Player.Inst.PlayerData.SkillAttrList.Data;

    /// <summary>Equipped skill per slot, 0 for an empty slot.</summary>
    public int[] FightSkillIDs => Player.Inst.PlayerData.FightSkillIDs.Data ??= Array.Empty<int>();

    private static TavSkillUpTable? Table => TavManager.GetSingleton().SkillUpTable;

    public void UnLockSkill(int aID)
    {
        // An existing entry is kept, so a second unlock can't throw a raised skill back to level
        // 1.
        if (!SkillAttrList.ContainsKey(aID))
        {
            SkillAttrList[aID] = new SkillAttr { ID = aID, Level = 1 };
        }
        ShopMGR.Inst.CheckTimeGiftUnLockPush(aID, ShopMGR.TimeGiftType.Skill);
        Player.Inst.SavePlayerData();
    }

    public bool IsCanUnLock(int aID)
    {
        var row = Table?.GetDataByID(aID);
        return row != null && !SkillAttrList.ContainsKey(aID) && Progress.Fragments(row.FragmentItem) >= row.UnlockFragment;
    }

    /// <summary>True when the skill's level has reached its row's maximum.</summary>
    public bool IsMaxLevel(int aID)
    {
        var row = Table?.GetDataByID(aID);
        return row != null && row.MaxLevel > 0 && SkillAttrList.TryGetValue(aID, out var s) && s.Level >= row.MaxLevel;
    }

    public void AddLevel(int aID, int aLevel)
    {
        if (!SkillAttrList.TryGetValue(aID, out var s)) return;
        // A skill stops at its last level; beyond it there is nothing to pay for.
        if (IsMaxLevel(aID)) return;
        s.Level += 1;
        GameEvents.TaskRefresh.Raise(TaskTP.SkillLvup, 1);
        Player.Inst.SavePlayerData();
    }

    public void EuipSkill(int aIndex, int aValue)
    {
        var slots = FightSkillIDs;
        if (aIndex < 0 || aIndex >= slots.Length) return;
        // The skill leaves its old slot first, so no two slots hold it: with slots 5, 7, 0,
        // putting 5 at index 2 gives 0, 7, 5.
        for (int i = 0; i < slots.Length; i++) if (slots[i] == aValue) slots[i] = 0;
        slots[aIndex] = aValue;
        Player.Inst.SavePlayerData();
    }

    /// <summary>
    /// Counts the whole spans in a level, so level 11 with span 5 gives 2. A span of zero or less
    /// adds nothing instead of dividing by zero.
    /// </summary>
    private static float Steps(int level, int span) => span <= 0 ? 0f : MathF.Floor((float)level / span);

    /// <summary>
    /// Price of leaving level L. With base 100, span 5 and differ 10, level 11 costs 100 + 10 * (2
    /// + 10) = 220; at level 1 the factor is 0 and the base alone remains.
    /// </summary>
    public static int CostCoin(TavSkillUpRow row, int L) =>
        Progress.Cost(row.CoinBase + (L - 1) * (Steps(L, row.CoinSpan) + row.CoinDiffer));

    public static int UpCostFragment(TavSkillUpRow row, int L) =>
        Progress.Cost(row.FragmentBase + (L - 1) * (Steps(L, row.FragmentSpan) + row.FragmentDiffer));

    /// <summary>
    /// Gives the upgrade price for an owned skill and the unlock price for any other; 0 when the
    /// table has no row.
    /// </summary>
    public int CostFragment(int aID)
    {
        var row = Table?.GetDataByID(aID);
        if (row == null) return 0;
        return SkillAttrList.TryGetValue(aID, out var s) ? UpCostFragment(row, s.Level) : Math.Max(0, row.UnlockFragment);
    }

    /// <summary>
    /// Ranks 2 for ready to unlock, 1 for owned, 0 for the rest. Ownership is tested first, so
    /// spare fragments don't lift an owned skill to 2.
    /// </summary>
    private int SortState(int id)
    {
        if (SkillAttrList.TryGetValue(id, out var s) && s.Level > 0) return 1;
        var row = Table?.GetDataByID(id);
        return row != null && Progress.Fragments(row.FragmentItem) >= row.UnlockFragment ? 2 : 0;
    }

    /// <summary>
    /// Higher ranks sort to the front, hence -1 when f is greater.
    /// </summary>
    public int SkillListSort(int fID, int bID)
    {
        int f = SortState(fID), b = SortState(bID);
        if (f == b) return 0;
        return f > b ? -1 : 1;
    }

    public bool IsMainRed()
    {
        if (!FuncOpenMGR.Inst.IsFuncOpen(FuncID)) return false;
        var table = Table;
        for (int i = 0; i < (table?.RowNum ?? 0); i++)
        {
            var row = table!.GetDataByRow(i);
            if (row == null) continue;
            int frags = Progress.Fragments(row.FragmentItem);
            if (!SkillAttrList.TryGetValue(row.ID, out var s))
            {
                if (frags >= row.UnlockFragment) return true;
            }
            else if (!IsMaxLevel(row.ID) && frags >= UpCostFragment(row, s.Level) && Progress.Coins >= CostCoin(row, s.Level))
            {
                return true;
            }
        }
        return false;
    }

    public int CheckLackUpLevelSkill(List<int>? aCheckList, int aLastID)
    {
        if (!FuncOpenMGR.Inst.IsFuncOpen(FuncID)) return 0;
        var table = Table;
        return Progress.CheckLack(table?.RowNum ?? 0, Random, aCheckList, aLastID, i =>
        {
            var row = table!.GetDataByRow(i);
            if (row == null) return null;
            int frags = Progress.Fragments(row.FragmentItem);
            bool owned = SkillAttrList.TryGetValue(row.ID, out var s);
            // The && reads s only for an owned skill, which is why s! can't be null there.
            return (row.FragmentItem, owned, frags < row.UnlockFragment, owned && frags < UpCostFragment(row, s!.Level), row.ID);
        });
    }
}
