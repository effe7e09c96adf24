/*
 * Tracks progress that opens things for the player: days signed in, features unlocked by table
 * rules, and rewards on stage levels. A sign-in raises RefreshFuncOpen, which makes FuncOpenMGR
 * walk its closed features, move those whose rule now holds into the player's saved list and raise
 * UnlockFuncOpens. StageRankMGR works apart from this: it first lists the levels that carry a
 * reward, then answers claim-state and red-dot queries from that list and the player's data.
 */
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Battle;

namespace Phalanx.Game.Progression;

/// <summary>Counts the days the player signed in.</summary>
public class SignInMGR : NormalSingleton<SignInMGR>
{
    public int AllSignDay;

    public override void Inite() => AllSignDay = Player.Inst.GetFuncNum("AllSignDay");

    public void Sign()
    {
        Player.Inst.AddFuncNum("AllSignDay", 1);
        // The field must be current before the event below, whose handler tests type 5 rows
        // against it: when the count goes from 6 to 7, a row with UnlockValue 7 opens in that
        // walk.
        AllSignDay = Player.Inst.GetFuncNum("AllSignDay");
        EventHelper.Inst.On("RefreshFuncOpen");
    }
}

/// <summary>Which game features are open, each by its row's rule.</summary>
public class FuncOpenMGR : NormalSingleton<FuncOpenMGR>
{
    public readonly List<int> LockFunc = new();
    public readonly List<int> WillLockFunc = new();

    public List<int> UnlockFunc => Player.Inst.PlayerData.UnlockFunc.Data;
    public TavFuncOpenTable? FuncOpenTable => TavManager.GetSingleton().FuncOpenTable;

    public override void Inite()
    {
        Init();
        RefrshFuncOpen();
        EventHelper.Inst.Add("RefreshFuncOpen", RefrshFuncOpen);
    }

    internal void Rebind()
    {
        // Init only appends, so both lists must be emptied first or ids from the former player
        // data would remain.
        LockFunc.Clear();
        WillLockFunc.Clear();
        Init();
        RefrshFuncOpen();
    }

    public void Init()
    {
        var table = FuncOpenTable;
        if (table == null) return;
        for (int i = 0; i < table.RowNum; i++)
        {
            var row = table.GetDataByRow(i);
            if (row == null || IsFuncOpen(row.ID)) continue;
            LockFunc.Add(row.ID);
            if (row.UnlockIcon != "0" && !WillLockFunc.Contains(row.ID))
            {
                WillLockFunc.Add(row.ID);
                WillLockFunc.Sort(WillLockFuncSort);
            }
        }
    }

    public bool IsFuncOpen(int aID) => Player.Inst.PlayerData?.UnlockFunc.Data.Contains(aID) ?? false;

    public TavFuncOpenRow? GetFuncOpenRow(int aID) => FuncOpenTable?.GetDataByID(aID);

    public bool IsCanUlock(int aID)
    {
        // Chains of "same rule as" rows end at another kind of row; the bound stops a looping table.
        for (int hops = 0; hops <= (FuncOpenTable?.RowNum ?? 0); hops++)
        {
            var row = GetFuncOpenRow(aID);
            if (row == null) return false;
            switch (row.Type)
            {
                case 0: return true;
                case 1: return Player.Inst.PlayerData.MaxStage >= row.UnlockValue;
                case 2: return Player.Inst.IsGuideEnd(row.UnlockValue);
                // UnlockValue is here the id of another row, whose rule decides: if row 12 has
                // type 3 and value 5, the next hop tests row 5.
                case 3: aID = row.UnlockValue; continue;
                case 4: return Player.Inst.GetFuncNum("BattleFail") >= row.UnlockValue;
                case 5: return SignInMGR.Inst.AllSignDay >= row.UnlockValue;
                default: return false;
            }
        }
        return false;
    }

    /// <summary>
    /// Repeats the walk until one pass opens nothing. A pass that opened something requests the
    /// save before it raises the event, so listeners run after it.
    /// </summary>
    public void RefrshFuncOpen()
    {
        while (true)
        {
            bool opened = false;
            for (int i = 0; i < LockFunc.Count;)
            {
                int id = LockFunc[i];
                if (IsCanUlock(id))
                {
                    UnlockFunc.Add(id);
                    // There is no increment after the removal: the next id has moved into index i,
                    // and stepping on would skip it.
                    LockFunc.RemoveAt(i);
                    opened = true;
                }
                else
                {
                    i++;
                }
            }
            if (!opened) return;
            Player.Inst.SavePlayerData();
            // Features opened by other features' rules follow in the next walk.
            EventHelper.Inst.On("UnlockFuncOpens");
        }
    }

    public void FuncOpenAniEnd()
    {
        EventHelper.Inst.On("UnlockFuncOpens");
        RefrshFuncOpen();
    }

    public int WillLockFuncSort(int a, int b) =>
        (GetFuncOpenRow(a)?.UnlockValue ?? 0).CompareTo(GetFuncOpenRow(b)?.UnlockValue ?? 0);
}

/// <summary>Rewards attached to ranks of the stage ladder: which levels carry one and which were claimed.</summary>
public class StageRankMGR : NormalSingleton<StageRankMGR>
{
    public readonly List<int> ShowIdList = new();
    /// <summary>
    /// Holds, at index stage - 1, the position in ShowIdList of that stage's first award level; -1
    /// means it has none.
    /// </summary>
    public int[] StageIndex = Array.Empty<int>();

    public Dictionary<int, int> StageRankAwardGet => Player.Inst.PlayerData.StageRankAwardGet.Data;
    public TavStageLootTable? LootTable => TavManager.GetSingleton().StageLootTable;

    public override void Inite() => Rebind();

    internal void Rebind()
    {
        var c = CommonData.Instance;
        int per = Math.Max(1, c.MaxStar * c.MaxStairs);
        // The extra slot leaves room for a partly filled last stage: with 5 stars and 3 stairs, 40
        // rows give 40 / 15 + 1 = 3 slots.
        StageIndex = Enumerable.Repeat(-1, (LootTable?.RowNum ?? 0) / per + 1).ToArray();
        ShowIdList.Clear();
        IniteList();
    }

    public void IniteList()
    {
        var table = LootTable;
        if (table == null) return;
        for (int i = 0; i < table.RowNum; i++)
        {
            var row = table.GetDataByRow(i);
            if (row == null || row.RankAwardID == 0) continue;
            Formula.StageLevelAnalysis(row.ID, out int stage, out _, out int star);
            if (star != 0) continue;
            ShowIdList.Add(row.ID);
            if (stage - 1 >= 0 && stage - 1 < StageIndex.Length && StageIndex[stage - 1] == -1) StageIndex[stage - 1] = ShowIdList.Count - 1;
            // TryAdd leaves a loaded 1 alone, so building the list again does not make a claimed
            // award unclaimed.
            if (row.RankAwardType == 1) StageRankAwardGet.TryAdd(row.ID, 0);
        }
    }

    public void AvailableRankAward(int aStage)
    {
        if (!StageRankAwardGet.ContainsKey(aStage)) return;
        StageRankAwardGet[aStage] = 1;
        Player.Inst.SavePlayerData();
    }

    /// <summary>
    /// For award type 1, gives 0 when not reached and unclaimed, 1 when reached, 2 when reached and
    /// claimed. Any other level, even one without a row, gives 3 when reached and 4 when not.
    /// </summary>
    public int GetStageState(int aStageId)
    {
        bool reached = aStageId <= Player.Inst.PlayerData.MaxStage;
        var row = LootTable?.GetDataByID(aStageId);
        if (row != null && row.RankAwardType == 1)
            return (reached ? 1 : 0) + (StageRankAwardGet.TryGetValue(aStageId, out var got) && got == 1 ? 1 : 0);
        return reached ? 3 : 4;
    }

    private bool IsUnclaimed(int level) =>
        level <= Player.Inst.PlayerData.MaxStage && StageRankAwardGet.TryGetValue(level, out var v) && v == 0;

    public bool IsMainRed() => ShowIdList.Any(IsUnclaimed);

    public bool IsStageRed(int aStage)
    {
        if (aStage < 1 || aStage > StageIndex.Length) return false;
        int from = StageIndex[aStage - 1];
        if (from < 0) return false;
        // The page ends where the next stage with awards begins, or with the list.
        int to = ShowIdList.Count;
        // Index aStage is already the next stage. With StageIndex 0, -1, 3 and five ids listed,
        // stage 1 covers positions 0 to 2, stage 2 has returned false above, and stage 3 covers 3
        // and 4.
        for (int j = aStage; j < StageIndex.Length; j++)
            if (StageIndex[j] >= 0) { to = StageIndex[j]; break; }
        for (int i = from; i < to && i < ShowIdList.Count; i++)
            if (IsUnclaimed(ShowIdList[i])) return true;
        return false;
    }
}
