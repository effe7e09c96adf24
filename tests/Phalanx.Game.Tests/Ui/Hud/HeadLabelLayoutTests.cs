using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Foundation;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;
using static Phalanx.Game.Battle.Screens.HeadLabelLayout;

namespace Phalanx.Game.Tests.Ui.Hud;

/// <summary>The legions' labels kept inside the screen and out of each other's way, and the banners off the player's.</summary>
public class HeadLabelLayoutTests
{
    private const float W = 720, H = 1440;

    /// <summary>A legion's labels as the shipped tuning hangs them: power over name, 160 wide, from 97 to 26 over the anchor.</summary>
    private static Box Labels(float x, float y) => new(x - 80, y - 97, 160, 71);

    [Theory]
    // Well inside: nothing moves.
    [InlineData(360, 700, 0, 0)]
    // Near the left edge with its legion on the screen: in, to the margin.
    [InlineData(30, 700, 56, 0)]
    [InlineData(0, 700, 86, 0)]
    // Its legion off the screen: the label goes on no further than with its anchor at the edge, and leaves with it.
    [InlineData(-40, 700, 86, 0)]
    [InlineData(700, 700, -66, 0)]
    [InlineData(760, 700, -86, 0)]
    // At the top it comes down only as far as keeps it clear over its anchor.
    [InlineData(360, 60, 0, 14)]
    [InlineData(360, 120, 0, 0)]
    // A legion behind the camera keeps its labels far out of sight: they move no more than any label does.
    [InlineData(-100000, -100000, 86, 14)]
    public void A_label_is_kept_inside_the_screen_while_its_legion_is_on_it(float x, float y, float dx, float dy)
    {
        var shift = Clamp(Labels(x, y), new Vector2(x, y), W, H);
        Assert.Equal(dx, shift.X, 3);
        Assert.Equal(dy, shift.Y, 3);
    }

    [Fact]
    public void A_short_label_at_the_top_comes_down_to_the_margin_when_there_is_room_over_its_anchor()
    {
        var power = new Box(300, 90 - 97, 120, 34);
        Assert.Equal(new Vector2(0, 13), Clamp(power, new Vector2(360, 90), W, H));
    }

    /// <summary>Legions as (x, y of the anchor, the player's, distance from the camera), and for each the lift it gets
    /// (NaN: not shown).</summary>
    public static TheoryData<(float X, float Y, bool Own, float Distance)[], float[]> Crowds => new()
    {
        // Apart: both stay.
        { [(200, 700, false, 10), (500, 700, false, 20)], [0, 0] },
        // Overlapping: the farther goes up to just over the nearer.
        { [(360, 700, false, 10), (380, 680, false, 20)], [0, 53] },
        { [(380, 680, false, 20), (360, 700, false, 10)], [53, 0] },
        // The player's stays where it is, even with a rival nearer the camera over it.
        { [(360, 700, false, 5), (360, 700, true, 30)], [73, 0] },
        // A third in the same place finds no room close over its legion: it is hidden, not drawn over the others.
        { [(360, 700, true, 30), (360, 700, false, 10), (360, 700, false, 20)], [0, 73, float.NaN] },
        // A lift that clears one label but lands on another goes past both while it stays close, else it is hidden.
        { [(360, 700, false, 10), (420, 690, false, 30), (540, 677, false, 20)], [0, 86, 0] },
        { [(360, 700, false, 10), (420, 690, false, 30), (540, 670, false, 20)], [0, float.NaN, 0] },
        // Near the top a lift would push it off the screen: hidden instead.
        { [(360, 120, false, 10), (360, 110, false, 20)], [0, float.NaN] },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Overlapping_labels_are_lifted_over_each_other_or_hidden_the_players_own_always_shown(
        (float X, float Y, bool Own, float Distance)[] legions, float[] lifts)
    {
        var labels = legions.Select(l => new Label(Labels(l.X, l.Y), new Vector2(l.X, l.Y), l.Own, l.Distance)).ToArray();
        var placed = new Placement[labels.Length];
        HeadLabelLayout.Place(labels, placed, new int[labels.Length], W, H);
        for (int i = 0; i < lifts.Length; i++)
        {
            Assert.Equal(!float.IsNaN(lifts[i]), placed[i].Shown);
            if (placed[i].Shown) Assert.Equal(lifts[i], placed[i].Lift, 3);
        }
        // Whatever shows, shows clear of the rest.
        var shown = labels.Select((l, i) => (Box: l.Wanted.Moved(placed[i].Shift), placed[i].Shown)).Where(p => p.Shown).ToList();
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
                Assert.False(shown[i].Box.Overlaps(shown[j].Box), $"{shown[i].Box} and {shown[j].Box}");
    }

    [Fact]
    public void Labels_pushed_in_from_the_edge_are_settled_against_the_others_where_they_are_drawn()
    {
        // Two legions at the left edge: both are clamped in first, and then no longer clear of each other.
        var labels = new[] { new Label(Labels(10, 700), new Vector2(10, 700), false, 10), new Label(Labels(60, 700), new Vector2(60, 700), false, 20) };
        var placed = new Placement[2];
        HeadLabelLayout.Place(labels, placed, new int[2], W, H);
        Assert.Equal(new Vector2(76, 0), placed[0].Shift);
        Assert.True(placed[1].Shown && placed[1].Lift > 0f);
        Assert.False(labels[0].Wanted.Moved(placed[0].Shift).Overlaps(labels[1].Wanted.Moved(placed[1].Shift)));
    }

    [Theory]
    // Clear of the player's labels: where the package put it.
    [InlineData(560, 120, 700, 771, 560)]
    // Over them: just above.
    [InlineData(560, 120, 583, 654, 455)]
    // No room above under the ceiling: just below.
    [InlineData(460, 120, 500, 571, 579)]
    // No room either way: it stays.
    [InlineData(460, 120, 460, 1000, 460)]
    public void The_banner_keeps_off_the_players_labels(float preferred, float height, float top, float bottom, float expected) =>
        Assert.Equal(expected, BannerTop(preferred, height, new Box(280, top, 160, bottom - top), ceiling: 440, floor: 1040), 3);

    [Fact]
    public void In_a_battle_the_labels_stay_on_the_screen_apart_the_players_on_top_and_the_go_banner_off_it()
    {
        using var h = HudWorld.Veteran();
        h.Hud.ShowPanel();
        var mine = h.Legion(12, Vector3.Zero, "Mine", Legion.PLAYER);
        var close = h.Legion(3, new Vector3(0.3f, 0, 0.2f), "Close");
        // A legion whose head stands just inside the screen's left edge.
        var x = 0f;
        while (h.Hud.WordPosToScreenPos(new Vector3(x, h.W.Tuning.TitlePosY, 0)).X > 20f && x > -200f) x -= 0.25f;
        var edge = h.Legion(4, new Vector3(x, 0, 0), "Edge");
        var bar = h.W.Actor(3, new Vector3(0.1f, 0, 0), hp: 100).PlayerHeadUI!;
        bar.ShowHPUI(0.5f, false);
        GameEvents.SceneGo.Raise();
        h.Frames(1);
        UIManager.Inst.LateUpdateAction?.Invoke();

        var (myName, myPower) = (Box.Of(mine.ArmyHeadUI!.nameLable), Box.Of(mine.ArmyHeadUI.armyPower));
        var anchor = mine.ArmyHeadUI.mUiPos;
        Assert.Equal(anchor.Y - h.W.Tuning.HPowerPos.Y, mine.ArmyHeadUI.armyPower.Y, 3);
        foreach (var other in new[] { close.ArmyHeadUI!.nameLable, close.ArmyHeadUI.armyPower })
            Assert.True(other.Alpha == 0f || (!Box.Of(other).Overlaps(myName) && !Box.Of(other).Overlaps(myPower)), $"{other.Name} over the player's labels");
        foreach (var n in new[] { edge.ArmyHeadUI!.nameLable, edge.ArmyHeadUI.armyPower })
            Assert.InRange(Box.Of(n).X, Margin - 0.01f, 720f);
        // A unit's bar never lies over a legion's label.
        var layer = h.Hud.UpRoot!;
        Assert.True(layer.GetChildIndex(bar.mHp!) < layer.GetChildIndex(mine.ArmyHeadUI.armyPower));
        var go = h.Hud.view!.GetChild("Go")!;
        Assert.True(go.VisibleInTree);
        Assert.False(Box.Of(go).Overlaps(myPower.With(myName)), $"the go banner at {go.Y} over the player's labels {myPower}");
    }

    [Fact]
    public void Of_big_soldiers_in_a_file_the_nearest_title_shows_and_the_ones_over_it_fade_until_they_stand_clear()
    {
        using var h = HudWorld.Veteran();
        h.Hud.ShowPanel();
        BattleActor Big(Vector3 at)
        {
            var a = h.W.Actor(3000, at);
            a.DestoryUI();
            a.BigSoldierAttrID = 201;
            a.InitializeCampAndUI();
            return a;
        }
        // One a step farther from the camera than the other: its title lies a little over the nearer one's.
        var near = Big(new Vector3(0, 0, -0.3f));
        var far = Big(new Vector3(0.2f, 0, 0));
        var apart = Big(new Vector3(6, 0, 0));
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                h.Frames(1);
                UIManager.Inst.LateUpdateAction?.Invoke();
            }
        }
        Frames(10);
        Assert.Equal(1f, near.PlayerHeadUI!.mBigSoldierLable!.Alpha);
        Assert.Equal(0f, far.PlayerHeadUI!.mBigSoldierLable!.Alpha);
        Assert.Equal(1f, apart.PlayerHeadUI!.mBigSoldierLable!.Alpha);
        far.Transform.Position = new Vector3(-6, 0, 0);
        Frames(10);
        Assert.Equal(1f, far.PlayerHeadUI.mBigSoldierLable.Alpha);
        // A big soldier that comes later, where the far one stood, is thinned as well.
        var late = Big(new Vector3(0.2f, 0, 0));
        Frames(10);
        Assert.Equal((1f, 0f), (near.PlayerHeadUI.mBigSoldierLable.Alpha, late.PlayerHeadUI!.mBigSoldierLable!.Alpha));
        // A legion's labels come before any title: one over them fades too. This legion stands a little behind the
        // big soldier, so that its name lies on the soldier's title.
        var title = apart.PlayerHeadUI!.mBigSoldierLable!;
        var z = 0f;
        while (h.Hud.WordPosToScreenPos(new Vector3(6, h.W.Tuning.TitlePosY, z)).Y - h.W.Tuning.HNamePos.Y > title.Y + title.Height / 2 && z < 20f) z += 0.05f;
        var legion = h.Legion(5, new Vector3(6, 0, z), "Over");
        Frames(10);
        Assert.Equal(0f, title.Alpha);
        Assert.Equal(1f, legion.ArmyHeadUI!.armyPower.Alpha);
    }
}
