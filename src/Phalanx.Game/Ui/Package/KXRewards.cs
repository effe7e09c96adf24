using Phalanx.Host.Ui;
using static Phalanx.Game.Ui.Package.KXBuild;

namespace Phalanx.Game.Ui.Package;

/// <summary>The end of the battle road: the result screen, the chest opening, the senior-chest offer and the reward widgets.</summary>
public static class KXRewards
{
    public static readonly UiColor WinColor = new(60, 110, 200, 235);
    public static readonly UiColor LoseColor = new(120, 60, 60, 235);

    public const int VictoryText = 119004, DefeatText = 119005;

    public static void Register(UiPackage pkg)
    {
        pkg.Register("ResultPanel", ResultPanel);
        pkg.Register("ResultAward", ResultAward);
        pkg.Register("OpenChestPanel", OpenChestPanel);
        pkg.Register("OpenChestAward", OpenChestAward);
        pkg.Register("GetSeniorChestPanel", GetSeniorChestPanel);
        pkg.Register("RunNum", RunNumber);
        pkg.Register("RewardItem", RewardItem);
    }

    /// <summary>A bar with its fill "bar" and a count "title"; <see cref="UiProgress"/> drives it.</summary>
    public static UiComponent Progress(string name, float w, float h, UiColor fill)
    {
        var c = new UiComponent { Name = name, Opaque = false }.Place(0, 0, w, h);
        c.AddChild(Box("back", 0, 0, w, h, new UiColor(20, 20, 30, 220)).Framed("bar"));
        c.AddChild(Box("bar", 0, 0, w, h, fill).Framed("bar_fill"));
        c.AddChild(Text("title", 0, 0, w, h, h * 0.7f));
        return c;
    }

    /// <summary>The caption of the result's stair number.</summary>
    public const int StairCaption = 119230;

    private static UiComponent StageBlock(string name, UiColor back)
    {
        const float w = 620, h = 420;
        var c = new UiComponent { Name = name, Opaque = false }.Place(50, 150, w, h);
        // A panel like every other screen's, with the medal on a band in the colour of the outcome: the colour over
        // the whole block washed the skin's border and shading out into one flat slab.
        c.AddChild(Box("back", 0, 0, w, h, PanelColor).Framed("panel"));
        c.AddChild(Box("band", 14, 14, w - 28, 192, back).Framed("panel"));
        var icon = c.AddChild(Loader("icon", w / 2 - 90, 20, 180, 180));
        icon.SetPivot(0.5f, 0.5f);
        c.AddChild(Text("Rank", 20, 210, w - 40, 60, 40));
        // The stair's bare number would say nothing on its own: its caption stands just before it on the line.
        c.AddChild(Text("StairCaption", 20, 275, w / 2 - 24, 50, 30, TextAlign.Right, new UiColor(190, 196, 212))).Text = UIManager.GetLanguage(StairCaption);
        var title = c.AddChild(Text("title", w / 2 + 4, 275, w / 2 - 24, 50, 34, TextAlign.Left));
        var pro = c.AddChild(Progress("Pro", w - 120, 40, new UiColor(250, 200, 60)));
        pro.SetPosition(60, 345);
        // The bar counts in units of its own (one more than there are stars, the upper half skipping one), so a
        // count printed on it would say nothing a player understands; the fill alone shows the way to the next stair.
        pro.RemoveChild(pro.GetChild("title"), dispose: true);
        c.AddTransition("Appear")
            .AddTween(c, TransitionProp.Alpha, 0, 0.3f, 0, 1)
            .AddTween(c, TransitionProp.ScaleX, 0, 0.3f, 0.8f, 1, UiEase.BackOut)
            .AddTween(c, TransitionProp.ScaleY, 0, 0.3f, 0.8f, 1, UiEase.BackOut);
        c.AddTransition("ProChange").AddTween(pro, TransitionProp.ScaleY, 0, 0.15f, 1.2f, 1f);
        c.AddTransition("TitleChange").AddTween(title, TransitionProp.Alpha, 0, 0.2f, 1, 0).AddLabel("Change", 0.2f).AddTween(title, TransitionProp.Alpha, 0.2f, 0.2f, 0, 1);
        c.AddTransition("IconChange").AddTween(icon, TransitionProp.ScaleX, 0, 0.2f, 1, 0).AddLabel("Change", 0.2f).AddTween(icon, TransitionProp.ScaleX, 0.2f, 0.2f, 0, 1);
        return c;
    }

    private static UiComponent ResultPanel()
    {
        float w = UIManager.DesignWidth, h = UIManager.DesignHeight;
        var c = new UiComponent().Place(0, 0, w, h);
        c.AddChild(Box("bg", 0, 0, w, h, new UiColor(12, 16, 28, 235), touchable: true));
        c.AddChild(new UiEffectLoader { Name = "VFXParent" }.Place(0, 0, w, 400));
        var win = c.AddChild(StageBlock("StageWin", WinColor));
        var lose = c.AddChild(StageBlock("StageFall", LoseColor));
        c.AddChild(new UiEffectLoader { Name = "MedalVfx", Visible = false }.Place(w / 2 - 100, 170, 200, 200));
        var tips = c.AddChild(Text("CoinUpTips", 40, 600, w - 80, 50, 28, color: new UiColor(250, 210, 80)));
        var list = c.AddChild(new UiList { Name = "list", DefaultItem = "ui://KX/ResultAward", Layout = ListLayout.FlowHorizontal, ColumnGap = 20, LineGap = 20 }.Place(60, 680, w - 120, 380));
        list.SetupScroll(ScrollDirection.Vertical);
        var bonus = c.AddChild(Button("Bonus", 60, 1160, 280, 100, ButtonBlue));
        c.AddChild(Button("OK", w - 340, 1160, 280, 100, ButtonGreen));
        var won = c.AddChild(Text("WinTitle", 0, 40, w, 100, 72, color: new UiColor(250, 210, 80)));
        won.Text = UIManager.GetLanguage(VictoryText);
        var lost = c.AddChild(Text("LoseTitle", 0, 40, w, 100, 72, color: new UiColor(200, 200, 210)));
        lost.Text = UIManager.GetLanguage(DefeatText);
        c.AddController("WinOrLose", "Win", "Lose").ShowOn(win, 0).ShowOn(lose, 1).ShowOn(won, 0).ShowOn(lost, 1);
        c.AddTransition("WinLoseDown").AddTween(tips, TransitionProp.Alpha, 0, 0.3f, 0, 1);
        c.AddTransition("WinLoseButton").AddTween(bonus, TransitionProp.Alpha, 0, 0.3f, 0, 1).AddTween(bonus, TransitionProp.ScaleX, 0, 0.3f, 0.6f, 1, UiEase.BackOut);
        return c;
    }

    private static UiComponent ResultAward()
    {
        var row = Package.KXPackage.Reward(130, 28);
        row.AddChild(new UiEffectLoader { Name = "VFX", Visible = false }.Place(-20, -20, 170, 170));
        row.AddTransition("t0")
            .AddTween(row, TransitionProp.Alpha, 0, 0.2f, 0, 1)
            .AddTween(row, TransitionProp.ScaleX, 0, 0.25f, 1.3f, 1, UiEase.BackOut)
            .AddTween(row, TransitionProp.ScaleY, 0, 0.25f, 1.3f, 1, UiEase.BackOut)
            .AddLabel("show", 0.1f);
        return row;
    }

    private static UiComponent OpenChestPanel()
    {
        float w = UIManager.DesignWidth, h = UIManager.DesignHeight;
        var c = new UiComponent().Place(0, 0, w, h);
        c.AddChild(Box("bg", 0, 0, w, h, new UiColor(8, 10, 20, 230), touchable: true));
        // The chest being opened, with the opening's effect over it.
        var chest = c.AddChild(Loader("ChestPic", w / 2 - 140, 280, 280, 280));
        chest.SetPivot(0.5f, 0.5f);
        chest.Touchable = false;
        c.AddTransition("ChestOpen")
            .AddTween(chest, TransitionProp.ScaleX, 0, 0.25f, 0.6f, 1.1f, UiEase.BackOut)
            .AddTween(chest, TransitionProp.ScaleY, 0, 0.25f, 0.6f, 1.1f, UiEase.BackOut)
            .AddTween(chest, TransitionProp.ScaleX, 0.25f, 0.15f, 1.1f, 1f)
            .AddTween(chest, TransitionProp.ScaleY, 0.25f, 0.15f, 1.1f, 1f);
        c.AddChild(new UiEffectLoader { Name = "BOX" }.Place(w / 2 - 160, 260, 320, 320));
        c.AddChild(new UiEffectLoader { Name = "UI_OpenChest_idle", Visible = false }.Place(w / 2 - 200, 220, 400, 400));
        var list = c.AddChild(new UiList { Name = "AwardList", DefaultItem = "ui://KX/OpenChestAward", Layout = ListLayout.FlowHorizontal, ColumnGap = 24, LineGap = 24, Touchable = false }.Place(60, 680, w - 120, 560));
        list.SetupScroll(ScrollDirection.Vertical);
        return c;
    }

    private static UiComponent OpenChestAward()
    {
        var c = new UiComponent { Opaque = false }.Place(0, 0, 130, 180);
        var award = c.AddChild(Package.KXPackage.Reward(130, 28));
        award.Name = "Award";
        var pro = c.AddChild(Progress("FragmentPro", 130, 26, new UiColor(90, 200, 120)));
        pro.SetPosition(0, 145);
        pro.Visible = false;
        c.AddChild(new UiEffectLoader { Name = "Fly", Visible = false }.Place(-20, -20, 170, 170));
        c.AddTransition("t0")
            .AddTween(c, TransitionProp.ScaleX, 0, 0.3f, 0.5f, 1, UiEase.BackOut)
            .AddTween(c, TransitionProp.ScaleY, 0, 0.3f, 0.5f, 1, UiEase.BackOut)
            .AddLabel("Vfx", 0.3f)
            .AddTween(c, TransitionProp.Rotation, 0.3f, 0.2f, 0, 0);
        return c;
    }

    /// <summary>The senior chest's item row, whose name titles its offer.</summary>
    public const int SeniorChestName = 100213, WatchVideoText = 429;

    /// <summary>The senior chest offer: made full screen by its panel, so the dialog sits in the middle of the design.</summary>
    private static UiComponent GetSeniorChestPanel()
    {
        float sw = UIManager.DesignWidth, sh = UIManager.DesignHeight;
        const float w = 600, h = 720;
        float px = (sw - w) / 2, py = (sh - h) / 2;
        var c = new UiComponent().Place(0, 0, sw, sh);
        c.AddChild(Back("bg", w, h)).SetPosition(px, py);
        c.AddChild(Text("title", px + 90, py + 20, w - 180, 64, 36)).Text = UIManager.GetLanguage(SeniorChestName);
        c.AddChild(new UiEffectLoader { Name = "Vfx" }.Place(px + w / 2 - 150, py + 110, 300, 300));
        c.AddChild(Loader("icon", px + w / 2 - 120, py + 140, 240, 240)).Url = "ui://KX/chest_4";
        var get = c.AddChild(Button("GetBtn", px + w / 2 - 170, py + h - 160, 340, 100, ButtonBlue, withIcon: true, fontSize: 32));
        get.Title = UIManager.GetLanguage(WatchVideoText);
        ((UiLoader)get.GetChild("icon")!).Url = "ui://KX/video";
        c.AddChild(SignButton("CloseBtn", px + w - 80, py + 16, 64, 64, ButtonGrey, "btn_close"));
        return c;
    }

    /// <summary>One digit wheel: three stacked fields in a clipped box, only the middle one in view.</summary>
    private static UiComponent RunNumber()
    {
        const float w = 30, h = 40;
        var c = new UiComponent { Clip = true, Opaque = false }.Place(0, 0, w, h);
        for (int i = 0; i < 3; i++) c.AddChild(Text(i.ToString(System.Globalization.CultureInfo.InvariantCulture), 0, h * (i - 1), w, h, 32));
        return c;
    }

    /// <summary>A reward button: kind and taken state, with the reward object "n39" and its fragment mark "n10".</summary>
    private static UiComponent RewardItem()
    {
        var b = new UiButton().Place(0, 0, 140, 160);
        b.AddChild(Box("bg", 0, 0, 140, 160, new UiColor(50, 60, 90)));
        var obj = b.AddChild(Package.KXPackage.Reward(120, 26));
        obj.Name = "n39";
        obj.SetPosition(10, 10);
        obj.AddChild(new UiImage { Name = "n10", Url = "ui://KX/fragment", Visible = false }.Place(0, 80, 30, 30));
        var taken = b.AddChild(Loader("taken", 20, 20, 100, 100));
        taken.Url = "ui://KX/Get";
        var locked = b.AddChild(new UiImage { Name = "lock", Url = "ui://KX/lock", Touchable = false }.Place(48, 54, 44, 52));
        b.AddController("Type", "0", "1", "2", "3", "4", "5", "6");
        // The season pass's reward states: taken, ready to take, not reachable yet.
        b.AddController("Taken", "Taken", "Claimable", "Locked").ShowOn(taken, 0).ShowOn(locked, 2);
        return b;
    }
}
