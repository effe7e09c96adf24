/*
 * Lays out the small lobby screens, and the list rows one of them uses, as component trees with
 * hand-set coordinates. Register hands the builder methods to the package under string names, and
 * each builder makes a fresh root, fills it with children and controllers and returns it. Rename,
 * CDKey, Offline and Setting start from Dialog, which gives them a sized root with a back, while
 * SignIn and RankReward start from a root of the full design size. Children added later lie above
 * earlier ones, so the order of AddChild calls is part of the layout. No state is kept between
 * calls: a caller gets only the root and finds the parts by node, controller and page name, so
 * those strings are a contract.
 */
using Phalanx.Host.Ui;
using static Phalanx.Game.Ui.Package.KXBuild;

namespace Phalanx.Game.Ui.Package;

/// <summary>The small lobby dialogs: sign-in, offline reward, stage ladder, settings, renaming and redeem codes.</summary>
public static class KXMisc
{
    public static void Register(UiPackage pkg)
    {
        pkg.Register("RenamePanel", Rename);
        pkg.Register("CDKey", CDKey);
        pkg.Register("SignIn", SignIn);
        pkg.Register("Offline", Offline);
        pkg.Register("SettingPanel", Setting);
        pkg.Register("RankRwardPanel", RankReward);
        pkg.Register("RankRwardItem", RankRewardItem);
        pkg.Register("RankRwardBg", RankRewardBg);
    }

    private static UiTextInput Input(string name, float x, float y, float w, float h)
    {
        var input = new UiTextInput { Name = name, FontSize = 32, Align = TextAlign.Center, VerticalAlign = TextVerticalAlign.Middle, Color = TextColor }.Place(x, y, w, h);
        return input;
    }

    /// <summary>
    /// Hands the same root back twice, as the return value and through the out parameter; the
    /// callers here use the out variable. The back goes in first so that everything a builder adds
    /// afterwards stands on it.
    /// </summary>
    private static UiComponent Dialog(float w, float h, out UiComponent c)
    {
        c = new UiComponent().Place(0, 0, w, h);
        c.AddChild(Back("bg", w, h));
        return c;
    }

    /// <summary>
    /// The input row is fitted by hand to the width of 620: its box runs from x 60 to 480 and the
    /// dice button from 490 to 580. The title is only w - 120 wide, so it ends at 520, before the
    /// close button that starts at 540.
    /// </summary>
    private static UiComponent Rename()
    {
        const float w = 620, h = 720;
        Dialog(w, h, out var c);
        c.AddChild(Text("title", 20, 20, w - 120, 60, 34));
        c.AddChild(Loader("Model", w / 2 - 150, 80, 300, 290));
        c.AddChild(Box("inputBg", 60, 400, w - 200, 90, new UiColor(16, 20, 30, 255)));
        c.AddChild(Input("RenameText", 70, 400, w - 220, 90));
        c.AddChild(SignButton("DicBtn", w - 130, 400, 90, 90, ButtonOrange, "btn_dice"));
        // AddChild returns the button it was given, which lets the title be set in the same
        // statement.
        c.AddChild(Button("OK", w / 2 - 130, 560, 260, 96, ButtonGreen)).Title = UIManager.GetLanguage(428);
        c.AddChild(SignButton("ReturnBtn", w - 80, 16, 64, 64, ButtonGrey, "btn_close"));
        return c;
    }

    /// <summary>
    /// The confirm button is named "Ok" here but "OK" in Rename, although both show text 428, so a
    /// lookup by name has to use the right case for each dialog.
    /// </summary>
    private static UiComponent CDKey()
    {
        const float w = 600, h = 420;
        Dialog(w, h, out var c);
        c.AddChild(Text("title", 20, 20, w - 40, 70, 34));
        c.AddChild(Box("inputBg", 50, 130, w - 100, 90, new UiColor(16, 20, 30, 255)));
        var input = c.AddChild(Input("Input", 60, 130, w - 120, 90));
        input.PromptText = UIManager.GetLanguage(115002);
        c.AddChild(Button("Ok", w / 2 - 130, 280, 260, 96, ButtonGreen)).Title = UIManager.GetLanguage(428);
        c.AddChild(SignButton("ReturnBtn", w - 80, 16, 64, 64, ButtonGrey, "btn_close"));
        return c;
    }

    /// <summary>
    /// The root covers the whole design area and the 660 by 1080 panel is centred in it, so px and
    /// py have to be added to the position of every part that belongs on the panel.
    /// </summary>
    private static UiComponent SignIn()
    {
        float w = UIManager.DesignWidth, h = UIManager.DesignHeight;
        var c = new UiComponent().Place(0, 0, w, h);
        const float pw = 660, ph = 1080;
        float px = (w - pw) / 2, py = (h - ph) / 2;
        var back = c.AddChild(Back("bg", pw, ph));
        // Back always places itself at 0, 0, so it has to be moved to the panel's corner
        // afterwards.
        back.SetPosition(px, py);
        c.AddChild(Text("title", px, py + 20, pw, 70, 38));
        // Pages are picked by index further down, so their order matters: 0 is "unsigned" and 1 is
        // "signed".
        var landing = c.AddController("Landing", "unsigned", "signed");
        var firstWeek = c.AddController("FirstWeek", "first", "later");
        var model = c.AddChild(Loader("SkelAnim", px + pw - 260, py + 640, 240, 280));
        firstWeek.ShowOn(model, 0);
        const float cell = 190, gap = 18;
        // Seven days in rows of three, with the column from i % 3 and the row from the
        // whole-number division i / 3. Day 5 has i = 4, so column 1 and row 1: x = px + 30 + 208
        // and y = py + 110 + 248. Day 7 is alone in the third row and is 190 * 2 + 18 = 398 wide,
        // the width of two cells and the gap between them.
        for (int i = 0; i < 7; i++)
        {
            float x = px + 30 + (i % 3) * (cell + gap), y = py + 110 + (i / 3) * (cell + 40 + gap);
            if (i == 6) x = px + 30;
            c.AddChild(Day(i + 1, x, y, i == 6 ? cell * 2 + gap : cell, cell + 40));
        }
        var take = c.AddChild(Button("TakeReward", px + 40, py + ph - 130, 260, 96, ButtonGreen));
        var twice = c.AddChild(Button("DoubleTakeReward", px + pw - 300, py + ph - 130, 260, 96, ButtonBlue));
        // The claim buttons only stand on the page of a day not yet signed.
        landing.ShowOn(take, 0).ShowOn(twice, 0);
        c.AddChild(SignButton("ReturnBtn", px + pw - 80, py + 16, 64, 64, ButtonGrey, "btn_close"));
        // Starts on the unsigned page, where both claim buttons are shown.
        landing.SelectedIndex = 0;
        return c;
    }

    /// <summary>
    /// The name is built from the day number, "Day1" to "Day7", so a cell can be found by counting.
    /// Its state is split over two controllers, as a day can be today's and taken at the same time.
    /// </summary>
    private static UiLabel Day(int day, float x, float y, float w, float h)
    {
        var l = new UiLabel { Name = "Day" + day }.Place(x, y, w, h);
        var today = l.AddController("Day", "today", "other");
        var taken = l.AddController("TakenOrNot", "taken", "open");
        var bg = l.AddChild(Box("bg", 0, 0, w, h, new UiColor(50, 60, 86, 255)));
        // Reaches 6 units past the cell on every side, so a cell 190 wide gets a frame of 202. It
        // starts hidden, and neither controller of the cell shows it.
        var sel = l.AddChild(new UiImage { Name = "select", Url = "ui://KX/select", Visible = false, Touchable = false }.Place(-6, -6, w + 12, h + 12));
        l.AddChild(Text("title", 0, 4, w, 36, 24));
        var reward = KXPackage.Reward(120, 26);
        reward.Name = "Reward";
        // Centres the 120-wide reward in cells of either width: x is 35 in a cell of 190 and 139
        // in day 7's 398.
        reward.SetPosition((w - 120) / 2, 50);
        l.AddChild(reward);
        // Added after the reward so that it darkens the whole cell, the reward included.
        var dim = l.AddChild(Box("takenMark", 0, 0, w, h, new UiColor(0, 0, 0, 110)));
        taken.ShowOn(dim, 0);
        // Page 0 is "today": the back takes a lighter blue there than the colour it was built
        // with.
        today.SetProps(bg, 0, new UiProps { Color = new UiColor(80, 110, 160, 255) });
        _ = sel;
        return l;
    }

    private static UiComponent Offline()
    {
        const float w = 620, h = 760;
        Dialog(w, h, out var c);
        c.AddChild(Text("title", 20, 20, w - 40, 70, 36));
        c.AddChild(Text("Time", 20, 110, w - 40, 60, 30));
        c.AddChild(new UiImage { Name = "n26", Url = "ui://KX/money", Touchable = false }.Place(w / 2 - 150, 220, 100, 100));
        c.AddChild(Text("Num", w / 2 - 40, 220, 240, 100, 44, TextAlign.Left));
        c.AddChild(Text("AddCoin", 20, 330, w - 40, 50, 28, color: new UiColor(120, 230, 120)));
        var video = c.AddChild(Button("VideoBtn", w / 2 - 150, 440, 300, 100, ButtonBlue, withIcon: true));
        video.Icon = "ui://KX/video";
        // This controller belongs to the button, not to the dialog, so it has to be looked up on
        // VideoBtn. The dark cover is also the button's child, which is why it is placed at 0, 0
        // and has the button's own size; it shows on page 1, "none".
        var loading = video.AddController("loading", "ready", "none");
        var wait = video.AddChild(Box("wait", 0, 0, 300, 100, new UiColor(0, 0, 0, 120)));
        loading.ShowOn(wait, 1);
        c.AddChild(Button("NoBtn", w / 2 - 110, 590, 220, 84, ButtonGrey));
        return c;
    }

    private static UiComponent Setting()
    {
        const float w = 640, h = 1000;
        Dialog(w, h, out var c);
        c.AddChild(Text("title", 20, 20, w - 40, 70, 38));
        // The three arrays are read with one index, so an entry must keep its place in all of
        // them; VibrateButton goes with the controller ShakeSwitch. At a step of 180 the buttons
        // stand at 60, 240 and 420, and a fourth at 600 would run past the panel's width of 640.
        string[] switches = ["MusicButton", "SoundButton", "VibrateButton"];
        string[] ctls = ["MusicSwitch", "SoundSwitch", "ShakeSwitch"];
        string[] signs = ["set_music", "set_sound", "set_vibrate"];
        for (int i = 0; i < switches.Length; i++)
        {
            var b = c.AddChild(StackedButton(switches[i], 60 + i * 180, 120, 160, 120, ButtonBlue, 64, 26));
            b.Icon = "ui://KX/" + signs[i];
            b.Mode = ButtonMode.Check;
            var off = b.AddChild(Box("off", 0, 0, 160, 120, new UiColor(0, 0, 0, 140)));
            // The controller sits on the dialog while the cover it shows sits inside the button.
            // The cover follows this controller's page, not the checked state that the button's
            // Check mode gives it.
            var ctl = c.AddController(ctls[i], "off", "on");
            ctl.ShowOn(off, 0);
        }
        c.AddChild(Text("Ver", 40, 290, 200, 50, 26, TextAlign.Left));
        c.AddChild(Text("VerNum", 240, 290, 360, 50, 26, TextAlign.Left));
        c.AddChild(Text("UserID", 40, 350, 200, 50, 26, TextAlign.Left));
        c.AddChild(Text("UserIDNumber", 240, 350, 260, 50, 26, TextAlign.Left));
        // Starts at x 500, exactly where the 260-wide number field beside it ends.
        c.AddChild(Button("Copy1", w - 140, 345, 100, 60, ButtonGrey, fontSize: 22));
        c.AddChild(Text("QQ", 40, 420, 200, 50, 26, TextAlign.Left));
        c.AddChild(Text("QQNumber", 240, 420, 260, 50, 26, TextAlign.Left)).Text = "800 1024 77";
        c.AddChild(Button("Copy2", w - 140, 415, 100, 60, ButtonGrey, fontSize: 22));
        c.AddChild(Button("Cdkey", 60, 540, w - 120, 96, ButtonOrange));
        c.AddChild(Button("SM", 60, 660, w - 120, 96, ButtonBlue));
        c.AddChild(Button("Exit", 60, 780, w - 120, 96, ButtonGrey));
        c.AddChild(SignButton("Return", w - 80, 16, 64, 64, ButtonGrey, "btn_close"));
        return c;
    }

    /// <summary>
    /// The height that rows and their backgrounds are both measured in: a background item is two
    /// rows high, so one lies behind two rows of the list.
    /// </summary>
    public const float RankRowHeight = 220;

    /// <summary>
    /// Two lists cover the same area below the 200-high head. Bg lies underneath and takes no
    /// touches, so dragging moves List. The zero LineGap keeps the rows exactly RankRowHeight
    /// apart, which the double-height backgrounds rely on to line up with them.
    /// </summary>
    private static UiComponent RankReward()
    {
        float w = UIManager.DesignWidth, h = UIManager.DesignHeight;
        var c = new UiComponent().Place(0, 0, w, h);
        c.AddChild(Box("back", 0, 0, w, h, new UiColor(22, 28, 44, 255)));
        var bg = c.AddChild(new UiList { Name = "Bg", DefaultItem = "ui://KX/RankRwardBg", Layout = ListLayout.SingleColumn, Touchable = false }.Place(0, 200, w, h - 200));
        bg.SetupScroll(ScrollDirection.Vertical);
        var list = c.AddChild(new UiList { Name = "List", DefaultItem = "ui://KX/RankRwardItem", Layout = ListLayout.SingleColumn, LineGap = 0 }.Place(0, 200, w, h - 200));
        list.SetupScroll(ScrollDirection.Vertical);
        var head = c.AddChild(Box("head", 0, 0, w, 200, new UiColor(30, 40, 62, 255)));
        _ = head;
        // Back sits at the top left as on the other full screens; the medals of the stages before and after keep to the sides.
        var last = c.AddChild(Loader("LastIcon", 150, 60, 110, 110));
        last.Touchable = true;
        var next = c.AddChild(Loader("Nextcon", w - 170, 60, 110, 110));
        next.Touchable = true;
        c.AddChild(new UiImage { Name = "ArrowUp", Url = "ui://KX/arrow_up", Touchable = false }.Place(270, 95, 40, 40));
        c.AddChild(new UiImage { Name = "ArrowDown", Url = "ui://KX/arrow_down", Touchable = false }.Place(w - 220, 95, 40, 40));
        // The red marks sit on the upper right corners of the two medals: LastIcon ends at x 260
        // and its mark spans 240 to 268. Both start hidden.
        c.AddChild(new UiImage { Name = "RedL", Url = "ui://KX/red", Visible = false, Touchable = false }.Place(240, 56, 28, 28));
        c.AddChild(new UiImage { Name = "RedN", Url = "ui://KX/red", Visible = false, Touchable = false }.Place(w - 80, 56, 28, 28));
        c.AddChild(Text("title", w / 2 - 160, 20, 320, 56, 34));
        c.AddChild(SignButton("ReturnBtn", 16, 40, 110, 80, ButtonGrey, "btn_back"));
        return c;
    }

    private static UiComponent RankRewardBg()
    {
        float w = UIManager.DesignWidth;
        var c = new UiComponent { Touchable = false }.Place(0, 0, w, RankRowHeight * 2);
        c.AddChild(Box("bg", 0, 0, w, RankRowHeight * 2, new UiColor(26, 34, 52, 255)));
        return c;
    }

    /// <summary>
    /// One row component serves two kinds of entry. The Stage controller shows the rank node with
    /// its award boxes on page 0, "node", and only the wide icon on page 1, "header".
    /// </summary>
    private static UiComponent RankRewardItem()
    {
        float w = UIManager.DesignWidth;
        var row = new UiComponent().Place(0, 0, w, RankRowHeight);
        var stage = row.AddController("Stage", "node", "header");
        var line = row.AddChild(new UiImage { Name = "line", Url = "ui://KX/rank_line", Touchable = false }.Place(0, 0, 10, 12));
        // With the pivot used as anchor, the line's position is the middle of its left end, so
        // turning or stretching it leaves that end in place.
        line.SetPivot(0f, 0.5f, true);
        var icon = row.AddChild(Loader("icon", 60, 20, w - 120, RankRowHeight - 40));
        stage.ShowOn(icon, 1);

        const float rw = 200, rh = 160;
        // Placed by its centre, so the path drawn from one node's place to the next joins their middles.
        var rank = new UiComponent { Name = "Rank" }.Place(w / 2, 30 + rh / 2, rw, rh);
        // The y given above, 30 + 80 = 110, is half of RankRowHeight, so the node is centred in
        // its row; a new row height needs a new offset here.
        rank.SetPivot(0.5f, 0.5f, true);
        rank.AddController("State", "0", "1", "2", "3", "4");
        rank.AddController("Cur", "no", "yes");
        rank.AddChild(Box("bg", 0, 0, rw, rh, new UiColor(40, 52, 80, 255)));
        var medal = rank.AddChild(Loader("RankMedal", rw / 2 - 40, 10, 80, 80));
        var title = rank.AddChild(Text("RankTitle", 0, 92, rw, 36, 24));
        var level = rank.AddChild(Text("RankLevel", rw / 2 - 20, 30, 40, 40, 26));
        stage.ShowOn(rank, 0);
        _ = medal; _ = title; _ = level;
        // The award boxes are children of the node and so are hidden along with it. They lie
        // outside its 200 width, 20 away on either side: the left one is 210 wide and runs from
        // -230 to -20, the right one starts at 220.
        rank.AddChild(AwardBox("AwardL", -230));
        rank.AddChild(AwardBox("AwardR", rw + 20));
        row.AddChild(rank);
        return row;
    }

    /// <summary>
    /// The 100-wide award ends at x 108 and the two texts start at 112. LockInfo is added last and
    /// spans nearly the whole box, so its words lie over the award and the texts.
    /// </summary>
    private static UiComponent AwardBox(string name, float x)
    {
        const float bw = 210, bh = 150;
        var box = new UiComponent { Name = name }.Place(x, 5, bw, bh);
        box.AddController("State", "0", "1", "2", "3", "4");
        box.AddChild(Box("bg", 0, 0, bw, bh, new UiColor(34, 44, 66, 255)));
        var award = KXPackage.Reward(100, 22);
        award.Name = "award";
        award.SetPosition(8, 8);
        box.AddChild(award);
        box.AddChild(Text("Numble", 112, 20, 90, 40, 26, TextAlign.Left));
        box.AddChild(Text("TitleName", 112, 64, 90, 60, 20, TextAlign.Left));
        box.AddChild(Text("LockInfo", 8, 8, bw - 16, bh - 16, 22));
        return box;
    }
}
