using System.Globalization;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Game.Shop;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;
using static Phalanx.Game.Ui.ItemWidgets;

namespace Phalanx.Game.Achievements;

/// <summary>
/// The achievement lines, each at its current step, with their progress; a finished step is claimed by
/// a tap on its row or with every other finished step by "claim all".
/// </summary>
public sealed class AchievementUI : BasePanel<AchievementUI>
{
    public const string UIName = "Achievement";

    public UiText? m_title;
    public UiList? m_list;
    public UiButton? m_back, m_GetAllBtn;
    public UiNode? m_redTotal;

    private static TavManager Tav => TavManager.GetSingleton();

    public override void Inite()
    {
        Inite(UIName, true);
        mMaskType = MaskType.None;
        var v = view!;
        m_title = v.GetChild<UiText>("title");
        m_list = v.GetChild<UiList>("list");
        m_back = v.GetChild<UiButton>("back");
        m_GetAllBtn = v.GetChild<UiButton>("GetAll");
        m_redTotal = v.GetChild("redpoint_total");
        m_back?.OnClick.Add(ClosePanel);
        m_GetAllBtn?.OnClick.Add(OnClickToGetAllRewards);
    }

    public override void ShowPanel()
    {
        base.ShowPanel();
        Refresh();
        m_list?.ScrollPane?.SetPosY(0, false);
    }

    public override void ClosePanel()
    {
        base.ClosePanel();
        GameEvents.RefreshAchievementRedPoint.Raise();
    }

    /// <summary>The lines in showing order: claimable, then open, then claimed; each group keeps list order.</summary>
    public static List<AchieveData> LineOrder(IEnumerable<AchieveData?> aLines)
    {
        var lines = aLines.Where(l => l != null).Select(l => l!).ToList();
        var order = new List<AchieveData>(lines.Count);
        order.AddRange(lines.Where(l => l.Task.Complete && !l.Task.GetReward));
        order.AddRange(lines.Where(l => !l.Task.Complete));
        order.AddRange(lines.Where(l => l.Task.Complete && l.Task.GetReward));
        return order;
    }

    public void Refresh()
    {
        // The dot tells what waited before the lines below move on.
        if (m_redTotal != null) m_redTotal.Visible = AchievementMgr.GetSingleton().NeedRedpoint();
        var ach = Player.Inst.AchieveData;
        ach.RefreshAchieveData();
        if (m_list == null) return;
        var lines = LineOrder(ach.m_AchieveDatas?.Data ?? new List<AchieveData>());
        m_list.NumItems = lines.Count;
        for (int i = 0; i < lines.Count; i++)
            if (m_list.GetChildAt(i) is UiComponent item) Bind(new UI_AchievementDetail(item), lines[i]);
    }

    private void Bind(UI_AchievementDetail row, AchieveData line)
    {
        var task = line.Task;
        row.view.Name = line.AchievetpID.ToString(CultureInfo.InvariantCulture);
        row.AddClick(() => OnClickRow(row, line));
        SetPage(row.m_State, !task.Complete ? 0 : task.GetReward ? 2 : 1);
        var step = Tav.AchievementItemTable?.GetDataByID(task.TaskID);
        var kind = Tav.AchievementTPTable?.GetDataByID(line.AchievetpID);
        if (row.m_Stage != null) row.m_Stage.Url = step == null ? null : UIManager.UIPathF + step.AchieveLv;
        if (row.m_TaskTitle != null) row.m_TaskTitle.Text = kind == null ? "" : UIManager.GetLanguage(kind.Desc);
        if (row.m_TaskDetail != null)
        {
            string text = step == null ? "" : UIManager.GetLanguage(step.languegeId);
            row.m_TaskDetail.Text = task.TaskParam2 != 0
                ? string.Format(CultureInfo.InvariantCulture, text, task.TaskParam1, task.TaskParam2)
                : string.Format(CultureInfo.InvariantCulture, text, task.TaskParam1);
        }
        ShowReward(row.m_Reward, step?.RewardItem ?? 0);
        var (value, text2) = Progress(line);
        if (row.m_Progress.m_Bar != null) row.m_Progress.m_Bar.Value = value;
        if (row.m_Progress.m_Title != null) row.m_Progress.m_Title.Text = text2;
    }

    /// <summary>The reward shows the first part of the step's reward item: its count and icon.</summary>
    private static void ShowReward(UI_RewardSmall aReward, int aItemID)
    {
        if (ItemMGR.Inst.FirstPart(aItemID) is not (var inner, var n)) return;
        if (aReward.m_LootNumber != null) aReward.m_LootNumber.Text = n.ToString(CultureInfo.InvariantCulture);
        if (aReward.m_LootICON != null) aReward.m_LootICON.Url = UIManager.UIPathF + inner.Icon;
        if (aReward.view?.GetChild("Get") is { } got) got.Visible = false;
        SetPage(aReward.m_Type, inner.Type);
    }

    /// <summary>The bar value (percent, not clamped) and the text of a line's progress.</summary>
    public static (double Value, string Text) Progress(AchieveData aLine)
    {
        var task = aLine.Task;
        long target = task.TaskParam1;
        var kind = (AchieveTP)aLine.AchieveTP;
        // A target of 0 (a damaged row) shows an empty bar instead of dividing by it.
        double Ratio(long v) => target > 0 ? (double)v / target * 100.0 : 0;
        var ach = Player.Inst.AchieveData;
        if (kind == AchieveTP.StageLvup)
        {
            long best = ach.MaxStageLv;
            return (Ratio(best), (best >= target ? "1" : "0") + "/1");
        }
        if (aLine.AchieveTP < (int)AchieveTP.EnjoyGame || aLine.AchieveTP > (int)AchieveTP.Login) return (0, "");
        long value = ach.Measure(kind, task);
        long shown = Math.Clamp(value, 0, Math.Max(0, target));
        return (Ratio(value), shown.ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A tap on a row claims its finished step; open and claimed rows do nothing.</summary>
    private void OnClickRow(UI_AchievementDetail aRow, AchieveData aLine)
    {
        if (!aLine.Task.Complete || aLine.Task.GetReward) return;
        int taskId = aLine.Task.TaskID;
        // The same goods as "claim all" pays for this step.
        var (id, n) = AchievementMgr.RewardOf(aLine);
        if (id != 0) OpenChestPanel.Instance.ShowPanel(id, n, () => aRow.PlayTransition(Refresh));
        SDKHelper.Inst.RecordFunc("GetAchieveRwd", taskId, id, n);
        AchievementMgr.GetSingleton().GetAchievementReward(aLine);
        if (id == 0) Refresh();
    }

    public void OnClickToGetAllRewards()
    {
        var goods = CommonPopup.Instance.GetClearItemDic();
        int claimed = AchievementMgr.GetSingleton().GetAllAchievementRewards(goods);
        if (claimed == 0) return;
        if (goods.Count > 0) OpenChestPanel.Instance.ShowPanel(new Dictionary<int, int>(goods), null);
        Refresh();
    }
}
