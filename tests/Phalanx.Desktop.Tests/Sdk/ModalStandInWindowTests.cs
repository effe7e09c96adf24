using System.Globalization;
using Phalanx.Desktop.Rendering;
using Phalanx.Desktop.Sdk;
using Phalanx.Game.Ui.Package;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;
using Raylib_cs;

namespace Phalanx.Desktop.Tests.Sdk;

/// <summary>
/// The stand-in's payment dialog and video over a screen, wired as the desktop program wires them, in a window
/// under X with real mouse clicks: while one shows, a click reaches nothing below it.
/// </summary>
[Collection("in-process window")]
public sealed class ModalStandInWindowTests(XServer x) : InProcessWindowTest(x, "phalanx-modal-")
{
    private const string Title = "Phalanx modal test";

    public override void Dispose()
    {
        DesktopKeys.Modal = null;
        base.Dispose();
    }

    private string Xdotool(params string[] args) => Tests.Xdotool.Run(X.Display, args);

    /// <summary>Draws frames until the window has heard the button go <paramref name="down"/> or up; events reach it
    /// late on a busy machine.</summary>
    private static void UntilButton(DesktopWindow window, bool down)
    {
        var limit = DateTime.UtcNow.AddSeconds(10);
        do window.RunFrames(1);
        while (Raylib.IsMouseButtonDown(MouseButton.Left) != down && DateTime.UtcNow < limit);
        Assert.True(Raylib.IsMouseButtonDown(MouseButton.Left) == down, $"the window never heard the button go {(down ? "down" : "up")}");
        window.RunFrames(2);
    }

    /// <summary>A press and release of the left button in the window, each held until the window has heard it.</summary>
    private void Click(DesktopWindow window)
    {
        var id = Xdotool("search", "--name", Title).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Trim();
        Assert.False(string.IsNullOrEmpty(id), "the test window is found");
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Xdotool("windowfocus", "--sync", id!, "mousemove", "--window", id!,
            (w / 2).ToString(CultureInfo.InvariantCulture), (h / 3).ToString(CultureInfo.InvariantCulture), "mousedown", "1");
        UntilButton(window, down: true);
        Xdotool("mouseup", "1");
        UntilButton(window, down: false);
    }

    [Theory]
    [InlineData("payment")]
    [InlineData("video")]
    public void While_a_stand_in_shows_a_click_reaches_nothing_below_it(string standIn)
    {
        ResetGame();
        var host = new SceneHost();
        using var view = OpenUiWindow(host, Title);
        var window = view.Window;
        // The program's UI reads the pointer unless told otherwise.
        view.Layer.ReadInput = true;
        var sdk = new DesktopSdk(new DesktopSdkOptions { DataDir = Path.Combine(Dir.FullName, "sdk") }, null);
        var overlay = new DesktopSdkOverlay(sdk) { Font = view.Layer.Font };
        window.Layers.Add(overlay);
        var menus = new DevGuiLayer(host) { Font = view.Layer.Font };
        window.Layers.Add(menus.Pass);
        window.Layers.Add(menus);
        Program.MakeModal(overlay, menus, view.Layer);

        // A screen-wide button below, counting the clicks that reach it.
        int clicks = 0;
        var below = new UiButton { Name = "below" }.Place(0, 0, UiRoot.Inst.Width, UiRoot.Inst.Height);
        below.AddChild(KXBuild.Box("bg", 0, 0, below.Width, below.Height, new UiColor(40, 60, 90), touchable: true));
        below.OnClick.Add(() => clicks++);
        UiRoot.Inst.AddChild(below);
        window.RunFrames(3);

        if (standIn == "payment") sdk.Call("pay", "order-1", "Pack", "Gems", "6", "order-1", "g1");
        else sdk.Call("videoAd", "400003");
        Assert.True(overlay.Captures);
        Click(window);
        Assert.Equal(0, clicks);
        Assert.True(DesktopKeys.Modal?.Invoke() == true, "the game's keys and touches are held back too");

        if (standIn == "payment") sdk.CancelPayment();
        else sdk.CloseVideo();
        window.RunFrames(2);
        Assert.False(DesktopKeys.Modal?.Invoke() == true);
        // The same click reaches the screen once nothing covers it.
        Click(window);
        Assert.Equal(1, clicks);
    }
}
