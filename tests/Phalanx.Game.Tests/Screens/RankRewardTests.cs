/*
 * Draws the rank reward panel over a small hand-made ladder and checks its rows, the paths between
 * nodes, its header and its claims. The constructor writes the medal sizes and the tables into
 * shared game state, so it has to run before the panel is shown, and Dispose closes that world
 * again. Show stores the player's best rung and opens the panel, which builds its list of entries;
 * Row then draws a single entry on a detached row for the test to inspect. Claims go through a
 * box's click event and are read back from the item counts and the stage states.
 */
using Phalanx.Game.Config;
using Phalanx.Game.Progression;
using Phalanx.Game.Ranking;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;
using static Phalanx.Game.Tests.Progression.ProgressWorld;

namespace Phalanx.Game.Tests.Screens;

public sealed class RankRewardTests : IDisposable
{
    /// <summary>
    /// "Bronze " ends and " stair" begins with a space because a node's title is joined from the
    /// stage name, the stair number and the stair word, as in "Bronze 2 stair".
    /// </summary>
    private readonly DialogWorld w = new((10, "青铜", "Bronze "), (11, "白银", "Silver "), (12, "黄金", "Gold "),
        (70, "阶", " stair"), (71, "解锁 {0}", "Unlocks {0}"), (5002, "钻石", "Diamonds"), (5001, "金币", "Coins"), (6012, "离线收益", "Offline income"));

    public RankRewardTests()
    {
        // Three medal stages of three stairs of three stars. Awards: stage 1 at ids 3 (item, centre) and 6
        // (feature, just right of centre), stage 2 at 12 (item, far left), stage 3 at 21 (item).
        var c = CommonData.Instance;
        // Three stars times three stairs make nine rungs to a medal stage. Rung 12 so lies in
        // stage 12 / 9 = 1 and on stair (12 % 9) / 3 = 1, both counted from 0; the title shows the
        // stair from 1.
        c.MaxStar = 3;
        c.MaxStairs = 3;
        // Ids start at 0 and cover all 3 x 9 rungs. Rows that get no award below keep type 0 and
        // have no node in the list.
        var rows = Enumerable.Range(0, 27).Select(i => new TavStageLootRow { ID = i }).ToArray();
        (rows[3].RankAwardType, rows[3].RankAwardID, rows[3].RankAwardNum, rows[3].RankAwardPos) = (1, 1002, 25, 50);
        (rows[6].RankAwardType, rows[6].RankAwardID, rows[6].RankAwardPos) = (2, 1012, 51);
        (rows[12].RankAwardType, rows[12].RankAwardID, rows[12].RankAwardNum, rows[12].RankAwardPos) = (1, 1002, 30, 0);
        (rows[21].RankAwardType, rows[21].RankAwardID, rows[21].RankAwardNum, rows[21].RankAwardPos) = (1, 1001, 100, 75);
        w.W.Tav.StageLootTable = Table<TavStageLootTable, TavStageLootRow>(rows);
        w.W.Tav.StageUpTable = Table<TavStageUpTable, TavStageUpRow>(
            Enumerable.Range(1, 3).Select(i => new TavStageUpRow { ID = i, Stage_Map = "medal_" + i }).ToArray());
        w.W.Tav.FuncOpenTable = Table<TavFuncOpenTable, TavFuncOpenRow>(new TavFuncOpenRow { ID = 1012, Name = 6012 });
        w.Items();
        // The names go onto rows that the item table already holds, so this has to follow Items();
        // a missing row would throw here.
        w.W.Tav.ItemTable!.GetDataByID(1001)!.Name = 5001;
        w.W.Tav.ItemTable!.GetDataByID(1002)!.Name = 5002;
    }

    public void Dispose() => w.Dispose();

    private RankRwardPanel Show(int maxStage)
    {
        // Stored before the panel opens, because node states, current stage and dots are worked
        // out from it.
        w.A.MaxStage = maxStage;
        var panel = RankRwardPanel.Instance;
        panel.ShowPanel();
        return panel;
    }

    /// <summary>List row <paramref name="index"/> drawn on a fresh row of the list's own template.</summary>
    private static UiComponent Row(RankRwardPanel p, int index)
    {
        var row = (UiComponent)p.mGlist!.GetFromPool();
        p.ItemRenderer(index, row);
        return row;
    }

    private static UiComponent Rank(UiComponent row) => row.GetChild<UiComponent>("Rank")!;

    [Fact]
    public void Each_medal_stage_opens_with_a_header_and_the_list_has_an_empty_row_at_each_end()
    {
        var p = Show(0);
        Assert.Equal(3, p.mMaxtStage);
        // Headers and awards share one list: 0, 1 and 2 are medal stages, while 3, 6, 12 and 21
        // are rung ids, each placed behind the header of stage id / 9. mGlistIndexs then holds the
        // positions of the three headers in that list.
        Assert.Equal([0, 3, 6, 1, 12, 2, 21], p.mShowIDs);
        Assert.Equal([0, 3, 5], p.mGlistIndexs);
        // Seven entries plus an empty row at each end. List row n therefore draws entry n - 1: row
        // 4 is entry 3, the second stage's header.
        Assert.Equal(9, p.mGlist!.NumItems);
        Assert.Equal(0f, Row(p, 0).Alpha);
        Assert.Equal(0f, Row(p, 8).Alpha);
        var header = Row(p, 4);
        Assert.Equal(1f, header.Alpha);
        Assert.Equal(1, header.GetController("Stage")!.SelectedIndex);
        Assert.Equal("ui://KX/medal_2", header.GetChild<UiLoader>("icon")!.Url);
        // The path ends at the last entry.
        Assert.True(Row(p, 6).GetChild("line")!.Visible);
        Assert.False(Row(p, 7).GetChild("line")!.Visible);
    }

    /// <summary>
    /// The place is a percentage of the width the node leaves free: 100 + (720 - 200) x 51 / 100 =
    /// 365.2, and place 0 gives 100. The box stands on the right at 0 and 50 and on the left at 51,
    /// so it changes sides just past the centre.
    /// </summary>
    [Theory]
    // list row, box shown, box hidden, node x for a 720 wide row and a 200 wide node
    [InlineData(2, "AwardR", "AwardL", 360f)]
    [InlineData(3, "AwardL", "AwardR", 365.2f)]
    [InlineData(5, "AwardR", "AwardL", 100f)]
    public void A_node_stands_by_its_place_and_its_box_takes_the_other_side(int index, string shown, string hidden, float x)
    {
        var p = Show(0);
        var rank = Rank(Row(p, index));
        Assert.Equal(x, rank.X, 1);
        Assert.True(rank.GetChild(shown)!.Visible);
        Assert.False(rank.GetChild(hidden)!.Visible);
    }

    [Theory]
    // list rows whose path runs to the next entry: header to node, node to node (both ways across), node to header
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_path_runs_from_the_middle_of_a_node_to_the_middle_of_the_next(int index)
    {
        var p = Show(0);
        var row = Row(p, index);
        var next = Row(p, index + 1);
        var line = (UiImage)row.GetChild("line")!;
        // The line is laid from its middle-left end, turned clockwise by its rotation (the canvas's y points down).
        var start = line.LocalToAncestor(new System.Numerics.Vector2(0, line.Height / 2), row);
        float turn = line.Rotation * MathF.PI / 180f;
        // The width is the path's length, so turning it by the rotation gives the far end.
        var end = start + line.Width * new System.Numerics.Vector2(MathF.Cos(turn), MathF.Sin(turn));
        var rank = Rank(row);
        var nextRank = Rank(next);
        var here = rank.LocalToAncestor(rank.Size / 2, row);
        // The next row is drawn by itself with its own origin, so one row height is added to bring
        // its node into the first row's coordinates.
        var there = nextRank.LocalToAncestor(nextRank.Size / 2, next) + new System.Numerics.Vector2(0, p.mItemHeight);
        Assert.Equal(here.X, start.X, 1);
        Assert.Equal(here.Y, start.Y, 1);
        Assert.Equal(there.X, end.X, 1);
        Assert.Equal(there.Y, end.Y, 1);
    }

    [Fact]
    public void Nodes_show_their_stage_stair_award_and_state()
    {
        // Best rung 13 has reached awards 3, 6 and 12 but not 21, which gives the test claimable
        // and unreached nodes side by side.
        var p = Show(13);
        var first = Rank(Row(p, 2));
        Assert.Equal("Bronze 2 stair", first.GetChild<UiText>("RankTitle")!.Text);
        Assert.Equal("ui://KX/lv1", first.GetChild<UiLoader>("RankMedal")!.Url);
        Assert.Equal(1, first.GetController("State")!.SelectedIndex);
        var box = first.GetChild<UiComponent>("AwardR")!;
        Assert.Equal("+25", box.GetChild<UiText>("Numble")!.Text);
        Assert.Equal("Diamonds", box.GetChild<UiText>("TitleName")!.Text);
        Assert.False(box.GetChild<UiComponent>("award")!.GetChild("title")!.Visible);
        Assert.True(box.Touchable);

        var feature = Rank(Row(p, 3)).GetChild<UiComponent>("AwardL")!;
        Assert.Equal("Unlocks Offline income", feature.GetChild<UiText>("LockInfo")!.Text);
        // A feature award has a state of its own, 3, even though rung 6 is reached: there is
        // nothing to claim, so its box takes no taps.
        Assert.Equal(3, feature.GetController("State")!.SelectedIndex);
        Assert.False(feature.Touchable);

        // The player's place: the last award reached, in the stage of the best rung.
        Assert.Equal(12, p.mCurStageID);
        Assert.Equal(1, p.curIndex);
        Assert.Equal(1, Rank(Row(p, 5)).GetController("Cur")!.SelectedIndex);
        Assert.Equal(0, Rank(Row(p, 2)).GetController("Cur")!.SelectedIndex);
        var unreached = Rank(Row(p, 7));
        Assert.Equal(0, unreached.GetController("State")!.SelectedIndex);
        Assert.False(unreached.GetChild<UiComponent>("AwardL")!.Touchable);
    }

    [Fact]
    public void The_header_shows_the_neighbouring_medals_and_their_dots()
    {
        var p = Show(13);
        Assert.True(p.mLastStageLoader!.Visible);
        Assert.Equal("ui://KX/lv1", p.mLastStageLoader.Url);
        Assert.Equal("ui://KX/lv3", p.mNextStageLoader!.Url);
        // Rung 3 of the stage before is reached and unclaimed, so its dot shows; the stage after
        // has only rung 21, still out of reach.
        Assert.True(p.mRedL!.Visible);
        Assert.False(p.mRedN!.Visible);
        p.LastClick();
        Assert.Equal(0, p.curIndex);
        Assert.False(p.mLastStageLoader.Visible);
        // No medal comes before the first: the hidden loader asks for none (there is no "lv0" to draw).
        Assert.Null(p.mLastStageLoader.Url);
        Assert.False(p.mArrowUp!.Visible);
        Assert.False(p.mRedL.Visible);
        // Seen from the first stage, the next one is stage 1, where rung 12 waits to be claimed.
        Assert.True(p.mRedN.Visible);
        p.NextClick();
        p.NextClick();
        Assert.Equal(2, p.curIndex);
        Assert.False(p.mNextStageLoader.Visible);
        Assert.Null(p.mNextStageLoader.Url);
        Assert.False(p.mRedN.Visible);
    }

    [Fact]
    public void A_claim_grants_the_award_once_and_clears_the_next_stages_dot_at_once()
    {
        var p = Show(13);
        // Stepping back makes stage 1 the next stage, so mRedN speaks for rung 12, the only award
        // there, and must go out with its claim.
        p.LastClick();
        Assert.True(p.mRedN!.Visible);
        var row = Row(p, 5);
        Assert.Equal("12", row.Name);
        var box = Rank(row).GetChild<UiComponent>("AwardR")!;
        box.OnClick.Call();
        Assert.Equal(30, ItemMGR.Inst.Items[1002]);
        Assert.Equal(2, StageRankMGR.Inst.GetStageState(12));
        Assert.False(p.mRedN.Visible);
        // Redrawn as claimed, the box takes no more taps.
        p.ItemRenderer(5, row);
        Assert.Equal(2, Rank(row).GetController("State")!.SelectedIndex);
        Assert.False(box.Touchable);
        // Calling the handler directly goes round Touchable, so the unchanged count shows that the
        // claim itself also refuses a rung already taken.
        p.itemClick(box);
        Assert.Equal(30, ItemMGR.Inst.Items[1002]);
    }

    [Fact]
    public void A_claim_while_a_reward_show_runs_is_ignored()
    {
        var p = Show(13);
        var first = Rank(Row(p, 2)).GetChild<UiComponent>("AwardR")!;
        // Both boxes are drawn before the first claim, so the second one is still live when it is
        // clicked during the reward show.
        var second = Rank(Row(p, 5)).GetChild<UiComponent>("AwardR")!;
        first.OnClick.Call();
        Assert.True(CongratulationsPanel.Instance.Visiable());
        second.OnClick.Call();
        Assert.Equal(25, ItemMGR.Inst.Items[1002]);
        Assert.Equal(1, StageRankMGR.Inst.GetStageState(12));
        CongratulationsPanel.Instance.ClosePanel();
        second.OnClick.Call();
        Assert.Equal(55, ItemMGR.Inst.Items[1002]);
    }

    [Fact]
    public void Scrolling_past_a_stages_header_makes_it_the_current_stage()
    {
        var p = Show(0);
        Assert.Equal(0, p.curIndex);
        var pane = p.mGlist!.ScrollPane!;
        // The second header is list row 4, yet scrolling by three rows is enough: a stage becomes
        // current once its header is the second row from the top.
        pane.PosY = p.mItemHeight * 3;
        Assert.Equal(1, p.curIndex);
        Assert.Equal(pane.PosY, p.mBgGlist!.ScrollPane!.PosY);
        pane.PosY = 0;
        Assert.Equal(0, p.curIndex);
    }
}
