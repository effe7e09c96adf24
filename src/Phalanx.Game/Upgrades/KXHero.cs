/*
 * Builds the hero screens as node trees in code: the lobby page, its two list items and the star
 * dialog. Register hands the builders to the package by name, and the page's lists refer to the
 * item builders through those names in their URLs. The builders set up layout, static texts,
 * controllers and transitions; hero data is not filled in here. Nodes and controllers are found by
 * their name strings, and controller pages are bound by index, so renaming a node or reordering
 * pages breaks whatever relies on them. Later children lie above earlier ones, which makes the
 * order of the AddChild calls part of the layout.
 */
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Game.Ui;
using Phalanx.Game.Ui.Package;
using Phalanx.Host.Ui;
using static Phalanx.Game.Ui.Package.KXBuild;

namespace Phalanx.Game.Upgrades;

/// <summary>The hero family: the lobby's hero page with its list items, and the star dialog.</summary>
public static class KXHero
{
    /// <summary>
    /// Shared by the equipment and skill rows, whose positions are spaced for three. The last
    /// equipment box ends at x 20 + 2 * 230 + 220 = 700 and the last skill at 680; a fourth would
    /// start at 710 and 700.
    /// </summary>
    public const int Slots = 3;

    /// <summary>The caption above the owned hero's level.</summary>
    public const int LevelCaption = 119017;

    /// <summary>
    /// Passes the builders without calling them. "HeroTitleItem" and "HeroModelItem" must match the
    /// DefaultItem URLs in LeaderUp, or the lists can't find their items.
    /// </summary>
    public static void Register(UiPackage pkg)
    {
        pkg.Register("LeaderUpPanel", LeaderUp);
        pkg.Register("HeroTitleItem", HeroTitleItem);
        pkg.Register("HeroModelItem", HeroModelItem);
        pkg.Register("UpStarPanel", UpStar);
    }

    /// <summary>
    /// Starts hidden and takes no touches, so a dot overlapping a button doesn't catch the button's
    /// taps.
    /// </summary>
    private static UiImage Dot(string name, float x, float y) =>
        new UiImage { Name = name, Url = "ui://KX/red", Visible = false, Touchable = false }.Place(x, y, 28, 28);

    /// <summary>
    /// Stays hidden until something sets Visible, as the page's "t0" does for UnlockVFX.
    /// </summary>
    private static UiEffectLoader Effect(string name, float x, float y, float w, float h) =>
        new UiEffectLoader { Name = name, Visible = false }.Place(x, y, w, h);

    /// <summary>A go-buy label: a note with "GoBtn" that pops in with "t0".</summary>
    internal static UiLabel GoBuy(string name, float x, float y, int note)
    {
        const float w = 260, h = 150;
        var l = new UiLabel { Name = name, Visible = false }.Place(x, y, w, h);
        l.AddChild(Box("bg", 0, 0, w, h, new UiColor(0, 0, 0, 210), touchable: true));
        l.AddChild(Text("title", 10, 6, w - 20, 50, 24)).Text = UIManager.GetLanguage(note);
        l.AddChild(Button("GoBtn", 40, 62, w - 80, 74, ButtonOrange, fontSize: 26)).Title = UIManager.GetLanguage(Upgrades.LeaderUpPanel.GoText);
        // Both axes share start, length and easing, so the label keeps its proportions while it
        // grows from 0.6 to full size in 0.2 seconds. BackOut overshoots slightly before settling.
        l.AddTransition("t0")
            .AddTween(l, TransitionProp.ScaleX, 0, 0.2f, 0.6f, 1f, UiEase.BackOut)
            .AddTween(l, TransitionProp.ScaleY, 0, 0.2f, 0.6f, 1f, UiEase.BackOut);
        return l;
    }

    /// <summary>
    /// The fill starts at 0, so the bar looks empty until a value is set. The title is added last
    /// to stay readable above the fill.
    /// </summary>
    private static UiProgressBar Bar(string name, float x, float y, float w, float h)
    {
        var bar = new UiProgressBar { Name = name }.Place(x, y, w, h);
        bar.AddChild(Box("bg", 0, 0, w, h, new UiColor(20, 20, 30, 220)).Framed("bar"));
        bar.AddChild(new UiImage { Name = "bar", Url = "ui://KX/bar_fragment", FillMethod = FillMethod.Horizontal, FillAmount = 0 }.Place(0, 0, w, h));
        bar.AddChild(Text("title", 0, 0, w, h, 22));
        return bar;
    }

    /// <summary>Lobby page 1: the hero models and portraits, level, stars, equipment, skills and the fight choice.</summary>
    private static UiComponent LeaderUp()
    {
        float w = UIManager.DesignWidth, h = UIManager.DesignHeight;
        var p = new UiComponent { Name = "LeaderUpPanel" }.Place(0, 0, w, h);
        p.AddChild(Box("bg", 0, 0, w, h, new UiColor(34, 38, 60, 255), touchable: true));
        // The ShowOn and SetProps calls below pick controller pages by index, so the order of the
        // names here matters: in "c1" 0 is owned and 1 is locked, in "Fight" 0 is the hero already
        // fighting, in "EquipLock" 0 is open.
        var heroPage = p.AddController("HeroPage", "0");
        var owned = p.AddController("c1", "owned", "locked");
        var fight = p.AddController("Fight", "fighting", "other");
        var equipLock = p.AddController("EquipLock", "open", "locked");

        var titles = p.AddChild(new UiList { Name = "heroTitleList", DefaultItem = "ui://KX/HeroTitleItem", Layout = ListLayout.SingleRow, ColumnGap = 10 }.Place(20, 130, w - 40, 110));
        titles.SetupScroll(ScrollDirection.Horizontal);

        var models = p.AddChild(new UiList { Name = "HeroModelList", DefaultItem = "ui://KX/HeroModelItem", Layout = ListLayout.SingleRow }.Place(0, 250, w, 420));
        var pane = models.SetupScroll(ScrollDirection.Horizontal);
        // HeroModelItem is built as wide as this list, so one page shows one hero. Change both
        // widths together, or the pages stop lining up with the heroes.
        pane.PageMode = true;
        pane.PageController = heroPage;

        p.AddChild(SignButton("left", 10, 420, 80, 100, ButtonGrey, "btn_left"));
        // Placed relative to the button: 56 + 28 = 84 on a width of 80, so the dot hangs 4 over
        // the right edge and 6 over the top.
        p.GetChild<UiComponent>("left")!.AddChild(Dot("red", 56, -6));
        p.AddChild(SignButton("right", w - 90, 420, 80, 100, ButtonGrey, "btn_right"));
        p.GetChild<UiComponent>("right")!.AddChild(Dot("red", 56, -6));

        p.AddChild(Text("name", 0, 680, w, 50, 36));
        var power = p.AddChild(Text("power", 0, 730, w, 40, 28, color: new UiColor(255, 210, 90)));

        // the owned hero: level, stars, equipment, skills, the fight choice
        // The level number alone read as a stray counter: a caption above it says what it counts.
        var levelCaption = p.AddChild(Text("levelCaption", 40, 780, 160, 28, 22, TextAlign.Left, new UiColor(170, 180, 200)));
        levelCaption.Text = UIManager.GetLanguage(LevelCaption);
        var level = p.AddChild(Text("level", 40, 806, 160, 50, 32, TextAlign.Left));
        var up = p.AddChild(Button("levelUpBtn", 220, 785, 220, 70, ButtonGreen, withIcon: true, fontSize: 26));
        ((UiLoader)up.GetChild("icon")!).Url = "ui://KX/money";
        // A child of the button, so it hides along with it when the hero is locked. At 196 + 28 =
        // 224 on a width of 220 it overhangs like the dots on the arrows.
        up.AddChild(new UiImage { Name = "UpRed", Url = "ui://KX/red", Visible = false, Touchable = false }.Place(196, -6, 28, 28));
        var upVfx = p.AddChild(Effect("UpVFX", 160, 600, 400, 300));
        // The star button and the fragment bar below it each get an "Up" controller of their own;
        // switching one leaves the other as it was.
        var star = p.AddChild(new UiButton { Name = "Btn_StarUp" }.Place(460, 785, 240, 70));
        star.AddChild(Box("bg", 0, 0, 240, 70, new UiColor(60, 50, 90)).Framed("button"));
        StarRow.AddSlots(star, 14, 8, 54, 22, withLight: true);
        star.AddController("Up", "lack", "enough");
        var starPro = p.AddChild(Bar("StarFragmentPro", 460, 860, 240, 26));
        starPro.AddController("Up", "lack", "enough");
        var fightBtn = p.AddChild(Button("FightBtn", 40, 870, 180, 64, ButtonBlue, fontSize: 24));
        fightBtn.Title = UIManager.GetLanguage(112002);
        // Both pages state both values, so leaving page 0 lifts the grey look and the touch block
        // again.
        fight.SetProps(fightBtn, 0, new UiProps { Grayed = true, Touchable = false }).SetProps(fightBtn, 1, new UiProps { Grayed = false, Touchable = true });

        // The equipment area as one tap target, for the walkthrough step and the unlock show that point at it.
        var equipBox = p.AddChild(new UiButton { Name = "EquipBtn" }.Place(20, 950, w - 40, 160));
        // While the equipment is closed its place says how it opens, in the feature's own words.
        var equipDes = p.AddChild(Text("EpuipUnlockDes", 20, 1000, w - 40, 60, 26));
        // Without the table or the row the label simply gets no text.
        if (TavManager.GetSingleton().FuncOpenTable?.GetDataByID(Formula.EquipFuncId) is { } equipFunc)
            equipDes.Text = UIManager.GetLanguage(equipFunc.UnlockDes);
        var equips = new UiNode[Slots];
        for (int i = 0; i < Slots; i++)
        {
            float x = 20 + i * 230;
            // These labels cover the area of equipBox and are added after it, so their UpBtn lies
            // on top and gets its own taps. The names count from 1 while i counts from 0.
            var e = p.AddChild(new UiLabel { Name = "Equip" + (i + 1) }.Place(x, 950, 220, 160));
            e.AddChild(Box("bg", 0, 0, 220, 160, new UiColor(46, 52, 80)));
            e.AddChild(Loader("icon", 10, 10, 70, 70));
            e.AddChild(Text("levelCaption", 90, 10, 64, 36, 20, TextAlign.Left, new UiColor(170, 180, 200))).Text = UIManager.GetLanguage(LevelCaption);
            e.AddChild(Text("title", 156, 10, 56, 36, 24, TextAlign.Left));
            e.AddChild(Text("EquipmentValue", 90, 46, 120, 36, 22, TextAlign.Left, new UiColor(120, 230, 120)));
            var b = e.AddChild(Button("UpBtn", 20, 96, 180, 56, ButtonGreen, withIcon: true, fontSize: 22));
            ((UiLoader)b.GetChild("icon")!).Url = "ui://KX/money";
            e.AddController("upBuff", "hp", "atk", "both");
            e.AddChild(Effect("UpEquipVFX", 0, 0, 220, 160));
            // Sits directly above its piece: y -150 plus the height of 150 ends at the label's top
            // edge, and x -20 centres the width of 260 over 220.
            e.AddChild(GoBuy("GoBuy", -20, -150, Upgrades.LeaderUpPanel.CoinsText));
            equips[i] = e;
        }
        // The unlock text takes the place of the pieces, at y 1000 to 1060 inside their 950 to
        // 1110, so the two must stay on opposite pages.
        equipLock.ShowOn(equipBox, 0).ShowOn(equipDes, 1);
        foreach (var e in equips) equipLock.ShowOn(e, 0);

        var skills = new UiNode[Slots];
        for (int i = 0; i < Slots; i++)
        {
            float x = 40 + i * 220;
            var s = p.AddChild(new UiButton { Name = "skill" + (i + 1) }.Place(x, 1120, 200, 110));
            s.AddChild(Box("bg", 0, 0, 200, 110, new UiColor(50, 60, 90)).Framed("button"));
            s.AddChild(Loader("icon", 6, 6, 70, 70));
            s.AddChild(Text("Tips", 80, 6, 116, 98, 20));
            var lockImg = s.AddChild(new UiImage { Name = "lockImg", Url = "ui://KX/lock", Touchable = false }.Place(20, 20, 36, 42));
            // Page 0 means locked here, the reverse of "EquipLock", where page 0 is open.
            s.AddController("lock", "locked", "open").ShowOn(lockImg, 0);
            s.AddChild(Effect("VFX", 0, 0, 200, 110));
            skills[i] = s;
        }
        // Centred over levelUpBtn, both around x 330, and ending at y 770, just above the button's
        // 785. Added after the equipment and skills to lie over them.
        p.AddChild(GoBuy("UpGoBuy", 200, 620, Upgrades.LeaderUpPanel.CoinsText));

        // the locked hero: fragments and the unlock, over a cover that keeps the equipment out of reach
        var cover = p.AddChild(Box("LockCover", 0, 780, w, 460, new UiColor(34, 38, 60, 255), touchable: true));
        // The bar, button and text of the unlock lie inside the cover's area, y 780 to 1240, so
        // they have to be added after it or it would hide them.
        var unlockPro = p.AddChild(Bar("UnlockPro", 160, 800, 400, 36));
        var unlockBtn = p.AddChild(Button("UnlockBtn", 220, 860, 280, 90, ButtonOrange, fontSize: 30));
        unlockBtn.Title = UIManager.GetLanguage(325);
        // A child of the page rather than of the button, so it uses page coordinates and needs its
        // own ShowOn below.
        var unlockRed = p.AddChild(Dot("UnlockRed", 486, 850));
        var unlockDes = p.AddChild(Text("UnlockDes", 40, 860, w - 80, 90, 26));
        // Centred on UnlockBtn around x 360, ending at y 850, 10 above the button.
        p.AddChild(GoBuy("UnlockGoBuy", 230, 700, Upgrades.LeaderUpPanel.FragmentsText));
        var unlockVfx = p.AddChild(Effect("UnlockVFX", 110, 250, 500, 420));

        // A locked hero has no power of its own yet; the text would keep the last owned hero's.
        owned.ShowOn(levelCaption, 0).ShowOn(level, 0).ShowOn(up, 0).ShowOn(star, 0).ShowOn(starPro, 0).ShowOn(fightBtn, 0).ShowOn(power, 0);
        // The equipment is not bound to "c1", because "EquipLock" already decides whether it
        // shows; for a locked hero the cover hides it instead.
        foreach (var s in skills) owned.ShowOn(s, 0);
        owned.ShowOn(cover, 1).ShowOn(unlockPro, 1).ShowOn(unlockBtn, 1).ShowOn(unlockDes, 1).ShowOn(unlockRed, 1);

        // Fades the effect in until 0.3, holds it, and fades it out from 1.4 to 1.8. The final
        // hide sits at 1.4 + 0.4 = 1.8, so it has to move when the fade-out changes, or it cuts
        // the fade short or comes late.
        p.AddTransition("t0")
            .AddSet(unlockVfx, TransitionProp.Visible, 0, 1)
            .AddTween(unlockVfx, TransitionProp.Alpha, 0, 0.3f, 0f, 1f)
            .AddTween(unlockVfx, TransitionProp.Alpha, 1.4f, 0.4f, 1f, 0f)
            .AddSet(unlockVfx, TransitionProp.Visible, 1.8f, 0);
        return p;
    }

    private static UiComponent HeroTitleItem()
    {
        var b = new UiButton { Name = "HeroTitleItem" }.Place(0, 0, 100, 100);
        b.AddChild(Box("bg", 0, 0, 100, 100, new UiColor(60, 70, 110)).Framed("button"));
        b.AddChild(Loader("icon", 6, 6, 88, 88)).Portrait = true;
        var grey = b.AddChild(Box("lockMask", 0, 0, 100, 100, new UiColor(0, 0, 0, 140)));
        b.AddChild(new UiImage { Name = "gou", Url = "ui://KX/gou", Visible = false, Touchable = false }.Place(62, 62, 34, 34));
        // The mask shows only on the locked page. Its alpha of 140 out of 255 darkens the portrait
        // but leaves it recognisable, and "gou" is added after it to stay on top.
        b.AddController("Unlock", "owned", "locked").ShowOn(grey, 1);
        return b;
    }

    private static UiComponent HeroModelItem()
    {
        float w = UIManager.DesignWidth;
        var b = new UiButton { Name = "HeroModelItem" }.Place(0, 0, w, 420);
        b.AddChild(new UiGraph { Name = "bg", Shape = GraphShape.Empty }.Place(0, 0, w, 420));
        // Half the width of 360 is taken off the middle, which centres the model for whatever
        // DesignWidth is.
        b.AddChild(new UiEffectLoader { Name = "icon", Loop = true }.Place(w / 2 - 180, 10, 360, 400));
        return b;
    }

    /// <summary>
    /// Returns nothing: the half is reached through the dialog by its name, as UpStar does with
    /// "New". Both halves get the same child names, so one routine can fill either. The head is
    /// centred, as 260 / 2 - 70 leaves 60 on each side of its 140.
    /// </summary>
    private static void Side(UiComponent dialog, string name, float x, float y)
    {
        const float w = 260, h = 360;
        var s = dialog.AddChild(new UiLabel { Name = name }.Place(x, y, w, h));
        s.AddChild(Loader("icon", 0, 0, w, h));
        s.AddChild(Text("title", 0, 8, w, 40, 28));
        var head = s.AddChild(new UiLabel { Name = "Head" }.Place(w / 2 - 70, 56, 140, 140));
        head.AddChild(Loader("icon", 0, 0, 140, 140)).Portrait = true;
        s.AddChild(Text("name", 0, 200, w, 40, 26));
        StarRow.AddSlots(s, 40, 246, 50, 15, withLight: false);
        s.AddChild(Text("Power", 0, 306, w, 44, 26, color: new UiColor(255, 210, 90)));
    }

    /// <summary>The star dialog: the character before and after one more star, and the fragments it costs.</summary>
    private static UiComponent UpStar()
    {
        const float w = 640, h = 760;
        var c = new UiComponent { Name = "UpStarPanel" }.Place(0, 0, w, h);
        c.AddChild(new UiGraph { Name = "Bg", FillColor = PanelColor, LineColor = PanelEdge, LineSize = 3 }.Place(0, 0, w, h));
        c.AddChild(SignButton("Btn_Return", w - 80, 16, 64, 64, ButtonGrey, "btn_close"));
        Side(c, "Old", 40, 90);
        var arrow = c.AddChild(Text("arrow", 300, 240, 40, 60, 40));
        arrow.Text = ">";
        Side(c, "New", 340, 90);
        c.AddChild(Text("Name", 40, 470, w - 80, 40, 26));
        var frag = c.AddChild(new UiLabel { Name = "Fragment" }.Place(120, 520, 400, 60));
        frag.AddChild(Box("bg", 0, 0, 400, 60, new UiColor(20, 20, 30, 220)));
        // Has the same name as its parent, so it must be looked up through the outer label.
        var inner = frag.AddChild(new UiLabel { Name = "Fragment" }.Place(6, 4, 52, 52));
        inner.AddChild(Loader("icon", 0, 0, 52, 52));
        var title = frag.AddChild(Text("title", 64, 0, 330, 60, 28));
        var up = frag.AddController("Up", "lack", "enough");
        // Page 0 turns the count red when fragments are lacking; page 1 restores the normal
        // colour.
        up.SetProps(title, 0, new UiProps { Color = new UiColor(255, 110, 110) }).SetProps(title, 1, new UiProps { Color = TextColor });
        frag.AddController("Type", "hero", "soldier");
        var buy = c.AddChild(Button("UpStarUP", w / 2 - 140, 610, 280, 100, ButtonGreen, fontSize: 32));
        buy.Title = UIManager.GetLanguage(112004);
        var max = c.AddChild(Text("maxNote", w / 2 - 200, 610, 400, 100, 30));
        max.Text = UIManager.GetLanguage(112003);
        var maxCtl = c.AddController("Max", "next", "max");
        // At the maximum there is no next star, so the right half, the arrow and the button give
        // way to the note, which occupies the button's place. GetChild needs "New" to exist
        // already, so Side must run first.
        maxCtl.ShowOn(buy, 0).ShowOn(c.GetChild("New")!, 0).ShowOn(arrow, 0).ShowOn(max, 1);
        // Covers exactly the "Old" half, 260 by 360 at 40, 90; move or resize the two together.
        c.AddChild(Effect("UpVfx", 40, 90, 260, 360));
        // Centred over the buy button and ending at y 600, 10 above it. Added last so that it lies
        // over the fragment count, which it overlaps.
        c.AddChild(GoBuy("GoBuy", w / 2 - 130, 450, Upgrades.LeaderUpPanel.FragmentsText));
        return c;
    }
}
