/*
 * Drives the battle HUD in a simulated world and checks its nodes, event handlers and per-frame
 * steps afterwards. A test builds a HudWorld from the guides the player has finished, usually
 * shows the panel, then raises game events or steps time and reads the panel's fields or view. The
 * finished guides decide how much of the HUD runs, so they are as much an input as the events. The
 * later classes cover the HUD during the tutorial, the skill dialogs and the arrow toward a guided
 * target.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Tests.Ui.Hud;

public class ScenePanelTests
{
    [Theory]
    [InlineData(4, "4", 1f)]
    [InlineData(1, "1", 1f)]
    [InlineData(0, "0", 0f)]
    public void Countdowns_show_their_time_and_hide_at_zero(int time, string shown, float alpha)
    {
        using var h = HudWorld.Veteran();
        h.Hud.ShowPanel();
        h.Hud.ShowPoisonCircleHit(time);
        h.Hud.ShowSuperSoldierTime(time);
        h.Hud.ShowTruceTime(time);
        // Runs the late-update step by hand, since no frame is stepped here and the texts and
        // plates are read right after.
        UIManager.Inst.LateUpdateAction?.Invoke();
        // The expected text is the template's wording followed by the number, so a time of 4 reads
        // "Poison in 4"; at 0 the text still holds "0" and just its alpha hides it.
        foreach (var (text, template) in new[] { (h.Hud.PoisonCircleTimeText!, "Poison in "), (h.Hud.mSuperSoldierText!, "Elite in "), (h.Hud.TruceTimeText!, "Truce ") })
        {
            Assert.Equal(alpha, text.Alpha);
            Assert.Equal(template + shown, text.DisplayText);
            // The plate the labels pass under shows with its text.
            var plate = h.Hud.view!.GetChild(ScenePanel.PlateOf(text.Name))!;
            Assert.Equal(alpha, plate.Alpha);
            Assert.True(plate.Visible);
        }
    }

    /// <summary>
    /// Pairs the finished guides with whether the counters and minimap show. Even with 1331
    /// finished the HUD stays reduced; the full guide list brings it out.
    /// </summary>
    public static TheoryData<int[], bool> HudsByProgress => new()
    {
        { Array.Empty<int>(), false },
        { new[] { 1000, 1061 }, false },
        { new[] { 1000, 1061, 1071, 1331 }, false },
        { HudWorld.AllGuides, true },
    };

    [Theory]
    [MemberData(nameof(HudsByProgress))]
    public void A_reduced_hud_hides_the_counters_and_the_minimap_it_does_not_run_yet(int[] guides, bool shown)
    {
        using var h = new HudWorld(guides);
        h.Hud.ShowPanel();
        var v = h.Hud.view!;
        foreach (var name in new[] { "CountersBg", "MySoldierTitle", "MySoldier", "KillNumTitle", "KillNum", "leftTitle", "left", "MiniMap" })
            Assert.True(v.GetChild(name)!.Visible == shown, $"{name} shown: {!shown}");
        // The full HUD has nothing left to complete, so the last step applies to the reduced rows
        // alone.
        if (shown) return;
        // The guide completes the HUD once it has taught what it needs.
        h.Hud.GuidShowPanel();
        Assert.True(v.GetChild("MiniMap")!.Visible && v.GetChild("KillNum")!.Visible);
    }

    [Fact]
    public void The_minimap_keeps_its_corner_labels_go_under_its_disc_and_no_caption_of_the_battle_lies_on_it()
    {
        using var h = HudWorld.Veteran();
        h.Hud.ShowPanel();
        var v = h.Hud.view!;
        var map = v.GetChild("MiniMap")!;
        // The labels over legions behind the minimap are hidden by it, not drawn through it.
        Assert.True(v.GetChildIndex(map) > v.GetChildIndex(h.Hud.UpRoot!), "the minimap lies under the head-up layer");
        // The mask must be fully opaque: being drawn above the label layer would not hide the
        // labels if the disc let them shine through.
        Assert.Equal(255, ((UiGraph)((UiComponent)map).GetChildByPath("Mini.Mask")!).FillColor.A);
        // Turns a node's own corners into global ones, so that nodes with different parents can be
        // compared in one coordinate space.
        static (Vector2 Min, Vector2 Max) Box(UiNode n) => (n.LocalToGlobal(Vector2.Zero), n.LocalToGlobal(n.Size));
        var m = Box(map);
        foreach (var name in new[] { "KillNode", "BuffList", "SuperSoldier", "PoisonCircleTime", "TruceTime", "MySoldierTitle", "KillNumTitle", "leftTitle" })
        {
            var b = Box(v.GetChild(name)!);
            // Two boxes are clear of each other as soon as they are separated on one axis; sharing
            // an edge counts as clear because the comparisons include equality.
            var apart = b.Min.X >= m.Max.X || b.Max.X <= m.Min.X || b.Min.Y >= m.Max.Y || b.Max.Y <= m.Min.Y;
            Assert.True(apart, $"{name} at {b} lies on the minimap at {m}");
        }
    }

    [Fact]
    public void The_go_caption_shows_at_the_start_and_then_leaves_the_legion_it_sits_over()
    {
        using var h = HudWorld.Veteran();
        h.Hud.ShowPanel();
        var go = h.Hud.view!.GetChild<UiText>("Go")!;
        GameEvents.SceneGo.Raise();
        // The caption is sampled twice, 0.3 s after the event while it should be readable and 2.3
        // s after it when it should have faded. The second check reads alpha, so the node itself
        // may stay visible.
        h.W.Seconds(0.3f);
        Assert.True(go.Visible && go.Alpha > 0.5f, "the caption shows");
        h.W.Seconds(2f);
        Assert.True(go.Alpha < 0.01f, $"the caption still shows at alpha {go.Alpha}");
    }

    [Fact]
    public void The_kill_count_follows_only_the_players_kills_and_the_soldier_and_legion_counts_follow_the_battle()
    {
        using var h = HudWorld.Veteran();
        var me = h.Legion(12, new Vector3(0, 0, 0), "Me", Legion.PLAYER);
        var a = h.Legion(3, new Vector3(5, 0, 0), "A");
        var b = h.Legion(4, new Vector3(-5, 0, 0), "B");
        h.W.Manager.LeftArmyNum = 7;
        h.Hud.ShowPanel();
        Assert.Equal("7", h.Hud.m_LeftArmyText!.Text);

        // The first legion in the news is the killer. A kill by A leaves the player's count at 0,
        // while the player's own news takes it to 2 in a single event, so the number comes from
        // the news and not from counting events.
        GameEvents.RefreshKill.Raise(new KillNews(a, b, 3, false));
        Assert.Equal("0", h.Hud.m_MyKillNumText!.Text);
        GameEvents.RefreshKill.Raise(new KillNews(me, a, 2, false));
        Assert.Equal("2", h.Hud.m_MyKillNumText.Text);
        GameEvents.RefreshSoldierNum.Raise(5);
        Assert.Equal("5", h.Hud.m_MySoldierNumText!.Text);
        // Assigning the property is enough to refresh the text; no event is raised here.
        h.W.Manager.LeftArmyNum = 6;
        Assert.Equal("6", h.Hud.m_LeftArmyText.Text);

        // Closing must detach the handlers: the 9 raised afterwards leaves the text at 5.
        h.Hud.ClosePanel();
        GameEvents.RefreshSoldierNum.Raise(9);
        Assert.Equal("5", h.Hud.m_MySoldierNumText.Text);
    }

    [Fact]
    public void The_counter_titles_and_the_start_captions_read_in_the_players_language()
    {
        using var h = HudWorld.Veteran();
        var texts = TavManager.GetSingleton().LanguageTable!;
        // The rows go in before the panel is shown, and the captions must come from the English
        // column; a "?" in the result would mean the Chinese one was read.
        foreach (var (id, en) in new[] { (100279, "Men"), (118000, "Foes down"), (118001, "Armies"), (118002, "Steady"), (118003, "Charge") })
            texts.Put(new TavLanguageRow { ID = id, Chinese = "?", English = en });
        h.Hud.ShowPanel();
        var v = h.Hud.view!;
        Assert.Equal(["Men", "Foes down", "Armies", "Steady", "Charge"],
            new[] { "MySoldierTitle", "KillNumTitle", "leftTitle", "Ready", "Go" }.Select(n => v.GetChild<UiText>(n)!.Text));
    }

    [Fact]
    public void Showing_twice_keeps_one_per_frame_step_and_one_of_each_handler()
    {
        using var h = HudWorld.Veteran();
        h.Hud.ShowPanel();
        h.Hud.ShowPanel();
        // Binds the method by its name. Delegates with the same target and method are equal, so
        // this new one matches the registered one and can be counted.
        var update = Delegate.CreateDelegate(typeof(Action), h.Hud, "update");
        Assert.Equal(1, h.Registered(update));
        // Filters by target because other objects may listen to the same event; a second ShowPanel
        // that subscribed again would give two matches and fail Assert.Single.
        Assert.Single(EventHelper.Inst.mEvent0s[GameEvents.SceneGo.Name], d => d.Target == h.Hud);
        Assert.Single(EventHelper.Inst.mEvent1s[GameEvents.RefreshKill.Name], d => d.Target == h.Hud && d.Method.Name == "AddKillNode");
    }

    [Fact]
    public void In_the_first_tutorial_battle_the_hud_shows_no_skills_counters_or_minimap()
    {
        using var h = new HudWorld(1000);
        h.Account.FightSkillIDs.Data = new[] { 7, 0 };
        h.Hud.ShowPanel();
        // Page 2 is neither the ready page (0) nor the go page (1) that an ordinary battle uses.
        Assert.Equal(2, h.Hud.mReadyGo!.SelectedIndex);
        Assert.False(h.Hud.StartDes!.Visible);
        Assert.Equal(0, h.Registered(Delegate.CreateDelegate(typeof(Action), h.Hud, "update")));
        Assert.False(h.Hud.FightSkillBtns![0]!.Visible);
        Assert.False(h.Hud.ActiveSkillBtn!.Visible);
        Assert.Equal(0, h.Registered((Action)h.Hud.mMiniMap!.OnUpdate));
        // Passes both when nobody has subscribed to the event, so that its key is missing, and
        // when the subscribers belong to other objects.
        Assert.False(EventHelper.Inst.mEvent0s.TryGetValue(GameEvents.LeftArmyNum.Name, out var l) && l.Any(d => d.Target == h.Hud));
    }

    [Fact]
    public void Ready_shows_the_caption_and_go_switches_the_page_and_starts_the_joystick()
    {
        using var h = HudWorld.Veteran();
        h.Hud.ShowPanel();
        Assert.Equal(0, h.Hud.mReadyGo!.SelectedIndex);
        GameEvents.SceneReady.Raise();
        Assert.True(h.Hud.StartDes!.Visible);
        // Raising the event shows the caption at once, but the animation is checked only after 0.6
        // s of stepped time.
        h.Seconds(0.6f);
        Assert.True(h.Hud.mReadyAni!.Playing);
        GameEvents.SceneGo.Raise();
        Assert.Equal(1, h.Hud.mReadyGo.SelectedIndex);
        Assert.True(JoystickPanel.Instance.Visiable());
        h.Hud.ClosePanel();
        Assert.False(JoystickPanel.Instance.Visiable());
    }

    [Fact]
    public void World_points_land_on_the_head_up_layer_through_the_battle_camera()
    {
        using var h = HudWorld.Veteran();
        var cam = h.W.Manager.MainCamera!;
        // The camera looks at the origin, which lies in the middle of the screen.
        var centre = h.Hud.WordPosToScreenPos(Vector3.Zero);
        Assert.Equal(UiRoot.Inst.Width / 2, centre.X, 1);
        Assert.Equal(UiRoot.Inst.Height / 2, centre.Y, 1);
        // A point above the origin is higher on screen (smaller y).
        Assert.True(h.Hud.WordPosToScreenPos(new Vector3(0, 3, 0)).Y < centre.Y);
        // Behind the camera: out of sight.
        Assert.Equal(ScenePanel.BehindCamera, h.Hud.WordPosToScreenPos(cam.Transform.Position - cam.Transform.Forward * 5));
        // Without a camera there is nothing to project through, and the result falls back to zero
        // instead of throwing.
        h.W.Host.DestroyImmediate(cam.SceneObject);
        Assert.Equal(Vector2.Zero, h.Hud.WordPosToScreenPos(Vector3.Zero));
    }

    [Fact]
    public void Is_on_btn_ignores_hidden_controls()
    {
        using var h = HudWorld.Veteran();
        h.Hud.ShowPanel();
        var b = h.Hud.FightSkillBtns![0]!;
        // The point is taken once and used for both checks, so the button's visibility is the only
        // thing that differs between them.
        var middle = b.LocalToGlobal(b.Size / 2);
        b.Visible = false;
        Assert.False(h.Hud.IsOnBtn(middle));
        b.Visible = true;
        Assert.True(h.Hud.IsOnBtn(middle));
    }
}

/// <summary>
/// Checks which HUD steps run while the tutorial is unfinished, by counting the registered
/// per-frame actions before and after a guide event.
/// </summary>
public class GuidedHudTests
{
    [Fact]
    public void Before_guide_1331_only_step_1311_brings_the_active_skill_and_it_alone_ticks()
    {
        using var h = new HudWorld(1000, 1061, 1071);
        h.Hud.ShowPanel();
        var active = (Action)h.Hud.ActiveSkillUpdate;
        Assert.Equal(0, h.Registered(active));
        GameEvents.GuideClick.Raise(1070);
        Assert.Equal(0, h.Registered(active));
        // Raised twice on purpose: a repeated step must not register the per-frame action again,
        // or the cool-down would be ticked twice a frame.
        GameEvents.GuideClick.Raise(1311);
        GameEvents.GuideClick.Raise(1311);
        Assert.Equal(1, h.Registered(active));
        Assert.Equal(0, h.Registered(Delegate.CreateDelegate(typeof(Action), h.Hud, "update")));
    }

    [Fact]
    public void Before_guide_4021_skills_run_and_step_4000_completes_the_hud()
    {
        using var h = new HudWorld(1000, 1061, 1071, 1331);
        h.Legion(12, Vector3.Zero, "Me", Legion.PLAYER);
        h.Hud.ShowPanel();
        Assert.Equal(2, h.Hud.mReadyGo!.SelectedIndex);
        Assert.Equal(1, h.Registered(Delegate.CreateDelegate(typeof(Action), h.Hud, "update")));
        // At this stage the skills' update already runs while the minimap's does not, so the two
        // are registered independently.
        Assert.Equal(0, h.Registered((Action)h.Hud.mMiniMap!.OnUpdate));

        // The end of step 4000 brings in what was held back: the minimap's update, the joystick
        // and the start caption.
        GameEvents.GuideEnd.Raise(4000);
        Assert.Equal(1, h.Registered((Action)h.Hud.mMiniMap.OnUpdate));
        Assert.True(JoystickPanel.Instance.Visiable());
        Assert.True(h.Hud.StartDes!.Visible);
        // The guided caption ends in "go".
        h.Seconds(3f);
        Assert.Equal(1, h.Hud.mReadyGo.SelectedIndex);
    }
}

public class SkillDialogTests
{
    /// <summary>
    /// The two rows are opposites: a cool-down of 6 with no note expects CD page 0 and Lock page 1,
    /// while no cool-down with a note expects CD page 1 and Lock page 0.
    /// </summary>
    [Theory]
    [InlineData(6f, "", 0, 1)]
    [InlineData(0f, "Level 5", 1, 0)]
    public void The_dialog_shows_the_cool_down_only_when_there_is_one_and_a_lock_note_in_red(float cd, string note, int cdPage, int lockPage)
    {
        using var h = HudWorld.Veteran();
        var dialog = SkillDesIconPanel.Instance;
        dialog.ShowPanel(new TavSkillRow { ID = 9, Icon = "skill9", SkillName = 502, SkillDesc = 503, CD = cd }, CharacterSkillType.ActiveSkill, note);
        var v = dialog.view!;
        Assert.Equal(cdPage, v.GetController("CD")!.SelectedIndex);
        Assert.Equal(lockPage, v.GetController("Lock")!.SelectedIndex);
        Assert.Equal(note.Length == 0 ? "Burns" : "Burns[color=#FF0000]Level 5[/color]", v.GetChild<UiText>("Des")!.Text);
        Assert.Equal("ui://KX/skill9", v.GetChild<UiLoader>("Icon")!.Url);
        dialog.ClosePanel();
    }

    [Fact]
    public void The_time_captions_and_the_dialogs_button_speak_the_players_language()
    {
        using var h = HudWorld.Veteran();
        var texts = TavManager.GetSingleton().LanguageTable!;
        texts.Put(new TavLanguageRow { ID = 113003, Chinese = "冷却", English = "Cooldown" });
        texts.Put(new TavLanguageRow { ID = 428, Chinese = "确定", English = "Got it" });
        var dialog = SkillDesIconPanel.Instance.view!;
        // Neither dialog is shown in this test, so the captions must already be in place once
        // Instance has returned the panel.
        Assert.Equal("Cooldown", dialog.GetChild<UiText>("cdTitle")!.Text);
        Assert.Equal("Got it", dialog.GetChild<UiButton>("ReturnBtn")!.Title);
        Assert.Equal("Cooldown", SkillDesPanel.Instance.SkillTitle!.Text);
    }

    [Theory]
    // where the rival stands: in sight at the player's side, or far off in one direction
    [InlineData(2f, 0f, false)]
    [InlineData(400f, 0f, true)]
    [InlineData(-400f, 0f, true)]
    [InlineData(0f, 400f, true)]
    public void A_guided_target_out_of_sight_gets_an_arrow_at_the_edge_pointing_at_it(float x, float z, bool arrow)
    {
        using var h = HudWorld.Veteran();
        h.Legion(12, Vector3.Zero, "Me", Legion.PLAYER);
        var rival = h.Legion(3, new Vector3(x, 0, z), "Rival");
        // The marker is never told about the rival; after the stepped frames its Target must have
        // become the rival's position by itself.
        var marker = Phalanx.Game.Tutorial.GuideTargetMarker.Create(h.W.Host, null);
        h.Hud.ShowPanel();

        h.Frames(2);

        Assert.Equal(rival.Transform.Position, marker.Target);
        var a = h.Hud.mTargetArrow!;
        Assert.Equal(arrow, a.Visible);
        if (!arrow) return;
        var root = h.Hud.UpRoot!;
        var centre = new Vector2(root.Width, root.Height) * 0.5f;
        var toTarget = h.Hud.WordPosToScreenPos(rival.Transform.Position) - centre;
        // Rotation is in degrees, clockwise from straight up, and screen y grows downward. So 0
        // gives (0, -1), up, and 90 gives (1, 0), right.
        var r = a.Rotation * MathF.PI / 180f;
        var pointing = new Vector2(MathF.Sin(r), -MathF.Cos(r));
        // The dot product of two unit vectors is the cosine of their angle, so 0.99 allows about 8
        // degrees of error.
        Assert.True(Vector2.Dot(Vector2.Normalize(toTarget), pointing) > 0.99f, $"points {pointing} for a target toward {toTarget}");
        // On the inset edge, inside the screen.
        var off = a.Position - centre;
        // Each offset is divided by the half size left after the inset, and the larger ratio is 1
        // exactly on the inset rectangle. With a half width of 360 and an inset of 60, say, an
        // arrow 300 to the side gives 1; a smaller ratio would lie inside, a larger one outside.
        var edge = MathF.Max(MathF.Abs(off.X) / (root.Width * 0.5f - ScenePanel.TargetEdgeInset), MathF.Abs(off.Y) / (root.Height * 0.5f - ScenePanel.TargetEdgeInset));
        Assert.Equal(1f, edge, 2);
    }
}
