/*
 * Runs the season pass: turns experience into levels, moves to the next season once the current
 * one has ended, and holds unclaimed rewards until they are collected. Init either starts a first
 * season or calls UpdateNewDay, which goes through NewBattlePass to BeginSeason.
 * TakeLastSessionRewards later empties the list that NewBattlePass filled.
 */
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using System.Globalization;

namespace Phalanx.Game.BattlePass;

public partial class BattlePassSV
{
    private static TavManager Tav => TavManager.GetSingleton();

    /// <summary>
    /// Raises one refresh per level gained and a last one for the remainder. With FixExp 100, EXP
    /// 80 and LV 2, adding 150 raises 80 to 100 (level 2 to 3), 0 to 100 (level 3 to 4), then 0 to
    /// 30 at level 4.
    /// </summary>
    public void AddExp(long aExp)
    {
        long from = EXP;
        EXP += aExp;
        // A season row without experience per level would never stop levelling; it levels nothing.
        while (FixExp > 0 && EXP >= FixExp)
        {
            int old = LV;
            EXP -= FixExp;
            LevelUP();
            GameEvents.PassCardExpAddRefresh.Raise(from, FixExp, FixExp, true, old, LV);
            from = 0;
        }
        GameEvents.PassCardExpAddRefresh.Raise(from, EXP, FixExp, false, LV, LV);
        Player.Inst.SavePlayerData();
    }

    public void LevelUP()
    {
        LV += 1;
        // Each level above MaxLV is counted here, and NewBattlePass turns each count into one
        // MaxLvReward.
        if (LV > MaxLV) OverReward += 1;
        var t = DateEx.GetTimeArray((EndStamp - DateEx.Now) * 1000);
        SDKHelper.Inst.RecordFunc("LevelPSCD", new object[]
        {
            LV, string.Format(CultureInfo.InvariantCulture, "{0:d2}d-{1:d2}h-{2:d2}m-{3:d2}s", t[0], t[1], t[2], t[3]),
        });
        GameEvents.RefreshDaliyTaskRedPoint.Raise();
    }

    /// <summary>
    /// One id gives a range of a single entry; no ids give (0, -1), so a loop from First to Last
    /// runs zero times.
    /// </summary>
    private static (int First, int Last) ContentRange(TavBattlePassRow q)
    {
        var ids = TavUtil.String2IntArray(q.Content);
        return ids.Length >= 2 ? (ids[0], ids[1]) : ids.Length == 1 ? (ids[0], ids[0]) : (0, -1);
    }

    private void BeginSeason(TavBattlePassRow q)
    {
        LV = 0;
        SessionID = q.ID;
        MaxLV = q.ContentNum;
        FixExp = q.LevelExp;
        StartStamp = DateEx.NowDay0;
        // STimeStamp serves as a length here, added to the start, not as a point in time.
        EndStamp = StartStamp + q.STimeStamp + 1;
        var (first, last) = ContentRange(q);
        PassRewards = new PersistenceList<PassReward>();
        for (int i = first; i <= last; i++) PassRewards.Data.Add(new PassReward());
        OverReward = 0;
    }

    public void NewSVData()
    {
        var first = Tav.BattlePassTable?.GetDataByRow(0);
        if (first != null) BeginSeason(first);
    }

    /// <summary>Sets the old season's unclaimed rewards aside, then begins the next season.</summary>
    public void NewBattlePass(int aLastID, int aCurID)
    {
        // The flags are refreshed first so every level reached counts, not only those the screen last saw.
        for (int i = 0; i < PassRewards.Data.Count; i++) PassRewards.Data[i].CanGetReward = i < LV;
        var rewards = new PersistenceList<int>();
        var p = Tav.BattlePassTable?.GetDataByID(aLastID);
        if (p != null)
        {
            var (first, _) = ContentRange(p);
            // Read before the flag is cleared at the end of this method, so the old season's card
            // still earns its Content3 rewards.
            bool card = Player.Inst.IsHaveCardSeason;
            for (int i = 0; i < PassRewards.Data.Count; i++)
            {
                var entry = PassRewards.Data[i];
                if (!entry.CanGetReward) continue;
                // Entry i belongs to reward row first + i: if Content starts at 201, entry 2 reads
                // row 203.
                var row = Tav.BattlePassRewardTable?.GetDataByID(first + i);
                if (row == null) continue;
                if (!entry.Content1) rewards.Data.Add(row.Content1);
                if (!entry.Content3 && card) rewards.Data.Add(row.Content3);
            }
            for (int i = 0; i < OverReward; i++) rewards.Data.Add(p.MaxLvReward);
        }
        LastRewards = rewards;
        HasLastReward = true;
        var cur = Tav.BattlePassTable?.GetDataByID(aCurID);
        if (cur != null) BeginSeason(cur);
        Player.Inst.IsHaveCardSeason = false;
    }

    /// <summary>
    /// Relies on season ids counting up from 1. With three rows, season 2 leads to 3, and season 3
    /// wraps to the id of the first row.
    /// </summary>
    private int NextSeasonID()
    {
        var table = Tav.BattlePassTable;
        int rows = table?.RowNum ?? 0;
        if (SessionID + 1 > rows) return table?.GetDataByRow(0)?.ID ?? 0;
        return SessionID + 1;
    }

    public bool UpdateNewDay()
    {
        // A season still counts as running at EndStamp itself.
        if (EndStamp >= DateEx.Now) return false;
        ItemMGR.Inst.ClearItem(Player.PassExpID);
        NewBattlePass(SessionID, NextSeasonID());
        return true;
    }

    public override void Init()
    {
        if (SessionID == 0 || SessionID == -1) NewSVData();
        else UpdateNewDay();
    }

    /// <summary>
    /// The set-aside list is already emptied and saved before the first item is added.
    /// </summary>
    public void GetLastSessionRewards()
    {
        foreach (var (id, n) in TakeLastSessionRewards()) ItemMGR.Inst.AddItem(id, n);
    }

    /// <summary>
    /// Hands the set-aside rewards over once, by item id and count, and forgets them; nothing when none wait.
    /// The caller grants them: chests among them must be opened, which only the chest show does.
    /// </summary>
    public Dictionary<int, int> TakeLastSessionRewards()
    {
        var goods = new Dictionary<int, int>();
        if (HasLastReward)
        {
            // Repeated ids are merged into counts: 7, 9, 7 becomes two of 7 and one of 9.
            foreach (int id in LastRewards.Data) goods[id] = (goods.TryGetValue(id, out var n) ? n : 0) + 1;
            LastRewards = new PersistenceList<int>();
            HasLastReward = false;
        }
        Player.Inst.SavePlayerData();
        return goods;
    }

    public void AddOverReward() => OverReward += 1;
}
