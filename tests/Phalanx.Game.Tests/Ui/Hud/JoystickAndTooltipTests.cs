/*
 * Drives the joystick panel and the skill tooltip over a HudWorld by feeding touches, key states
 * and ticks, then reads back reports, texts and positions. The joystick tests start from Stick,
 * which shows the HUD and collects what the panel passes to its static callback. The tooltip tests
 * hang the panel on a plain anchor component and advance it through UIManager's per-frame step.
 * The panels are reached through static instances, so a HudWorld has to exist before they are
 * used, and the test disposes it at the end.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Config;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Host.Platform;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Tests.Ui.Hud;

public class JoystickTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it. The list fills live as the panel
    /// reports, so a test can read it between steps.
    /// </summary>
    private static (HudWorld H, JoystickPanel J, List<(JoysticState S, Vector2 V)> Reports) Stick()
    {
        var h = HudWorld.Veteran();
        h.Hud.ShowPanel();
        var j = JoystickPanel.Instance;
        var reports = new List<(JoysticState, Vector2)>();
        // The callback is static and is assigned, not added to, so a new call replaces the
        // listener of an earlier test.
        JoystickPanel.JoysticAction = (s, v) => reports.Add((s, v));
        return (h, j, reports);
    }

    /// <summary>
    /// The expected values imply a radius of 110: 55 / 110 = 0.5, with the sign of y turned because
    /// screen y grows downwards. The last row drags 220 down and expects -2, so the reported offset
    /// is not cut to the circle, while the knob is.
    /// </summary>
    [Theory]
    [InlineData(0f, -55f, 0f, 0.5f)]
    [InlineData(55f, 0f, 0.5f, 0f)]
    [InlineData(0f, 220f, 0f, -2f)]
    public void A_drag_reports_its_offset_over_the_radius_with_y_upwards(float dx, float dy, float x, float y)
    {
        var (h, j, reports) = Stick();
        using var _ = h;
        var area = j._touchArea!;
        var from = new Vector2(300, 400);
        UiRoot.Inst.Input.TouchBegin(0, area.LocalToGlobal(from));
        UiRoot.Inst.Input.TouchMove(0, area.LocalToGlobal(from + new Vector2(dx, dy)));
        Assert.Equal(JoysticState.Begin, reports[0].S);
        var (s, v) = reports[^1];
        Assert.Equal(JoysticState.Move, s);
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
        // The knob never leaves the circle, however far the finger goes.
        Assert.True(Vector2.Distance(j._button!.Position, j._center!.Position) <= j.radius + 0.01f);
        UiRoot.Inst.Input.TouchEnd(0, area.LocalToGlobal(from));
        // Lifting the finger must report End with a zero vector, so that a listener is not left
        // with the last direction.
        Assert.Equal((JoysticState.End, Vector2.Zero), reports[^1]);
        Assert.False(j._button.Visible);
    }

    [Fact]
    public void A_touch_outside_the_area_is_held_to_its_edge_and_a_second_finger_is_ignored()
    {
        var (h, j, reports) = Stick();
        using var _ = h;
        var area = j._touchArea!;
        // Without multi-touch the second finger might not reach the panel at all, and the test
        // would prove nothing about ignoring it.
        UiRoot.Inst.Input.MultiTouchEnabled = true;
        UiRoot.Inst.Input.TouchBegin(1, area.LocalToGlobal(new Vector2(10, 10)));
        UiRoot.Inst.Input.TouchBegin(2, area.LocalToGlobal(new Vector2(200, 200)));
        UiRoot.Inst.Input.TouchMove(1, area.LocalToGlobal(new Vector2(-500, 10)));
        // The finger is at (-500, 10) in the area; x is held to the left edge, 0, and y stays 10.
        // The knob's position is in the parent's space, hence the added area position.
        Assert.Equal(area.Position + new Vector2(0, 10), j._button!.Position);
        UiRoot.Inst.Input.TouchEnd(2, Vector2.Zero);
        Assert.DoesNotContain(reports, r => r.S == JoysticState.End);
        // The first finger still holds the stick: neither the press nor the release of finger 2
        // took over the id or ended the drag.
        Assert.Equal(1, j.touchId);
    }

    [Fact]
    public void The_keyboard_drives_the_stick_only_while_it_is_shown()
    {
        var (h, j, reports) = Stick();
        using var _ = h;
        KeyInput.Attach(h.W.Host);
        KeyInput.SetDown(HostKey.W, true);
        // The HUD is up but the stick itself has not been shown, so a held key must produce
        // nothing, not even Begin.
        h.Frames(2);
        Assert.Empty(reports);

        // W is released and one frame run before the stick is shown, so the reports that follow
        // come from the Up key alone.
        KeyInput.SetDown(HostKey.W, false);
        h.Frames(1);
        j.ShowPanel();
        // Shown twice on purpose: if the second call hooked the per-frame step again, the three
        // frames below would give six moves instead of three.
        j.ShowPanel();
        KeyInput.SetDown(HostKey.Up, true);
        h.Frames(3);
        Assert.Equal(JoysticState.Begin, reports[0].S);
        Assert.Equal(3, reports.Count(r => r.S == JoysticState.Move));
        Assert.All(reports.Where(r => r.S == JoysticState.Move), r => Assert.True(r.V.Y > 0 && r.V.X == 0));
        KeyInput.SetDown(HostKey.Up, false);
        h.Frames(1);
        Assert.Equal(JoysticState.End, reports[^1].S);

        j.ClosePanel();
        reports.Clear();
        KeyInput.SetDown(HostKey.D, true);
        h.Frames(2);
        Assert.Empty(reports);
        // Key state is static and D is still held here, so it is cleared to keep it out of later
        // tests.
        KeyInput.Clear();
    }
}

public class TooltipTests
{
    private static UiComponent Anchor(float w, float h)
    {
        var a = UiRoot.Inst.AddChild(new UiComponent { Name = "anchor" });
        a.SetSize(w, h);
        return a;
    }

    /// <summary>
    /// With a tooltip of 360 by 120 and an anchor of 100 by 80, the right-hand cases expect x = 100
    /// - 360 = -260. Bottom_Right expects y = 80, the anchor's height, and Bottom_Left expects 200,
    /// which is 80 + 120. Positions are relative to the anchor, as the tooltip becomes its child.
    /// </summary>
    [Theory]
    [InlineData(M_AligmentType.Top_Left, 0f, 0f)]
    [InlineData(M_AligmentType.Bottom_Left, 0f, 200f)]
    [InlineData(M_AligmentType.Top_Right, -260f, 0f)]
    [InlineData(M_AligmentType.Bottom_Right, -260f, 80f)]
    public void A_tooltip_hangs_at_its_corner_of_the_anchor(M_AligmentType align, float x, float y)
    {
        using var h = HudWorld.Veteran();
        var tip = SkillDesPanel.Instance;
        tip.view!.SetSize(360, 120);
        var anchor = Anchor(100, 80);
        tip.ShowPanel(new TavSkillRow { ID = 9, SkillName = 502, SkillDesc = 503 }, anchor, align);
        Assert.Same(anchor, tip.view.Parent);
        Assert.Equal(new Vector2(x, y), tip.view.Position);
    }

    [Fact]
    public void A_stacking_buff_fills_its_description_and_counts_down_until_the_next_touch()
    {
        using var h = HudWorld.Veteran();
        var row = h.W.Buff(1, (int)EAttrType.ATK, 2, 0.5f, circle: 10f, superpose: 1);
        row.BuffName = 500;
        row.BuffDesc = 501;
        var unit = h.W.Actor(12, Vector3.Zero);
        var buff = unit.AddBuff(1, 0, Vector3.Zero)!;
        // The second add stacks on the first, so the 0.5 buff is described as 2 x 0.5 = 100%.
        unit.AddBuff(1, 0, Vector3.Zero);
        var tip = SkillDesPanel.Instance;
        tip.ShowPanel(buff, Anchor(60, 60), M_AligmentType.Bottom_Left);
        Assert.Equal("Shield", tip.SkillName!.Text);
        Assert.Equal("Blocks 100%", tip.SkillInfo!.Text);
        Assert.True(tip.SkillCD!.Visible);
        // The elapsed time is set by hand and only the UI is ticked, so the battle cannot move it:
        // 10 - 2.5 leaves 7.5 seconds.
        buff.mCurTime = 2.5f;
        UIManager.Inst.OnUpdate();
        Assert.Equal("7.5s", tip.SkillCD.Text);

        UiRoot.Inst.Input.TouchBegin(0, new Vector2(700, 1400));
        Assert.False(tip.view!.Visible);
        Assert.Null(tip.view.Parent);
        // Delegates compare by target and method, so this fresh one equals any the panel
        // registered. A count of zero shows that closing also unhooked the countdown, which would
        // otherwise go on running for a hidden tooltip.
        Assert.Equal(0, h.Registered((Action)tip.OnBuffUpdate));
    }

    [Fact]
    public void A_timed_buff_tooltip_goes_when_its_countdown_is_over()
    {
        using var h = HudWorld.Veteran();
        var row = h.W.Buff(1, (int)EAttrType.ATK, 2, 0.5f, circle: 4f);
        row.BuffName = 500;
        row.BuffDesc = 501;
        var buff = h.W.Actor(12, Vector3.Zero).AddBuff(1, 0, Vector3.Zero)!;
        var tip = SkillDesPanel.Instance;
        tip.ShowPanel(buff, Anchor(60, 60), M_AligmentType.Bottom_Left);
        // Checks both sides of the limit: at 3.9 of 4 seconds the tooltip still shows 0.1s, and at
        // exactly 4 it must close itself without a touch.
        buff.mCurTime = 3.9f;
        UIManager.Inst.OnUpdate();
        Assert.Equal("0.1s", tip.SkillCD!.Text);
        buff.mCurTime = 4f;
        UIManager.Inst.OnUpdate();
        Assert.False(tip.view!.Visible);
        Assert.Null(tip.view.Parent);
        Assert.Equal(0, h.Registered((Action)tip.OnBuffUpdate));
    }

    [Fact]
    public void An_owned_skill_shows_its_level_row_and_one_without_cool_down_no_time_line()
    {
        using var h = HudWorld.Veteran();
        var tav = TavManager.GetSingleton();
        tav.SkillUpTable = new TavSkillUpTable();
        tav.SkillUpTable.Put(new TavSkillUpRow { ID = 9, MaxLevel = 3 });
        // Row 92 is what skill 9 resolves to at level 2. Its cool-down of 0 is what hides the time
        // line further down.
        h.W.Skill(92, ESkillTriggerType.POSITIVE, cd: 0).SkillName = 504;
        tav.SkillTable!.GetDataByID(92)!.SkillDesc = 505;
        var given = new TavSkillRow { ID = 9, SkillName = 502, SkillDesc = 503, CD = 6 };
        var tip = SkillDesPanel.Instance;

        tip.ShowPanel(given, Anchor(60, 60), M_AligmentType.Top_Left);
        Assert.Equal(("Fireball", "6s"), (tip.SkillName!.Text, tip.SkillCD!.Text));

        // The same row is passed in both times; only the account changes. Once it owns the skill
        // at level 2, the texts come from row 92 instead of the given row.
        h.Account.SkillAttrList.Data[9] = new SkillAttr { ID = 9, Level = 2 };
        tip.ShowPanel(given, Anchor(60, 60), M_AligmentType.Top_Left);
        Assert.Equal(("Fireball II", "Burns more"), (tip.SkillName.Text, tip.SkillInfo!.Text));
        Assert.False(tip.SkillCD.Visible);
    }
}
