/*
 * Builds the node trees for the quest and season-pass screen, for the achievement screen and for
 * the rows their lists repeat. Register hands the builder methods to a package under fixed names,
 * and the lists point at their row templates through URLs made from those same names. The builders
 * lay out nodes, set fixed captions and declare controllers, while quest texts, progress and
 * rewards stay empty for code that looks the nodes up, such as UI_Missionentry and
 * UI_PassCardProgress. Node names, controller names and page order are therefore a contract: a
 * rename here has to be repeated in the binders.
 */
using Phalanx.Host.Ui;
using static Phalanx.Game.Ui.Package.KXBuild;
using Phalanx.Game.Ui;
using Phalanx.Game.Ui.Package;

namespace Phalanx.Game.DailyTasks;

/// <summary>The daily quests with the season pass, and the achievements: the two screens and their row templates.</summary>
public static class KXTasks
{
    /// <summary>
    /// These three names serve twice, as registration keys in Register and as the item names given
    /// to List, so a constant keeps both sides equal.
    /// </summary>
    public const string MissionEntry = "MissionEntry";
    public const string PassCardProgress = "PassCardProgress";
    public const string AchievementDetail = "AchievementDetail";

    private static readonly UiColor ScreenBack = new(26, 32, 48, 250);
    private static readonly UiColor RowBack = new(44, 52, 76, 240);
    private static readonly UiColor BarFill = new(250, 200, 60);

    /// <summary>
    /// Passes the builders as delegates, keyed by name. A list finds its row only if the name
    /// registered here equals the item name appended to UIManager.UIPathF.
    /// </summary>
    public static void Register(UiPackage pkg)
    {
        pkg.Register("Mission", Mission);
        pkg.Register(MissionEntry, MissionRow);
        pkg.Register(PassCardProgress, PassRow);
        pkg.Register("Achievement", Achievement);
        pkg.Register(AchievementDetail, AchievementRow);
    }

    /// <summary>
    /// Starts hidden, so whoever tracks the red points has to switch it on. It ignores touches
    /// because it overlaps the corner of a button that must stay clickable.
    /// </summary>
    private static UiImage Dot(string name, float x, float y) =>
        new UiImage { Name = name, Url = "ui://KX/red", Visible = false, Touchable = false }.Place(x, y, 28, 28);

    /// <summary>A bar whose child "bar" stretches with its value and whose "title" the screen writes.</summary>
    private static UiProgressBar Bar(string name, float x, float y, float w, float h)
    {
        // Children are added back to front: track, fill, then text, so the title stays readable
        // over the fill. The font follows the height, for example 34 high gives 23.8.
        var bar = new UiProgressBar { Name = name }.Place(x, y, w, h);
        bar.AddChild(Box("back", 0, 0, w, h, new UiColor(18, 20, 30, 230)).Framed("bar"));
        bar.AddChild(Box("bar", 0, 0, w, h, BarFill).Framed("bar_fill"));
        bar.AddChild(Text("title", 0, 0, w, h, h * 0.7f));
        return bar;
    }

    /// <summary>
    /// Takes a bare template name and turns it into a URL. A SingleRow list scrolls sideways, every
    /// other layout scrolls vertically, and the gap applies to both lines and columns.
    /// </summary>
    private static UiList List(string name, string item, float x, float y, float w, float h, ListLayout layout = ListLayout.SingleColumn, float gap = 14)
    {
        var list = new UiList { Name = name, DefaultItem = UIManager.UIPathF + item, Layout = layout, LineGap = gap, ColumnGap = gap }.Place(x, y, w, h);
        list.SetupScroll(layout == ListLayout.SingleRow ? ScrollDirection.Horizontal : ScrollDirection.Vertical);
        return list;
    }

    /// <summary>The season pass (page 0 of "Type") and the daily quests (page 1) on one full screen.</summary>
    private static UiComponent Mission()
    {
        float w = UIManager.DesignWidth, h = UIManager.DesignHeight;
        var c = new UiComponent { Name = "Mission" }.Place(0, 0, w, h);
        // Full-screen and touchable, so it takes the touches that miss the controls above it. It
        // goes in first to lie behind everything else.
        c.AddChild(Box("bg", 0, 0, w, h, ScreenBack, touchable: true));
        c.AddChild(SignButton("Back", 16, 40, 110, 80, ButtonGrey, "btn_back"));
        var season = c.AddChild(Button("RewardButton", 150, 40, 250, 80, ButtonBlue));
        season.Title = UIManager.GetLanguage(100311);
        var quest = c.AddChild(Button("QuestButton", 420, 40, 250, 80, ButtonBlue));
        quest.Title = UIManager.GetLanguage(100307);
        c.AddChild(Dot("redpoint1", 380, 32));
        c.AddChild(Dot("redpoint2", 650, 32));
        // Page order matters: the click handlers, alpha settings and ShowOn calls below all use
        // the bare index, 0 for the season and 1 for the quests.
        var type = c.AddController("Type", "Season", "Quest");
        season.OnClick.Add(() => type.SelectedIndex = 0);
        quest.OnClick.Add(() => type.SelectedIndex = 1);
        // Both tabs stay visible on both pages; the one not selected is dimmed to 0.6.
        type.SetProps(season, 0, new UiProps { Alpha = 1f }).SetProps(season, 1, new UiProps { Alpha = 0.6f });
        type.SetProps(quest, 0, new UiProps { Alpha = 0.6f }).SetProps(quest, 1, new UiProps { Alpha = 1f });

        // The season page.
        var onSeason = new List<UiNode>
        {
            c.AddChild(Text("n9", 20, 140, 200, 44, 24, TextAlign.Left)),
            c.AddChild(Text("SeasonNumber", 220, 140, 80, 44, 30, TextAlign.Left)),
            c.AddChild(Text("QuestName", 20, 184, w - 40, 50, 34, TextAlign.Left)),
            c.AddChild(Text("SeasonLastTime", 20, 236, w - 300, 40, 24, TextAlign.Left)),
            c.AddChild(new UiImage { Name = "PassIcon", Url = "ui://KX/pass_card", Visible = false, Touchable = false }.Place(w - 290, 150, 90, 90)),
            c.AddChild(Text("LevelNumber", 20, 290, 90, 60, 44)),
            c.AddChild(Bar("n15", 120, 300, w - 300, 40)),
            c.AddChild(List("n24", PassCardProgress, 20, 370, w - 40, h - 600)),
        };
        ((UiText)onSeason[0]).Text = UIManager.GetLanguage(114000);
        var chest = c.AddChild(Button("n25", w - 160, 280, 140, 80, ButtonOrange, withIcon: true, fontSize: 22));
        chest.Icon = "ui://KX/chest_2";
        chest.Visible = false;
        chest.AddChild(Text("ChestNumber", 90, 0, 50, 40, 24));
        var buyCard = c.AddChild(Button("n26", w - 190, 150, 170, 90, ButtonOrange, fontSize: 24));
        buyCard.Title = UIManager.GetLanguage(100384);
        // Binds the collected season nodes to page 0 in one go. Keep "n9" first in that
        // collection, since its caption is set by casting element 0 to UiText.
        foreach (var n in onSeason) type.ShowOn(n, 0);
        type.ShowOn(chest, 0).ShowOn(buyCard, 0);

        // The quest page.
        type.ShowOn(c.AddChild(List("QuestList", MissionEntry, 20, 150, w - 40, h - 380)), 1);

        // Not tied to a page of "Type", so the button and its dot serve both. The two lists end at
        // the same height to leave room: 150 + (h - 380) and 370 + (h - 600) both give h - 230,
        // above the button's top at h - 200.
        var all = c.AddChild(Button("GetAll", w / 2 - 150, h - 200, 300, 100, ButtonGreen));
        all.Title = UIManager.GetLanguage(114001);
        c.AddChild(Dot("redpoint_total", w / 2 + 130, h - 210));
        type.SelectedIndex = 0;
        return c;
    }

    /// <summary>One quest: its text, two rewards, a progress bar and the claim button; "complete" 1 once claimed.</summary>
    private static UiComponent MissionRow()
    {
        // The 40 taken off equals the side margins of the list, which is w - 40 wide at x 20, so a
        // row fills it exactly.
        float w = UIManager.DesignWidth - 40, h = 190;
        var c = new UiComponent { Opaque = false }.Place(0, 0, w, h);
        c.AddChild(Box("bg", 0, 0, w, h, RowBack));
        c.AddChild(Text("Quest", 20, 10, w - 260, 60, 28, TextAlign.Left));
        c.AddChild(List("RewardList", "RewardSmall", 20, 76, 240, 100, ListLayout.SingleRow, 12));
        // Fits between its neighbours with 20 to spare on each side: the rewards end at 260, and
        // the bar ends at w - 240 before the button at w - 220.
        c.AddChild(Bar("n1", 280, 110, w - 520, 34));
        var ok = c.AddChild(Button("OKButton", w - 220, 50, 200, 90, ButtonGreen));
        ok.Title = UIManager.GetLanguage(427);
        var done = c.AddChild(Text("done", w - 220, 50, 200, 90, 30, color: new UiColor(150, 230, 150)));
        done.Text = UIManager.GetLanguage(430);
        // The button and the "done" text occupy the same rectangle, so the controller must show
        // just one of them at a time.
        c.AddController("complete", "open", "claimed").ShowOn(ok, 0).ShowOn(done, 1);
        return c;
    }

    /// <summary>
    /// One season level: its number, the free, video and card rewards, and the buy-experience button.
    /// "Lock" 1 once the level is reached; "CurrentLevel" 0 reached, 1 unreached, 2 fully claimed.
    /// </summary>
    private static UiComponent PassRow()
    {
        float w = UIManager.DesignWidth - 40, h = 190;
        var c = new UiComponent { Opaque = false }.Place(0, 0, w, h);
        var back = c.AddChild(Box("bg", 0, 0, w, h, RowBack));
        c.AddChild(Text("n5", 10, 0, 90, h, 40));
        // Creates "n12", "n13" and "n14" at x 100, 250 and 400. UI_PassCardProgress reads them by
        // these names as the free, video and card reward, so the order carries meaning.
        for (int i = 0; i < 3; i++)
        {
            var reward = UiPackages.CreateObjectFromUrl(UIManager.UIPathF + "RewardItem");
            reward.Name = "n1" + (2 + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
            reward.SetPosition(100 + i * 150, 15);
            c.AddChild(reward);
        }
        var lockImg = c.AddChild(new UiImage { Name = "lock", Url = "ui://KX/lock", Touchable = false }.Place(w - 100, 30, 44, 52));
        var buy = c.AddChild(Button("n10", w - 140, 110, 130, 60, ButtonOrange, fontSize: 22));
        buy.Title = UIManager.GetLanguage(114002);
        // Bound to page 0 alone, so the padlock disappears when the page becomes 1.
        c.AddController("Lock", "locked", "reached").ShowOn(lockImg, 0);
        var level = c.AddController("CurrentLevel", "reached", "unreached", "claimed");
        // Every page sets the background colour explicitly, so a row reused for another level
        // doesn't keep the tint of the previous one.
        level.SetProps(back, 0, new UiProps { Color = RowBack }).SetProps(back, 1, new UiProps { Color = new UiColor(36, 40, 52, 240) })
            .SetProps(back, 2, new UiProps { Color = new UiColor(40, 70, 50, 240) });
        return c;
    }

    /// <summary>The achievement lines in one scrolled list, with "claim all".</summary>
    private static UiComponent Achievement()
    {
        float w = UIManager.DesignWidth, h = UIManager.DesignHeight;
        var c = new UiComponent { Name = "Achievement" }.Place(0, 0, w, h);
        c.AddChild(Box("bg", 0, 0, w, h, ScreenBack, touchable: true));
        c.AddChild(SignButton("back", 16, 40, 110, 80, ButtonGrey, "btn_back"));
        // AddChild returns the node it was given, which lets the caption be set in the same
        // statement.
        c.AddChild(Text("title", 140, 40, w - 280, 80, 40)).Text = UIManager.GetLanguage(100309);
        c.AddChild(List("list", AchievementDetail, 20, 150, w - 40, h - 380));
        c.AddChild(Button("GetAll", w / 2 - 150, h - 200, 300, 100, ButtonGreen)).Title = UIManager.GetLanguage(114001);
        c.AddChild(Dot("redpoint_total", w / 2 + 130, h - 210));
        return c;
    }

    /// <summary>One achievement line at its current step; "Complete" 0 open, 1 claimable, 2 claimed.</summary>
    private static UiComponent AchievementRow()
    {
        float w = UIManager.DesignWidth - 40, h = 180;
        // The root is itself a button, unlike the quest row, so a click can land anywhere on the
        // line.
        var b = new UiButton().Place(0, 0, w, h);
        var back = b.AddChild(Box("bg", 0, 0, w, h, RowBack));
        b.AddChild(Loader("stage", 14, 30, 120, 120));
        b.AddChild(Text("tasktitle", 150, 10, w - 340, 50, 30, TextAlign.Left));
        b.AddChild(Text("taskdetail", 150, 60, w - 340, 44, 24, TextAlign.Left));
        // The "Up" controller belongs to the bar, because AddChild returns the bar; look it up
        // there and not on the row, which holds "Complete".
        b.AddChild(Bar("FragmentPro", 150, 118, w - 340, 34)).AddController("Up", "normal", "up");
        var reward = b.AddChild(KXPackage.Reward(110, 24));
        reward.Name = "reward";
        reward.SetPosition(w - 170, 30);
        var tag = b.AddChild(new UiImage { Name = "tag", Url = "ui://KX/Get", Touchable = false }.Place(w - 90, 10, 70, 70));
        var state = b.AddController("Complete", "open", "claimable", "claimed");
        state.ShowOn(tag, 2);
        state.SetProps(back, 1, new UiProps { Color = new UiColor(70, 90, 60, 240) }).SetProps(back, 0, new UiProps { Color = RowBack })
            .SetProps(back, 2, new UiProps { Color = new UiColor(36, 40, 52, 240) });
        // A short pulse in width: 1 to 1.05 in the first 0.15, then back to 1 by 0.3. The alpha
        // tween runs from 1 to 1, so it changes nothing visible. The transition is only defined
        // here, and a caller has to play it by the name "t0".
        b.AddTransition("t0")
            .AddTween(b, TransitionProp.ScaleX, 0, 0.15f, 1f, 1.05f)
            .AddTween(b, TransitionProp.ScaleX, 0.15f, 0.15f, 1.05f, 1f)
            .AddTween(b, TransitionProp.Alpha, 0, 0.3f, 1f, 1f);
        return b;
    }
}
