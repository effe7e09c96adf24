using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Host.DevGui;

/// <summary>Fake pointer and keyboard for tests and scripted runs: each call runs whole menu passes.</summary>
public static class GuiDriver
{
    /// <summary>Moves the pointer to <paramref name="at"/>, presses and releases it: three passes.</summary>
    public static void Click(this SceneHost host, Vector2 at)
    {
        var input = host.Gui.Input;
        input.SetMouse(at, false);
        host.DrawMenus();
        input.SetMouse(at, true);
        host.DrawMenus();
        input.SetMouse(at, false);
        host.DrawMenus();
    }

    /// <summary>Clicks the middle of the first widget showing exactly <paramref name="text"/>; false when none does.</summary>
    public static bool ClickText(this SceneHost host, string text)
    {
        host.DrawMenus();
        if (host.Gui.FindText(text) is not { } r) return false;
        host.Click(new Vector2(r.X + r.W / 2, r.Y + r.H / 2));
        return true;
    }

    /// <summary>Types text (and optionally presses keys) in one pass.</summary>
    public static void Type(this SceneHost host, string text, params GuiKey[] keys)
    {
        host.Gui.Input.Type(text);
        foreach (var k in keys) host.Gui.Input.Press(k);
        host.DrawMenus();
    }

    /// <summary>The box of the first text command reading exactly <paramref name="text"/> in the last pass.</summary>
    public static GuiRect? FindText(this Gui gui, string text)
    {
        foreach (var c in gui.Commands)
            if (c.Kind == GuiCommandKind.Text && c.Text == text) return c.Rect;
        return null;
    }

    /// <summary>Every text drawn in the last pass, in order.</summary>
    public static IEnumerable<string> Texts(this Gui gui)
    {
        foreach (var c in gui.Commands)
            if (c.Kind == GuiCommandKind.Text && c.Text != null) yield return c.Text;
    }
}
