/*
 * Tracks achievement lines, each holding one current step that is completed, claimed and then
 * replaced by the line's next step. AchievementMgr indexes the steps of each line from the table
 * and handles claims, while Achievement holds the player's lines and counters. Achievement.Init
 * has to run first, because it fills the index that NewLine and the full refresh read. Task events
 * reach AchieveRefreshEmit, which updates counters and completes a step once its Measure meets the
 * target. A claim sets GetReward, and the full refresh then swaps in the next step, evaluates the
 * kinds again and saves.
 */
using Phalanx.Game.App.Sdk;
using System.Globalization;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;

namespace Phalanx.Game.Progression;

/// <summary>The achievement lines of the tables: line ids ascending and each line's goals ascending.</summary>
public class AchievementMgr : CSingleton<AchievementMgr>, IRedpoint
{
    public readonly List<int> AchieveTPData = new();
    public readonly Dictionary<int, List<int>> AchieveTableData = new();

    /// <summary>
    /// Clears both collections before filling them, so a repeated call leaves no duplicate ids. A
    /// null table leaves both empty.
    /// </summary>
    public void OnInit()
    {
        AchieveTPData.Clear();
        AchieveTableData.Clear();
        var table = TavManager.GetSingleton().AchievementItemTable;
        for (int i = 0; i < (table?.RowNum ?? 0); i++)
        {
            var row = table!.GetDataByRow(i);
            if (row == null) continue;
            // A line id enters AchieveTPData just when its bucket is created, so it appears there
            // once and its bucket has at least one step.
            if (!AchieveTableData.TryGetValue(row.atype, out var list))
            {
                AchieveTableData[row.atype] = list = new List<int>();
                AchieveTPData.Add(row.atype);
            }
            list.Add(row.ID);
        }
        AchieveTPData.Sort();
        // The order carries meaning: NewLine takes items[0] as the first step, and the full
        // refresh takes the first larger id as the next one.
        foreach (var list in AchieveTableData.Values) list.Sort();
    }

    public void Init() { }

    /// <summary>
    /// Marks the claim but hands out no goods. Read RewardOf before this call, because the refresh
    /// can replace tData.Task with the next step, which has its own reward row.
    /// </summary>
    public void GetAchievementReward(AchieveData tData)
    {
        tData.Task.GetReward = true;
        Player.Inst.AchieveData.RefreshAchieveData();
    }

    public bool NeedRedpoint() =>
        Player.Inst.AchieveData.m_AchieveDatas?.Data.Any(d => d.Task.Complete && !d.Task.GetReward) ?? false;

    /// <summary>
    /// The goods of a line's current step: its reward item, once. Claiming one line and claiming all
    /// of them both grant exactly this, so the two buttons never pay differently.
    /// </summary>
    public static (int ItemID, int Count) RewardOf(AchieveData aLine)
    {
        var row = TavManager.GetSingleton().AchievementItemTable?.GetDataByID(aLine.Task.TaskID);
        // GetAllAchievementRewards still counts a step that yields (0, 0) as claimed, but adds
        // nothing to the goods for it.
        return row == null || row.RewardItem == 0 ? (0, 0) : (row.RewardItem, 1);
    }

    /// <summary>
    /// Claims every claimable line, again and again while advanced lines are already fulfilled, and
    /// adds their goods into <paramref name="aGoods"/>. Returns how many steps were claimed.
    /// </summary>
    public int GetAllAchievementRewards(Dictionary<int, int> aGoods)
    {
        var ach = Player.Inst.AchieveData;
        int total = 0;
        while (true)
        {
            // One round claims what is claimable now. The refresh at its end can complete the
            // steps it swaps in, and the next round claims those. A line's final step keeps
            // GetReward set, so it isn't claimed again and the loop runs out.
            int claimed = 0;
            foreach (var line in ach.m_AchieveDatas?.Data ?? new List<AchieveData>())
            {
                if (!line.Task.Complete || line.Task.GetReward) continue;
                var (id, n) = RewardOf(line);
                // Adds to what the caller already collected: with 2 of an item in aGoods, one more
                // claim of it stores 3.
                if (id != 0) aGoods[id] = (aGoods.TryGetValue(id, out var have) ? have : 0) + n;
                line.Task.GetReward = true;
                claimed++;
            }
            if (claimed == 0) return total;
            total += claimed;
            ach.RefreshAchieveData();
        }
    }
}

public partial class Achievement
{
    private static AchievementMgr Mgr => AchievementMgr.GetSingleton();

    /// <summary>
    /// Reads the condition as target, then threshold: "5,10" gives TaskParam1 = 5 and TaskParam2 =
    /// 10. A missing or unreadable piece leaves its parameter at the default.
    /// </summary>
    private static AchieveTask TaskOf(int itemId)
    {
        var task = new AchieveTask { TaskID = itemId };
        var row = TavManager.GetSingleton().AchievementItemTable?.GetDataByID(itemId);
        var parts = (row?.condition ?? "").Split(',');
        if (parts.Length > 0 && long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var a)) task.TaskParam1 = a;
        if (parts.Length > 1 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var b)) task.TaskParam2 = b;
        return task;
    }

    /// <summary>
    /// A line without a row in AchievementTPTable gets kind 0, outside the 1 to 12 that the full
    /// refresh evaluates.
    /// </summary>
    private static AchieveData NewLine(int lineId)
    {
        var type = TavManager.GetSingleton().AchievementTPTable?.GetDataByID(lineId);
        return new AchieveData
        {
            AchievetpID = lineId,
            AchieveTP = type?.atype ?? 0,
            Task = Mgr.AchieveTableData.TryGetValue(lineId, out var items) && items.Count > 0 ? TaskOf(items[0]) : new AchieveTask(),
        };
    }

    /// <summary>
    /// Replaces the whole list, so any stored step progress is dropped. Setting TimeStamp keeps
    /// Init from taking this path on the next load.
    /// </summary>
    public void NewSVData()
    {
        m_AchieveDatas = new PersistenceList<AchieveData>();
        foreach (int id in Mgr.AchieveTPData) m_AchieveDatas.Data.Add(NewLine(id));
        TimeStamp = DateEx.Now;
        Player.Inst.SavePlayerData();
    }

    public override void Init()
    {
        Mgr.OnInit();
        if (TimeStamp == 0 || TimeStamp == -1 || m_AchieveDatas == null)
        {
            NewSVData();
            return;
        }
        // Lines new to the table are appended to an existing save, while stored lines keep their
        // step and flags.
        foreach (int id in Mgr.AchieveTPData)
            if (!m_AchieveDatas.Data.Any(d => d.AchievetpID == id)) m_AchieveDatas.Data.Add(NewLine(id));
        RefreshAchieveData();
    }

    public void AchieveRefreshEmit(TaskTP tTp, long tParam)
    {
        switch (tTp)
        {
            case TaskTP.Login:
                long today = DateEx.NowDay0;
                // The stamp is a local midnight, so a second login on the same day finds both
                // values equal and adds nothing.
                if (LastLoginStamp < today)
                {
                    LoginDay += tParam;
                    LastLoginStamp = today;
                }
                RefreshAchieveData(AchieveTP.Login);
                break;
            case TaskTP.WeaponLvup: RefreshAchieveData(AchieveTP.EquipLvup); break;
            case TaskTP.HeroLvup: RefreshAchieveData(AchieveTP.HeroLvup); break;
            case TaskTP.SoliderLvup: RefreshAchieveData(AchieveTP.SoliderLvup); break;
            case TaskTP.SkillLvup: RefreshAchieveData(AchieveTP.SkillLvup); break;
            case TaskTP.HeroBreak: HeroBreak += tParam; RefreshAchieveData(AchieveTP.HeroBreak); break;
            case TaskTP.WinTheGame:
                // A win also counts as a game played, so both kinds are refreshed.
                EnjoyGameNum += tParam;
                WinGameNum += tParam;
                RefreshAchieveData(AchieveTP.EnjoyGame);
                RefreshAchieveData(AchieveTP.GameWin);
                break;
            // This case and the next five only add up. Measure reads none of these counters, so
            // there is no kind to refresh.
            case TaskTP.UseBattlePreper: UseBattlePreperNum += tParam; break;
            case TaskTP.UseCrystle: UseCrystalNum += tParam; break;
            case TaskTP.OpenSampleRwd: OpenSampleRwdNum += tParam; break;
            case TaskTP.OpenRareRwd: OpenRareRwdNum += tParam; break;
            case TaskTP.OpenLegendRwd: OpenLegionRwdNum += tParam; break;
            case TaskTP.ChargeMoney: TotalChargetNum += tParam; break;
            case TaskTP.LostTheGame: EnjoyGameNum += tParam; RefreshAchieveData(AchieveTP.EnjoyGame); break;
            case TaskTP.UnlockSolider: RefreshAchieveData(AchieveTP.UnlockSolider); break;
            case TaskTP.UnlockSkill: RefreshAchieveData(AchieveTP.UnlockSkill); break;
            case TaskTP.UnlockHero: RefreshAchieveData(AchieveTP.UnlockHero); break;
            case TaskTP.StageLvup:
                int cur = Player.Inst.PlayerData.CurStage;
                // The best stage only rises, so a lower or equal current stage leaves the progress
                // as it was.
                if (MaxStageLv < cur)
                {
                    MaxStageLv = cur;
                    RefreshAchieveData(AchieveTP.StageLvup);
                }
                break;
        }
    }

    /// <summary>What a step of the kind counts now: the progress the screen shows against the step's target.</summary>
    public long Measure(AchieveTP kind, AchieveTask task)
    {
        var a = Player.Inst.PlayerData;
        // For the level and quality kinds this is the threshold an owned entry must reach, and the
        // measure is how many do. With "3,20" under SoliderLvup, soldiers at levels 25, 20 and 8
        // measure 2, one short of the target 3.
        long need = task.TaskParam2;
        return kind switch
        {
            AchieveTP.EnjoyGame => EnjoyGameNum,
            AchieveTP.GameWin => WinGameNum,
            AchieveTP.UnlockSolider => a.SoldierAttrList.Data.Count,
            AchieveTP.UnlockSkill => a.SkillAttrList.Data.Count,
            AchieveTP.UnlockHero => a.HeroAttrList.Data.Count,
            AchieveTP.SoliderLvup => a.SoldierAttrList.Data.Values.Count(s => s.Level >= need),
            AchieveTP.HeroLvup => a.HeroAttrList.Data.Values.Count(h => h.Level >= need),
            AchieveTP.EquipLvup => a.EquipAttrList.Data.Values.Count(e => e.Level >= need),
            AchieveTP.SkillLvup => a.SkillAttrList.Data.Values.Count(s => s.Level >= need),
            AchieveTP.HeroBreak => a.HeroAttrList.Data.Values.Count(h => h.Quality >= need),
            AchieveTP.Login => LoginDay,
            AchieveTP.StageLvup => MaxStageLv,
            _ => 0,
        };
    }

    /// <summary>Completes at most one line of the kind whose measure reached its goal.</summary>
    public void RefreshAchieveData(AchieveTP tTaskTP)
    {
        foreach (var line in m_AchieveDatas?.Data ?? new List<AchieveData>())
        {
            if (line.AchieveTP != (int)tTaskTP || line.Task.Complete || line.Task.GetReward) continue;
            if (Measure(tTaskTP, line.Task) < line.Task.TaskParam1) continue;
            line.Task.Complete = true;
            SDKHelper.Inst.RecordFunc("KXAchieve", new object[] { line.Task.TaskID });
            // A second line of the same kind that is also due waits for the next refresh.
            break;
        }
        // Raised even when nothing was completed, since a claim also comes through here and may
        // have to put the red point out.
        EventHelper.Inst.On("Refresh_Achievement_RedPoint");
    }

    /// <summary>Claimed lines move to their next goal, then every kind is evaluated once.</summary>
    public void RefreshAchieveData()
    {
        foreach (var line in m_AchieveDatas?.Data ?? new List<AchieveData>())
        {
            if (!(line.Task.GetReward && line.Task.Complete)) continue;
            if (!Mgr.AchieveTableData.TryGetValue(line.AchievetpID, out var items)) continue;
            // Works because the ids ascend: with steps 101, 102 and 103, a line at 101 moves to
            // 102. At 103 the result is 0, so the line stays on its last step, completed and
            // claimed.
            int next = items.FirstOrDefault(id => id > line.Task.TaskID);
            if (next != 0) line.Task = TaskOf(next);
        }
        // Runs after the swap, so a new step whose goal is already met can complete at once.
        // Counters are not reset between steps.
        for (int k = 1; k <= 12; k++) RefreshAchieveData((AchieveTP)k);
        Player.Inst.SavePlayerData();
    }
}
