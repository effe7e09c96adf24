/*
 * Builds the achievement lines from the config tables, adds game events to their counters and
 * completes steps whose goal is reached. Init must run first: it creates or tops up the lines.
 * After that AchieveRefreshEmit receives each event, updates a counter where one is kept, and
 * refreshes the matching kind, which compares Measure with the step's goal. A step moves from open
 * to complete to claimed, and only the refresh without arguments replaces a claimed step with the
 * next one.
 */
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Config;
using Phalanx.Game.DailyTasks;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using System.Globalization;

namespace Phalanx.Game.Achievements;

public partial class Achievement
{
    private static AchievementMgr Mgr => AchievementMgr.GetSingleton();

    /// <summary>
    /// Builds a fresh, unclaimed step from the row's comma-separated condition. For a hero level
    /// line "3,10" gives TaskParam1 = 3 and TaskParam2 = 10, meaning three heroes at level 10 or
    /// above. A missing row, or a part that is not a number, leaves that parameter at 0.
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
    /// Replaces the line list but leaves the counters as they are. Setting TimeStamp makes the next
    /// Init keep these lines instead of building them again.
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
        // Adds lines for table ids the saved list lacks, leaving the progress of existing lines
        // untouched.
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
                // Only a later day counts, so a repeated login or a clock set back leaves LoginDay
                // alone; the refresh below still runs.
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
            // A win counts as a game played as well as won, while a loss adds only to the played
            // count: with tParam 1, three wins and two losses give 5 played and 3 won.
            case TaskTP.WinTheGame:
                EnjoyGameNum += tParam;
                WinGameNum += tParam;
                RefreshAchieveData(AchieveTP.EnjoyGame);
                RefreshAchieveData(AchieveTP.GameWin);
                break;
            // From here to ChargeMoney the totals only accumulate; Measure reads none of them, so
            // no refresh follows.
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
                // MaxStageLv only rises, so dropping back to a lower stage cannot undo progress.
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
        // Used only by the level and quality kinds, as the minimum an item needs to be counted;
        // the other kinds ignore it.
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
            // Counts below the goal leave the step open; reaching it exactly is enough.
            if (Measure(tTaskTP, line.Task) < line.Task.TaskParam1) continue;
            line.Task.Complete = true;
            SDKHelper.Inst.RecordFunc("KXAchieve", new object[] { line.Task.TaskID });
            // Stops after one completion, so a second line of this kind that has also reached its
            // goal waits for the next refresh.
            break;
        }
        // Raised even when nothing was completed.
        GameEvents.RefreshAchievementRedPoint.Raise();
    }

    /// <summary>Claimed lines move to their next goal, then every kind is evaluated once.</summary>
    public void RefreshAchieveData()
    {
        foreach (var line in m_AchieveDatas?.Data ?? new List<AchieveData>())
        {
            if (!(line.Task.GetReward && line.Task.Complete)) continue;
            if (!Mgr.AchieveTableData.TryGetValue(line.AchievetpID, out var items)) continue;
            // Takes the first id in list order above the current one, so the ids must ascend for
            // no step to be skipped. With 101, 102, 103, a claimed 101 moves to 102; after 103 the
            // result is 0 and the line stays claimed.
            int next = items.FirstOrDefault(id => id > line.Task.TaskID);
            if (next != 0) line.Task = TaskOf(next);
        }
        // Runs after the claimed lines have moved on, so a new step whose goal is already met can
        // complete in this same call. The bound must match the highest AchieveTP value.
        for (int k = 1; k <= 12; k++) RefreshAchieveData((AchieveTP)k);
        Player.Inst.SavePlayerData();
    }
}
