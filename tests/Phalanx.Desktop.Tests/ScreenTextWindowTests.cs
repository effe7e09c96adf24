/*
 * Opens a returning player's game once per language and checks screenshots of three screens in
 * turn: the fight tab, the quit confirmation and the payment dialog. The first two are checked
 * with AssertText on the UI objects themselves. The payment dialog is drawn by the overlay and has
 * no such objects here, so its name row is found from the layout and its dark pixels are counted.
 */
using Phalanx.Desktop.Rendering;
using Phalanx.Desktop.Sdk;
using Phalanx.Game.Config;
using Phalanx.Game.Lobby;
using Phalanx.Game.Ui;
using Phalanx.Host.Native;
using Phalanx.Host.Ui;

namespace Phalanx.Desktop.Tests;

/// <summary>A returning player's fight tab, quit confirmation and payment stand-in in a window, in each language: their texts
/// are drawn where their boxes are.</summary>
[Collection("in-process window")]
public sealed class ScreenTextWindowTests(XServer x) : InProcessWindowTest(x, "phalanx-texts-")
{
    public override void Dispose()
    {
        // The chosen language is static and would otherwise carry over into later tests in the
        // same process.
        GameLanguage.Chosen = null;
        base.Dispose();
    }

    [Theory]
    [InlineData(ELanguageType.CHN, "zh")]
    [InlineData(ELanguageType.ENG, "en")]
    public void The_fight_tab_the_quit_confirmation_and_the_payment_stand_in_show_their_texts(ELanguageType language, string tag)
    {
        GameLanguage.Chosen = language;
        var (data, _) = OpenDataFolder();
        using var run = ReturningPlayer(data, "Phalanx text test", 1000, 1071, 1090, 1331, 1521, 4021, 2004);
        var fight = CombatPanel.Instance;
        Assert.True(fight.Visiable());
        var tab = Shot(run.Window, $"fight-tab-{tag}.png");
        AssertText(tab, "the map's name", fight.view!.GetChild<UiComponent>("MapChoese")!.GetChild("title")!);
        // A button that is missing or hidden on this tab is passed over; a visible one must have
        // its title drawn.
        foreach (var button in new[] { "SignBtn", "SetBtn" })
            if (fight.view!.GetChild(button) is UiButton { Visible: true } b) AssertText(tab, button, b.GetChild("title")!);

        ExitPanel.Instance.ShowPanel();
        var exit = Shot(run.Window, $"quit-{tag}.png", frames: 20);
        var v = ExitPanel.Instance.view!;
        AssertText(exit, "the question", v.GetChild("title")!);
        AssertText(exit, "the stay answer", v.GetChild<UiComponent>("ReturnBtn")!.GetChild("title")!);
        AssertText(exit, "the quit answer", v.GetChild<UiComponent>("Ok")!.GetChild("title")!);
        ExitPanel.Instance.ClosePanel();

        // A payment of an offer with a name in the player's language: the stand-in draws it in the game's font.
        var name = language == ELanguageType.CHN ? "首充礼包" : "First charge";
        NativeBridge.Current!.Call("pay", "order-1", name, name, "6", "order-1", "g1");
        var pay = Shot(run.Window, $"payment-{tag}.png", frames: 3);
        var l = DesktopSdkOverlay.LayoutPayment(Letterbox.DesignWidth, Letterbox.DesignHeight);
        var lb = Letterbox.Fit(pay.Width, pay.Height);
        // The strip is 24 design units high (60 to 84 below the panel's top) and stops 20 short of
        // either side; Letterbox turns both corners into window pixels.
        var nameRow = lb.ToWindow(new System.Numerics.Vector2(l.Panel.X + 20, l.Panel.Y + 60));
        var nameEnd = lb.ToWindow(new System.Numerics.Vector2(l.Panel.X + l.Panel.W - 20, l.Panel.Y + 84));
        int ink = 0;
        // A pixel counts as ink when its red is below 120, so a strip of only lighter pixels gives
        // 0 and fails.
        for (int yy = (int)nameRow.Y; yy < (int)nameEnd.Y; yy++)
            for (int xx = (int)nameRow.X; xx < (int)nameEnd.X; xx++)
                if (pay.At(xx, yy).R < 120) ink++;
        Assert.True(ink > 20, $"the offer's name is drawn ({ink} dark pixels)");
        Assert.Empty(Errors);
    }
}
