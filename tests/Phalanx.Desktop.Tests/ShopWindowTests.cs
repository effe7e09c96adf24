using Phalanx.Desktop.Rendering;
using Phalanx.Desktop.Sdk;
using Phalanx.Desktop.Tests.Ui;
using Phalanx.Desktop.Ui;
using Phalanx.Game.App;
using Phalanx.Game.Progression;
using Phalanx.Game.Screens;
using Phalanx.Host.Platform;
using Phalanx.Host.Scene;
using Phalanx.Host.Storage;
using Phalanx.Host.Ui;
using Raylib_cs;

namespace Phalanx.Desktop.Tests;

/// <summary>The shop in a window under X, for a player whose progress opened it: the store page as drawn.</summary>
[Collection("in-process window")]
public sealed class ShopWindowTests(XServer x) : InProcessWindowTest(x, "phalanx-shop-")
{
    private sealed record Run(SceneHost Host, DesktopLink Link, DesktopWindow Window, UiRenderLayer Layer, Main Main) : IDisposable
    {
        public void Dispose()
        {
            Host.Quit();
            Layer.Dispose();
            Window.Dispose();
            Link.Dispose();
        }
    }

    private Run Start(DataFolder data)
    {
        ResetGame();
        var host = new SceneHost();
        var link = DesktopLink.Start(data, HostSettings.Load(data), port: 0);
        link.Attach(host);
        var window = OpenWindow(host, "Phalanx shop test");
        window.Layers.Add(link.Overlay);
        var layer = new UiRenderLayer { ReadInput = false };
        window.Layers.Add(layer);
        return new Run(host, link, window, layer, Program.StartGame(host, window));
    }

    private void TapThrough(Run run)
    {
        var limit = DateTime.UtcNow.AddSeconds(120);
        while (!run.Main.AppStart)
        {
            Assert.True(DateTime.UtcNow < limit, $"start-up never handed over ({string.Join("; ", Errors)})");
            run.Window.RunFrames(1);
            var button = run.Main.LoadingUI!.BGBtn!;
            if (button.VisibleInTree && run.Main.LoadingUI.IsShown) Click(button);
        }
    }

    /// <summary>A press and release at the middle of the node, hit-tested like the mouse's.</summary>
    private static void Click(UiNode node)
    {
        var p = node.LocalToGlobal(node.Size / 2);
        UiRoot.Inst.Input.TouchBegin(0, p);
        UiRoot.Inst.Input.TouchEnd(0, p);
    }

    private static void AssertText(Screenshot pixels, UiNode node, string what)
    {
        var (ink, area) = UiScreenshotTests.InkIn(pixels, node);
        Assert.True(ink >= 10 && ink < area * 0.7, $"{ink} glyph pixels of {what} in {area}");
    }

    [Fact]
    public void The_shop_button_opens_the_shop_and_its_store_page_draws_chests_and_prices()
    {
        var data = new DataFolder(Path.Combine(Dir.FullName, "data"));
        data.Ensure();
        using var store = new SqlitePreferenceStore(data.PreferenceStoreFile);
        PersistenceHelper.Store = store;

        using (var first = Start(data))
        {
            TapThrough(first);
            // Past the first tutorial, the naming step, the scripted battles and the shop's guide step.
            foreach (var g in new[] { 1000, 1090, 1071, 1331, 1521, 4021, 2004 }) Player.Inst.EndGuide(g);
            var limit = DateTime.UtcNow.AddSeconds(60);
            first.Window.RunFrames(2);
            while (Player.Inst.mSaveFlag || first.Main.isPushingData)
            {
                Assert.True(DateTime.UtcNow < limit, "the save never reached the server");
                first.Window.RunFrames(1);
            }
        }

        using var run = Start(data);
        TapThrough(run);
        run.Window.RunFrames(30);
        var lobby = MainBasePanel.Instance;
        Assert.True(FuncOpenMGR.Inst.IsFuncOpen(ShopMGR.FuncShop));
        // Whatever the lobby's entry chain put up first goes, so the taps reach the lobby.
        Phalanx.Game.Ui.PanelManager.PopAll();
        lobby.ShowPanel();
        run.Window.RunFrames(5);
        Click(lobby.mBottomBtns[0]!);
        run.Window.RunFrames(30);
        var shop = ShopPanel.Instance;
        Assert.True(shop.Visiable());
        Click(shop.mPageBtns!.GetChild("PageBtn2")!);
        run.Window.RunFrames(10);
        Assert.Equal(2, shop.PageContr!.SelectedIndex);
        Assert.True(shop.ChestTicking);

        var shot = Path.Combine(Dir.FullName, "shop.png");
        Assert.True(run.Window.RunForScreenshot(1, shot));
        var pixels = Screenshot.Load(shot);
        AssertText(pixels, ((UiLabel)shop.m_ChestTitle!).GetChild("title")!, "the chest title");
        var chest = (UiComponent)shop.m_ChestList!.GetChildAt(1);
        AssertText(pixels, chest.GetChild("Time")!, "a chest's count-down");
        AssertText(pixels, chest.GetChild<UiButton>("BuyBtn")!.GetChild("title")!, "a chest's price");
        // The first chest is ready from the start: its green open button is drawn.
        var get = ((UiComponent)shop.m_ChestList.GetChildAt(0)).GetChild("GetBtn")!;
        var lb = Letterbox.Fit(pixels.Width, pixels.Height);
        var at = lb.ToWindow(get.LocalToGlobal(new System.Numerics.Vector2(6, 6)));
        var green = Phalanx.Game.Ui.Package.KXBuild.ButtonGreen;
        Assert.True(Screenshot.Near(pixels.At((int)at.X, (int)at.Y), new Color(green.R, green.G, green.B, (byte)255)), "the ready chest's open button is drawn");

        // Opened on the diamonds, the page scrolls so that their title and prices are in view.
        shop.ShowPanel(2, 8);
        shot = Path.Combine(Dir.FullName, "shop-diamonds.png");
        Assert.True(run.Window.RunForScreenshot(1, shot));
        pixels = Screenshot.Load(shot);
        Assert.True(shop.Page[2]!.ScrollPane!.PosY > 0);
        AssertText(pixels, ((UiLabel)shop.m_BuyDiamondsTitle!).GetChild("title")!, "the diamond title");
        AssertText(pixels, ((UiComponent)shop.m_BuyDiamondsList!.GetChildAt(0)).GetChild("Price")!, "a diamond pack's price");
        Assert.Empty(Errors);
    }
}
