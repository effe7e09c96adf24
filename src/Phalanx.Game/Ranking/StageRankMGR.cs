/*
 * Collects the levels that carry a rank award from the stage loot table and tells, per level or
 * per stage, whether an award is reached, claimed or waiting. Rebind sizes StageIndex and empties
 * ShowIdList before IniteList fills both, so the red-dot checks need it to have run. The claim
 * flags live in the player data, where the state, claim and red-dot methods share them.
 */
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;

namespace Phalanx.Game.Ranking;

/// <summary>Rewards attached to ranks of the stage ladder: which levels carry one and which were claimed.</summary>
public class StageRankMGR : NormalSingleton<StageRankMGR>
{
    public readonly List<int> ShowIdList = new();
    /// <summary>
    /// Slot stage - 1 holds the position in ShowIdList of that stage's first award; -1 means it has
    /// none.
    /// </summary>
    public int[] StageIndex = Array.Empty<int>();

    public Dictionary<int, int> StageRankAwardGet => Player.Inst.PlayerData.StageRankAwardGet.Data;
    public TavStageLootTable? LootTable => TavManager.GetSingleton().StageLootTable;

    public override void Inite() => Rebind();

    internal void Rebind()
    {
        var c = CommonData.Instance;
        int per = Math.Max(1, c.MaxStar * c.MaxStairs);
        // The extra slot leaves room for a part-filled last stage: 95 rows at 30 per stage give 3
        // + 1 = 4 slots.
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
            // TryAdd leaves an existing flag alone, so a claimed award stays 1 when the list is
            // rebuilt.
            if (row.RankAwardType == 1) StageRankAwardGet.TryAdd(row.ID, 0);
        }
    }

    /// <summary>
    /// Only sets the claim flag and saves; a level without a flag is ignored.
    /// </summary>
    public void AvailableRankAward(int aStage)
    {
        if (!StageRankAwardGet.ContainsKey(aStage)) return;
        StageRankAwardGet[aStage] = 1;
        Player.Inst.SavePlayerData();
    }

    /// <summary>
    /// For type 1 awards, 0 is not reached, 1 reached but unclaimed and 2 reached and claimed;
    /// other levels give 3 when reached, else 4.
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
        // Slots are zero-based, so aStage is already the next stage's slot. With StageIndex {0,
        // -1, 4}, stage 1 covers positions 0 to 3.
        for (int j = aStage; j < StageIndex.Length; j++)
            if (StageIndex[j] >= 0) { to = StageIndex[j]; break; }
        for (int i = from; i < to && i < ShowIdList.Count; i++)
            if (IsUnclaimed(ShowIdList[i])) return true;
        return false;
    }
}
