/*
 * Builds the battle HUD and its small widgets in code: Register ties each package name to a
 * builder, and a builder puts together a new tree of nodes when it is called. The builders share
 * the Box, Text and Loader helpers imported from KXBuild and a few private ones here, such as Bar,
 * Digit and PopInThenFade. They set layout, captions, controllers and transitions; running
 * positions, numbers and page changes come from classes such as MiniMap, which find the nodes by
 * name. Names, page order and transition names are therefore a contract: change one here and its
 * lookup elsewhere must change too.
 */
using Phalanx.Host.Ui;
using static Phalanx.Game.Ui.Package.KXBuild;
using Phalanx.Game.Ui;
using Phalanx.Game.Ui.Package;

namespace Phalanx.Game.Battle.Screens;

/// <summary>The in-battle HUD, its buff items and the widgets that follow battle objects.</summary>
public static class KXBattle
{
    /// <summary>
    /// Self and Enemy tint the two health bars registered below, which HpBar otherwise builds
    /// alike.
    /// </summary>
    public static readonly UiColor Self = new(80, 200, 90);
    public static readonly UiColor Enemy = new(220, 60, 50);
    /// <summary>
    /// Fills the minimap's disc. It is given without an alpha, since the disc has to stay opaque to
    /// hide the labels that pass beneath it.
    /// </summary>
    public static readonly UiColor MiniMapGround = new(26, 38, 60);
    /// <summary>The plates of HUD texts that lie over the field.</summary>
    public static readonly UiColor HudPlate = new(14, 20, 34, 215);

    /// <summary>
    /// Has to run before anything asks the package for these names, among them the item addresses
    /// that ScenePanel gives its two lists. Builders that take a colour or size are wrapped in a
    /// lambda, so each request still gets a tree of its own.
    /// </summary>
    public static void Register(UiPackage pkg)
    {
        pkg.Register("ScenePanel", ScenePanel);
        pkg.Register("PoisonCircle", PoisonCircle);
        pkg.Register("ArmyPower", ArmyPower);
        pkg.Register("Img_BigSoldierMini", () => Mark(new UiColor(250, 200, 40), 18));
        pkg.Register("HArmyPower", HArmyPower);
        pkg.Register("HCampCircle", HCampCircle);
        pkg.Register("HName", HName);
        pkg.Register("HHPSelf", () => HpBar(Self));
        pkg.Register("HHPEnemy", () => HpBar(Enemy));
        pkg.Register("HRecruit", () => RecruitBar(new UiColor(90, 170, 255)));
        pkg.Register("HRecruitEnemy", () => RecruitBar(new UiColor(240, 150, 60)));
        pkg.Register(HPlayerHeadUI.TitleComponent, BigSoldierTitle);
        pkg.Register("HLivePro", () => Bar(90, 12, new UiColor(240, 220, 90)));
        pkg.Register("Finger", Finger);
        pkg.Register("BuffItem", BuffItem);
        pkg.Register("ResouceBuffItem", ResouceBuffItem);
    }

    /// <summary>
    /// The pivot also serves as the anchor, so a position given to the dot means its centre.
    /// MiniMap relies on this when it writes map positions straight into the mark.
    /// </summary>
    private static UiComponent Mark(UiColor color, float size)
    {
        var c = new UiComponent { Opaque = false, Touchable = false }.Place(0, 0, size, size);
        c.SetPivot(0.5f, 0.5f, true);
        c.AddChild(new UiGraph { Name = "bg", Shape = GraphShape.Ellipse, FillColor = color, Touchable = false }.Place(0, 0, size, size));
        return c;
    }

    private static UiComponent ScenePanel()
    {
        // Everything below is laid out in design units. Children added later lie over earlier
        // ones, so the order of the AddChild calls is part of the layout.
        float w = UIManager.DesignWidth, h = UIManager.DesignHeight;
        var v = new UiComponent { Opaque = false }.Place(0, 0, w, h);
        v.AddChild(new UiComponent { Name = "HelperCircle", Opaque = false, Touchable = false }.Place(0, 0, w, h));
        v.AddChild(new UiComponent { Name = "HelperHead", Opaque = false, Touchable = false }.Place(0, 0, w, h));
        var flash = v.AddChild(Box("PoisonFlash", 0, 0, w, h, new UiColor(160, 40, 200, 110)));
        // The flash covers the whole screen and rests at alpha 0; the transitions t0 and t1 at the
        // end of this method raise it and bring it back to 0.
        flash.Alpha = 0;

        // The joystick: a touch area over the lower screen, the centre mark and the knob with its thumb.
        v.AddChild(new UiGraph { Name = "joystick_touch", FillColor = UiColor.Clear }.Place(0, 560, w, 880));
        // Centre mark and knob are both anchored at (170, 1190), so they start concentric: the 220
        // wide mark spans x 60 to 280. Neither is touchable, which leaves touches to the
        // joystick_touch area under them.
        var centre = v.AddChild(new UiGraph { Name = "joystick_center", Shape = GraphShape.Ellipse, FillColor = new UiColor(255, 255, 255, 50), LineColor = new UiColor(255, 255, 255, 140), LineSize = 3, Touchable = false }.Place(170, 1190, 220, 220));
        centre.SetPivot(0.5f, 0.5f, true);
        var knob = v.AddChild(new UiButton { Name = "joystick", Mode = ButtonMode.Check, Touchable = false }.Place(170, 1190, 100, 100));
        knob.SetPivot(0.5f, 0.5f, true);
        knob.AddChild(new UiGraph { Name = "bg", Shape = GraphShape.Ellipse, FillColor = new UiColor(255, 255, 255, 150), Touchable = false }.Place(0, 0, 100, 100));
        var thumb = knob.AddChild(new UiImage { Name = "thumb", Url = "ui://KX/joystick_thumb", Touchable = false }.Place(40, -20, 20, 40));
        // The pivot lies outside the thumb, on the knob's centre: 40 + 0.5 * 20 = 50 across and
        // -20 + 1.75 * 40 = 50 down in a 100 wide knob. Turning the thumb thus swings it around
        // the knob's rim; moving or resizing it needs a new pivot.
        thumb.SetPivot(0.5f, 1.75f);

        // The minimap: a circle whose origin is the centre of the map. It lies over the head-up layer and its disc is
        // opaque, so labels of legions behind it go under it instead of through it; its own marks stay in its box.
        var mm = v.AddChild(new UiComponent { Name = "MiniMap", Opaque = false, Touchable = false, Clip = true }.Place(16, 16, 240, 240));
        // A point-like node in the middle of the 240 wide box, so that (0, 0) inside it is the
        // map's centre and turning it turns the whole map about that point.
        var mini = mm.AddChild(new UiComponent { Name = "Mini", Opaque = false, Touchable = false }.Place(120, 120, 1, 1));
        // MiniMap takes half of this graph's width, here 120, as the map's radius, so resizing the
        // disc also changes the map's scale.
        mini.AddChild(new UiGraph { Name = "Mask", Shape = GraphShape.Ellipse, FillColor = MiniMapGround, LineColor = new UiColor(200, 210, 230), LineSize = 2, Touchable = false }.Place(-120, -120, 240, 240));
        // The size is only a start: MiniMap sets size and position on every update, and the
        // centred anchor lets it pass the zone's centre directly.
        var poison = mini.AddChild(new UiGraph { Name = "Poison", Shape = GraphShape.Ellipse, FillColor = UiColor.Clear, LineColor = new UiColor(190, 80, 255), LineSize = 2, Touchable = false }.Place(0, 0, 240, 240));
        poison.SetPivot(0.5f, 0.5f, true);
        for (int k = 1; k <= 3; k++)
        {
            var r = mini.AddChild(new UiImage { Name = "Rank" + k, Url = "ui://KX/MiniRank" + k, Touchable = false }.Place(0, 0, 20, 20));
            // The anchor lies 1.6 * 20 = 32 units below the mark's top, which is 12 below its
            // bottom edge. A power label is 24 high and centred on the same point, so the mark
            // stands right on top of it, and still does when both are turned by the same angle.
            r.SetPivot(0.5f, 1.6f, true);
            r.Visible = false;
        }

        // Counters along the top right, on a plate that lies over the head-up layer as the minimap does: the labels
        // of legions up there pass under it instead of through the counters' figures.
        v.AddChild(Box("CountersBg", 404, 10, 306, 142, new UiColor(14, 20, 34, 225))).Framed("panel");
        // Titles are right-aligned and end at x 600, values are left-aligned from x 610, so the
        // gap between them stays 10 units whatever the language or the number of digits.
        v.AddChild(Text("MySoldierTitle", 420, 20, 180, 40, 24, TextAlign.Right)).Text = UIManager.GetLanguage(100279);
        v.AddChild(Text("MySoldier", 610, 20, 100, 40, 28, TextAlign.Left)).Text = "0";
        v.AddChild(Text("KillNumTitle", 420, 64, 180, 40, 24, TextAlign.Right)).Text = UIManager.GetLanguage(118000);
        v.AddChild(Text("KillNum", 610, 64, 100, 40, 28, TextAlign.Left)).Text = "0";
        v.AddChild(Text("leftTitle", 420, 108, 180, 40, 24, TextAlign.Right)).Text = UIManager.GetLanguage(118001);
        v.AddChild(Text("left", 610, 108, 100, 40, 28, TextAlign.Left)).Text = "0";
        // The countdowns over the field sit on plates of their own, which the labels of legions pass under; a plate
        // shows while its text does, and is as wide as the longer text of either language needs.
        v.AddChild(Box(Screens.ScenePanel.PlateOf("SuperSoldier"), 150, 333, 420, 44, HudPlate)).Framed("toast").Alpha = 0;
        v.AddChild(Text("SuperSoldier", 60, 330, 600, 50, 30, color: new UiColor(250, 200, 40)));
        // Plate and text share one centre: 150 + 210 = 60 + 300 = 360 across, 393 + 22 = 390 + 25
        // = 415 down. The class is written as Screens.ScenePanel because the bare name means the
        // builder method in here.
        v.AddChild(Box(Screens.ScenePanel.PlateOf("PoisonCircleTime"), 150, 393, 420, 44, HudPlate)).Framed("toast").Alpha = 0;
        v.AddChild(Text("PoisonCircleTime", 60, 390, 600, 50, 30, color: new UiColor(200, 110, 255)));
        v.AddChild(Box(Screens.ScenePanel.PlateOf("TruceTime"), 150, 453, 420, 44, HudPlate)).Framed("toast").Alpha = 0;
        v.AddChild(Text("TruceTime", 60, 450, 600, 50, 30, color: new UiColor(120, 220, 140)));

        // Ready and go.
        var ready = v.AddChild(Text("Ready", 60, 560, 600, 120, 80, color: new UiColor(250, 230, 120)));
        ready.Text = UIManager.GetLanguage(118002);
        var go = v.AddChild(Text("Go", 60, 560, 600, 120, 96, color: new UiColor(120, 240, 120)));
        go.Text = UIManager.GetLanguage(118003);
        var start = v.AddChild(new UiLabel { Name = "StartDes", Touchable = false }.Place(60, 700, 600, 80));
        start.AddChild(Text("title", 0, 0, 600, 80, 40));
        // The pivot is not made the anchor here: the label keeps its top-left placing, yet the
        // pop-in scales it about its middle.
        start.SetPivot(0.5f, 0.5f);
        // The fade starts at 1.5 s and takes 0.4 s, so the caption is gone after 1.9 s.
        PopInThenFade(start.AddTransition("t0"), start, fadeIn: 0.3f, from: 1.6f, fadeAt: 1.5f);
        // Page 0 shows only Ready and page 1 only Go; neither is listed for page 2, so "none"
        // hides both.
        var readyGo = v.AddController("ReadyGo", "ready", "go", "none");
        readyGo.ShowOn(ready, 0).ShowOn(go, 1);
        go.SetPivot(0.5f, 0.5f);
        // Lives on the panel although it moves only the Go text. It ends at 1.1 + 0.4 = 1.5 s with
        // Go at alpha 0, and its own first tween brings the alpha back on the next run.
        PopInThenFade(v.AddTransition("GoOut"), go, fadeIn: 0.15f, from: 1.5f, fadeAt: 1.1f);

        // Skill buttons: the hero's own skill and the equipped ones.
        v.AddChild(SkillButton("SkillButton", 560, 1200, 130));
        // The smaller buttons keep 30 units from the main one: this one ends at y 1060 + 110 =
        // 1170 above its top at 1200, the next at x 420 + 110 = 530 left of its edge at 560.
        v.AddChild(SkillButton("SkillButton1", 560, 1060, 110));
        v.AddChild(SkillButton("SkillButton2", 420, 1220, 110));

        // Eight items of 60 with gaps of 8 take 536 of the 540 units; a ninth would need 604.
        var buffs = v.AddChild(new UiList { Name = "BuffList", DefaultItem = "ui://KX/BuffItem", Layout = ListLayout.SingleRow, ColumnGap = 8 }.Place(16, 270, 540, 64));
        buffs.Opaque = false;
        // Starts hidden, so whoever fills it must also show it. Four items take 4 * 60 + 3 * 8 =
        // 264 of the 300 units in height.
        v.AddChild(new UiList { Name = "ResouceBuff", DefaultItem = "ui://KX/ResouceBuffItem", Layout = ListLayout.SingleColumn, LineGap = 8, Visible = false }.Place(16, 460, 64, 300));

        // The kill feed: right of the minimap, under the counters, so it hides neither.
        const float kx = 272, kw = 432;
        var kill = v.AddChild(new UiComponent { Name = "KillNode", Opaque = false, Touchable = false }.Place(kx, 158, kw, 100));
        // A plate as the countdowns': the labels of legions up here pass under it rather than through the names.
        kill.AddChild(Box("bg", 0, 0, kw, 100, HudPlate).Framed("toast"));
        kill.AddChild(Text("KillTips", 0, 4, kw, 48, 34, color: new UiColor(250, 210, 80)));
        // Winner, sign and loser mirror each other around x 216, the middle of the node: 6 to 196,
        // 196 to 236 and 236 to 426. The names are aligned toward the sign, so short ones stay
        // next to it.
        kill.AddChild(Text("winner", 6, 54, 190, 40, 24, TextAlign.Right));
        kill.AddChild(Text("vs", 196, 54, 40, 40, 24)).Text = ">";
        kill.AddChild(Text("loser", 236, 54, 190, 40, 24, TextAlign.Left));
        kill.Alpha = 0;
        // Fades in within 0.2 s, holds, and fades out from 1.8 to 2.2 s. The node ends at alpha 0
        // as it began, so the feed needs no hiding afterwards.
        kill.AddTransition("t0")
            .AddTween(kill, TransitionProp.Alpha, 0, 0.2f, 0, 1)
            .AddTween(kill, TransitionProp.Alpha, 1.8f, 0.4f, 1, 0);

        // Both flashes last 0.5 s and return to 0. t0 rises to full alpha in 0.15 s, while t1 is
        // the weaker one, reaching 0.7 in 0.1 s.
        v.AddTransition("t0").AddTween(flash, TransitionProp.Alpha, 0, 0.15f, 0, 1).AddTween(flash, TransitionProp.Alpha, 0.15f, 0.35f, 1, 0);
        v.AddTransition("t1").AddTween(flash, TransitionProp.Alpha, 0, 0.1f, 0, 0.7f).AddTween(flash, TransitionProp.Alpha, 0.1f, 0.4f, 0.7f, 0);
        return v;
    }

    /// <summary>
    /// Scales every inner part from the one size given: for 130 the icon is inset by 19.5 and 91
    /// wide, and the title's font is 39.
    /// </summary>
    private static UiButton SkillButton(string name, float x, float y, float size)
    {
        var b = new UiButton { Name = name }.Place(x, y, size, size);
        b.AddChild(new UiGraph { Name = "bg", Shape = GraphShape.Ellipse, FillColor = new UiColor(30, 40, 60, 220), LineColor = new UiColor(220, 220, 240), LineSize = 3, Touchable = false }.Place(0, 0, size, size));
        var icon = b.AddChild(Loader("icon", size * 0.15f, size * 0.15f, size * 0.7f, size * 0.7f));
        // Lies over the icon but under the title, so the text stays bright. At fill amount 0
        // nothing is darkened; raising it covers a growing sector of the button.
        b.AddChild(new UiImage { Name = "Mask", Url = "ui://KX/SkillMask", Color = new UiColor(0, 0, 0, 170), FillMethod = FillMethod.Radial360, FillAmount = 0, Touchable = false }.Place(0, 0, size, size));
        b.AddChild(Text("title", 0, 0, size, size, size * 0.3f));
        var sel = b.AddController("Slecet", "ready", "off");
        // Both pages state the grey flag, so going back to "ready" clears what "off" has set. The
        // controller is looked up by the name as spelled here.
        sel.SetProps(icon, 1, new UiProps { Grayed = true }).SetProps(icon, 0, new UiProps { Grayed = false });
        return b;
    }

    private static UiComponent PoisonCircle()
    {
        var c = new UiComponent { Opaque = false, Touchable = false }.Place(0, 0, 1, 1);
        var ring = c.AddChild(new UiGraph { Name = "Circle", Shape = GraphShape.Ellipse, FillColor = new UiColor(170, 60, 230, 40), LineColor = new UiColor(200, 90, 255), LineSize = 0.3f, Touchable = false }.Place(0, 0, 1, 1));
        // The ring is one unit across and anchored at its centre, so a size set on it is the
        // circle's diameter, not its radius, and its position is the circle's middle.
        ring.SetPivot(0.5f, 0.5f, true);
        return c;
    }

    private static UiComponent ArmyPower()
    {
        var l = new UiLabel { Touchable = false }.Place(0, 0, 56, 24);
        l.SetPivot(0.5f, 0.5f, true);
        l.AddChild(new UiImage { Name = "Bg", Url = "ui://KX/ArmyPower_bg", Touchable = false }.Place(0, 0, 56, 24));
        l.AddChild(Text("title", 0, 0, 56, 24, 16));
        // At 0.6 s the label is hidden and its alpha goes back to 1, so showing it again takes no
        // more than Visible = true. Without the last step a label that had faded once would come
        // back invisible.
        l.AddTransition("t0").AddTween(l, TransitionProp.Alpha, 0, 0.6f, 1, 0).AddSet(l, TransitionProp.Visible, 0.6f, 0).AddSet(l, TransitionProp.Alpha, 0.6f, 1);
        return l;
    }

    /// <summary>A rolling digit: three stacked fields "0", "1", "2" inside a clipped box.</summary>
    private static UiComponent Digit(string name, float x, float w, float h)
    {
        // The fields stand at -h, 0 and h, and the clip lets only the middle one, "1", be seen at
        // rest. Shifting the fields by h brings a neighbour into view, which gives the rolling
        // effect.
        var d = new UiComponent { Name = name, Opaque = false, Touchable = false, Clip = true }.Place(x, 0, w, h);
        for (int i = 0; i < 3; i++) d.AddChild(Text(i.ToString(System.Globalization.CultureInfo.InvariantCulture), 0, (i - 1) * h, w, h, h * 0.85f));
        return d;
    }

    private static UiComponent HArmyPower()
    {
        const float w = 120, h = 34;
        var l = new UiLabel { Touchable = false }.Place(0, 0, w, h);
        l.SetPivot(0.5f, 0.5f, true);
        l.AddChild(new UiImage { Name = "Bg", Url = "ui://KX/HArmyPower_bg", Touchable = false }.Place(0, 0, w, h));
        var num = l.AddChild(new UiComponent { Name = "Number", Opaque = false, Touchable = false }.Place(8, 2, w - 16, h - 4));
        // Three leading digits, a point, one decimal and a suffix stand in a row: with dw = 18 the
        // point is at 54, the decimal at 62 and the suffix at 80. Each place depends on dw, so a
        // wider digit moves all that follow.
        float dw = 18, dh = h - 4;
        num.AddChild(Digit("0", 0, dw, dh));
        num.AddChild(Digit("1", dw, dw, dh));
        num.AddChild(Digit("2", dw * 2, dw, dh));
        num.AddChild(Text("dot", dw * 3, 0, 8, dh, dh * 0.85f)).Text = ".";
        num.AddChild(Digit("dec", dw * 3 + 8, dw, dh));
        num.AddChild(Text("uni", dw * 4 + 8, 0, 30, dh, dh * 0.75f, TextAlign.Left));
        // A pulse of 0.35 s: up to 1.3 in 0.15 s and back in 0.2 s. Since the pivot is the centre,
        // the label swells evenly in place.
        l.AddTransition("t0")
            .AddTween(l, TransitionProp.ScaleX, 0, 0.15f, 1, 1.3f).AddTween(l, TransitionProp.ScaleY, 0, 0.15f, 1, 1.3f)
            .AddTween(l, TransitionProp.ScaleX, 0.15f, 0.2f, 1.3f, 1).AddTween(l, TransitionProp.ScaleY, 0.15f, 0.2f, 1.3f, 1);
        return l;
    }

    /// <summary>A caption that pops in from larger than its size, stays a moment, then fades away.</summary>
    private static void PopInThenFade(UiTransition t, UiNode node, float fadeIn, float from, float fadeAt) =>
        t.AddTween(node, TransitionProp.Alpha, 0, fadeIn, 0, 1)
            .AddTween(node, TransitionProp.ScaleX, 0, 0.3f, from, 1, UiEase.BackOut)
            .AddTween(node, TransitionProp.ScaleY, 0, 0.3f, from, 1, UiEase.BackOut)
            .AddTween(node, TransitionProp.Alpha, fadeAt, 0.4f, 1, 0);

    /// <summary>The camp circle: its origin lies at the legion's feet; sizes are world units (one a UI unit at UI scale 1).</summary>
    private static UiComponent HCampCircle()
    {
        var c = new UiComponent { Opaque = false, Touchable = false }.Place(0, 0, 1, 1);
        // Parts added by share are placed as fractions of this box, so resizing the box alone
        // refits the circle, the lock ring and the rank.
        var box = c.AddChild(new StretchBox { Name = "Circle" });
        box.SetPivot(0.5f, 0.5f, true);
        box.Place(0, 0, 1, 1);
        box.AddShare(new UiGraph { Name = "Circle", Shape = GraphShape.Ellipse, FillColor = new UiColor(255, 255, 255, 40), LineColor = UiColor.White, LineSize = 0.12f, Touchable = false }, 0, 0, 1, 1);
        // Reaches 8% past the box on each side (-0.08 + 1.16 = 1.08), so the lock ring surrounds
        // the camp circle instead of covering its line. For a box 10 wide it runs from -0.8 to
        // 10.8.
        var lockMark = box.AddShare(new UiGraph { Name = "Lock", Shape = GraphShape.Ellipse, FillColor = UiColor.Clear, LineColor = new UiColor(255, 60, 60), LineSize = 0.2f, Touchable = false }, -0.08f, -0.08f, 1.16f, 1.16f);
        var rank = box.AddShare(new UiLoader { Name = "rank", Url = "ui://KX/CampRank", Touchable = false }, 0.4f, 0.4f, 0.2f, 0.2f);
        var rankCtl = box.AddController("Rank", "1", "2", "3", "other");
        // The pages follow the numbers of LegionPlace: 0 to 2 show the rank, and 3, its None,
        // hides it.
        rankCtl.ShowOn(rank, 0, 1, 2);
        // Added to the root and not to the box, so it keeps its own size when the circle is
        // stretched.
        var arrow = c.AddChild(new UiImage { Name = "Arrow", Url = "ui://KX/CampArrow", Touchable = false }.Place(0, 0, 1, 1.4f));
        arrow.SetPivot(0.5f, 0.5f, true);
        var lockCtl = c.AddController("IsLock", "no", "yes");
        lockCtl.ShowOn(lockMark, 1);
        c.AddController("ReadyGo", "ready", "go");
        return c;
    }

    private static UiComponent HName()
    {
        var l = new UiLabel { Touchable = false }.Place(0, 0, 160, 28);
        l.SetPivot(0.5f, 0.5f, true);
        var t = l.AddChild(Text("title", 0, 0, 160, 28, 20));
        var ctl = l.AddController("rank", "1", "2", "3", "other");
        // Page index equals LegionPlace's number here as well. Page 3 sets white explicitly, or a
        // legion dropping out of the top three would keep its last colour.
        ctl.SetProps(t, 0, new UiProps { Color = new UiColor(255, 215, 0) }).SetProps(t, 1, new UiProps { Color = new UiColor(210, 210, 220) })
            .SetProps(t, 2, new UiProps { Color = new UiColor(215, 140, 80) }).SetProps(t, 3, new UiProps { Color = UiColor.White });
        return l;
    }

    private static UiProgressBar Bar(float w, float h, UiColor color)
    {
        var b = new UiProgressBar().Place(0, 0, w, h);
        b.SetPivot(0.5f, 0.5f, true);
        b.AddChild(Box("back", 0, 0, w, h, new UiColor(0, 0, 0, 160)).Framed("bar"));
        // Must be called "bar": HpBar fetches it by that name and assumes it is there.
        b.AddChild(Box("bar", 0, 0, w, h, color).Framed("bar_fill"));
        b.Value = 100;
        return b;
    }

    private static UiProgressBar HpBar(UiColor color)
    {
        var b = Bar(70, 9, color);
        var bar = b.GetChild("bar")!;
        // Ends by putting alpha back to 1 but, unlike the ArmyPower fade, leaves Visible alone, so
        // hiding the bar after the fade is up to the caller.
        b.AddTransition("t0").AddTween(b, TransitionProp.Alpha, 0, 0.4f, 1, 0).AddSet(b, TransitionProp.Alpha, 0.4f, 1).Prepare();
        // Swells only the coloured fill to 1.6 times its height and back within 0.2 s; the dark
        // back keeps its size.
        b.AddTransition("t1").AddTween(bar, TransitionProp.ScaleY, 0, 0.08f, 1, 1.6f).AddTween(bar, TransitionProp.ScaleY, 0.08f, 0.12f, 1.6f, 1).Prepare();
        return b;
    }

    private static UiProgressBar RecruitBar(UiColor color) => Bar(80, 12, color);

    private static UiComponent BigSoldierTitle()
    {
        // Placed by its top-left corner: the tuning's offset (-80, y) centres its 160 wide box over its unit. What shows
        // is a small framed tag in the box's middle, so a crowd of big soldiers doesn't bury the field under bars.
        var l = new UiLabel { Touchable = false }.Place(0, 0, 160, 30);
        // The tag is centred in the label: 32 + 96 + 32 = 160 across and 2 + 26 + 2 = 30 down.
        // Changing the 160 would also put the tuning's offset of -80 off centre.
        l.AddChild(Box("bg", 32, 2, 96, 26, new UiColor(92, 38, 12, 225)).Framed("badge"));
        l.AddChild(Text("title", 32, 2, 96, 26, 17, color: new UiColor(255, 214, 80))).Text = UIManager.GetLanguage(118004);
        return l;
    }

    private static UiComponent Finger()
    {
        var c = new UiComponent { Opaque = false, Touchable = false }.Place(0, 0, 80, 80);
        c.SetPivot(0.5f, 0.5f, true);
        c.AddChild(new UiImage { Name = "hand", Url = "ui://KX/Finger", Touchable = false }.Place(0, 0, 80, 80));
        return c;
    }

    private static UiComponent BuffItem()
    {
        // The plates are opaque: they lie over the head-up layer as the minimap does, and labels pass under them.
        var b = new UiButton().Place(0, 0, 60, 60);
        b.AddChild(Box("bg", 0, 0, 60, 60, new UiColor(20, 24, 36)).Framed("badge"));
        var fly = b.AddChild(Loader("icon", 0, 0, 60, 60));
        fly.Touchable = false;
        var icon2 = b.AddChild(Loader("icon2", 0, 0, 60, 60));
        // A dark veil over the icon, drawn as a sector whose fill amount sets how much is covered.
        // The title is added after it and so stays readable.
        icon2.FillMethod = FillMethod.Radial360;
        icon2.Color = new UiColor(0, 0, 0, 160);
        b.AddChild(Text("title", 0, 30, 58, 30, 22, TextAlign.Right));
        b.AddController("Fly", "rest", "fly");
        return b;
    }

    private static UiComponent ResouceBuffItem()
    {
        var b = new UiButton().Place(0, 0, 60, 60);
        b.AddChild(Box("bg", 0, 0, 60, 60, new UiColor(60, 40, 10)).Framed("badge"));
        b.AddChild(Loader("icon", 4, 4, 52, 52));
        return b;
    }
}
