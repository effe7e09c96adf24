using Phalanx.Desktop.Rendering;
using Phalanx.Game.Lobby;
using Phalanx.Game.Shop;
using Phalanx.Game.Unlocks;
using Phalanx.Host.Ui;
using Raylib_cs;

namespace Phalanx.Desktop.Tests;

/// <summary>The shop in a window under X, for a player whose progress opened it: the store page as drawn.</summary>
[Collection("in-process window")]
public sealed class ShopWindowTests(XServer x) : InProcessWindowTest(x, "phalanx-shop-")
{
    [Fact]
    public void The_shop_button_opens_the_shop_and_its_store_page_draws_chests_and_prices()
    {
        var (data, _) = OpenDataFolder();

        // Past the first tutorial, the naming step, the scripted battles and the shop's guide step.
        using var run = ReturningPlayer(data, "Phalanx shop test", 1000, 1090, 1071, 1331, 1521, 4021, 2004);
        var lobby = MainBasePanel.Instance;
        Assert.True(FuncOpenMGR.Inst.IsFuncOpen(ShopMGR.FuncShop));
        // Whatever the lobby's entry chain put up first goes, so the taps reach the lobby; a late answer could put one up after.
        Settle(run);
        Phalanx.Game.Ui.PanelManager.PopAll();
        lobby.ShowPanel();
        run.Window.StepFrames(5);
        Click(lobby.mBottomBtns[0]!);
        run.Window.StepFrames(30);
        var shop = ShopPanel.Instance;
        Assert.True(shop.Visiable());
        Click(shop.mPageBtns!.GetChild("PageBtn2")!);
        run.Window.StepFrames(10);
        Assert.Equal(2, shop.PageContr!.SelectedIndex);
        Assert.True(shop.ChestTicking);
        // On a busy machine the page's requests may still be on their way after the frames above.
        Settle(run);

        var shot = Path.Combine(Dir.FullName, "shop.png");
        Assert.True(run.Window.RunForScreenshot(1, shot));
        var pixels = Screenshot.Load(shot);
        AssertText(pixels, "the chest title", ((UiLabel)shop.m_ChestTitle!).GetChild("title")!);
        var chest = (UiComponent)shop.m_ChestList!.GetChildAt(1);
        AssertText(pixels, "a chest's count-down", chest.GetChild("Time")!);
        AssertText(pixels, "a chest's price", chest.GetChild<UiButton>("BuyBtn")!.GetChild("title")!);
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
        AssertText(pixels, "the diamond title", ((UiLabel)shop.m_BuyDiamondsTitle!).GetChild("title")!);
        AssertText(pixels, "a diamond pack's price", ((UiComponent)shop.m_BuyDiamondsList!.GetChildAt(0)).GetChild("Price")!);
        Assert.Empty(Errors);
    }
}
