/*
 * Checks the HUD's buff list by adding buffs to the player's hero and reading the items that
 * result. Player builds the world with the panel open, Shown defines a buff row, and hero.AddBuff
 * then makes the HUD create, update or re-show an item. An item passes from visible, to hidden but
 * still a child of the list, to the list's item pool, and the tests step frames to catch each
 * stage.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Tests.Ui.Hud;

public class BuffListTests
{
    private static (HudWorld H, BattleActor Hero) Player()
    {
        var h = HudWorld.Veteran();
        var me = h.Legion(12, Vector3.Zero, "Me", Legion.PLAYER);
        h.Hud.ShowPanel();
        return (h, me.Hero!);
    }

    private static TavBuffRow Shown(HudWorld h, int id, int effectType, float circle, int superpose = 0, int showIcon = 1)
    {
        var row = h.W.Buff(id, (int)EAttrType.ATK, effectType, 0.1f, circle: circle, superpose: superpose);
        row.ShowICON = showIcon;
        row.Icon = "buff" + id;
        return row;
    }

    /// <summary>
    /// Reads the list in child order and skips hidden children, so an item that has ended but still
    /// waits to be removed doesn't count.
    /// </summary>
    private static List<string> Items(HudWorld h) => h.Hud.m_BuffList!.Children.Where(c => c.Visible).Select(c => ((UiButton)c).Icon ?? "").ToList();

    [Fact]
    public void Only_shown_buffs_of_the_two_listed_kinds_get_items_in_the_order_they_came()
    {
        var (h, hero) = Player();
        using var _ = h;
        Shown(h, 1, 2, 10f);
        Shown(h, 2, 1, 0f);
        Shown(h, 3, 3, 10f);
        Shown(h, 4, 2, 10f, showIcon: 0);
        // Buff 3 drops out by its kind and buff 4 by its icon flag. Adding 2 before 1 tells order
        // of arrival from order of id.
        foreach (var id in new[] { 2, 3, 4, 1 }) hero.AddBuff(id, 0, Vector3.Zero);
        Assert.Equal(new[] { "ui://KX/buff2", "ui://KX/buff1" }, Items(h));
    }

    [Fact]
    public void A_timed_buff_fills_with_its_time_and_a_stacking_buff_shows_its_stacks_without_fill()
    {
        var (h, hero) = Player();
        using var _ = h;
        Shown(h, 1, 2, 10f);
        Shown(h, 2, 2, 10f, superpose: 1);
        hero.AddBuff(1, 0, Vector3.Zero);
        hero.AddBuff(2, 0, Vector3.Zero);
        hero.AddBuff(2, 0, Vector3.Zero);
        // 2.5 of 10 seconds gives a fill near 0.25, so the fill grows with the time passed. The
        // range below leaves room for frame steps.
        h.Seconds(2.5f);
        var timed = h.Hud.mBuffItems[1];
        var stacked = h.Hud.mBuffItems[2];
        Assert.InRange(((UiLoader)timed.GetChild("icon2")!).FillAmount, 0.2f, 0.3f);
        Assert.Equal("", timed.Title);
        Assert.Equal(0f, ((UiLoader)stacked.GetChild("icon2")!).FillAmount);
        Assert.Equal("2", stacked.Title);
    }

    [Fact]
    public void Two_items_ending_in_one_frame_hide_at_once_and_leave_the_list_one_a_frame()
    {
        var (h, hero) = Player();
        using var _ = h;
        Shown(h, 1, 2, 1f);
        Shown(h, 2, 2, 1f);
        Shown(h, 3, 1, 0f);
        foreach (var id in new[] { 1, 2, 3 }) hero.AddBuff(id, 0, Vector3.Zero);
        var pool = h.Hud.m_BuffList!;
        // Stops on the very frame in which an item first hides, because the counts below hold for
        // that frame only. The cap of 90 keeps a failure from looping without end.
        for (int i = 0; i < 90 && h.Hud.mBuffItems.Values.All(i => i.Visible); i++) h.Frames(1);
        Assert.Equal(new[] { "ui://KX/buff3" }, Items(h));
        // Both ended items are hidden, but just one has reached the pool: the two children are the
        // other hidden item and buff 3.
        Assert.Equal((2, 1), (pool.NumChildren, pool.ItemPool.Count));
        h.Frames(1);
        Assert.Equal((1, 2), (pool.NumChildren, pool.ItemPool.Count));
        Assert.Single(h.Hud.mBuffItems);

        // A buff of the first kind stays until it is taken off.
        hero.BuffMgr.DelBuff(3);
        // No frame is stepped after DelBuff, so the item must leave the list within that call.
        Assert.Empty(h.Hud.mBuffItems);
        Assert.Equal(3, pool.ItemPool.Count);
    }

    [Fact]
    public void A_hidden_item_shown_again_among_buffs_told_together_leaves_the_list_laid_out_in_order_with_their_stacks()
    {
        var (h, hero) = Player();
        using var _ = h;
        Shown(h, 1, 2, 1f);
        Shown(h, 5, 2, 1f);
        Shown(h, 2, 2, 10f, superpose: 1);
        Shown(h, 3, 1, 0f);
        foreach (var id in new[] { 1, 5, 2, 3 }) hero.AddBuff(id, 0, Vector3.Zero);
        var list = h.Hud.m_BuffList!;
        for (int i = 0; i < 90 && h.Hud.mBuffItems[1].Visible; i++) h.Frames(1);
        // Both ended: one left, the other waits hidden for its turn.
        Assert.Equal(3, list.NumChildren);

        // Where the items stand is where laying the list out again puts them.
        void LaidOut(params int[] shown)
        {
            Assert.Equal(shown.Select(id => "ui://KX/buff" + id), Items(h));
            var at = list.Children.Select(c => c.Position).ToList();
            list.Arrange();
            Assert.Equal(at, list.Children.Select(c => c.Position));
        }
        // No frame runs between these calls. Buff 2 goes from one stack to three, while buff 1
        // takes its hidden item back and so stands ahead of 2 and 3, although it was added after
        // them.
        hero.AddBuff(2, 0, Vector3.Zero);
        hero.AddBuff(1, 0, Vector3.Zero);
        hero.AddBuff(2, 0, Vector3.Zero);
        LaidOut(1, 2, 3);
        h.Frames(1);
        LaidOut(1, 2, 3);
        Assert.Equal("3", h.Hud.mBuffItems[2].Title);
        Assert.Equal("", h.Hud.mBuffItems[1].Title);
    }

    [Fact]
    public void A_pick_up_flies_its_icon_in_and_one_at_the_origin_does_not()
    {
        var (h, hero) = Player();
        using var _ = h;
        Shown(h, 1, 2, 10f);
        Shown(h, 2, 2, 10f);
        hero.AddBuff(1, 0, Vector3.Zero);
        var still = h.Hud.mBuffItems[1];
        Assert.Equal(0, still.GetController("Fly")!.SelectedIndex);
        // The position passed to AddBuff decides the flight: the calls with Vector3.Zero leave the
        // "Fly" controller at 0.
        hero.AddBuff(2, 0, new Vector3(3, 0, 3));
        var flying = h.Hud.mBuffItems[2];
        Assert.Equal(1, flying.GetController("Fly")!.SelectedIndex);
        Assert.NotEqual(Vector2.Zero, flying.GetChild("icon")!.Position);
        // A second is enough for the flight to end, which must reset both the controller and the
        // icon's offset.
        h.Seconds(1f);
        Assert.Equal(0, flying.GetController("Fly")!.SelectedIndex);
        Assert.Equal(Vector2.Zero, flying.GetChild("icon")!.Position);
    }
}
