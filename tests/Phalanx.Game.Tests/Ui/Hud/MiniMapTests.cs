/*
 * Checks the minimap's projection, its power labels and rank images, the label limit in guided
 * battles, and the marks for big soldiers. Map builds a HudWorld with a fixed view range, and a
 * PLAYER legion supplies the centre of the map. Power labels are indexed by team number minus one,
 * while rank images are indexed by place in the battle's legion list. State is refreshed by a
 * frame, by a direct call or by game events, depending on the test.
 */
using System.Numerics;
using Phalanx.Game.Battle;

namespace Phalanx.Game.Tests.Ui.Hud;

public class MiniMapTests
{
    // Map area 80 and view share 0.25: the minimap shows 20 world units around the player on a 120-unit radius.
    private static HudWorld Map(params int[] guides)
    {
        // No ids means a player with every guide finished, so this helper cannot build one who has
        // finished none.
        var h = guides.Length == 0 ? HudWorld.Veteran() : new HudWorld(guides);
        h.W.Tuning.MapAera = 80f;
        h.W.Tuning.MiniMapViewAera = 0.25f;
        return h;
    }

    /// <summary>
    /// One world unit is 120 / 20 = 6 map units, so 10 to the east gives x = 60. The map's y grows
    /// downwards, so 20 along world z gives -120.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 60f, 0f)]
    [InlineData(0f, 20f, 0f, -120f)]
    [InlineData(-5f, -5f, -30f, 30f)]
    public void A_world_point_lands_on_the_map_around_the_player_with_world_z_upwards(float dx, float dz, float x, float y)
    {
        using var h = Map();
        h.Legion(12, new Vector3(30, 0, 30), "Me", Legion.PLAYER);
        h.Hud.ShowPanel();
        var p = h.Hud.mMiniMap!.GetXY(new Vector3(30 + dx, 0, 30 + dz));
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
    }

    /// <summary>
    /// The view reaches 20 units: Rim at 19.9 from the player is just inside and Far at 20.1 just
    /// outside.
    /// </summary>
    [Fact]
    public void Legions_in_reach_show_their_power_and_the_best_three_their_ranks()
    {
        using var h = Map();
        var me = h.Legion(12, new Vector3(30, 0, 30), "Me", Legion.PLAYER);
        var near = h.Legion(3, new Vector3(35, 0, 30), "Near");
        var rim = h.Legion(4, new Vector3(30, 0, 49.9f), "Rim");
        var far = h.Legion(5, new Vector3(30, 0, 50.1f), "Far");
        var fourth = h.Legion(6, new Vector3(25, 0, 30), "Fourth");
        h.Hud.ShowPanel();
        var map = h.Hud.mMiniMap!;
        // The battle's list, rank order: far first, then near, me, fourth, rim.
        var list = h.W.Manager.GetLegionList();
        list.Clear();
        list.AddRange(new[] { far, near, me, fourth, rim });
        // Powers fall from 500 to 100 along the list, so list order and power order agree.
        for (int i = 0; i < list.Count; i++) list[i].UIData.Fight = 500 - 100 * i;
        // Held, so that the legions keep the powers given.
        h.W.Manager.mIsPause = true;
        h.Frames(1);

        Assert.False(map.mPowerLables[far.Team - 1].Visible);
        Assert.True(map.mPowerLables[near.Team - 1].Visible);
        Assert.True(map.mPowerLables[rim.Team - 1].Visible);
        // At the rim of the view, moved in so that the whole label lies on the 120-unit disc.
        var rimLabel = map.mPowerLables[rim.Team - 1];
        Assert.Equal(0f, rimLabel.X, 3);
        // Unclamped, the label would sit 19.9 x 6 = 119.4 above the centre. It is pulled in by
        // half its diagonal, and x stays 0 because Rim lies straight along z.
        Assert.Equal(-(120f - new Vector2(rimLabel.Width, rimLabel.Height).Length() / 2), rimLabel.Y, 3);
        // Far holds first place but is out of view, so its image is hidden and not passed on to
        // the next legion. Second place sits on Near's label, and third is the player, at the
        // centre.
        Assert.False(map.mRankImg[0]!.Visible);
        Assert.True(map.mRankImg[1]!.Visible);
        Assert.Equal(map.mPowerLables[near.Team - 1].Position, map.mRankImg[1]!.Position);
        Assert.True(map.mRankImg[2]!.Visible);
        Assert.Equal(Vector2.Zero, map.mRankImg[2]!.Position);
    }

    [Theory]
    [InlineData(new[] { 1061, 1071, 1331 }, 5)]
    [InlineData(new[] { 1061, 1071, 1331, 1521 }, 9)]
    public void Guided_battles_hide_the_labels_beyond_their_legion_count(int[] guides, int shown)
    {
        using var h = Map(guides);
        h.Legion(12, Vector3.Zero, "Me", Legion.PLAYER);
        var map = h.Hud.mMiniMap!;
        // All labels start visible, so a hidden one proves that ShowMiniMap hid it. Finishing
        // guide 1521 as well raises the limit from five to nine.
        foreach (var l in map.mPowerLables) l.Visible = true;
        map.ShowMiniMap();
        Assert.Equal(shown, map.mMaxTeam);
        Assert.All(map.mPowerLables.Skip(shown), l => Assert.False(l.Visible));
        Assert.All(map.mPowerLables.Take(shown), l => Assert.True(l.Visible));
    }

    [Fact]
    public void A_big_soldier_gets_a_mark_until_it_is_recruited()
    {
        using var h = Map();
        h.Legion(12, Vector3.Zero, "Me", Legion.PLAYER);
        h.Hud.ShowPanel();
        var big = h.W.Actor(3000, new Vector3(5, 0, 0));
        Phalanx.Game.Foundation.GameEvents.AddBigSoldier.Raise(big);
        // Raising the event twice for one soldier must still leave a single mark.
        Phalanx.Game.Foundation.GameEvents.AddBigSoldier.Raise(big);
        var map = h.Hud.mMiniMap!;
        var mark = Assert.Single(map.mBigSoldierLable).Value;
        Assert.Same(map.mMini, mark.Parent);
        Phalanx.Game.Foundation.GameEvents.EatBigSoldier.Raise(big);
        Assert.Empty(map.mBigSoldierLable);
        Assert.False(mark.Visible);

        // The next big soldier's mark is the hidden one, shown again.
        var next = h.W.Actor(3001, new Vector3(-5, 0, 0));
        Phalanx.Game.Foundation.GameEvents.AddBigSoldier.Raise(next);
        // Marks are pooled: the soldier's entry goes when it is recruited, but the hidden
        // component is kept and must come back as the same object.
        Assert.Same(mark, map.mBigSoldierLable[next]);
        Assert.True(mark.Visible);
        Assert.Same(map.mMini, mark.Parent);
    }
}
