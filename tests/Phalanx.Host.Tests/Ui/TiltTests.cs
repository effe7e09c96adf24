using System.Numerics;
using Phalanx.Host.Ui;

namespace Phalanx.Host.Tests.Ui;

/// <summary>A node tilted about its horizontal axis: what it shows where, and what a tap there reaches.</summary>
public class TiltTests : UiTestBase
{
    [Theory]
    [InlineData(30f, 0f, -600f)]
    [InlineData(30f, 300f, 600f)]
    [InlineData(30f, -360f, 0f)]
    [InlineData(-45f, 200f, -500f)]
    [InlineData(80f, 100f, 1000f)]
    public void A_seen_point_leads_back_to_the_point_of_the_plane(float degrees, float x, float y)
    {
        var seen = UiTilt.Project(new Vector2(x, y), degrees);
        var back = UiTilt.Unproject(seen, degrees);
        Assert.Equal(x, back.X, 0.05f);
        Assert.Equal(y, back.Y, 0.05f);
    }

    [Fact]
    public void Leaning_back_shrinks_what_lies_above_the_pivot_and_grows_what_lies_below()
    {
        var above = UiTilt.Project(new Vector2(100, -500), 30);
        var below = UiTilt.Project(new Vector2(100, 500), 30);
        Assert.True(above.X < 100 && below.X > 100, $"{above} {below}");
        // Foreshortened: each half is drawn shorter than it is.
        Assert.True(-above.Y < 500 * MathF.Cos(MathF.PI / 6));
        Assert.Equal(Vector2.Zero, UiTilt.Project(Vector2.Zero, 30));
    }

    [Fact]
    public void A_point_beyond_the_horizon_of_the_tilted_plane_hits_nothing_on_it()
    {
        var far = UiTilt.Unproject(new Vector2(0, -1e6f), 30);
        Assert.True(far.X > 1e30f && far.Y > 1e30f, far.ToString());
    }

    // A list-like panel leaning back about its middle, with rows down its length.
    private (UiComponent Panel, UiButton[] Rows) Ladder(float degrees)
    {
        var panel = Root.AddChild(At(new UiComponent { Name = "ladder", Opaque = false }, 0, 200, 720, 1200));
        panel.SetPivot(0.5f, 0.5f, false);
        panel.RotationX = degrees;
        var rows = new UiButton[6];
        for (int i = 0; i < rows.Length; i++)
            rows[i] = panel.AddChild(At(new UiButton { Name = "row" + i }, 40 + 100 * (i % 2), 200 * i, 400, 180));
        return (panel, rows);
    }

    public static IEnumerable<object[]> Rows() => Enumerable.Range(0, 6).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_tap_where_a_row_is_drawn_reaches_that_row(int row)
    {
        var (_, rows) = Ladder(30);
        var r = rows[row];
        // Where the row's middle is drawn, and just inside its drawn corners.
        foreach (var local in new[] { r.Size / 2, new Vector2(4, 4), r.Size - new Vector2(4, 4) })
            Assert.Equal(r, Root.Input.HitTest(r.LocalToGlobal(local)));
    }

    [Fact]
    public void A_tap_where_a_row_would_be_untilted_but_is_no_longer_drawn_misses_it()
    {
        var (_, rows) = Ladder(30);
        // The top row is drawn smaller and lower than its flat place; its flat top corner is now empty screen.
        var flatCorner = new Vector2(rows[0].X + 10, 200 + 10);
        Assert.NotEqual(rows[0], Root.Input.HitTest(flatCorner));
        var tapped = 0;
        rows[5].OnClick.Add(() => tapped++);
        Tap(rows[5].LocalToGlobal(rows[5].Size / 2));
        Assert.Equal(1, tapped);
    }

    [Fact]
    public void A_node_s_place_in_an_ancestor_leaves_out_the_ancestor_s_own_tilt()
    {
        var (panel, rows) = Ladder(30);
        Assert.Equal(new Vector2(140, 200), rows[1].LocalToAncestor(Vector2.Zero, panel));
        Assert.Equal(rows[1].LocalToGlobal(Vector2.Zero), rows[1].LocalToAncestor(Vector2.Zero, Root));
    }
}
