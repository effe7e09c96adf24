/*
 * Builds in code the widget trees for the skill page, its cards and slots, the skill dialog and
 * two description panels. Register gives the package one builder per name, and the lists on the
 * page name their cells by the same words in DefaultItem, so both sides must change together.
 * FragmentBar and SkillIcon are shared pieces placed inside the larger trees; the soldier card
 * borrows the bar, and the skill dialog borrows the soldier family's go-buy label. States are
 * controller pages picked by index, and the page order differs from view to view. No player data
 * is read here, so counts, levels and icons stay blank until other code fills them.
 */
using Phalanx.Host.Ui;
using static Phalanx.Game.Ui.Package.KXBuild;
using Phalanx.Game.Lobby;
using Phalanx.Game.Ui;
using Phalanx.Game.Ui.Package;

namespace Phalanx.Game.Upgrades;

/// <summary>The skill family: the lobby's skill page with its slots and cards, the skill dialog, and the
/// skill and buff tooltips the HUD and the lobby pages share.</summary>
public static class KXSkill
{
    /// <summary>
    /// Page 0 of the bar's "Up" controller and the fill's starting colour both use this value, so a
    /// new bar looks the same before and after page 0 is applied.
    /// </summary>
    public static readonly UiColor FragmentShort = new(90, 140, 230);
    public static readonly UiColor FragmentEnough = new(90, 210, 110);

    public static void Register(UiPackage pkg)
    {
        pkg.Register("SkillUpPanel", SkillPage);
        pkg.Register("SkillItem", SkillItem);
        pkg.Register("FightSkillItem", FightSkillItem);
        pkg.Register("SkillSecondPanel", SkillSecondPanel);
        pkg.Register("SkillDesPanel", SkillDesPanel);
        pkg.Register("SkillDesIconPanel", SkillDesIconPanel);
    }

    /// <summary>A fragment bar: blue while short, green (page "Up" 1) once there are enough.</summary>
    public static UiProgressBar FragmentBar(string name, float x, float y, float w, float h)
    {
        // The fill is named "bar" and the text "title" because the progress bar works on its
        // children by name, while this method keeps the fill in hand to bind its colour. The text
        // size follows the height: a bar 24 high gets 19.2.
        var bar = new UiProgressBar { Name = name }.Place(x, y, w, h);
        bar.AddChild(Box("back", 0, 0, w, h, new UiColor(0, 0, 0, 170)).Framed("bar"));
        var fill = bar.AddChild(Box("bar", 0, 0, w, h, FragmentShort).Framed("bar_fill"));
        bar.AddChild(Text("title", 0, 0, w, h, h * 0.8f));
        // The bar does not compare its value with its maximum to choose the colour. Whoever sets
        // the numbers also has to select page 0 or 1.
        bar.AddController("Up", "short", "enough")
            .SetProps(fill, 0, new UiProps { Color = FragmentShort })
            .SetProps(fill, 1, new UiProps { Color = FragmentEnough });
        return bar;
    }

    /// <summary>A round skill icon with its level in the corner: icon "icon", level "title".</summary>
    public static UiLabel SkillIcon(string name, float x, float y, float size)
    {
        // All parts are fractions of the size, so one builder serves every diameter. The picture
        // has a margin of 0.12 on both sides of 0.76, and the badge starts at 0.62 and 0.7 so that
        // it ends exactly at the right and bottom edges. At size 150 the badge sits at 93, 105 and
        // measures 57 by 45.
        var l = new UiLabel { Name = name }.Place(x, y, size, size);
        l.AddChild(new UiGraph { Name = "bg", Shape = GraphShape.Ellipse, FillColor = new UiColor(20, 26, 40, 230), LineColor = new UiColor(200, 200, 220), LineSize = 3, Touchable = false }.Place(0, 0, size, size));
        l.AddChild(Loader("icon", size * 0.12f, size * 0.12f, size * 0.76f, size * 0.76f));
        l.AddChild(Box("lvBg", size * 0.62f, size * 0.7f, size * 0.38f, size * 0.3f, new UiColor(40, 44, 60, 235)).Framed("badge"));
        l.AddChild(Text("title", size * 0.62f, size * 0.7f, size * 0.38f, size * 0.3f, size * 0.22f));
        return l;
    }

    /// <summary>
    /// Later children lie over earlier ones, so the order of the AddChild calls is also the drawing
    /// and touch order: the lock cover comes after the lists and the card, and its text after the
    /// cover.
    /// </summary>
    private static UiComponent SkillPage()
    {
        float w = UIManager.DesignWidth, h = UIManager.DesignHeight;
        var p = new UiComponent { Name = "SkillUpPanel" }.Place(0, 0, w, h);
        p.AddChild(Box("bg", 0, 0, w, h, new UiColor(36, 30, 56, 255)));
        var head = p.AddChild(new UiComponent { Name = "head1", Opaque = false }.Place(0, 160, w, 90));
        head.AddChild(Box("bg", 0, 0, w, 90, new UiColor(56, 46, 90, 255)));
        head.AddChild(Text("title", 0, 0, w, 90, 40)).Text = UIManager.GetLanguage(100275);

        // The markers below repeat the list's geometry: with a cell of 180 and a gap of 60 they
        // stand at x 150 and 390, over the two cells. The cell size here has to stay equal to the
        // width built in FightSkillItem, or the markers drift away from the slots.
        const float slotX = 150, slotY = 280, slotSize = 180, slotGap = 60;
        p.AddChild(new UiList { Name = "FightList", DefaultItem = "ui://KX/FightSkillItem", Layout = ListLayout.SingleRow, ColumnGap = slotGap }.Place(slotX, slotY, 480, 220));
        // Where the feature-unlock show flies a newly opened slot's icon to ("SkillUpPanel.Slot2").
        for (int i = 0; i < 2; i++)
            p.AddChild(new UiGraph { Name = "Slot" + (i + 1), Shape = GraphShape.Empty, Touchable = false }.Place(slotX + i * (slotSize + slotGap), slotY, slotSize, slotSize));

        // The width is four cards of 160 and three gaps of 12, 676 in all. The list starts at 520
        // and its height takes off 530, which leaves 10 free above the bottom bar.
        var list = p.AddChild(new UiList { Name = "skillList", DefaultItem = "ui://KX/SkillItem", Layout = ListLayout.FlowHorizontal, ColumnCount = 4, ColumnGap = 12, LineGap = 14 }.Place(22, 520, 676, h - KXLobby.BottomBarHeight - 530));
        list.SetupScroll(ScrollDirection.Vertical);

        // The equip card: the skill waiting for a slot, its icon dragged onto one.
        var card = p.AddChild(new UiLabel { Name = "SkillItemBtn", Opaque = true }.Place(40, 560, 640, 280));
        card.AddChild(Back("bg", 640, 280));
        var drag = card.AddChild(SkillIcon("DrogIcon", 0, 0, 140));
        // The icon must be opaque to catch the drag itself. With the pivot used as anchor its
        // position means its centre, so 110, 140 puts the 140 wide icon at 40 to 180, in the
        // middle of the card's height.
        drag.Opaque = true;
        drag.SetPivot(0.5f, 0.5f, true);
        drag.SetPosition(110, 140);
        // A faint copy at the same spot, which stays behind when the other icon is dragged off. It
        // lies over the same area, so it must not be touchable or it would take the press meant
        // for the drag.
        var backdrop = card.AddChild(SkillIcon("SkillIcon", 0, 0, 140));
        backdrop.SetPivot(0.5f, 0.5f, true);
        backdrop.SetPosition(110, 140);
        backdrop.Alpha = 0.35f;
        backdrop.Touchable = false;
        card.AddChild(Text("title", 210, 40, 400, 60, 36, TextAlign.Left));
        card.AddChild(Text("level", 210, 110, 400, 50, 28, TextAlign.Left));
        card.AddChild(FragmentBar("FragmentPro", 210, 180, 380, 36));
        card.AddChild(Text("tips", 20, 236, 600, 40, 22, color: new UiColor(200, 200, 220))).Text = UIManager.GetLanguage(113000);
        card.AddController("Lock", "locked", "owned");
        card.SetChildIndex(drag, 1);

        var back = p.AddChild(Button("BackBtn", (w - 240) / 2, 880, 240, 90, ButtonGrey));
        back.Title = UIManager.GetLanguage(113001);

        // Page 0 shows the skill list; page 1 swaps it for the equip card and its back button. The
        // slots above belong to neither page, so they stay in view as the place to drop the icon.
        var equip = p.AddController("IsEquip", "normal", "equip");
        equip.ShowOn(card, 1).ShowOn(back, 1).ShowOn(list, 0);

        // The cover begins at 250, where the header ends, and reaches down to the bottom bar.
        // Being opaque, it holds back taps on the slots and cards beneath while the bar stays
        // usable.
        var cover = p.AddChild(new UiComponent { Name = "LockCover", Opaque = true }.Place(0, 250, w, h - KXLobby.BottomBarHeight - 250));
        cover.AddChild(Box("bg", 0, 0, w, cover.Height, new UiColor(10, 10, 20, 200)));
        var lockDes = p.AddChild(Text("LockDes", 40, 640, w - 80, 120, 34));
        p.AddController("Lock", "open", "locked").ShowOn(cover, 1).ShowOn(lockDes, 1);
        return p;
    }

    private static UiComponent SkillItem()
    {
        const float w = 160, h = 220;
        var b = new UiButton().Place(0, 0, w, h);
        b.AddChild(Box("bg", 0, 0, w, h, new UiColor(54, 48, 80, 255)));
        var icon = b.AddChild(SkillIcon("SkillIcon", 20, 12, 120));
        b.AddChild(Text("title", 0, 138, w, 40, 24));
        b.AddChild(FragmentBar("FragmentPro", 12, 184, w - 24, 24));
        b.AddChild(new UiImage { Name = "RedIcon", Url = "ui://KX/red", Touchable = false, Visible = false }.Place(w - 30, 2, 28, 28));
        b.AddChild(new UiImage { Name = "Equip", Url = "ui://KX/Equip", Touchable = false, Visible = false }.Place(2, 2, 40, 40));
        // Page 0 means locked here and on the equip card, but owned in SkillSecondPanel, so an
        // index cannot be carried from one view to the other. Page 1 must clear the grey
        // explicitly because a card can go from locked to owned.
        b.AddController("Lock", "locked", "owned")
            .SetProps(icon, 0, new UiProps { Grayed = true })
            .SetProps(icon, 1, new UiProps { Grayed = false });
        return b;
    }

    private static UiComponent FightSkillItem()
    {
        const float s = 180;
        // The extra 40 below the round slot hold the name, which makes the cell 220 high, the
        // height of the page's FightList.
        var b = new UiButton().Place(0, 0, s, s + 40);
        var select = b.AddChild(new UiGraph { Name = "Select", FillColor = new UiColor(250, 220, 90, 90), LineColor = new UiColor(250, 220, 90), LineSize = 4, Touchable = false, Visible = false }.Place(-8, -8, s + 16, s + 16));
        b.AddChild(new UiGraph { Name = "bg", Shape = GraphShape.Ellipse, FillColor = new UiColor(24, 20, 40, 255), LineColor = new UiColor(150, 140, 190), LineSize = 3, Touchable = false }.Place(0, 0, s, s));
        var icon = b.AddChild(SkillIcon("SkillIcon", 15, 15, 150));
        var empty = b.AddChild(Text("empty", 0, 0, s, s, 80, color: new UiColor(150, 140, 190)));
        empty.Text = "+";
        var lockMark = b.AddChild(new UiImage { Name = "LockMark", Url = "ui://KX/lock", Touchable = false }.Place(s / 2 - 24, s / 2 - 28, 48, 56));
        b.AddChild(Text("title", -20, s + 4, s + 40, 36, 24));
        b.AddChild(new UiImage { Name = "Arrow", Url = "ui://KX/Arrow", Touchable = false, Visible = false }.Place(s / 2 - 20, -60, 40, 48));
        b.AddController("lock", "open", "closed").ShowOn(lockMark, 1);
        // In "Have" page 0 is the filled slot, which shows the icon, and page 1 the empty one,
        // which shows the plus sign.
        b.AddController("Have", "have", "none").ShowOn(icon, 0).ShowOn(empty, 1);
        // One pulse of the selection frame: half a second from full alpha down to 0.3, then half a
        // second back, so it ends as it began and can be repeated without a jump.
        b.AddTransition("t0")
            .AddTween(select, TransitionProp.Alpha, 0, 0.5f, 1f, 0.3f)
            .AddTween(select, TransitionProp.Alpha, 0.5f, 0.5f, 0.3f, 1f);
        // A closed slot shows its lock, not the empty mark.
        b.GetController("lock")!.SetProps(empty, 1, new UiProps { Alpha = 0 }).SetProps(empty, 0, new UiProps { Alpha = 1 });
        return b;
    }

    private static UiComponent SkillSecondPanel()
    {
        const float w = 600, h = 760;
        var c = new UiComponent().Place(0, 0, w, h);
        c.AddChild(Back("bg", w, h));
        c.AddChild(SignButton("RetrunBtn", w - 84, 16, 68, 68, ButtonGrey, "btn_close"));
        c.AddChild(SkillIcon("SkillIcon", 40, 40, 160));
        c.AddChild(Text("skillName", 230, 50, 340, 60, 38, TextAlign.Left, new UiColor(250, 220, 120)));
        c.AddChild(Text("cdTitle", 230, 120, 130, 44, 26, TextAlign.Left)).Text = UIManager.GetLanguage(113003);
        c.AddChild(Text("cdNum", 360, 120, 200, 44, 26, TextAlign.Left));
        var bar = c.AddChild(FragmentBar("FragmentPro", 230, 176, 330, 34));
        c.AddChild(Text("Des", 40, 240, w - 80, 260, 26, TextAlign.Left)).VerticalAlign = TextVerticalAlign.Top;
        // The owned part: use and level up, or the maximum mark in place of the level-up button.
        var owned = c.AddChild(new UiComponent { Name = "UpGroup", Opaque = false }.Place(0, 620, w, 96));
        owned.AddChild(Button("UseBtn", 40, 0, 240, 96, ButtonBlue));
        // The level-up button and the "MaxDes" text take the same rectangle, so exactly one of
        // them should show; the "Max" controller below does the swap.
        var up = owned.AddChild(Button("LevelUpBtn", w - 280, 0, 240, 96, ButtonOrange, withIcon: true));
        ((UiLoader)up.GetChild("icon")!).Url = "ui://KX/money";
        owned.AddChild(Text("MaxDes", w - 280, 0, 240, 96, 34, color: new UiColor(250, 200, 60))).Text = UIManager.GetLanguage(113002);
        var max = owned.GetChild("MaxDes")!;
        var unlock = c.AddChild(Button("UnlockBtn", (w - 260) / 2, 620, 260, 96, ButtonGreen));
        unlock.Title = UIManager.GetLanguage(325);
        // The effect area is centred on the skill icon: both have their middle at 120, 120.
        c.AddChild(new UiEffectLoader { Name = "UpVFX", Visible = false }.Place(20, 20, 200, 200));
        // This one only appears; it has no show of its own.
        c.AddChild(KXSoldier.GoBuy("GoBuy", w - 270, 520, withShow: false));
        // Here page 0 is the owned skill. Hiding "UpGroup" on page 1 takes the use button, the
        // level-up button and the maximum mark away together, whichever page "Max" is on.
        c.AddController("Lock", "owned", "locked").ShowOn(unlock, 1).ShowOn(owned, 0);
        c.AddController("Max", "below", "max").ShowOn(max, 1).ShowOn(up, 0);
        c.AddTransition("t2")
            .AddTween(c.GetChild("SkillIcon")!, TransitionProp.ScaleX, 0, 0.3f, 1.4f, 1f, UiEase.BackOut)
            .AddTween(c.GetChild("SkillIcon")!, TransitionProp.ScaleY, 0, 0.3f, 1.4f, 1f, UiEase.BackOut);
        _ = bar;
        return c;
    }

    private static UiComponent SkillDesPanel()
    {
        const float w = 360, h = 200;
        // The panel is not touchable, so it does not block presses on what it covers.
        var c = new UiComponent { Touchable = false }.Place(0, 0, w, h);
        c.AddChild(Back("bg", w, h));
        c.AddChild(Text("SkillName", 16, 10, w - 32, 40, 28, TextAlign.Left, new UiColor(250, 220, 120)));
        c.AddChild(Text("SkillTitle", 16, 52, 120, 32, 22, TextAlign.Left)).Text = UIManager.GetLanguage(113003);
        c.AddChild(Text("SkillCD", 140, 52, w - 156, 32, 22, TextAlign.Left));
        c.AddChild(Text("SkillInfo", 16, 90, w - 32, 100, 22, TextAlign.Left)).VerticalAlign = TextVerticalAlign.Top;
        return c;
    }

    private static UiComponent SkillDesIconPanel()
    {
        const float w = 560, h = 520;
        var c = new UiComponent().Place(0, 0, w, h);
        c.AddChild(Back("bg", w, h));
        c.AddChild(Loader("Icon", 30, 30, 120, 120));
        c.AddChild(Text("skillName", 170, 30, 360, 50, 32, TextAlign.Left));
        var cdTitle = c.AddChild(Text("cdTitle", 170, 90, 100, 40, 24, TextAlign.Left));
        cdTitle.Text = UIManager.GetLanguage(113003);
        var cd = c.AddChild(Text("cdNum", 270, 90, 200, 40, 24, TextAlign.Left));
        c.AddChild(Text("SkillType", 30, 170, 500, 40, 24, TextAlign.Left));
        c.AddChild(Text("Des", 30, 220, 500, 180, 24, TextAlign.Left)).VerticalAlign = TextVerticalAlign.Top;
        var lockNote = c.AddChild(new UiImage { Name = "LockMark", Url = "ui://KX/Lock" }.Place(w - 70, 30, 40, 40));
        c.AddChild(Button("ReturnBtn", (w - 200) / 2, h - 100, 200, 80, ButtonGreen)).Title = UIManager.GetLanguage(428);
        // Page 0 shows the lock mark and page 1 hides it. "CD" is separate, so a skill without a
        // cooldown can drop both its caption and its number while the lock state stays as it is.
        c.AddController("Lock", "locked", "none").ShowOn(lockNote, 0);
        c.AddController("CD", "shown", "none").ShowOn(cd, 0).ShowOn(cdTitle, 0);
        return c;
    }
}
