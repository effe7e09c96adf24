using System.Globalization;
using Phalanx.Host.DevGui;
using Phalanx.Host.Presentation;

namespace Phalanx.Game.DevTools;

public sealed partial class CMD_MobileConsole
{
    /// <summary>The console's layout is made for a 960 x 640 screen and scaled with the screen's height.</summary>
    public const float ReferenceHeight = 640;

    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>The frame-rate overlay is up.</summary>
    public bool OverlayShown { get; private set; }

    /// <summary>What the overlay shows.</summary>
    public string FpsText => fpsText;

    private void DrawFPS()
    {
        if (OverlayShown) return;
        OverlayShown = true;
        fps = new FPSCounter();
        fpsText = "fps";
        lastPassTime = double.NaN;
    }

    /// <summary>Counts drawn frames against real time, so the reading goes on while the game's time stands still.</summary>
    private void RefreshOverlay()
    {
        var now = Host.Clock.RealTime;
        var before = lastPassTime;
        lastPassTime = now;
        // The first pass only marks the time; frames count from there.
        if (double.IsNaN(before) || !fps.Update((float)(now - before))) return;
        var inv = CultureInfo.InvariantCulture;
        if (fpsMode == 2)
        {
            memoryCounter.Update(now);
            fpsText = fps.current.ToString("F0", inv) + "\n" + memoryCounter.ToString();
        }
        else fpsText = fps.current.ToString("F0", inv);
    }

    protected override void OnDrawMenu()
    {
        var gui = Host.Gui;
        float w = gui.ScreenWidth, h = gui.ScreenHeight, s = h / ReferenceHeight;
        if (OverlayShown)
        {
            RefreshOverlay();
            gui.Label(new GuiRect(0, 0, w, h), fpsText, new GuiStyle { FontSize = 14 * s, Align = GuiAlign.UpperRight, TextColor = Color.White });
        }
        if (!S.IsOpen) return;

        var logArea = new GuiRect(0, 0, w, 0.7f * h);
        gui.Box(logArea, new Color(0, 0, 0, 0.8f));
        // Long lines wrap inside the window instead of running past its right edge.
        var textStyle = new GuiStyle { FontSize = 12 * s, Align = GuiAlign.LowerLeft, TextColor = Color.White, RichText = true, WordWrap = true, Padding = 4 * s };
        var textH = MathF.Max(logArea.H, gui.TextHeight(contentText, textStyle, w - Gui.ScrollBarWidth));
        if (scrollToEnd)
        {
            scroll.Y = float.MaxValue;
            scrollToEnd = false;
        }
        scroll = gui.BeginScrollView(logArea, scroll, textH);
        gui.Label(new GuiRect(0, 0, w - Gui.ScrollBarWidth, textH), contentText, textStyle);
        gui.EndScrollView();

        var bar = new GuiRect(0, 0.7f * h, w, 30 * s);
        gui.Box(bar, Color.Black);
        var small = new GuiStyle { FontSize = 14 * s, TextColor = Grey, Padding = 4 * s };
        var pageW = 60 * s;
        var field = new GuiRect(bar.X, bar.Y, bar.W - pageW, bar.H);
        if (inputText.Length == 0 && !gui.HasFocus(InputFieldName)) gui.Label(field, ">", small);
        var focusedBefore = gui.HasFocus(InputFieldName);
        gui.SetNextControlName(InputFieldName);
        var typed = gui.TextField(field, inputText, out var submitted,
            new GuiStyle { FontSize = 14 * s, TextColor = Color.White, Padding = 4 * s }, maxLength: 512);
        // The key that opens and closes the console is not text.
        inputText = typed.Replace("`", "");
        if (focusedBefore)
        {
            if (gui.Input.KeyPressed(GuiKey.Up)) inputText = _history.Fetch(inputText, true);
            else if (gui.Input.KeyPressed(GuiKey.Down)) inputText = _history.Fetch(inputText, false);
        }
        gui.Label(new GuiRect(bar.XMax - pageW, bar.Y, pageW, bar.H), pageLabel, new GuiStyle { FontSize = 14 * s, TextColor = Grey, Align = GuiAlign.MiddleRight, Padding = 4 * s });

        var focusedNow = gui.HasFocus(InputFieldName);
        if (submitted) ProcessInput(inputText);
        // Leaving the field without Enter ends the edit too: the field empties and nothing runs.
        else if (inputFocusedBefore && !focusedNow) inputText = "";
        inputFocusedBefore = focusedNow;
    }
}
