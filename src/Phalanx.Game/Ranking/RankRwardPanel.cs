/*
 * Shows the stage ladder in a virtual list and lets the player claim its awards. Inite flattens
 * headers and award ids into mShowIDs and sizes both lists from it. ShowPanel then picks the node
 * to highlight and scrolls to it, while ItemRenderer draws each row on demand from its entry. The
 * arrow buttons and the scroll handler share curIndex, and SetLastNestStage redraws the header
 * whenever it changes. A tap goes to itemClick, which claims through StageRankMGR and refreshes
 * the rows.
 */
using System.Globalization;
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Lobby;
using Phalanx.Game.Progression;
using Phalanx.Game.Shop;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Ranking;

/// <summary>
/// The stage ladder as a scrolling path of rank nodes grouped by medal stage: item awards claimed once a
/// rank is reached, or the feature a rank unlocks. A header row with the stage's map picture opens each stage.
/// </summary>
public sealed class RankRwardPanel : BasePanel<RankRwardPanel>
{
    public UiList? mGlist, mBgGlist;
    public UiButton? mReturnBtn;
    public UiLoader? mLastStageLoader, mNextStageLoader;
    public UiNode? mArrowUp, mArrowDown, mRedL, mRedN;

    /// <summary>Degrees the ladder leans back.</summary>
    public float mRotax = 30f;
    public string[] mNames = [];
    public string mStairStr = "";
    /// <summary>
    /// Number of medal stages: the ladder rows divided by PerStage, rounded up, and at least 1.
    /// With 25 rows per stage, 50 rows give 2 stages and 51 give 3.
    /// </summary>
    public int mMaxtStage;
    /// <summary>
    /// Number of entries in mShowIDs. The list itself has two more rows, a blank one at each end,
    /// so entry e is drawn in list row e + 1.
    /// </summary>
    public int itemNum;
    /// <summary>
    /// Distance from the top of one row to the next, line gap included. It stays 0 when there is no
    /// list, and GlistScroll then leaves the current stage alone.
    /// </summary>
    public float mItemHeight;
    /// <summary>
    /// Zero-based medal stage shown in the header. Medal pictures, StageUpTable and IsStageRed are
    /// given one-based numbers instead.
    /// </summary>
    public int curIndex;
    /// <summary>
    /// Award row id of the highlighted node, or -1 when the ladder has no award rows.
    /// </summary>
    public int mCurStageID = -1;
    public TavStageLootTable? mLootTable;

    /// <summary>Ladder entries: each medal stage's header (holding the stage index) then its award row ids.</summary>
    public readonly List<int> mShowIDs = new();
    /// <summary>Entry position of each medal stage's header.</summary>
    public int[] mGlistIndexs = [];

    private static StageRankMGR Rank => StageRankMGR.Inst;

    /// <summary>
    /// Ladder rows in one medal stage. The floor of 1 keeps the divisions by it valid when a
    /// configured factor is zero.
    /// </summary>
    private static int PerStage
    {
        get
        {
            var c = CommonData.Instance;
            return Math.Max(1, c.MaxStar * c.MaxStairs);
        }
    }

    public override void Inite()
    {
        base.Inite("RankRwardPanel", true);
        mLootTable = TavManager.GetSingleton().StageLootTable;
        int rows = mLootTable?.RowNum ?? 0;
        // A ladder that fills its last stage exactly has no further, empty stage to show.
        mMaxtStage = Math.Max(1, (rows + PerStage - 1) / PerStage);
        mNames = new string[mMaxtStage];
        for (int k = 0; k < mMaxtStage; k++) mNames[k] = UIManager.GetLanguage(10 + k);
        mStairStr = UIManager.GetLanguage(70);
        // Needs mMaxtStage from above, and must run before itemNum is taken from mShowIDs.
        BuildEntries();

        var v = view!;
        mGlist = v.GetChild<UiList>("List");
        mBgGlist = v.GetChild<UiList>("Bg");
        mReturnBtn = v.GetChild<UiButton>("ReturnBtn");
        mLastStageLoader = v.GetChild<UiLoader>("LastIcon");
        mNextStageLoader = v.GetChild<UiLoader>("Nextcon");
        mArrowUp = v.GetChild("ArrowUp");
        mArrowDown = v.GetChild("ArrowDown");
        mRedL = v.GetChild("RedL");
        mRedN = v.GetChild("RedN");
        if (v.GetChild<UiText>("title") is { } title) title.Text = UIManager.GetLanguage(115015);

        // Set before NumItems, because ItemRenderer uses it to recognise the blank last row.
        itemNum = mShowIDs.Count;
        if (mGlist != null)
        {
            mGlist.ItemRenderer = ItemRenderer;
            mGlist.SetVirtual();
            // A row is borrowed from the pool only to measure its height, then handed back.
            var probe = mGlist.GetFromPool();
            mItemHeight = probe.Height + mGlist.LineGap;
            mGlist.ReturnToPool(probe);
            mGlist.NumItems = itemNum + 2;
            mGlist.ScrollPane!.OnScroll.Add(GlistScroll);
        }
        if (mBgGlist != null)
        {
            mBgGlist.ItemRenderer = static (_, _) => { };
            mBgGlist.SetVirtual();
            var probe = mBgGlist.GetFromPool();
            float bgHeight = Math.Max(1f, probe.Height + mBgGlist.LineGap);
            mBgGlist.ReturnToPool(probe);
            // Enough background rows to cover the full height of the ladder, rounded up. This uses
            // mItemHeight, so the ladder list has to be measured first.
            mBgGlist.NumItems = (int)Math.Ceiling(mItemHeight * (itemNum + 2) / bgHeight);
        }
        // Both lists lean back about their middle, so the path climbs away from the player; the rows lean with
        // them, the way a path drawn on the ground does.
        foreach (var list in new[] { mGlist, mBgGlist })
        {
            if (list == null) continue;
            list.SetPivot(0.5f, 0.5f, false);
            list.RotationX = mRotax;
        }
        mReturnBtn?.OnClick.Add(ClosePanel);
        mLastStageLoader?.OnClick.Add(LastClick);
        mNextStageLoader?.OnClick.Add(NextClick);
    }

    /// <summary>
    /// Merges the stage headers with the award ids in a single pass, which relies on ShowIdList
    /// being ordered by stage. Three ids in stages 1, 1 and 2 give the entries header 0, id, id,
    /// header 1, id, and mGlistIndexs becomes 0, 3. A stage without awards still gets its header,
    /// and ids beyond the last stage are left out.
    /// </summary>
    private void BuildEntries()
    {
        mShowIDs.Clear();
        mGlistIndexs = new int[mMaxtStage];
        var ids = Rank.ShowIdList;
        int p = 0;
        for (int k = 0; k < mMaxtStage; k++)
        {
            mGlistIndexs[k] = mShowIDs.Count;
            mShowIDs.Add(k);
            while (p < ids.Count && StageOf(ids[p]) <= k + 1) mShowIDs.Add(ids[p++]);
        }
    }

    /// <summary>
    /// One-based medal stage of a ladder row, which is why callers compare it with k + 1 or
    /// subtract 1.
    /// </summary>
    private static int StageOf(int id)
    {
        Formula.StageLevelAnalysis(id, out int stage, out _, out _);
        return stage;
    }

    public override void ShowPanel()
    {
        base.ShowPanel();
        if (MainBasePanel.HasInstance) MainBasePanel.Instance.ClosePanel();
        int maxStage = Player.Inst.PlayerData.MaxStage;
        // The clamp holds a stored stage beyond the table on the last medal stage.
        int k = Math.Clamp(maxStage / PerStage, 0, mMaxtStage - 1);
        // The highlighted node is the last award row the player has reached, looked for from the row before this stage's first.
        var ids = Rank.ShowIdList;
        // A stage without a usable start index is searched from the beginning of the list.
        int p = k < Rank.StageIndex.Length && Rank.StageIndex[k] >= 0 ? Rank.StageIndex[k] : 0;
        // Starting one row back covers a player who has entered this stage but not reached its
        // first award. The loop below needs ascending ids: with ids 3, 7, 12 and a best stage of 8
        // it ends on 7. If not even the first id is reached, the first one is still highlighted.
        int index = Math.Max(0, p - 1);
        while (p < ids.Count && ids[p] <= maxStage) index = p++;
        curIndex = k;
        mCurStageID = index < ids.Count ? ids[index] : -1;
        mGlist?.RefreshVirtualList();
        // An id that is not found gives -1, which becomes the top of the list.
        int entry = Math.Max(0, mShowIDs.IndexOf(mCurStageID, HeaderOfEntryStage(index)));
        // The node sits in list row entry + 1, so this offset leaves one row visible above it.
        ScrollTo(mItemHeight * entry);
        SetLastNestStage();
    }

    /// <summary>Where the search for an award row starts: its own stage's header, so a header value that equals an id is passed over.</summary>
    private int HeaderOfEntryStage(int showIndex)
    {
        var ids = Rank.ShowIdList;
        if (showIndex >= ids.Count) return 0;
        int stage = Math.Clamp(StageOf(ids[showIndex]) - 1, 0, mMaxtStage - 1);
        return mGlistIndexs[stage] + 1;
    }

    /// <summary>
    /// Raised while ScrollTo moves the list, so that GlistScroll syncs the background but does not
    /// change curIndex.
    /// </summary>
    private bool scrollingToStage;

    /// <summary>
    /// Scrolls for a stage the screen chose itself. Near the end of the list the scroll stops short of the
    /// stage's header, so the scroll handler must not take that position for a different stage.
    /// </summary>
    private void ScrollTo(float y)
    {
        if (mGlist?.ScrollPane is not { } pane) return;
        scrollingToStage = true;
        try
        {
            pane.PosY = y;
            mGlist.RefreshVirtualList();
            SyncBackground();
        }
        finally { scrollingToStage = false; }
    }

    private void SyncBackground()
    {
        if (mGlist?.ScrollPane is not { } pane || mBgGlist?.ScrollPane is not { } bg) return;
        bg.PosY = pane.PosY;
        mBgGlist.RefreshVirtualList();
    }

    public override void ClosePanel()
    {
        // Without this check, closing a panel that is already hidden would bring up the main
        // panel.
        if (!Visiable()) return;
        base.ClosePanel();
        if (MainBasePanel.HasInstance) MainBasePanel.Instance.ShowPanel();
    }

    public void SetLastNestStage()
    {
        bool hasLast = curIndex != 0, hasNext = curIndex + 1 < mMaxtStage;
        // There is no medal before the first stage nor after the last: a hidden loader loads nothing.
        if (mLastStageLoader != null)
        {
            // Medal pictures are numbered from 1, so the previous stage's number equals curIndex
            // and the next one's is curIndex + 2. With curIndex 2, the third stage, these are lv2
            // and lv4; the red dots below use the same numbers.
            mLastStageLoader.Url = hasLast ? UIManager.UIPathF + "lv" + curIndex.ToString(CultureInfo.InvariantCulture) : null;
            mLastStageLoader.Visible = hasLast;
        }
        if (mNextStageLoader != null)
        {
            mNextStageLoader.Url = hasNext ? UIManager.UIPathF + "lv" + (curIndex + 2).ToString(CultureInfo.InvariantCulture) : null;
            mNextStageLoader.Visible = hasNext;
        }
        if (mArrowUp != null) mArrowUp.Visible = hasLast;
        if (mArrowDown != null) mArrowDown.Visible = hasNext;
        if (mRedL != null) mRedL.Visible = hasLast && Rank.IsStageRed(curIndex);
        if (mRedN != null) mRedN.Visible = hasNext && Rank.IsStageRed(curIndex + 2);
    }

    public void LastClick() => GoToStage(Math.Max(curIndex - 1, 0));

    public void NextClick() => GoToStage(Math.Min(curIndex + 1, mMaxtStage - 1));

    private void GoToStage(int k)
    {
        curIndex = k;
        // Puts the header two rows below the top, the very position at which GlistScroll switches
        // to this stage. For the first stage the offset is held at 0.
        ScrollTo(mItemHeight * Math.Max(0, mGlistIndexs[curIndex] - 1));
        SetLastNestStage();
    }

    /// <summary>The header follows the scrolling: the stage whose header has passed the top becomes the current one.</summary>
    public void GlistScroll()
    {
        SyncBackground();
        if (scrollingToStage || mGlist?.ScrollPane is not { } pane || mItemHeight <= 0) return;
        // List row now at the top of the view. A header at entry 6 lies in list row 7 and becomes
        // current once a reaches 5, since 5 + 1 >= 6.
        int a = (int)Math.Floor(pane.PosY / mItemHeight);
        // Each scroll event moves the current stage by one step at most, forward to n or back by
        // one.
        int n = Math.Min(curIndex + 1, mMaxtStage - 1);
        int before = curIndex;
        if (a + 1 >= mGlistIndexs[n]) curIndex = n;
        else if (a + 1 < mGlistIndexs[curIndex]) curIndex = Math.Max(curIndex - 1, 0);
        if (curIndex != before) SetLastNestStage();
    }

    /// <summary>
    /// Decides by position and not by the value in mShowIDs, because a header's stage index can
    /// equal an award id. For an award entry, stage is -1.
    /// </summary>
    private bool IsHeader(int entry, out int stage)
    {
        stage = Array.IndexOf(mGlistIndexs, entry);
        return stage >= 0;
    }

    /// <summary>
    /// Centre of a node whose position is a percentage of the free width: 0 touches the left edge
    /// and 100 the right. A node 100 wide in a row of 500 at position 75 lands at 50 + 400 * 0.75 =
    /// 350.
    /// </summary>
    private static float NodeX(UiComponent rank, float rowWidth, int pos) =>
        rank.Width * 0.5f + (rowWidth - rank.Width) * pos * 0.01f;

    public void ItemRenderer(int index, UiNode node)
    {
        if (node is not UiComponent row) return;
        if (index == 0 || index == itemNum + 1)
        {
            // The blank end rows are made transparent rather than hidden, so they keep their place
            // in the list.
            row.Alpha = 0;
            return;
        }
        // Rows are reused, so one that served as a blank end has to be made visible again.
        row.Alpha = 1;
        var line = row.GetChild("line");
        var rank = row.GetChild<UiComponent>("Rank");
        var stageCtl = row.GetController("Stage");
        int e = index - 1;
        if (IsHeader(e, out int k))
        {
            if (stageCtl != null) stageCtl.SelectedIndex = 1;
            row.Name = "";
            if (rank != null) rank.X = row.Width * 0.5f;
            DrawLine(index, row, rank, line);
            var up = TavManager.GetSingleton().StageUpTable?.GetDataByID(k + 1);
            if (row.GetChild<UiLoader>("icon") is { } icon) icon.Url = up == null ? null : UIManager.UIPathF + up.Stage_Map;
            return;
        }
        int id = mShowIDs[e];
        if (stageCtl != null) stageCtl.SelectedIndex = 0;
        // itemClick reads the award id back from this name.
        row.Name = id.ToString(CultureInfo.InvariantCulture);
        var loot = mLootTable?.GetDataByID(id);
        int s = Rank.GetStageState(id);
        if (rank == null || loot == null) return;
        rank.X = NodeX(rank, row.Width, loot.RankAwardPos);
        // Must follow the assignment of rank.X, where the segment starts.
        DrawLine(index, row, rank, line);
        Formula.StageLevelAnalysis(id, out int m, out int t, out _);
        string stair = t.ToString(CultureInfo.InvariantCulture);
        if (rank.GetChild<UiText>("RankTitle") is { } title)
            title.Text = (m - 1 >= 0 && m - 1 < mNames.Length ? mNames[m - 1] : "") + stair + mStairStr;
        if (rank.GetChild<UiLoader>("RankMedal") is { } medal) medal.Url = UIManager.UIPathF + "lv" + m.ToString(CultureInfo.InvariantCulture);
        if (rank.GetChild<UiText>("RankLevel") is { } level) level.Text = stair;
        if (rank.GetController("State") is { } state) state.SelectedIndex = Math.Clamp(s, 0, state.PageCount - 1);
        if (rank.GetController("Cur") is { } cur) cur.SelectedIndex = id == mCurStageID ? 1 : 0;

        var left = rank.GetChild<UiComponent>("AwardL");
        var right = rank.GetChild<UiComponent>("AwardR");
        // The award box goes on the side with more room: left of a node past the middle, otherwise
        // right, including at exactly 50.
        var box = loot.RankAwardPos > 50 ? left : right;
        var other = box == left ? right : left;
        if (other != null) other.Visible = false;
        if (box == null) return;
        box.Visible = true;
        if (box.GetController("State") is { } boxState) boxState.SelectedIndex = Math.Clamp(s, 0, boxState.PageCount - 1);
        FillAward(box, id, loot);

        // Only a reached, unclaimed item award takes a tap.
        box.OnClick.Clear();
        // State 1 is the claimable one; itemClick checks for it again before claiming.
        box.Touchable = s == 1;
        if (s == 1)
        {
            var sender = box;
            // Added afresh on each render after the clear above; otherwise a reused row would
            // stack up handlers, and one tap would run several.
            box.OnClick.Add(() => itemClick(sender));
        }
    }

    private static void FillAward(UiComponent box, int id, TavStageLootRow loot)
    {
        var award = box.GetChild<UiComponent>("award");
        var numble = box.GetChild<UiText>("Numble");
        var titleName = box.GetChild<UiText>("TitleName");
        var lockInfo = box.GetChild<UiText>("LockInfo");
        // Type 1 awards an item, with RankAwardID looked up in ItemTable. For other types the same
        // field is looked up in FuncOpenTable and names the feature unlocked.
        bool isItem = loot.RankAwardType == 1;
        if (award != null) award.Visible = isItem;
        if (numble != null) numble.Visible = isItem;
        if (titleName != null) titleName.Visible = isItem;
        if (lockInfo != null) lockInfo.Visible = !isItem;
        var idText = id.ToString(CultureInfo.InvariantCulture);
        var awardText = loot.RankAwardID.ToString(CultureInfo.InvariantCulture);
        if (isItem)
        {
            var item = TavManager.GetSingleton().ItemTable?.GetDataByID(loot.RankAwardID);
            if (item == null)
            {
                // An award id missing from the item table is logged and the box left blank, so one
                // bad row does not stop the list from drawing.
                DebugTools.LogR("策划！！！StageLoot表-stageID:" + idText + "    RankAwardID  ItemID： " + awardText + "不存在！！！");
                if (award != null) award.Visible = false;
                if (numble != null) numble.Text = "";
                if (titleName != null) titleName.Text = "";
                return;
            }
            if (award != null)
            {
                ItemMGR.Inst.SetItemPre(loot.RankAwardID, award, loot.RankAwardNum, false, -1, "");
                // The amount is written to Numble below, so the icon's own plus sign and count are
                // hidden.
                if (award.GetChild("+") is { } plus) plus.Visible = false;
                if (award.GetChild("title") is { } count) count.Visible = false;
            }
            if (numble != null) numble.Text = "+" + loot.RankAwardNum.ToString(CultureInfo.InvariantCulture);
            if (titleName != null) titleName.Text = UIManager.GetLanguage(item.Name);
            return;
        }
        var func = TavManager.GetSingleton().FuncOpenTable?.GetDataByID(loot.RankAwardID);
        if (func == null)
        {
            DebugTools.LogR("策划！！！StageLoot表-stageID:" + idText + "    RankAwardID功能ID： " + awardText + "不存在！！！");
            if (lockInfo != null) lockInfo.Text = "";
            return;
        }
        if (lockInfo != null) lockInfo.Text = UIManager.GetLanguage(71).Replace("{0}", UIManager.GetLanguage(func.Name), StringComparison.Ordinal);
    }

    /// <summary>The path segment from this row's node down to the next entry's node; none after the last entry.</summary>
    private void DrawLine(int index, UiComponent row, UiComponent? rank, UiNode? line)
    {
        if (line == null || rank == null) return;
        // The last entry is in list row itemNum, and reading the entry after it would run past
        // mShowIDs.
        if (index == itemNum)
        {
            line.Visible = false;
            return;
        }
        line.Visible = true;
        // This row shows entry index - 1, so index is already the entry below it.
        int next = index; // entry of the next row
        float b;
        if (IsHeader(next, out _)) b = row.Width * 0.5f;
        else
        {
            var loot = mLootTable?.GetDataByID(mShowIDs[next]);
            b = NodeX(rank, row.Width, loot?.RankAwardPos ?? 50);
        }
        // Height of the next node in this row's coordinates, taking it to sit at the same Y within
        // its own row.
        float d = rank.Y + row.Height + (mGlist?.LineGap ?? 0);
        float dx = rank.X - b, dy = rank.Y - d;
        line.SetPosition(rank.X, rank.Y);
        // A node straight below gives dx 0 and a negative dy, so the angle is 180 degrees and the
        // result -270, the same as 90. A node equally far right and down gives 45.
        line.Rotation = MathF.Atan2(dx, dy) * (-180f / MathF.PI) - 90f;
        line.Width = MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>Claims the award of the tapped node's row, unless a reward show is running.</summary>
    public void itemClick(UiNode sender)
    {
        if ((OpenChestPanel.HasInstance && OpenChestPanel.Instance.Visiable())
            || (CongratulationsPanel.HasInstance && CongratulationsPanel.Instance.Visiable())) return;
        // The tapped box lies inside the rank node, which lies inside the row, hence two parents
        // up.
        var row = sender.Parent?.Parent;
        if (row == null || !int.TryParse(row.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) return;
        if (Rank.GetStageState(id) != 1) return;
        var loot = mLootTable?.GetDataByID(id);
        if (loot == null) return;
        // Claimed before the reward show opens, so the refresh below draws the row in its new
        // state.
        Rank.AvailableRankAward(id);
        OpenChestPanel.Instance.ShowPanel(loot.RankAwardID, loot.RankAwardNum, null);
        mGlist?.RefreshVirtualList();
        // Claiming can change the red dots of the neighbouring stages.
        SetLastNestStage();
    }
}
