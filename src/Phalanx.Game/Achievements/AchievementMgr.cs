using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;

namespace Phalanx.Game.Achievements;

/// <summary>The achievement lines of the tables: line ids ascending and each line's goals ascending.</summary>
public class AchievementMgr : CSingleton<AchievementMgr>, IRedpoint
{
    public readonly List<int> AchieveTPData = new();
    public readonly Dictionary<int, List<int>> AchieveTableData = new();

    public void OnInit()
    {
        AchieveTPData.Clear();
        AchieveTableData.Clear();
        var table = TavManager.GetSingleton().AchievementItemTable;
        for (int i = 0; i < (table?.RowNum ?? 0); i++)
        {
            var row = table!.GetDataByRow(i);
            if (row == null) continue;
            if (!AchieveTableData.TryGetValue(row.atype, out var list))
            {
                AchieveTableData[row.atype] = list = new List<int>();
                AchieveTPData.Add(row.atype);
            }
            list.Add(row.ID);
        }
        AchieveTPData.Sort();
        foreach (var list in AchieveTableData.Values) list.Sort();
    }

    public void Init() { }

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
            int claimed = 0;
            foreach (var line in ach.m_AchieveDatas?.Data ?? new List<AchieveData>())
            {
                if (!line.Task.Complete || line.Task.GetReward) continue;
                var (id, n) = RewardOf(line);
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
