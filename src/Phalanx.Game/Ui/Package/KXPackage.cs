/*
 * Assembles the UI package and builds the components that many screens share: mask, toast, popups,
 * reward widgets and busy overlays. Build creates the package, lets RegisterCommon and the screen
 * families add their builders to it, and returns it filled. Reward is also called directly by
 * other builders, which put the widget inside their own components and give it a name there. Popup
 * states are controller pages chosen by index, and motion is kept in transitions named "t0" that
 * are started by name.
 */
using Phalanx.Host.Ui;
using static Phalanx.Game.Ui.Package.KXBuild;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.DailyTasks;
using Phalanx.Game.Lobby;
using Phalanx.Game.Shop;
using Phalanx.Game.Upgrades;

namespace Phalanx.Game.Ui.Package;

/// <summary>
/// The UI package "KX": every component is a C# builder registered under the component's name.
/// Screen families add their builders in <see cref="Build"/>.
/// </summary>
public static class KXPackage
{
    /// <summary>
    /// A screen family is in the package only if its Register is called here. The guide panel has
    /// no such method and brings its own name and builder instead.
    /// </summary>
    public static UiPackage Build()
    {
        var pkg = new UiPackage(UIManager.PackageName);
        RegisterCommon(pkg);
        KXRewards.Register(pkg);
        KXBattle.Register(pkg);
        KXLobby.Register(pkg);
        KXSkill.Register(pkg);
        KXMisc.Register(pkg);
        KXOffers.Register(pkg);
        KXTasks.Register(pkg);
        KXShop.Register(pkg);
        KXHero.Register(pkg);
        KXSoldier.Register(pkg);
        pkg.Register(Tutorial.GuidePanel.UIName, Tutorial.GuidePanel.Build);
        return pkg;
    }

    /// <summary>Masks, toasts, the common popups, reward templates and the busy overlays.</summary>
    public static void RegisterCommon(UiPackage pkg)
    {
        pkg.Register("MaskPanel", MaskPanel);
        pkg.Register("HitPanel", HitPanel);
        pkg.Register("CommonPopup", CommonPopup);
        // Reward and Busy take arguments, so they are wrapped in lambdas that fix the size or
        // colour; a new component is built on each call.
        pkg.Register("RewardSmall", () => Reward(100, 24));
        pkg.Register("Reward", () => Reward(120, 28));
        pkg.Register("RewardBig", () => Reward(150, 32));
        pkg.Register("CongratulationsPanel", Congratulations);
        pkg.Register("ExitPopup", ExitPopup);
        pkg.Register("Loading", () => Busy(new UiColor(10, 12, 20, 255)));
        pkg.Register("LoadingHelper", () => Busy(new UiColor(0, 0, 0, 120)));
    }

    /// <summary>
    /// Box makes its graph untouchable unless told otherwise, so it is the Opaque flag on the root,
    /// not the black box, that makes the mask a surface for touches.
    /// </summary>
    private static UiComponent MaskPanel()
    {
        var c = new UiComponent { Opaque = true }.Place(0, 0, UIManager.DesignWidth, UIManager.DesignHeight);
        c.AddChild(Box("bg", 0, 0, UIManager.DesignWidth, UIManager.DesignHeight, new UiColor(0, 0, 0, 150)));
        return c;
    }

    private static UiComponent HitPanel()
    {
        var l = new UiLabel { Touchable = false }.Place(0, 0, 640, 84);
        // The pivot doubles as anchor, so whoever places the toast gives its centre, and the
        // scaling below grows it evenly from there.
        l.SetPivot(0.5f, 0.5f, true);
        l.AddChild(Box("bg", 0, 0, 640, 84, new UiColor(30, 34, 48, 225)).Framed("toast"));
        l.AddChild(Text("title", 10, 0, 620, 84, 30));
        // The numbers of a tween are start, duration, from and to. The toast fades and grows in
        // until 0.2, stands still, starts fading at 2.6 and is gone at 3.0.
        l.AddTransition("t0")
            .AddTween(l, TransitionProp.Alpha, 0f, 0.2f, 0f, 1f)
            .AddTween(l, TransitionProp.ScaleX, 0f, 0.2f, 0.8f, 1f, UiEase.BackOut)
            .AddTween(l, TransitionProp.ScaleY, 0f, 0.2f, 0.8f, 1f, UiEase.BackOut)
            .AddTween(l, TransitionProp.Alpha, 2.6f, 0.4f, 1f, 0f);
        return l;
    }

    private static UiComponent CommonPopup()
    {
        const float w = 620, h = 760;
        var c = new UiComponent().Place(0, 0, w, h);
        c.AddChild(Back("bg", w, h));
        c.AddChild(Text("title", 20, 20, w - 40, 70, 36));
        // ComtentMiddle runs from y 130 to 550, across the space of both ComtentUp and the list,
        // so filling it together with either of them would print one over the other.
        c.AddChild(Text("ComtentMiddle", 40, 130, w - 80, 420, 30));
        c.AddChild(Text("ComtentUp", 40, 100, w - 80, 90, 28));
        var list = c.AddChild(new UiList { Name = "list", Layout = ListLayout.FlowHorizontal, ColumnGap = 16, LineGap = 16 }.Place(40, 200, w - 80, 380));
        list.SetupScroll(ScrollDirection.Vertical);
        c.AddChild(SignButton("Close", w - 80, 16, 64, 64, ButtonGrey, "btn_close"));
        // The three buttons are created at x 0 because their real x depends on the page and is set
        // through the controller below.
        var buy = c.AddChild(Button("Buy2", 0, 620, 250, 96, ButtonOrange, withIcon: true));
        var video = c.AddChild(Button("VideoBtn", 0, 620, 250, 96, ButtonBlue));
        var ok = c.AddChild(Button("OK", 0, 620, 250, 96, ButtonGreen));
        // The calls below use page indexes, so a page added anywhere but at the end shifts their
        // meaning. Page 6, "None", appears in no ShowOn call and leaves all three buttons hidden.
        var ctl = c.AddController("Btn", "Money", "AD", "OK", "MoneyAD", "MoneyOK", "VideoOK", "None");
        // With w = 620 these come to 185, 50 and 320. A lone button is centred; a pair covers 50
        // to 300 and 320 to 570, leaving equal margins of 50.
        float single = (w - 250) / 2, left = 50, right = w - 300;
        ctl.ShowOn(buy, 0, 3, 4).ShowOn(video, 1, 3, 5).ShowOn(ok, 2, 4, 5);
        // A button needs an x for each page it is shown on. On page 3, "MoneyAD", buy goes to 50
        // and video to 320; on page 5, "VideoOK", video moves to the left place and ok takes the
        // right.
        ctl.SetProps(buy, 0, new UiProps { X = single }).SetProps(buy, 3, new UiProps { X = left }).SetProps(buy, 4, new UiProps { X = left });
        ctl.SetProps(video, 1, new UiProps { X = single }).SetProps(video, 3, new UiProps { X = right }).SetProps(video, 5, new UiProps { X = left });
        ctl.SetProps(ok, 2, new UiProps { X = single }).SetProps(ok, 4, new UiProps { X = right }).SetProps(ok, 5, new UiProps { X = right });
        // Opens on "OK", a single centred button, until a caller picks another page.
        ctl.SelectedIndex = 2;
        c.AddTransition("t0").AddTween(c, TransitionProp.ScaleX, 0, 0.2f, 0.9f, 1f, UiEase.BackOut).AddTween(c, TransitionProp.ScaleY, 0, 0.2f, 0.9f, 1f, UiEase.BackOut);
        return c;
    }

    /// <summary>An item widget: back, icon, count, a clipped icon for fragments, the "got" and "new" marks.</summary>
    internal static UiComponent Reward(float size, float font)
    {
        // Parts are placed as fractions of size, so one layout serves all the widgets. At size 120
        // the icon is 96 by 84 from 12, 9.6, and the count line starts at y 84 and is 36 high.
        var l = new UiLabel().Place(0, 0, size, size);
        l.AddChild(Loader("Bg", 0, 0, size, size)).Url = "ui://KX/Reward_bg";
        l.AddChild(Loader("icon", size * 0.1f, size * 0.08f, size * 0.8f, size * 0.7f));
        // This box holds a second loader that is also named "icon", so the clipped one has to be
        // looked up through RewardMask. The box starts hidden, leaving the plain icon in view.
        var maskBox = l.AddChild(new UiComponent { Name = "RewardMask", Opaque = false, Clip = true, Visible = false }.Place(size * 0.1f, size * 0.08f, size * 0.8f, size * 0.7f));
        // The mask graph has to be a child of the box it clips, so it is added first and the
        // returned node is then set as Mask.
        maskBox.Mask = maskBox.AddChild(Box("Mask", 0, 0, size * 0.8f, size * 0.7f, new UiColor(255, 255, 255, 40)));
        maskBox.AddChild(Loader("icon", 0, 0, size * 0.8f, size * 0.7f));
        // The sign and the count read as one "+247": the sign ends where the count begins.
        l.AddChild(Text("+", 0, size * 0.7f, size * 0.3f, size * 0.3f, font, TextAlign.Right)).Text = "+";
        l.AddChild(Text("title", size * 0.3f, size * 0.7f, size * 0.7f, size * 0.3f, font, TextAlign.Left));
        // Unlike the "new" mark below, this one is not created hidden, so a caller that does not
        // want it has to hide it.
        l.AddChild(Loader("Get", size * 0.55f, 0, size * 0.45f, size * 0.45f)).Url = "ui://KX/Get";
        l.AddChild(new UiImage { Name = "new", Url = "ui://KX/new", Visible = false }.Place(0, 0, size * 0.4f, size * 0.25f));
        l.AddController("Type", "0", "1", "2", "3", "4", "5", "6");
        return l;
    }

    private static UiComponent Congratulations()
    {
        float w = UIManager.DesignWidth, h = UIManager.DesignHeight;
        var c = new UiComponent().Place(0, 0, w, h);
        // A button the size of the screen lies under everything and carries the dark back. The
        // list and the effect root take no touches, so a tap on the rewards still reaches it.
        c.AddChild(new UiButton { Name = "n11" }.Place(0, 0, w, h)).AddChild(Box("bg", 0, 0, w, h, new UiColor(0, 0, 0, 170)));
        c.AddChild(new UiGraph { Name = "vfxRoot", Shape = GraphShape.Empty, Touchable = false }.Place(w / 2 - 200, 200, 400, 400));
        c.AddChild(Loader("bg", 40, 380, w - 80, 580)).Url = "ui://KX/Congratulations_bg";
        // On the picture's ribbon, and the rows below it: over the ribbon the first row hid its words.
        c.AddChild(Text("title", 120, 396, w - 240, 64, 40)).Text = UIManager.GetLanguage(RewardsTitle);
        // Four Reward items of 120 with three gaps of 24 take 552 of the list's width. The list
        // ends at y 890, inside the picture, which reaches 960.
        var list = c.AddChild(new UiList { Name = "list", DefaultItem = "ui://KX/Reward", Layout = ListLayout.FlowHorizontal, ColumnCount = 4, ColumnGap = 24, LineGap = 10, Touchable = false }.Place(80, 500, w - 160, 390));
        list.SetupScroll(ScrollDirection.Vertical);
        c.AddChild(Text("tips", 40, 1000, w - 80, 60, 26, color: new UiColor(200, 204, 216))).Text = UIManager.GetLanguage(TapToGoOn);
        return c;
    }

    /// <summary>The reward summary's heading when its caller names none, and the line that says a tap closes it.</summary>
    public const int RewardsTitle = 119205, TapToGoOn = 400018;

    /// <summary>The quit confirmation's question and its two answers.</summary>
    public const int ExitTitle = 119001, ExitStay = 113001, ExitQuit = 115004;

    /// <summary>
    /// The question itself goes into "title", a box 200 high that ends at y 230, above the buttons
    /// at 270. ReturnBtn is the answer to stay and Ok the one to quit.
    /// </summary>
    private static UiComponent ExitPopup()
    {
        const float w = 560, h = 400;
        var c = new UiComponent().Place(0, 0, w, h);
        c.AddChild(Back("bg", w, h));
        c.AddChild(Text("title", 20, 30, w - 40, 200, 32)).Text = UIManager.GetLanguage(ExitTitle);
        c.AddChild(Button("ReturnBtn", 40, 270, 220, 90, ButtonGrey)).Title = UIManager.GetLanguage(ExitStay);
        c.AddChild(Button("Ok", w - 260, 270, 220, 90, ButtonGreen)).Title = UIManager.GetLanguage(ExitQuit);
        return c;
    }

    /// <summary>
    /// Only the back's colour differs between the two overlays: alpha 255 hides the screen for
    /// Loading, while alpha 120 lets it show through for LoadingHelper.
    /// </summary>
    private static UiComponent Busy(UiColor back)
    {
        float w = UIManager.DesignWidth, h = UIManager.DesignHeight;
        var c = new UiComponent { Opaque = true }.Place(0, 0, w, h);
        c.AddChild(Box("bg", 0, 0, w, h, back));
        var spin = c.AddChild(new UiGraph { Name = "spinner", Shape = GraphShape.Ellipse, FillColor = new UiColor(255, 255, 255, 200), Touchable = false }.Place(w / 2 - 40, h / 2 - 40, 80, 80));
        // Here the pivot is not the anchor: the spinner is still placed by its top left corner,
        // hence the - 40, and only turns about its centre.
        spin.SetPivot(0.5f, 0.5f);
        c.AddTransition("t0").AddTween(spin, TransitionProp.Rotation, 0, 1, 0, 360);
        // Play(-1) repeats without end, so the loop is tied to the stage: it starts when the
        // overlay is added and stops when it is removed. Both handlers find the transition by the
        // name "t0", which must stay the same as in the line that creates it.
        c.OnAddedToStage.Add(() => c.GetTransition("t0")!.Play(-1));
        c.OnRemovedFromStage.Add(() => c.GetTransition("t0")!.Stop(false));
        return c;
    }
}
