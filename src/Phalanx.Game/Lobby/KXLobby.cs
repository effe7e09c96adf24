/*
 * Builds the lobby's screens and pop-ups in code as trees of named UI components. Register gives
 * the package one builder delegate per panel name, and each run of a builder makes a fresh tree.
 * The main frame joins five scrolling pages to five bottom buttons through one controller, loading
 * a page from the package where one is registered and using a titled blank where not. Much of a
 * tree starts empty or hidden, such as titles, icons, red dots and locks, so child names are the
 * handles for filling it and renaming one breaks lookups. Child positions are relative to the
 * parent, and later children draw over earlier ones.
 */
using Phalanx.Host.Ui;
using static Phalanx.Game.Ui.Package.KXBuild;
using Phalanx.Game.Ui;
using Phalanx.Game.Ui.Package;

namespace Phalanx.Game.Lobby;

/// <summary>The lobby family: the five-page frame with its fight tab, the currency bar, the energy popups,
/// the unlock show, the growth hint and the battle bonus offers.</summary>
public static class KXLobby
{
    /// <summary>
    /// Sizes the bottom buttons and the BtnGrid placeholder alike, so both stay aligned when it
    /// changes.
    /// </summary>
    public const float BottomBarHeight = 150;
    /// <summary>
    /// Parallel to PageNames and BottomTitles: index i in all three is the same tab, and its icon
    /// is func_ plus 1001 + i. Reorder them together.
    /// </summary>
    public static readonly string[] BottomButtonNames = ["ShopBtn", "HeroBtn", "CombatBtn", "SoldierBtn", "SkillBtn"];
    /// <summary>
    /// Serves as page component names, as package lookup keys and as the controller's page names.
    /// Index 2 must remain the fight tab, because MainBase builds that index with FightPage, which
    /// sets the name CombatPanel itself.
    /// </summary>
    public static readonly string[] PageNames = ["ShopPanel", "LeaderUpPanel", "CombatPanel", "SoldierUpPanel", "SkillUpPanel"];
    // The names of the pages' features (1001-1005), in page order.
    private static readonly int[] BottomTitles = [100281, 100273, 100269, 100279, 100275];

    /// <summary>
    /// The builders are passed as delegates, so design size and language texts are read when a
    /// panel is built, not here. The names are the keys a panel is loaded by.
    /// </summary>
    public static void Register(UiPackage pkg)
    {
        pkg.Register("MainBasePanel", MainBase);
        pkg.Register("TopMoneyPanel", TopMoney);
        pkg.Register("APsencePanel", APsence);
        pkg.Register("RecoverAPPanel", RecoverAP);
        pkg.Register("Unlock", Unlock);
        pkg.Register("ToBeStrongerPanel", ToBeStronger);
        // Both offers share one builder and differ only in the video picture on the button.
        pkg.Register("BattleBuff", () => BuffOffer(withVideoMark: true));
        pkg.Register("CoinBuff", () => BuffOffer(withVideoMark: false));
        pkg.Register("BuffTipsPop", BuffTips);
    }

    /// <summary>
    /// Starts hidden, and is untouchable so that a tap on the dot still reaches the button under
    /// it.
    /// </summary>
    private static UiImage Red(float x, float y) => new UiImage { Name = "red", Url = "ui://KX/red", Visible = false, Touchable = false }.Place(x, y, 28, 28);

    /// <summary>A fight-tab feature button (see <see cref="KXBuild.StackedButton"/>) with the red dot on its corner.</summary>
    private static UiButton FeatureButton(string name, float x, float y, float w, float h, UiColor color, bool withRed = true)
    {
        var b = StackedButton(name, x, y, w, h, color, FeatureIcon, 22);
        // The dot is 28 wide, so w - 24 and -4 let it stick out 4 past the right and top edges: on
        // a 150 wide button it spans 126 to 154.
        if (withRed) b.AddChild(Red(w - 24, -4));
        return b;
    }

    /// <summary>
    /// Used for the button icon and for the blinking mask over the gift buttons, so the two keep
    /// one size.
    /// </summary>
    private const float FeatureIcon = 44;

    private static UiComponent MainBase()
    {
        float w = UIManager.DesignWidth, h = UIManager.DesignHeight;
        var c = new UiComponent { Name = "MainBasePanel" }.Place(0, 0, w, h);
        var list = new UiList { Name = "PanelList", Layout = ListLayout.SingleRow }.Place(0, 0, w, h);
        var pane = list.SetupScroll(ScrollDirection.Horizontal);
        pane.PageMode = true;
        for (int i = 0; i < PageNames.Length; i++)
        {
            // Index 2 is built here even if the package has a CombatPanel of its own; the other
            // four go through Page, which prefers a registered component.
            var page = i == 2 ? FightPage() : Page(PageNames[i], UIManager.GetLanguage(BottomTitles[i]));
            // Pages lie side by side, one design width apart, to match the paged horizontal
            // scroll.
            page.SetPosition(i * w, 0);
            list.AddChild(page);
        }
        c.AddChild(list);
        // One controller page per lobby page in the same order, so a controller index, a scroll
        // page and a button index are interchangeable.
        var ctl = c.AddController("Page", PageNames);
        float bw = w / 5;
        for (int i = 0; i < 5; i++)
        {
            var b = new UiButton { Name = BottomButtonNames[i] }.Place(i * bw, h - BottomBarHeight, bw, BottomBarHeight);
            b.AddChild(Box("bg", 0, 0, bw, BottomBarHeight, new UiColor(40, 50, 76, 255)).Framed("tab"));
            b.AddChild(Box("sel", 6, 6, bw - 12, BottomBarHeight - 12, new UiColor(90, 130, 210, 255)).Framed("tab_selected"));
            b.AddChild(Loader("icon", bw / 2 - 36, 18, 72, 72)).Url = "ui://KX/func_" + (1001 + i);
            b.AddChild(Text("title", 0, 96, bw, 44, 26)).Text = UIManager.GetLanguage(BottomTitles[i]);
            b.AddChild(Red(bw - 36, 8));
            b.AddChild(new UiImage { Name = "lock", Url = "ui://KX/lock", Visible = false, Touchable = false }.Place(bw / 2 - 22, 30, 44, 52));
            // A for loop has a single i shared by all its lambdas. Without this copy every button
            // would select 5, the value of i after the loop.
            int page = i;
            b.OnClick.Add(() => ctl.SelectedIndex = page);
            // The highlight follows the controller, not the tap, so it is also right when the page
            // changes by other means.
            ctl.ShowOn(b.GetChild("sel")!, i);
            c.AddChild(b);
        }
        // An invisible, untouchable marker over the whole bar; taps pass through it to the buttons
        // below.
        c.AddChild(new UiGraph { Name = "BtnGrid", Shape = GraphShape.Empty, Touchable = false }.Place(0, h - BottomBarHeight, w, BottomBarHeight));
        // Tied only after the pages and buttons exist. The controller index and the pane's page
        // are then both set to 2, so the lobby opens on the fight tab with the matching button
        // lit.
        pane.PageController = ctl;
        ctl.SelectedIndex = 2;
        pane.SetCurrentPageX(2, false);
        return c;
    }

    /// <summary>A lobby page: the package component of the page's name when its screen family registered one.</summary>
    private static UiComponent Page(string name, string title)
    {
        // A missing package gives null here, and null == true is false, so that case falls through
        // to the blank page just like an unregistered name.
        if (UiPackages.GetByName(UIManager.PackageName)?.HasComponent(name) == true)
        {
            var page = UIManager.LoadPanel(name);
            // The page is found by this name inside the list, whatever name the loaded component
            // carried.
            page.Name = name;
            return page;
        }
        return EmptyPage(name, title);
    }

    private static UiComponent EmptyPage(string name, string title)
    {
        float w = UIManager.DesignWidth, h = UIManager.DesignHeight;
        var p = new UiComponent { Name = name }.Place(0, 0, w, h);
        p.AddChild(Box("bg", 0, 0, w, h, new UiColor(30, 36, 52, 255)));
        p.AddChild(Text("title", 0, 600, w, 80, 44)).Text = title;
        return p;
    }

    /// <summary>Lobby page 2, the fight tab.</summary>
    private static UiComponent FightPage()
    {
        float w = UIManager.DesignWidth, h = UIManager.DesignHeight;
        var p = new UiComponent { Name = "CombatPanel" }.Place(0, 0, w, h);
        p.AddChild(Box("bg", 0, 0, w, h, new UiColor(40, 62, 52, 255)));
        p.AddChild(Loader("Map_Bg", 60, 420, w - 120, 520));
        p.AddChild(Loader("VFX", 160, 520, w - 320, 320));
        // Settings takes the top of the left column, y 200 to 290, and the three buttons below
        // start at 310. It has no red dot, so a lookup of one must allow for null.
        var settings = p.AddChild(FeatureButton("SetBtn", 16, 200, 96, 90, ButtonGrey, withRed: false));
        settings.Title = UIManager.GetLanguage(115005);
        settings.Icon = "ui://KX/btn_settings";

        string[] left = ["SignBtn", "PassCardBtn", "AchievementBtn"];
        for (int i = 0; i < left.Length; i++) p.AddChild(FeatureButton(left[i], 16, 310 + i * 100, 150, 86, ButtonBlue));
        string[] right = ["FirstRechargeBtn", "NewGiftBtn", "HeroTimeGift", "SoldierTimeGift", "SkillTimeGift", "StageTimeGift"];
        // Six buttons of height 86 at a step of 96 leave gaps of 10 and run from y 200 to 766.
        for (int i = 0; i < right.Length; i++)
        {
            var b = FeatureButton(right[i], w - 166, 200 + i * 96, 150, 86, ButtonOrange);
            // Centred across the button: (150 - 44) / 2 = 53. It starts hidden and untouchable, so
            // it never takes the button's tap.
            var mask = b.AddChild(new UiLabel { Name = "Mask", Visible = false, Touchable = false }.Place((150 - FeatureIcon) / 2, 4, FeatureIcon, FeatureIcon));
            mask.AddChild(Loader("icon", 0, 0, FeatureIcon, FeatureIcon));
            // Two tweens back to back make one blink of 1.2 seconds: alpha 1 to 0.3, then back to
            // 1 from 0.6 on. It is only defined here, not played.
            mask.AddTransition("t0").AddTween(mask, TransitionProp.Alpha, 0, 0.6f, 1f, 0.3f).AddTween(mask, TransitionProp.Alpha, 0.6f, 0.6f, 0.3f, 1f);
            p.AddChild(b);
        }

        // The map choice sits between the two columns of feature buttons, so its arrows never cover one of them.
        const float mapX = 176, mapW = 368, arrow = 72;
        // The left column ends at 166, so the map starts 10 to its right. It ends at 176 + 368 =
        // 544, while the right column starts at w - 166, so these fixed numbers depend on the
        // design width.
        var map = new UiLabel { Name = "MapChoese" }.Place(mapX, 330, mapW, 80);
        map.AddChild(Loader("icon", arrow + 6, 8, 64, 64));
        // The title is 368 - 144 - 80 = 144 wide and ends at 290, just short of the right arrow at
        // 296. The lock covers its last 44 units when shown.
        map.AddChild(Text("title", arrow + 74, 0, mapW - 2 * arrow - 80, 80, 34));
        map.AddChild(new UiImage { Name = "lock", Url = "ui://KX/lock", Visible = false, Touchable = false }.Place(mapW - arrow - 50, 14, 44, 52));
        map.AddChild(SignButton("LeftBtn", 0, 0, arrow, 80, ButtonGrey, "btn_left"));
        map.AddChild(SignButton("RightBtn", mapW - arrow, 0, arrow, 80, ButtonGrey, "btn_right"));
        p.AddChild(map);

        var stage = new UiButton { Name = "Stage" }.Place(60, 960, w - 120, 120);
        stage.AddChild(Box("bg", 0, 0, w - 120, 120, new UiColor(30, 40, 60, 230)).Framed("panel"));
        stage.AddChild(Loader("icon", 8, 20, 80, 80));
        // Three icon and text pairs, Stage0 to Stage2 with Stair0 to Stair2, at x 110, 240 and
        // 370.
        for (int j = 0; j < 3; j++)
        {
            stage.AddChild(Loader("Stage" + j, 110 + j * 130, 14, 60, 60));
            stage.AddChild(Text("Stair" + j, 110 + j * 130, 76, 60, 36, 24));
        }
        // Award and funcIcon share the same corner and both start hidden, so showing one calls for
        // hiding the other.
        stage.AddChild(new UiLabel { Name = "Award", Visible = false }.Place(w - 260, 10, 100, 100)).AddChild(Loader("icon", 0, 0, 100, 100));
        stage.AddChild(Loader("funcIcon", w - 260, 10, 70, 70)).Visible = false;
        stage.AddChild(Text("funcName", w - 300, 80, 170, 36, 22)).Visible = false;
        stage.AddChild(Red(w - 150, -4));
        // Index 0 is "mid", not "before"; select by name or keep this order. No child is bound to
        // these states here.
        stage.AddController("State", "mid", "before", "first", "last");
        p.AddChild(stage);

        p.AddChild(BuffButton("BattleBuffBtn", 16, 1100));
        p.AddChild(BuffButton("CoinBuffBtn", 16, 1190));
        p.AddChild(ChestButton("BattleChestBtn", w - 166, 1090, video: false));
        p.AddChild(ChestButton("VictoryChestBtn", w - 166, 1180, video: true));

        var fight = Button("Combat", w / 2 - 130, 1100, 260, 130, ButtonGreen, withIcon: true, fontSize: 40);
        // Moves the icon from where Button put it. The lookup relies on withIcon: true above;
        // without an icon child this would throw.
        fight.GetChild("icon")!.SetPosition(20, 43);
        ((UiLoader)fight.GetChild("icon")!).Url = "ui://KX/Icon_nengliang";
        p.AddChild(fight);

        // The hints come last: they describe the button just tapped and must be read over the buttons beside it.
        p.AddChild(Hint("BattleBuffHit", 190, 1100, 300));
        // Each hint stands at its button's height with a gap of 14: this one ends at w - 180 and
        // the chest button starts at w - 166.
        p.AddChild(Hint("BattleChestHit", w - 480, 1090, 300));
        p.AddChild(Hint("VictoryChestHit", w - 480, 1180, 300));
        return p;
    }

    private static UiButton BuffButton(string name, float x, float y)
    {
        // The insertion at index 1 below relies on Button adding its back as the first child.
        var b = Button(name, x, y, 160, 80, new UiColor(120, 80, 170), withIcon: true, fontSize: 22);
        // The buff's effect plays over the back but under the icon and title, which stay readable through it.
        b.AddChildAt(new UiGraph { Name = "vfxHolder", Shape = GraphShape.Empty, Touchable = false }.Place(0, 0, 160, 80), 1);
        return b;
    }

    private static UiButton ChestButton(string name, float x, float y, bool video)
    {
        var b = new UiButton { Name = name }.Place(x, y, 150, 80);
        b.AddChild(Box("bg", 0, 0, 150, 80, new UiColor(110, 80, 40)).Framed("button"));
        b.AddChild(Loader("icon", 8, 8, 64, 64));
        b.AddChild(Loader("VFX", 0, 0, 80, 80));
        // The bar shows progress by horizontal fill and starts empty; FillAmount runs from 0 to 1.
        b.AddChild(new UiImage { Name = "Pro", Url = "ui://KX/chest_pro", FillMethod = FillMethod.Horizontal, FillAmount = 0, Touchable = false }.Place(76, 50, 66, 16));
        b.AddChild(Text("title", 76, 8, 70, 40, 20));
        b.AddChild(Red(126, -4));
        // Only the victory chest has this child, so code shared by both chests must expect it to
        // be absent on the other.
        if (video) b.AddChild(new UiImage { Name = "video", Url = "ui://KX/video", Visible = false, Touchable = false }.Place(110, 40, 36, 28));
        // One pulse of 0.8 seconds that widens the button to 1.08 and returns it to 1, so it can
        // repeat without a jump.
        b.AddTransition("t0").AddTween(b, TransitionProp.ScaleX, 0, 0.4f, 1f, 1.08f).AddTween(b, TransitionProp.ScaleX, 0.4f, 0.4f, 1.08f, 1f);
        return b;
    }

    private static UiLabel Hint(string name, float x, float y, float w)
    {
        // Hidden and at alpha 0. The transition changes alpha only, so Visible must be set to true
        // before playing it.
        var l = new UiLabel { Name = name, Visible = false, Touchable = false, Alpha = 0 }.Place(x, y, w, 70);
        l.AddChild(Box("bg", 0, 0, w, 70, new UiColor(0, 0, 0, 180)));
        l.AddChild(Text("title", 6, 0, w - 12, 70, 22));
        // Fades in over 0.2 seconds, stays readable until 1.8 and is gone at 2.2.
        l.AddTransition("t0").AddTween(l, TransitionProp.Alpha, 0, 0.2f, 0f, 1f).AddTween(l, TransitionProp.Alpha, 1.8f, 0.4f, 1f, 0f);
        return l;
    }

    private static UiComponent TopMoney()
    {
        float w = UIManager.DesignWidth;
        var c = new UiComponent().Place(0, 0, w, 110);
        c.SetPivot(0.5f, 0.5f, true);
        c.AddChild(Box("bg", 0, 0, w, 110, new UiColor(16, 20, 32, 230)));
        var head = c.AddChild(new UiButton { Name = "Head" }.Place(8, 6, 200, 98));
        head.AddChild(Loader("icon", 0, 0, 90, 90));
        head.AddChild(Text("title", 92, 0, 108, 40, 22, TextAlign.Left));
        head.AddChild(Loader("stage", 92, 40, 40, 40));
        head.AddChild(Text("stair", 134, 40, 40, 40, 22));
        var pro = head.AddChild(new UiComponent { Name = "StarPro" }.Place(92, 82, 100, 12));
        // Drawn at its full width of 100, so progress is shown by changing the width of this
        // child.
        pro.AddChild(Box("bar", 0, 0, 100, 12, new UiColor(240, 200, 60)));
        head.AddController("ShowHead", "head", "none");
        // Two controllers share the name ShowHead: this one on the bar shows or hides the whole
        // head, while the one on the head itself has the pages "head" and "none".
        c.AddController("ShowHead", "show", "hide").ShowOn(head, 0);
        // Three boxes 155 wide at a step of 170, leaving gaps of 15; the last ends at 715.
        Currency(c, "Money", 220, "ui://KX/money");
        Currency(c, "Energy", 390, "ui://KX/Icon_nengliang");
        Currency(c, "Diamond", 560, "ui://KX/Icon_zuanshi");
        // Shares x 390 with the Energy box and sits directly beneath it, inside the bar's height
        // of 110.
        c.AddChild(Text("PhTime", 390, 80, 160, 28, 20));
        return c;
    }

    private static void Currency(UiComponent c, string name, float x, string icon)
    {
        var l = new UiButton { Name = name }.Place(x, 25, 155, 56);
        l.AddChild(Box("bg", 0, 0, 155, 56, new UiColor(0, 0, 0, 140)));
        l.AddChild(Loader("icon", 4, 4, 48, 48)).Url = icon;
        l.AddChild(Text("title", 54, 0, 98, 56, 26));
        c.AddChild(l);
    }

    private static UiComponent APsence()
    {
        const float w = 600, h = 640;
        var c = new UiComponent().Place(0, 0, w, h);
        c.AddChild(Back("bg", w, h));
        c.AddChild(Text("head", 20, 20, w - 40, 60, 34)).Text = UIManager.GetLanguage(100283);
        c.AddChild(Loader("Model", w / 2 - 100, 90, 200, 200));
        // The two items and the two buttons under them share columns: 40 to 280 and 320 to 560,
        // with equal margins in the 600 wide panel.
        var item1 = c.AddChild(new UiLabel { Name = "item1" }.Place(40, 320, 240, 80));
        item1.AddChild(Loader("icon", 0, 10, 60, 60)).Url = "ui://KX/Icon_nengliang";
        item1.AddChild(Text("title", 64, 0, 176, 80, 28));
        var item2 = c.AddChild(new UiLabel { Name = "item2" }.Place(w - 280, 320, 240, 80));
        item2.AddChild(Loader("icon", 0, 10, 60, 60)).Url = "ui://KX/Icon_nengliang";
        item2.AddChild(Text("title", 64, 0, 176, 80, 28));
        var buy = c.AddChild(Button("BUYAP", 40, 440, 240, 96, ButtonOrange, withIcon: true));
        ((UiLoader)buy.GetChild("icon")!).Url = "ui://KX/Icon_zuanshi";
        c.AddChild(Button("VideoBtn", w - 280, 440, 240, 96, ButtonBlue)).Title = UIManager.GetLanguage(429);
        c.AddChild(SignButton("ReturnBtn", w - 80, 16, 64, 64, ButtonGrey, "btn_close"));
        return c;
    }

    private static UiComponent RecoverAP()
    {
        // The whole pop-up is untouchable, so it never blocks what lies under it.
        var c = new UiComponent { Touchable = false }.Place(0, 0, 240, 100);
        c.AddChild(Box("bg", 0, 0, 240, 100, new UiColor(0, 0, 0, 200)));
        c.AddChild(Text("nextTime", 8, 4, 224, 44, 24));
        c.AddChild(Text("allTime", 8, 52, 224, 44, 24));
        return c;
    }

    private static UiComponent Unlock()
    {
        float w = UIManager.DesignWidth, h = UIManager.DesignHeight;
        var c = new UiComponent { Opaque = false }.Place(0, 0, w, h);
        var back = c.AddChild(Box("bg", 0, h / 2 - 200, w, 400, new UiColor(0, 0, 0, 170)));
        var icon = c.AddChild(Loader("icon", w / 2 - 80, h / 2 - 160, 160, 160));
        var title = c.AddChild(Text("title", 0, h / 2 + 20, w, 80, 40));
        // Runs 1.5 seconds: the icon grows from 0.3 to full size, the title fades in from 0.2 to
        // 0.5, and back and title fade out from 1.2. Both scale axes need the same values or the
        // icon distorts.
        c.AddTransition("t0")
            .AddTween(icon, TransitionProp.ScaleX, 0, 0.3f, 0.3f, 1f, UiEase.BackOut)
            .AddTween(icon, TransitionProp.ScaleY, 0, 0.3f, 0.3f, 1f, UiEase.BackOut)
            .AddTween(title, TransitionProp.Alpha, 0.2f, 0.3f, 0f, 1f)
            .AddTween(back, TransitionProp.Alpha, 1.2f, 0.3f, 1f, 0f)
            .AddTween(title, TransitionProp.Alpha, 1.2f, 0.3f, 1f, 0f);
        return c;
    }

    private static UiComponent ToBeStronger()
    {
        const float w = 560, h = 420;
        var c = new UiComponent().Place(0, 0, w, h);
        c.AddChild(Back("bg", w, h));
        c.AddChild(Text("title", 20, 20, w - 40, 70, 34)).Text = UIManager.GetLanguage(100303);
        // Each way to grow with the picture of the lobby page it leads to.
        UiButton Way(string name, float x, int title, string picture)
        {
            var b = c.AddChild(StackedButton(name, x, 150, 220, 160, ButtonBlue, 80, 28));
            b.Title = UIManager.GetLanguage(title);
            b.Icon = picture;
            // 196 is the button width of 220 less 24, the same corner as on the fight tab's
            // buttons.
            b.AddChild(Red(196, -4));
            return b;
        }
        // Title and picture repeat those of lobby page index 1, and the next call those of index
        // 3. Change them along with BottomTitles.
        Way("Button_HeroUp", 40, 100273, "ui://KX/func_1002");
        Way("Button_SoldierUp", w - 260, 100279, "ui://KX/func_1004");
        // A tap beside the pop-up closes it too, but nothing on screen said so.
        c.AddChild(SignButton("ReturnBtn", w - 80, 16, 64, 64, ButtonGrey, "btn_close"));
        return c;
    }

    private static UiComponent BuffOffer(bool withVideoMark)
    {
        const float w = 580, h = 600;
        var c = new UiComponent().Place(0, 0, w, h);
        c.AddChild(Back("bg", w, h));
        c.AddChild(Loader("icon", w / 2 - 70, 40, 140, 140));
        c.AddChild(Text("Effect", 20, 200, w - 40, 60, 44));
        c.AddChild(Text("Des", 20, 270, w - 40, 80, 26));
        c.AddChild(Text("Time", 20, 360, w - 40, 50, 30));
        // The button has the same name in both variants, so one handler can serve either; its
        // title is left empty.
        var video = c.AddChild(Button("VideoBtn", w / 2 - 140, 440, 280, 100, ButtonGreen, fontSize: 26));
        if (withVideoMark) video.AddChild(Loader("video", 8, 26, 48, 48)).Url = "ui://KX/video";
        c.AddChild(SignButton("ReturnBtn", w - 80, 16, 64, 64, ButtonGrey, "btn_close"));
        return c;
    }

    private static UiComponent BuffTips()
    {
        float w = UIManager.DesignWidth, h = UIManager.DesignHeight;
        var c = new UiComponent().Place(0, 0, w, h);
        c.AddChild(Box("bg", 0, 0, w, h, new UiColor(0, 0, 0, 150)));
        // Ends at h / 2 + 200, which leaves 20 above the tip text.
        c.AddChild(Loader("SkelAnim", w / 2 - 200, h / 2 - 300, 400, 500));
        // The tip closes on a tap anywhere, which nothing else on it says.
        c.AddChild(Text("tips", 40, h / 2 + 220, w - 80, 120, 30)).Text = UIManager.GetLanguage(TapToContinue);
        return c;
    }

    /// <summary>
    /// A language id, not a text: pass it through UIManager.GetLanguage. Public so other screens
    /// can show the same line.
    /// </summary>
    public const int TapToContinue = 400018;
}
