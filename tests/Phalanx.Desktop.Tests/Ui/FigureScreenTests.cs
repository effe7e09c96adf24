using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Game.Lobby;
using Phalanx.Game.Progression;
using Phalanx.Game.Ranking;
using Phalanx.Game.Settings;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Ui;
using Phalanx.Game.Upgrades;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;
using Xunit.Abstractions;

namespace Phalanx.Desktop.Tests.Ui;

/// <summary>
/// The screens that show a hero or soldier draw its 3D figure in the model's place, in a window under X and in
/// both languages; the stage ladder is drawn tilted. Screenshots are kept in the folder the test prints.
/// </summary>
[Collection("in-process window")]
public sealed class FigureScreenTests(XServer x, ITestOutputHelper output) : InProcessWindowTest(x, "phalanx-figures-")
{
    private Screenshot Keep(DesktopWindow window, string lang, string name, int frames = 3)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screens", lang);
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, name + ".png");
        Assert.True(window.RunForScreenshot(frames, file), $"the screenshot {name} was written");
        output.WriteLine($"screenshot: {file}");
        return Screenshot.Load(file);
    }

    /// <summary>A figure drawn in the loader's rectangle: a good share of it inked, and none of it the magenta a
    /// missing component or picture shows.</summary>
    private static void AssertFigure(Screenshot shot, string what, UiNode loader)
    {
        var (ink, area) = UiScreenshotTests.InkIn(shot, loader);
        Assert.True(area > 0 && ink >= area * 0.04, $"{what}: only {ink} of {area} pixels drawn");
        Assert.True(PlaceholderPixels(shot, loader) < area * 0.01, $"{what}: placeholder colour in the model's place");
    }

    private static int PlaceholderPixels(Screenshot shot, UiNode node)
    {
        var lb = Phalanx.Desktop.Rendering.Letterbox.Fit(shot.Width, shot.Height);
        var a = lb.ToWindow(node.LocalToGlobal(System.Numerics.Vector2.Zero));
        var b = lb.ToWindow(node.LocalToGlobal(node.Size));
        int n = 0;
        for (int y = Math.Max(0, (int)a.Y); y < Math.Min(shot.Height, (int)b.Y); y++)
            for (int xx = Math.Max(0, (int)a.X); xx < Math.Min(shot.Width, (int)b.X); xx++)
            {
                var c = shot.At(xx, y);
                if (c.R > 200 && c.G < 60 && c.B > 200) n++;
            }
        return n;
    }

    [Theory]
    [InlineData(ELanguageType.ENG, "en")]
    [InlineData(ELanguageType.CHN, "zh")]
    public void The_hero_page_a_guide_speaker_the_naming_dialog_and_the_ladder_show_their_figures(ELanguageType language, string lang)
    {
        ResetGame();
        CommonData.SetInstance(null);
        _ = CommonData.Instance;
        CommonData.Instance.Language = language;
        var host = new SceneHost();
        using var view = OpenUiWindow(host, "Phalanx figures");
        var window = view.Window;
        var player = FreshAccount();
        foreach (var f in new[] { HeroMGR.FuncID, Formula.EquipFuncId }) player.PlayerData.UnlockFunc.Data.Add(f);
        player.EndGuide(1090);
        // and owns the first soldier, for its star dialog
        var soldier = TavManager.GetSingleton().SoldierUpTable!.mIDMap.Keys.Min();
        player.PlayerData.SoldierAttrList.Data[soldier] = new SoldierAttr { ID = soldier, Level = 1 };
        UIManager.Init();

        MainBasePanel.Instance.ShowPanel(MainPanelType.LeaderUpPanel);
        window.StepFrames(30);
        var page = LeaderUpPanel.Instance;
        var item = (UiComponent)page.mHeroModelList!.GetItem(page.mCurHeroIndex)!;
        var model = item.GetChild<UiEffectLoader>("icon")!;
        Assert.Equal("idle", model.AnimationName);
        var shot = Keep(window, lang, "hero-model");
        AssertFigure(shot, "the hero's model", model);
        AssertText(shot, "the hero's name", page.mName!);

        // The portrait row shows every hero as its figure, each rendered once and not again frame after frame.
        var portraits = view.Layer.Portraits;
        var tav = TavManager.GetSingleton();
        Assert.Equal(tav.HeroUpTable!.mIDMap.Count, portraits.PortraitCount);
        var chosen = ((UiComponent)page.mHeroTitleList!.GetItem(page.mCurHeroIndex)!).GetChild<UiLoader>("icon")!;
        AssertFigure(shot, "the chosen hero's portrait", chosen);
        long renders = portraits.PortraitRenders;
        window.RunFrames(10);
        Assert.Equal(renders, portraits.PortraitRenders);

        // The star dialog's two heads are the same hero at one size: one more render, shared.
        UpStarPanel.Instance.ShowPanel(player.PlayerData.FightHeroID, UpStarPanel.HeroType, null);
        window.RunFrames(10);
        Assert.Equal(tav.HeroUpTable.mIDMap.Count + 1, portraits.PortraitCount);
        shot = Keep(window, lang, "star-dialog");
        AssertFigure(shot, "the head before the star", UpStarPanel.Instance.m_Old!.Head!.GetChild("icon")!);
        AssertFigure(shot, "the head after the star", UpStarPanel.Instance.m_New!.Head!.GetChild("icon")!);
        UpStarPanel.Instance.ClosePanel();
        UpStarPanel.Instance.ShowPanel(soldier, UpStarPanel.SoldierType, null);
        window.RunFrames(10);
        shot = Keep(window, lang, "star-dialog-soldier");
        AssertFigure(shot, "the soldier's head", UpStarPanel.Instance.m_Old!.Head!.GetChild("icon")!);
        UpStarPanel.Instance.ClosePanel();

        // The first guide line a speaker says, over the lobby.
        var line = TavManager.GetSingleton().GuideTable!.mRows.First(r => r.Type == 2);
        GuidePanel.Instance.StartGuide(line.ID);
        window.StepFrames(30);
        var speaker = GuidePanel.Instance.mCommander!;
        Assert.True(speaker.VisibleInTree);
        shot = Keep(window, lang, "guide-speaker");
        AssertFigure(shot, "the commander speaking", speaker);
        AssertText(shot, "the speaker's name", GuidePanel.Instance.m_Talk2!.GetChild("name")!, atLeast: 5);
        GuidePanel.Instance.ClosePanel();

        RenamePanel.Instance.ShowPanel();
        window.StepFrames(20);
        shot = Keep(window, lang, "naming");
        AssertFigure(shot, "the commander on the naming dialog", RenamePanel.Instance.mModel3D!);
        RenamePanel.Instance.ClosePanel();
        MainBasePanel.Instance.ClosePanel();
        window.RunFrames(5);
        // A closed screen gives its figures' textures back.
        Assert.Equal(0, view.Layer.Portraits.Count);

        RankRwardPanel.Instance.ShowPanel();
        window.StepFrames(30);
        shot = Keep(window, lang, "stage-ladder");
        AssertText(shot, "the ladder's title", RankRwardPanel.Instance.view!.GetChild("title")!);
        // The nodes are drawn where the tilt puts them, and a tap there reaches them.
        var ladder = RankRwardPanel.Instance.mGlist!;
        Assert.Equal(RankRwardPanel.Instance.mRotax, ladder.RotationX);
        var nodes = ladder.Children.OfType<UiComponent>()
            .Select(r => r.GetChild<UiComponent>("Rank"))
            .Where(r => r is { VisibleInTree: true } && r.Parent!.Alpha > 0)
            .Select(r => r!)
            .Where(r => r.LocalToGlobal(r.Size / 2) is { Y: > 300 and < 1400 })
            .ToList();
        Assert.True(nodes.Count >= 2, $"{nodes.Count} ladder nodes on screen");
        foreach (var node in nodes.Take(3))
        {
            AssertText(shot, $"ladder node {node.Parent!.Name}", node.GetChild("RankTitle")!, atLeast: 5);
            var hit = UiRoot.Inst.Input.HitTest(node.LocalToGlobal(node.Size / 2));
            Assert.True(node.IsAncestorOf(hit), $"a tap on ladder node {node.Parent!.Name} reached {hit}");
        }
        // Leaning back, the ladder's far end is drawn narrower than its near end.
        var top = ladder.LocalToGlobal(new System.Numerics.Vector2(ladder.Width, 0)).X - ladder.LocalToGlobal(System.Numerics.Vector2.Zero).X;
        var bottom = ladder.LocalToGlobal(ladder.Size).X - ladder.LocalToGlobal(new System.Numerics.Vector2(0, ladder.Height)).X;
        Assert.True(top < bottom * 0.9f, $"top {top}, bottom {bottom}");
        var (far, farArea) = UiScreenshotTests.InkIn(shot, ladder);
        Assert.True(far > farArea * 0.05, $"the ladder: {far} of {farArea} pixels drawn");
        Assert.True(PlaceholderPixels(shot, ladder) < farArea * 0.01, "placeholder colour on the ladder");
        RankRwardPanel.Instance.ClosePanel();
        Assert.Empty(Errors);
    }
}
