/*
 * Draws the season pass and the daily quests on one screen and pays out their rewards. Inite looks
 * up the widgets once, then ShowPanel subscribes to the frame update and the events, and from
 * there OnRefresh redraws the page in view. Season rows are built by RefreshSeason when the season
 * id changes, while RefreshOnly updates their state from the player's pass record. Claim handlers
 * mark the record, hand the goods to the chest show and refresh. Experience gains arrive through
 * OnExpAdd as queued steps, which OnUpdate plays on the bar one after another.
 */
using System.Globalization;
using System.Text;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.BattlePass;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using Phalanx.Game.Shop;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;
using static Phalanx.Game.Ui.ItemWidgets;

namespace Phalanx.Game.DailyTasks;

/// <summary>
/// The lobby screen of the season pass (page 0: levels with free, video and card rewards) and the daily
/// quests (page 1). It keeps no saved state; claims change the task and pass records directly.
/// </summary>
public sealed class DaliyTaskUI : BasePanel<DaliyTaskUI>
{
    public const string UIName = "Mission";
    /// <summary>
    /// Id of the season card purchase. The recharge call, the grant and the analytics records share
    /// it, so the item paid for is the item granted.
    /// </summary>
    public const int SeasonCardRecharge = 10008;
    public const string PassVideoPlacement = "400008";

    /// <summary>
    /// The widget fields below are filled by Inite and stay null when the view has no such child,
    /// which is why the code tests them before use.
    /// </summary>
    public UiController? m_Type;
    public UiButton? m_Back, m_RewardButton, m_QuestButton, m_GetAll;
    public UiNode? m_red1, m_red2, m_redtotal;
    public UiList? m_QuestList, m_SeaonRewardList;
    public UiText? m_SeasonNumber, m_QuestName, m_SeasonLastTime, m_LevelNumber, m_SeasonTimeTitle;
    public UiProgressBar? m_SeaonProgress;
    public UiText? m_ProgressText;
    public UiButton? m_ChestBtn, m_ChargePSCD;
    public UiText? m_ChestNumber;
    public UiNode? m_PassIcon;

    /// <summary>The season whose rows are built; the rows are rebuilt only when the season changes.</summary>
    public int SessionID;
    /// <summary>
    /// RefreshOnly pairs entry i here with saved reward row i, so rows have to be added in list
    /// order and cleared together when the season changes.
    /// </summary>
    public readonly List<UI_PassCardProgress> mPassCardsRwds = new();
    /// <summary>
    /// Experience gains waiting to be played on the bar, oldest first, so that two quick gains run
    /// one after the other.
    /// </summary>
    public readonly Queue<EXPAddTask> addExpTask = new();
    /// <summary>
    /// The step now playing, or null between steps. UpdateExpAdd moves its aLast forward in place,
    /// so a step is used up by playing it.
    /// </summary>
    public EXPAddTask? mCurExpTask;

    private static TavManager Tav => TavManager.GetSingleton();

    /// <summary>0 the season pass, anything else the daily quests.</summary>
    public int Page => m_Type?.SelectedIndex ?? 0;

    public override void Inite()
    {
        Inite(UIName, true);
        mMaskType = MaskType.None;
        var v = view!;
        m_Type = v.GetController("Type");
        m_Back = v.GetChild<UiButton>("Back");
        m_RewardButton = v.GetChild<UiButton>("RewardButton");
        m_QuestButton = v.GetChild<UiButton>("QuestButton");
        m_red1 = v.GetChild("redpoint1");
        m_red2 = v.GetChild("redpoint2");
        m_redtotal = v.GetChild("redpoint_total");
        m_GetAll = v.GetChild<UiButton>("GetAll");
        m_QuestList = v.GetChild<UiList>("QuestList");
        m_SeasonNumber = v.GetChild<UiText>("SeasonNumber");
        m_QuestName = v.GetChild<UiText>("QuestName");
        m_SeasonLastTime = v.GetChild<UiText>("SeasonLastTime");
        m_LevelNumber = v.GetChild<UiText>("LevelNumber");
        m_SeaonProgress = v.GetChild<UiProgressBar>("n15");
        m_ProgressText = m_SeaonProgress?.GetChild<UiText>("title");
        m_SeaonRewardList = v.GetChild<UiList>("n24");
        m_SeasonTimeTitle = v.GetChild<UiText>("n9");
        m_ChestBtn = v.GetChild<UiButton>("n25");
        m_ChestNumber = m_ChestBtn?.GetChild<UiText>("ChestNumber");
        m_PassIcon = v.GetChild("PassIcon");
        m_ChargePSCD = v.GetChild<UiButton>("n26");
        m_Back?.OnClick.Add(OnClickToClose);
        m_GetAll?.OnClick.Add(OnClickToGetAllRewards);
        m_Type?.OnChanged.Add(() =>
        {
            // OnRefresh fills just the page in view, so switching pages has to refresh. The scroll
            // comes second because it needs the season rows to be there.
            OnRefresh();
            OnRefreshSessionListScroll();
        });
    }

    public override void ShowPanel()
    {
        // Opening the screen is the day's login.
        GameEvents.TaskRefresh.Raise(TaskTP.Login, 1);
        base.ShowPanel();
        OnRefresh();
        // Steps left over from an earlier showing are dropped, since the bar is set below from the
        // current pass values and would otherwise jump back to old ones.
        addExpTask.Clear();
        mCurExpTask = null;
        var ui = UIManager.Inst;
        // Removing a handler that is not subscribed does nothing, so taking it off first leaves
        // exactly one subscription however often the panel is shown.
        ui.UpdateAction -= OnUpdate;
        ui.UpdateAction += OnUpdate;
        // A second show while shown must not subscribe twice.
        GameEvents.PassCardExpAddRefresh.Unlisten(OnExpAdd);
        GameEvents.NewDay.Unlisten(OnRefresh);
        GameEvents.PassCardExpAddRefresh.Listen(OnExpAdd);
        GameEvents.NewDay.Listen(OnRefresh);
        var pass = Player.Inst.PassCard;
        // OnRefresh does not touch the experience bar, so its starting state is written here;
        // later changes come from the queued steps.
        WriteBar(pass.LV, pass.EXP, pass.FixExp);
        OnRefreshSessionListScroll();
    }

    public override void ClosePanel()
    {
        base.ClosePanel();
        if (UIManager.IsOnDestroy()) UIManager.Inst.UpdateAction -= OnUpdate;
        // Undoes the Listen calls of ShowPanel. Gains made while the panel is closed are not
        // queued; the next showing starts the bar from the pass values instead.
        GameEvents.PassCardExpAddRefresh.Unlisten(OnExpAdd);
        GameEvents.NewDay.Unlisten(OnRefresh);
    }

    /// <summary>
    /// The back button's way out. Unlike a bare ClosePanel it also raises the red point event,
    /// because claims made here may have changed what is left to collect.
    /// </summary>
    public void OnClickToClose()
    {
        ClosePanel();
        GameEvents.RefreshDaliyTaskRedPoint.Raise();
    }

    /// <summary>
    /// Writes level, bar and text together so they agree. The target is padded to two digits: 3 of
    /// 5 reads "3/05", while 120 of 300 reads "120/300".
    /// </summary>
    private void WriteBar(int aLevel, long aExp, long aFixed)
    {
        if (m_LevelNumber != null) m_LevelNumber.Text = aLevel.ToString(CultureInfo.InvariantCulture);
        if (m_SeaonProgress != null) m_SeaonProgress.Value = Ratio(aExp, aFixed);
        if (m_ProgressText != null) m_ProgressText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1:d2}", aExp, aFixed);
    }

    /// <summary>Percent of a target; a target of 0 (a damaged row) shows an empty bar instead of dividing by it.</summary>
    private static double Ratio(double aValue, double aTarget) => aTarget > 0 ? aValue / aTarget * 100.0 : 0;

    // ---- refresh ----

    public void OnRefresh()
    {
        bool passRed = BattlePassMgr.GetSingleton().NeedRedpoint();
        bool questRed = TaskSystem.GetSingleton().NeedRedpoint();
        if (m_red1 != null) m_red1.Visible = passRed;
        if (m_red2 != null) m_red2.Visible = questRed;
        // The total mark follows the page in view: the pass state on page 0, the quest state
        // otherwise.
        if (m_redtotal != null) m_redtotal.Visible = Page == 0 ? passRed : questRed;
        if (Page != 0) RefreshQuests();
        else RefreshSeason();
    }

    /// <summary>The saved tasks in showing order: claimable first, then open, then claimed; each group in list order.</summary>
    public static List<TaskItem> QuestOrder(IReadOnlyList<TaskItem> aTasks)
    {
        // The three filters exclude one another and together cover each combination of the two
        // flags, so no task is lost or listed twice. The result is a new list, and the saved order
        // stays as it was.
        var order = new List<TaskItem>(aTasks.Count);
        order.AddRange(aTasks.Where(t => t.Complete && !t.GetReward));
        order.AddRange(aTasks.Where(t => !t.Complete));
        order.AddRange(aTasks.Where(t => t.Complete && t.GetReward));
        return order;
    }

    private void RefreshQuests()
    {
        if (m_QuestList == null) return;
        var tasks = QuestOrder(Player.Inst.DlyTask.GetDaliyTask());
        m_QuestList.NumItems = tasks.Count;
        int stage = Player.Inst.ShownStage;
        for (int i = 0; i < tasks.Count; i++)
        {
            // Widget i shows task i of the sorted order, not of the saved list, so positions shift
            // as soon as a reward is claimed.
            if (m_QuestList.GetChildAt(i) is not UiComponent item) continue;
            var task = tasks[i];
            var row = Tav.TaskItemsTable?.GetDataByID(task.TaskID);
            var entry = new UI_Missionentry(item);
            item.Name = task.TaskID.ToString(CultureInfo.InvariantCulture);
            if (entry.m_Quest != null)
                entry.m_Quest.Text = row == null ? "" : string.Format(CultureInfo.InvariantCulture, UIManager.GetLanguage(row.TaskDesc), task.Param, task.ParamFIX);
            if (entry.m_Bar != null) entry.m_Bar.Value = Ratio(task.Param, task.ParamFIX);
            // The text is capped at the target: 7 wins of 5 read "5/5". The inner Max keeps the
            // upper bound from falling below 0, since Math.Clamp throws when its bounds are
            // reversed.
            if (entry.m_BarTitle != null)
                entry.m_BarTitle.Text = Math.Clamp(task.Param, 0, Math.Max(0, task.ParamFIX)).ToString(CultureInfo.InvariantCulture) + "/" + task.ParamFIX.ToString(CultureInfo.InvariantCulture);
            SetPage(entry.m_Complete, task.GetReward ? 1 : 0);
            if (entry.m_RewardList != null)
            {
                entry.m_RewardList.NumItems = 2;
                int numShow = row?.NumShow ?? 1;
                var rewardRow = ItemMGR.Inst.ItemConfig(task.RewardID);
                // The shown count grows with the stage and is rounded up. With a StageCoff of 0.5,
                // stage 3 and NumShow 3 it is (1.5 + 1) * 3 = 7.5, shown as 8. Without an item row
                // the coefficient is 0 and the count is NumShow itself.
                int count = (int)Math.Ceiling((double)((rewardRow?.StageCoff ?? 0f) * stage + 1f) * numShow);
                if (entry.m_RewardList.GetChildAt(0) is UiComponent r0) SetItemObj(task.RewardID, r0, count, numShow > 1);
                // The second slot shows the pass experience that comes with the quest; a missing
                // task row shows 0.
                if (entry.m_RewardList.GetChildAt(1) is UiComponent r1) SetItemObj(Player.PassExpID, r1, row?.EXP ?? 0, true);
            }
            if (entry.m_OKButton != null)
            {
                // Gray is just the look of the button. OnClickToGetReward checks the same two
                // flags again before it pays.
                entry.m_OKButton.Grayed = !(task.Complete && !task.GetReward);
                // The handler keeps the task id rather than the row position, so it still claims
                // the right task after the list has been sorted anew.
                int id = task.TaskID;
                entry.m_OKButton.OnClick.Set(() => OnClickToGetReward(id));
            }
        }
    }

    /// <summary>Fills a reward widget with an item's icon, kind and count; the count only when asked.</summary>
    public void SetItemObj(int aItemID, UiComponent aCom, int aCount, bool aShowCount)
    {
        var reward = new UI_Reward(aCom);
        var row = ItemMGR.Inst.ItemConfig(aItemID);
        if (row == null)
        {
            // An unknown item is logged and the widget keeps what it showed before.
            DebugTools.LogR("Item表没有ID" + aItemID.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (reward.m_Title != null)
        {
            reward.m_Title.Visible = aShowCount;
            reward.m_Title.Text = aCount.ToString(CultureInfo.InvariantCulture);
        }
        if (reward.m_Add != null) reward.m_Add.Visible = aShowCount;
        if (aCom.GetChild("Get") is { } got) got.Visible = false;
        // Kinds above 6 share page 6, so a kind of 9 shows page 6 and the controller is not sent
        // past it.
        SetPage(reward.m_Type, Math.Min(row.Type, 6));
        if (reward.m_Icon != null) reward.m_Icon.Url = UIManager.UIPathF + row.Icon;
    }

    private void RefreshSeason()
    {
        var pass = Player.Inst.PassCard;
        // Leftover rewards of the previous season are handled before the season check below, whose
        // early return would otherwise skip them.
        if (pass.HasLastReward)
        {
            // Card parts can be chests, which only the chest show opens; its summary names the last season.
            var goods = pass.TakeLastSessionRewards();
            if (goods.Count > 0)
            {
                var chest = OpenChestPanel.Instance;
                chest.GetTitleStr = UIManager.GetLanguage(334);
                chest.ShowPanel(goods, null);
            }
        }
        // The rows on screen already belong to this season, so updating their state is enough and
        // the list keeps its widgets.
        if (SessionID == pass.SessionID)
        {
            RefreshOnly();
            return;
        }
        mPassCardsRwds.Clear();
        var season = Tav.BattlePassTable?.GetDataByID(pass.SessionID);
        if (m_SeasonNumber != null) m_SeasonNumber.Text = pass.SessionID.ToString(CultureInfo.InvariantCulture);
        if (m_QuestName != null) m_QuestName.Text = season == null ? "" : UIManager.GetLanguage(season.PassName);
        var (first, last) = SeasonRange(season);
        // The saved rows and the table's range normally agree; a table changed under a running season shows the smaller.
        int rows = Math.Min(pass.PassRewards.Data.Count, last - first + 1);
        if (m_SeaonRewardList != null)
        {
            m_SeaonRewardList.NumItems = Math.Max(0, rows);
            // Row i stands for reward id first + i. With a range of 101 to 130 and 30 saved rows,
            // index 4 shows reward 105. A missing season gives the range 0 to -1, which makes zero
            // rows.
            for (int index = 0; index < rows; index++)
            {
                if (m_SeaonRewardList.GetChildAt(index) is not UiComponent item) continue;
                item.Name = index.ToString(CultureInfo.InvariantCulture);
                var row = new UI_PassCardProgress(item) { RewardID = first + index };
                var rewards = Tav.BattlePassRewardTable?.GetDataByID(row.RewardID);
                // Without a table row the widgets stay unfilled. The click handlers are attached
                // all the same, but OnClickPassCardReward returns when it finds no such row.
                if (rewards != null)
                {
                    ShowPassReward(row.m_Free, rewards.Content1);
                    ShowPassReward(row.m_Video, rewards.Content2);
                    ShowPassReward(row.m_Card, rewards.Content3);
                }
                // A for loop has one index variable that all its closures share, so each row
                // copies its values; otherwise the handlers would see the index as the loop left
                // it.
                int i = index, rewardId = row.RewardID;
                row.m_Free.AddClick(() => OnClickPassCardReward(i, 1, rewardId));
                row.m_Video.AddClick(() => OnClickPassCardReward(i, 2, rewardId));
                row.m_Card.AddClick(() => OnClickPassCardReward(i, 3, rewardId));
                row.m_DiamondBtn?.OnClick.Set(OnClickPassRewardAddEXP);
                mPassCardsRwds.Add(row);
            }
        }
        RefreshOnly();
        SessionID = pass.SessionID;
    }

    /// <summary>The first and the last reward-row id of a season ("first,last").</summary>
    public static (int First, int Last) SeasonRange(TavBattlePassRow? aSeason)
    {
        // The empty range is 0 to -1 so that last - first + 1 comes to 0 without a special case at
        // the caller.
        if (aSeason == null) return (0, -1);
        var ids = TavUtil.String2IntArray(aSeason.Content);
        // "101,130" gives (101, 130), and a single "101" gives (101, 101), a season of one row.
        // Ids after the second are ignored, and a piece that is not a whole number makes
        // String2IntArray throw.
        return ids.Length >= 2 ? (ids[0], ids[1]) : ids.Length == 1 ? (ids[0], ids[0]) : (0, -1);
    }

    /// <summary>A reward button shows the first part of its item: that part's count and icon.</summary>
    private static void ShowPassReward(UI_RewardItem aButton, int aItemID)
    {
        // An item without a first part leaves the button as it is. The pattern tests for null and
        // unpacks the pair in one step.
        if (ItemMGR.Inst.FirstPart(aItemID) is not (var inner, var n)) return;
        var obj = aButton.m_RewardItem;
        if (obj == null) return;
        if (obj.m_Title != null) obj.m_Title.Text = n.ToString(CultureInfo.InvariantCulture);
        if (obj.m_Icon != null) obj.m_Icon.Url = UIManager.UIPathF + inner.Icon;
        // Whether a part is taken shows on the button itself, not on the reward inside it.
        if (obj.view?.GetChild("Get") is { } got) got.Visible = false;
        SetPage(obj.m_Type, Math.Min(inner.Type, 6));
    }

    /// <summary>The season page's state, without rebuilding its rows.</summary>
    public void RefreshOnly()
    {
        var pass = Player.Inst.PassCard;
        bool card = Player.Inst.IsHaveCardSeason;
        if (m_ChestBtn != null) m_ChestBtn.Visible = pass.OverReward > 0;
        if (m_ChestNumber != null) m_ChestNumber.Text = pass.OverReward.ToString(CultureInfo.InvariantCulture);
        if (m_PassIcon != null) m_PassIcon.Visible = card;
        // With no level reached the button stands on the second row, beside the first level to reach.
        int buyRow = pass.LV == 0 ? 1 : pass.LV;
        // Stops at the shorter of the built rows and the saved rows, as the two can differ in
        // number while a new season is not yet drawn.
        for (int i = 0; i < mPassCardsRwds.Count && i < pass.PassRewards.Data.Count; i++)
        {
            var row = mPassCardsRwds[i];
            var state = pass.PassRewards.Data[i];
            // Rows count from 0 and levels from 1, so at level 3 the rows 0, 1 and 2 are reached.
            bool reached = i < pass.LV;
            // This refresh also writes to the pass record: GetAllPass relies on the flag, so a
            // refresh has to follow a level change before rewards are collected in bulk.
            state.CanGetReward = reached;
            if (row.m_Level != null) row.m_Level.Text = (i + 1).ToString(CultureInfo.InvariantCulture);
            if (row.m_DiamondBtn != null) row.m_DiamondBtn.Visible = i == buyRow;
            // Page 2 marks a row whose free and card parts are both taken; the video part does not
            // count. Otherwise 0 means reached and 1 not reached.
            SetPage(row.m_CurrentLevel, state.Content1 && state.Content3 ? 2 : reached ? 0 : 1);
            SetPage(row.m_Lock, reached ? 1 : 0);
            SetPage(row.m_Free.m_Type, 2);
            SetPage(row.m_Video.m_Type, 0);
            SetPage(row.m_Card.m_Type, 1);
            // For the three parts, page 2 means not available, 0 taken and 1 ready to claim. The
            // card part is also unavailable while the card is not owned, whatever the level.
            SetPage(row.m_Free.m_Taken, !reached ? 2 : state.Content1 ? 0 : 1);
            SetPage(row.m_Video.m_Taken, !reached ? 2 : state.Content2 ? 0 : 1);
            SetPage(row.m_Card.m_Taken, !reached || !card ? 2 : state.Content3 ? 0 : 1);
        }
        if (m_ChargePSCD != null)
        {
            if (card) m_ChargePSCD.Visible = false;
            else
            {
                m_ChargePSCD.OnClick.Set(OnClickToNuySession);
                m_ChargePSCD.Visible = true;
            }
        }
    }

    /// <summary>Scrolls the season list to the first row with anything left to reach or claim (else the last row).</summary>
    public void OnRefreshSessionListScroll()
    {
        // The list is visible on page 0 alone, so on the quest page there is nothing to scroll.
        if (Page != 0 || m_SeaonRewardList == null) return;
        int target = FirstOpenRow(Player.Inst.PassCard);
        if (target >= 0) m_SeaonRewardList.ScrollToView(target, false, true);
    }

    /// <summary>The row the season list scrolls to, or -1 when there are no rows.</summary>
    public static int FirstOpenRow(BattlePassSV aPass)
    {
        var rows = aPass.PassRewards.Data;
        // With level 3 and rows 0 to 2 fully claimed, the answer is row 3, the next to reach. An
        // unclaimed video or card part holds the list at its row, even if the player has no card.
        for (int i = 0; i < rows.Count; i++)
            if (i >= aPass.LV || !rows[i].Content1 || !rows[i].Content2 || !rows[i].Content3) return i;
        // When nothing is open this gives the last row, and for an empty list 0 - 1 = -1, which
        // the caller takes as no scrolling.
        return rows.Count - 1;
    }

    // ---- quests ----

    public void OnClickToGetReward(int aTaskID)
    {
        var task = Player.Inst.DlyTask.GetTaskData(aTaskID);
        // The task is looked up again at the click, so a second tap or a task set replaced since
        // the list was drawn pays nothing.
        if (task == null || !task.Complete || task.GetReward) return;
        var dic = CommonPopup.Instance.GetClearItemDic();
        dic[task.RewardID] = 1;
        var row = Tav.TaskItemsTable?.GetDataByID(task.TaskID);
        int exp = row?.EXP ?? 0;
        // The same id for the reward and the experience sums into one entry rather than losing one.
        dic[Player.PassExpID] = (dic.TryGetValue(Player.PassExpID, out var have) ? have : 0) + exp;
        string goods = GoodsText(dic);
        // Marked before the show and the refresh, so the redrawn list already sorts this task
        // among the claimed ones.
        task.GetReward = true;
        // The show gets its own copy, so reusing the popup's dictionary for another claim does not
        // change these goods.
        OpenChestPanel.Instance.ShowPanel(new Dictionary<int, int>(dic), null);
        OnRefresh();
        SDKHelper.Inst.RecordFunc("GetDaliyTaskRwd", task.TaskID, goods);
    }

    /// <summary>
    /// Flat id and count pairs for analytics, each value followed by a bar: 5 twice and 9 once
    /// become "5|2|9|1|".
    /// </summary>
    private static string GoodsText(Dictionary<int, int> aGoods)
    {
        var sb = new StringBuilder();
        foreach (var (id, n) in aGoods)
            sb.Append(id.ToString(CultureInfo.InvariantCulture)).Append('|').Append(n.ToString(CultureInfo.InvariantCulture)).Append('|');
        return sb.ToString();
    }

    public void OnClickToGetAllRewards()
    {
        if (Page != 0) GetAllQuests();
        else GetAllPass();
    }

    private void GetAllQuests()
    {
        var dic = CommonPopup.Instance.GetClearItemDic();
        var ids = new StringBuilder();
        long exp = 0;
        bool any = false;
        foreach (var task in Player.Inst.DlyTask.GetDaliyTask())
        {
            if (!task.Complete || task.GetReward) continue;
            any = true;
            // Equal rewards add up. Tasks paying 5, 5 and 7 with 20 experience each end as two of
            // 5, one of 7 and 60 pass experience.
            dic[task.RewardID] = (dic.TryGetValue(task.RewardID, out var have) ? have : 0) + 1;
            task.GetReward = true;
            exp += Tav.TaskItemsTable?.GetDataByID(task.TaskID)?.EXP ?? 0;
            ids.Append(task.TaskID.ToString(CultureInfo.InvariantCulture)).Append('|');
        }
        // Leaves before the experience entry is added, so with nothing to claim no chest show
        // opens for an entry of 0.
        if (!any) return;
        dic[Player.PassExpID] = (dic.TryGetValue(Player.PassExpID, out var had) ? had : 0) + (int)exp;
        string goods = GoodsText(dic);
        OpenChestPanel.Instance.ShowPanel(new Dictionary<int, int>(dic), null);
        OnRefresh();
        SDKHelper.Inst.RecordFunc("GetDaliyTaskRwd", ids.ToString(), goods);
    }

    // ---- the season pass ----

    private static TavBattlePassRow? CurrentSeason() => Tav.BattlePassTable?.GetDataByID(Player.Inst.PassCard.SessionID);

    /// <summary>
    /// Every claimable free part, every claimable card part while the card is owned, and one last-level
    /// reward per extra level; video parts are left for their videos.
    /// </summary>
    private void GetAllPass()
    {
        var pass = Player.Inst.PassCard;
        var season = CurrentSeason();
        var (first, _) = SeasonRange(season);
        bool card = Player.Inst.IsHaveCardSeason;
        var ids = new List<int>();
        for (int i = 0; i < pass.PassRewards.Data.Count; i++)
        {
            var state = pass.PassRewards.Data[i];
            // Set by RefreshOnly for the rows below the current level; rows not reached are passed
            // over.
            if (!state.CanGetReward) continue;
            var row = Tav.BattlePassRewardTable?.GetDataByID(first + i);
            if (row == null) continue;
            if (!state.Content1) { ids.Add(row.Content1); state.Content1 = true; }
            if (!state.Content3 && card) { ids.Add(row.Content3); state.Content3 = true; }
        }
        if (season != null)
            for (int i = 0; i < pass.OverReward; i++) ids.Add(season.MaxLvReward);
        pass.OverReward = 0;
        if (ids.Count == 0) return;
        // Each reward goes to the chest show as itself, as a single claim does, so it is expanded and scaled once.
        var dic = CommonPopup.Instance.GetClearItemDic();
        foreach (int id in ids) dic[id] = (dic.TryGetValue(id, out var have) ? have : 0) + 1;
        OpenChestPanel.Instance.ShowPanel(new Dictionary<int, int>(dic), null);
        Player.Inst.SavePlayerData();
        OnRefresh();
    }

    /// <summary>
    /// aPart is 1 for the free part, 2 for the video part and anything else for the card part.
    /// aIndex is the row from 0, and aRewardID is the table id bound when the row was built.
    /// </summary>
    public void OnClickPassCardReward(int aIndex, int aPart, int aRewardID)
    {
        var pass = Player.Inst.PassCard;
        var row = Tav.BattlePassRewardTable?.GetDataByID(aRewardID);
        // Row i needs level i + 1, so an index equal to the level is still locked. The check
        // against the saved rows guards the access below.
        if (aIndex >= pass.LV || aIndex < 0 || aIndex >= pass.PassRewards.Data.Count || row == null) return;
        var state = pass.PassRewards.Data[aIndex];
        switch (aPart)
        {
            case 1:
                if (!state.Content1)
                {
                    state.Content1 = true;
                    OpenChestPanel.Instance.ShowPanel(row.Content1, 1, null);
                }
                break;
            case 2:
                if (!state.Content2)
                {
                    int item = row.Content2;
                    // The part is marked in the callback, not here, so a failed video leaves it
                    // claimable. The callback reads the state afresh because a second video for
                    // the same part may have been answered first. It refreshes by itself, as the
                    // refresh at the end of this method does not wait for the video.
                    SDKHelper.Inst.LookVideo(ok =>
                    {
                        if (!ok)
                        {
                            HitHelper.Show(55);
                            return;
                        }
                        // The video may end after a season roll-over replaced the rows; then there is nothing to mark.
                        var now = Player.Inst.PassCard;
                        if (aIndex >= now.PassRewards.Data.Count || now.PassRewards.Data[aIndex].Content2) return;
                        now.PassRewards.Data[aIndex].Content2 = true;
                        OpenChestPanel.Instance.ShowPanel(item, 1, null);
                        SDKHelper.Inst.RecordFunc("GetADReward", aIndex, item, 1);
                        SDKHelper.Inst.RecordFunc("GetPSCDRwd", now.SessionID, item, 1);
                        OnRefresh();
                    }, PassVideoPlacement);
                }
                break;
            default:
                // Without the card a tap starts the purchase and marks nothing, so the reward
                // still has to be claimed after buying.
                if (!Player.Inst.IsHaveCardSeason) OnClickToNuySession();
                else if (!state.Content3)
                {
                    state.Content3 = true;
                    OpenChestPanel.Instance.ShowPanel(row.Content3, 1, null);
                }
                break;
        }
        Player.Inst.SavePlayerData();
        OnRefresh();
    }

    public void OnClickPassRewardAddEXP()
    {
        var season = CurrentSeason();
        if (season == null) return;
        // Price and amount are fixed when the popup opens, so the player pays the price shown and
        // receives the amount shown.
        int price = season.DiamondUnlock, amount = season.LevelExp;
        var items = new Dictionary<int, int> { [Player.PassExpID] = amount };
        CommonPopup.Instance.Popup(UIPopTp.Money_Btn, UIManager.GetLanguage(57), "", true, items, AwardTp.Nor,
            aMoney: () =>
            {
                // Payment comes first and the experience follows on success. The result tells the
                // popup whether the purchase went through.
                if (!Player.Inst.ReduceDiamonds(price))
                {
                    HitHelper.Show(310);
                    return false;
                }
                BattlePassMgr.GetSingleton().AddExp(amount);
                SDKHelper.Inst.RecordFunc("BuyPSCDExp", Player.Inst.PassCard.LV, price);
                OnRefresh();
                return true;
            },
            aMoneyText: price.ToString(CultureInfo.InvariantCulture), aMoneyIcon: "Icon_zuanshi");
    }

    public void OnClickToNuySession()
    {
        // Records the attempt before payment; CardSeasonRechargeEnd later records how it ended.
        SDKHelper.Inst.RecordFunc("ShopBuy", SeasonCardRecharge, Player.Inst.PlayerData.CurStage);
        SDKHelper.Inst.Recharge(SeasonCardRecharge, CardSeasonRechargeEnd, null);
    }

    public void CardSeasonRechargeEnd(int aID, bool isOk)
    {
        if (!isOk)
        {
            SDKHelper.Inst.RecordFunc("ShopBuyFail", SeasonCardRecharge);
            HitHelper.Show(56);
            return;
        }
        var p = Player.Inst;
        // Without a grant the method stops here, so neither the purchase details nor the success
        // record is sent.
        if (ShopMGR.Inst.GrantPurchase(SeasonCardRecharge) == null) return;
        RefreshOnly();
        // The stamps are in seconds and GetTimeArray takes milliseconds. Max covers a season that
        // ended while the payment ran. A remainder of 90061 seconds is recorded as
        // "01d-01h-01m-01s".
        var t = DateEx.GetTimeArray(Math.Max(0, p.PassCard.EndStamp - DateEx.Now) * 1000);
        SDKHelper.Inst.RecordFunc("BuyPSCD", p.PassCard.SessionID,
            string.Format(CultureInfo.InvariantCulture, "{0:d2}d-{1:d2}h-{2:d2}m-{3:d2}s", t[0], t[1], t[2], t[3]), p.PlayerData.CurStage);
        GameEvents.RefreshDaliyTaskRedPoint.Raise();
        bool passRed = BattlePassMgr.GetSingleton().NeedRedpoint();
        if (m_red1 != null) m_red1.Visible = passRed;
        if (m_red2 != null) m_red2.Visible = TaskSystem.GetSingleton().NeedRedpoint();
        SDKHelper.Inst.RecordFunc("ShopBuyOK", SeasonCardRecharge, SeasonCardRecharge.ToString(CultureInfo.InvariantCulture), 1);
    }

    // ---- per frame ----

    public void OnExpAdd(object?[] args)
    {
        // Expects six values in this order: old experience, new experience, target, level-up flag,
        // old level, new level. Convert accepts a boxed int as well as a long, where a direct cast
        // to long would throw on the int.
        if (args == null || args.Length < 6) return;
        addExpTask.Enqueue(new EXPAddTask
        {
            aLast = Convert.ToInt64(args[0], CultureInfo.InvariantCulture),
            aNext = Convert.ToInt64(args[1], CultureInfo.InvariantCulture),
            aFixed = Convert.ToInt64(args[2], CultureInfo.InvariantCulture),
            aLvup = Convert.ToBoolean(args[3], CultureInfo.InvariantCulture),
            aLastLV = Convert.ToInt32(args[4], CultureInfo.InvariantCulture),
            aNextLV = Convert.ToInt32(args[5], CultureInfo.InvariantCulture),
        });
        // Row states follow the new level at once, while the bar is still catching up through the
        // queue.
        RefreshOnly();
        bool red = BattlePassMgr.GetSingleton().NeedRedpoint();
        if (m_red1 != null) m_red1.Visible = red;
        if (m_redtotal != null) m_redtotal.Visible = red;
    }

    /// <summary>
    /// Plays at most one step per call and takes the next from the queue once the current one is
    /// complete.
    /// </summary>
    public void UpdateExpAdd()
    {
        if (mCurExpTask == null)
        {
            if (addExpTask.Count == 0) return;
            mCurExpTask = addExpTask.Dequeue();
        }
        var step = mCurExpTask;
        if (!step.aComplete)
        {
            // Rounding up guarantees progress in each frame of positive length: at 1/30 second,
            // 0.2 becomes 1. Frames longer than 1/6 second add 2 or more.
            step.aLast += (long)Math.Ceiling(FrameTime() * 6);
            // Overshoot is cut back to the goal, so the bar ends on the exact value. A goal below
            // the start finishes at once.
            if (step.aLast >= step.aNext)
            {
                step.aLast = step.aNext;
                step.aComplete = true;
            }
        }
        WriteBar(step.aLastLV, step.aLast, step.aFixed);
        if (step.aComplete) mCurExpTask = null;
    }

    /// <summary>
    /// Uses unscaled time, so slowing or pausing the game clock does not hold the bar. With no
    /// scene host, a frame counts as 1/30 second.
    /// </summary>
    private static float FrameTime() =>
        Phalanx.Host.Scene.SceneHost.HasCurrent ? Phalanx.Host.Scene.SceneHost.Current.Clock.UnscaledDeltaTime : 1f / 30f;

    /// <summary>The season count-down: days and hours beyond a day, else hours, minutes and seconds.</summary>
    public static string SeasonTimeText(long aRemaining)
    {
        long left = Math.Max(0, aRemaining);
        // Strictly greater, so exactly 86400 seconds takes the clock form and reads "24:00:00",
        // while 90000 seconds fills the day text with 1 and 1. A negative remainder reads
        // "00:00:00".
        if (left > 86400)
        {
            var t = DateEx.GetTimeArray(left * 1000);
            return string.Format(CultureInfo.InvariantCulture, UIManager.GetLanguage(525), t[0], t[1]);
        }
        // A full day shows as 24 hours: the day is folded into the hours.
        var p = DateEx.GetTimeArray(left * 1000);
        return string.Format(CultureInfo.InvariantCulture, "{0:d2}:{1:d2}:{2:d2}", p[0] * 24 + p[1], p[2], p[3]);
    }

    public void OnUpdate()
    {
        if (m_SeasonLastTime != null) m_SeasonLastTime.Text = SeasonTimeText(Player.Inst.PassCard.EndStamp - DateEx.Now);
        UpdateExpAdd();
        // The page is tested first, so UpdateNewDay is called from here just while the season page
        // shows, and a true result redraws it.
        if (Page == 0 && BattlePassMgr.GetSingleton().UpdateNewDay()) OnRefresh();
    }
}
