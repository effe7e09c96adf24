/*
 * Unlocks, upgrades and prices the player's heroes, hero equipment, soldiers and skills, and
 * answers red-point and gift-offer queries about them. Three singleton managers work on the
 * dictionaries in Player.Inst.PlayerData and compute prices from table rows, while the static
 * Progress class holds the balances, rounding and offer search they share. The upgrade methods
 * change the entry, raise TASK_REFRESH and then save. They take no payment, so the caller has to
 * read the cost before the upgrade, as the upgrade changes it. Red-point and offer queries answer
 * false or 0 while FuncOpenMGR reports the function closed.
 */
using System.Globalization;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;

namespace Phalanx.Game.Progression;

/// <summary>Shared pieces of the hero, soldier and skill managers.</summary>
internal static class Progress
{
    public static int Fragments(int itemId) => ItemMGR.Inst.Items[itemId];

    public static int Coins => ItemMGR.Inst.Items[Player.CoinID];

    /// <summary>
    /// The highest star count the star rows can draw; stars stop there. Without colour rows in the
    /// tuning there is no such row limit.
    /// </summary>
    public static int MaxQuality
    {
        get
        {
            var c = CommonData.Instance;
            // With 3 frame colours, 2 star colours and UpStarMax = 5 there are 4 steps, so the cap
            // is 20. With no colours at all, steps is -1 and the cap falls away.
            int steps = c.UpStarFrameColor.Length + c.UpStarStarColor.Length - 1;
            return steps <= 0 ? int.MaxValue : c.UpStarMax * steps;
        }
    }

    /// <summary>A cost is never negative, whatever the table says.</summary>
    public static int Cost(double value) => value <= 0 ? 0 : value >= int.MaxValue ? int.MaxValue : (int)Math.Ceiling(value);

    /// <summary>"[1,2,3]" or "1,2,3"; "0" is no list; unreadable pieces read 0.</summary>
    public static int[] BracketList(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Trim() == "0") return Array.Empty<int>();
        var t = text.Trim();
        if (t.StartsWith('[')) t = t[1..];
        if (t.EndsWith(']')) t = t[..^1];
        // An unreadable piece keeps its place, so "[3,x,7]" gives 3, 0, 7 and the later positions
        // still match the index EquipCostCoin is given.
        return t.Split(',').Select(p => int.TryParse(p.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0).ToArray();
    }

    /// <summary>
    /// The lacking-item pick of the time-limited gifts: two passes of triangular probing from a random
    /// start, first over entries not owned (skipping the check list), then over owned ones. A result
    /// other than <paramref name="aLastID"/> wins at once; the last offer is the fallback; 0 when none.
    /// </summary>
    public static int CheckLack(int n, Random random, List<int>? aCheckList, int aLastID,
        Func<int, (int FragmentItem, bool Owned, bool LacksUnlock, bool LacksUp, int Result)?> rowAt)
    {
        // Kept across both passes: when the first pass finds only the last offer, the second may
        // still return a different one.
        int remembered = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            if (n == 0) break;
            long s = random.Next(n);
            for (int i = 0; i < n; i++)
            {
                // The offsets from the start grow as 0, 1, 3, 6, so with n = 4 and a start of 1
                // the rows are 1, 2, 0, 3. The sum stays a long and is reduced just for the
                // lookup, which keeps it clear of int overflow.
                s += i;
                var r = rowAt((int)(s % n));
                if (r == null) continue;
                var (frag, owned, lacksUnlock, lacksUp, result) = r.Value;
                // aCheckList is matched against fragment item ids, not against results, and it has
                // no effect on the second pass.
                bool qualifies = pass == 0
                    ? (aCheckList == null || !aCheckList.Contains(frag)) && !owned && lacksUnlock
                    : owned && lacksUp;
                if (!qualifies) continue;
                if (result != aLastID) return result;
                remembered = result;
            }
        }
        return remembered;
    }
}

/// <summary>The heroes and their equipment pieces.</summary>
public class HeroMGR : NormalSingleton<HeroMGR>
{
    public const int FuncID = 1002;

    public Random Random = new();

    /// <summary>
    /// Fetched on each access and not cached, so a write through it goes straight into the player
    /// data that is saved.
    /// </summary>
    public Dictionary<int, HeroAttr> HeroAttrList => Player.Inst.PlayerData.HeroAttrList.Data;
    public Dictionary<int, EquipAttr> EquipAttrList => Player.Inst.PlayerData.EquipAttrList.Data;
    private static TavHeroUpTable? mHeroUpTable => TavManager.GetSingleton().HeroUpTable;

    /// <summary>
    /// An owned hero returns early, so a repeated unlock can't reset its level and stars.
    /// </summary>
    public void UnLockHero(int aID)
    {
        if (HeroAttrList.ContainsKey(aID)) return;
        var row = mHeroUpTable?.GetDataByID(aID);
        // TryAdd leaves a piece that is already owned at its current level.
        foreach (int equip in Progress.BracketList(row?.Equip))
            EquipAttrList.TryAdd(equip, new EquipAttr { Level = 1 });
        HeroAttrList[aID] = new HeroAttr { ID = aID, Level = 1, Quality = 0 };
        if (aID != CommonData.Instance.SendHeroId) ShopMGR.Inst.CheckTimeGiftUnLockPush(aID, ShopMGR.TimeGiftType.Hero);
        Player.Inst.SavePlayerData();
    }

    /// <summary>
    /// An id that isn't owned is ignored. The level changes before the event, so a listener that
    /// counts levels sees the new value, and the save comes last.
    /// </summary>
    public void AddLevel(int aID, int aLevel)
    {
        if (!HeroAttrList.TryGetValue(aID, out var hero)) return;
        hero.Level += 1;
        EventHelper.Inst.On("TASK_REFRESH", new object[] { TaskTP.HeroLvup, 1 });
        Player.Inst.SavePlayerData();
    }

    /// <summary>
    /// Enforces the star cap, but checks neither fragments nor NeedLevel; both are left to the
    /// caller.
    /// </summary>
    public void AddQuality(int aID)
    {
        if (!HeroAttrList.TryGetValue(aID, out var hero) || hero.Quality >= Progress.MaxQuality) return;
        hero.Quality += 1;
        EventHelper.Inst.On("TASK_REFRESH", new object[] { TaskTP.HeroBreak, 1 });
        Player.Inst.SavePlayerData();
    }

    public void AddLeveEquip(int aID, int aLevel)
    {
        if (!EquipAttrList.TryGetValue(aID, out var equip)) return;
        equip.Level += aLevel;
        EventHelper.Inst.On("TASK_REFRESH", new object[] { TaskTP.WeaponLvup, 1 });
        Player.Inst.SavePlayerData();
    }

    /// <summary>
    /// The price grows by a constant factor per level. With CoinBase = 100 and CoinDiffer = 1.5,
    /// level 1 costs 100 and level 3 costs 1.5 squared times 100, which is 225.
    /// </summary>
    public static int CostCoin(TavHeroUpRow row, CharacterAttr hero) =>
        Progress.Cost(MathF.Pow(row.CoinDiffer, hero.Level - 1) * row.CoinBase);

    /// <summary>
    /// Grows by a fixed amount per star: base 10 and step 5 give 25 at quality 3. The cast to
    /// double lets a large product reach the clamp in Cost without overflowing.
    /// </summary>
    public static int UpCostFragment(TavHeroUpRow row, CharacterAttr hero) =>
        Progress.Cost(row.FragmentBase + (double)hero.Quality * row.FragmentDiffer);

    /// <summary>
    /// Quotes the next star for an owned hero and the unlock price otherwise. An unknown id gives
    /// 0, so 0 alone doesn't prove that something is free.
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
    /// The level asked for rises by one StarSpan per star: a span of 10 needs level 10 for the
    /// first star and 30 at quality 2.
    /// </summary>
    public static int NeedLevel(TavHeroUpRow row, CharacterAttr hero) => row.StarSpan + row.StarSpan * hero.Quality;

    /// <summary>
    /// The index is a position in the row's Equip list, not an equipment id. A bad index, a missing
    /// equipment row and a piece not owned all give 0.
    /// </summary>
    public int EquipCostCoin(int index, TavHeroUpRow row)
    {
        var ids = Progress.BracketList(row.Equip);
        if (index < 0 || index >= ids.Length) return 0;
        var equipRow = TavManager.GetSingleton().EquipmentTable?.GetDataByID(ids[index]);
        if (equipRow == null || !EquipAttrList.TryGetValue(ids[index], out var piece)) return 0;
        // MoneyParameter1 is the price at level 1 and MoneyParameter2 the growth factor: 50 and 2
        // give 400 at level 4.
        return Progress.Cost(MathF.Pow(equipRow.MoneyParameter2, piece.Level - 1) * equipRow.MoneyParameter1);
    }

    /// <summary>
    /// Takes a row position, as IsMainRed passes it, and not a hero id.
    /// </summary>
    public bool IsOneHeroRed(int aIndex)
    {
        if (!FuncOpenMGR.Inst.IsFuncOpen(FuncID)) return false;
        var row = mHeroUpTable?.GetDataByRow(aIndex);
        if (row == null) return false;
        int frags = Progress.Fragments(row.FragmentItem);
        // Levels are priced in coins and stars in fragments, so being able to afford either one is
        // enough for the red point.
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

    /// <summary>
    /// Returns a fragment item id, so aLastID must be one too. A result of 0 means there is no
    /// offer.
    /// </summary>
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
            // The owned test comes first in the last condition because hero is null for a hero not
            // owned.
            return (row.FragmentItem, owned, frags < row.UnlockFragment, owned && frags < UpCostFragment(row, hero!), row.FragmentItem);
        });
    }
}

/// <summary>The soldier kinds.</summary>
public class SoldierMGR : NormalSingleton<SoldierMGR>
{
    public const int FuncID = 1004;

    public Random Random = new();

    public Dictionary<int, SoldierAttr> SoldierAttrList => Player.Inst.PlayerData.SoldierAttrList.Data;
    private static TavSoldierUpTable? Table => TavManager.GetSingleton().SoldierUpTable;

    /// <summary>
    /// Like the hero unlock, an owned soldier returns early and keeps its level and stars.
    /// </summary>
    public void UnLockSoldier(int aID)
    {
        if (SoldierAttrList.ContainsKey(aID)) return;
        SoldierAttrList[aID] = new SoldierAttr { ID = aID, Level = 1, Quality = 0 };
        // The soldier whose id equals SendSoldierId is unlocked without the gift check.
        if (aID != CommonData.Instance.SendSoldierId) ShopMGR.Inst.CheckTimeGiftUnLockPush(aID, ShopMGR.TimeGiftType.Soldier);
        Player.Inst.SavePlayerData();
    }

    public void AddLevel(int aID, int aLevel)
    {
        if (!SoldierAttrList.TryGetValue(aID, out var s)) return;
        // Adds aLevel in one go, while CostCoin prices a single step from the current level.
        s.Level += aLevel;
        EventHelper.Inst.On("TASK_REFRESH", new object[] { TaskTP.SoliderLvup, 1 });
        Player.Inst.SavePlayerData();
    }

    public void AddQuality(int aID)
    {
        if (!SoldierAttrList.TryGetValue(aID, out var s) || s.Quality >= Progress.MaxQuality) return;
        s.Quality += 1;
        EventHelper.Inst.On("TASK_REFRESH", new object[] { TaskTP.SoliderBreak, 1 });
        Player.Inst.SavePlayerData();
    }

    /// <summary>
    /// Same growth as for heroes: base 200 and factor 2 give 800 at level 3.
    /// </summary>
    public static int CostCoin(TavSoldierUpRow row, CharacterAttr s) =>
        Progress.Cost(MathF.Pow(row.CoinDiffer, s.Level - 1) * row.CoinBase);

    public static int UpCostFragment(TavSoldierUpRow row, CharacterAttr s) =>
        Progress.Cost(row.FragmentBase + (double)s.Quality * row.FragmentDiffer);

    /// <summary>
    /// Switches from the unlock price to the star price as soon as the soldier is owned.
    /// </summary>
    public int CostFragment(int aID)
    {
        var row = Table?.GetDataByID(aID);
        if (row == null) return 0;
        return SoldierAttrList.TryGetValue(aID, out var s) ? UpCostFragment(row, s) : Math.Max(0, row.UnlockFragment);
    }

    /// <summary>
    /// An owned soldier is red when coins cover the level price or fragments cover the star price;
    /// one not owned needs its unlock fragments.
    /// </summary>
    private bool IsRowRed(TavSoldierUpRow row)
    {
        int frags = Progress.Fragments(row.FragmentItem);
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

    /// <summary>
    /// The delegate is run only for existing rows, since a null table gives a count of 0; that is
    /// why it can use table without a check.
    /// </summary>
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
            return (row.FragmentItem, owned, frags < row.UnlockFragment, owned && frags < UpCostFragment(row, s!), row.FragmentItem);
        });
    }
}

/// <summary>The skills and the equipped skill slots.</summary>
public class SkillMGR : NormalSingleton<SkillMGR>
{
    public const int FuncID = 1005;

    public Random Random = new();

    public Dictionary<int, SkillAttr> SkillAttrList => Player.Inst.PlayerData.SkillAttrList.Data;

    /// <summary>Equipped skill per slot, 0 for an empty slot.</summary>
    public int[] FightSkillIDs => Player.Inst.PlayerData.FightSkillIDs.Data ??= Array.Empty<int>();

    private static TavSkillUpTable? Table => TavManager.GetSingleton().SkillUpTable;

    /// <summary>
    /// An owned skill keeps its entry and level, but the gift check and the save run on each call.
    /// </summary>
    public void UnLockSkill(int aID)
    {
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
        // A MaxLevel of 0 or less means the row sets no cap, and a skill not owned is never at its
        // maximum.
        return row != null && row.MaxLevel > 0 && SkillAttrList.TryGetValue(aID, out var s) && s.Level >= row.MaxLevel;
    }

    public void AddLevel(int aID, int aLevel)
    {
        if (!SkillAttrList.TryGetValue(aID, out var s)) return;
        // A skill stops at its last level; beyond it there is nothing to pay for.
        if (IsMaxLevel(aID)) return;
        s.Level += 1;
        EventHelper.Inst.On("TASK_REFRESH", new object[] { TaskTP.SkillLvup, 1 });
        Player.Inst.SavePlayerData();
    }

    public void EuipSkill(int aIndex, int aValue)
    {
        var slots = FightSkillIDs;
        if (aIndex < 0 || aIndex >= slots.Length) return;
        // Clearing the skill's old slot first keeps it from being equipped twice. With slots 5, 7,
        // 0, putting 5 into slot 2 gives 0, 7, 5. Whatever was in the target slot is overwritten.
        for (int i = 0; i < slots.Length; i++) if (slots[i] == aValue) slots[i] = 0;
        slots[aIndex] = aValue;
        Player.Inst.SavePlayerData();
    }

    /// <summary>
    /// Counts the full spans in a level: level 12 with span 5 gives 2. A span of 0 or less adds no
    /// steps, which avoids dividing by zero.
    /// </summary>
    private static float Steps(int level, int span) => span <= 0 ? 0f : MathF.Floor((float)level / span);

    /// <summary>
    /// The rate per level itself rises with each full span. With CoinBase = 100, CoinSpan = 5 and
    /// CoinDiffer = 10, level 12 costs 100 + 11 * (2 + 10) = 232, and level 1 costs the base alone.
    /// </summary>
    public static int CostCoin(TavSkillUpRow row, int L) =>
        Progress.Cost(row.CoinBase + (L - 1) * (Steps(L, row.CoinSpan) + row.CoinDiffer));

    public static int UpCostFragment(TavSkillUpRow row, int L) =>
        Progress.Cost(row.FragmentBase + (L - 1) * (Steps(L, row.FragmentSpan) + row.FragmentDiffer));

    /// <summary>
    /// For an owned skill the price follows its level, as skills are priced without a quality here.
    /// </summary>
    public int CostFragment(int aID)
    {
        var row = Table?.GetDataByID(aID);
        if (row == null) return 0;
        return SkillAttrList.TryGetValue(aID, out var s) ? UpCostFragment(row, s.Level) : Math.Max(0, row.UnlockFragment);
    }

    /// <summary>
    /// Ranks a skill for the list: 2 when it can be unlocked now, 1 when owned, 0 when fragments
    /// are still short or the row is missing.
    /// </summary>
    private int SortState(int id)
    {
        if (SkillAttrList.TryGetValue(id, out var s) && s.Level > 0) return 1;
        var row = Table?.GetDataByID(id);
        return row != null && Progress.Fragments(row.FragmentItem) >= row.UnlockFragment ? 2 : 0;
    }

    /// <summary>
    /// The higher rank sorts first, so unlockable skills lead, then owned ones, then the rest.
    /// Equal ranks compare as 0, so their order is up to the sort used.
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
            // Unlike heroes and soldiers, an owned skill needs both enough fragments and enough
            // coins, and must be below its maximum level.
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
            // The result is the skill id, so aLastID must be a skill id here, while aCheckList
            // still holds fragment item ids.
            return (row.FragmentItem, owned, frags < row.UnlockFragment, owned && frags < UpCostFragment(row, s!.Level), row.ID);
        });
    }
}
