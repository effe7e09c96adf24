/*
 * Draws the tester's menu anew on each OnDrawMenu call and acts on input in the same pass. Toggle
 * states and the length are read from the vibration manager and the slider position from the
 * tester, so the panel holds no copy that could drift. Changes go out through the tester's
 * methods, toggles by way of Switch.
 */
using Phalanx.Game.Audio;
using Phalanx.Host.DevGui;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using AppVibrate = Phalanx.Game.Audio.VibrateMgr;

namespace Phalanx.Game.DevTools;

/// <summary>The buttons and slider of the test tool scene, each wired to one of the tester's operations.</summary>
public sealed class UITesterPanel : Component
{
    public UITester? Tester;

    /// <summary>
    /// Each entry gives one toggle its label and kind. A kind added here also needs its own arms in
    /// Switch, or it falls to the default arm there.
    /// </summary>
    private static readonly (string Name, VibrateTP Kind)[] Kinds =
    [
        ("Kill_Hero", VibrateTP.Kill_Hero), ("Kill_Any", VibrateTP.Kill_Any), ("Solider_Added", VibrateTP.Solider_Added),
        ("Recruited_Buff", VibrateTP.Recruited_Buff), ("Recruited_Chest", VibrateTP.Recruited_Chest),
    ];

    protected override void OnDrawMenu()
    {
        if (Tester == null) return;
        var gui = Host.Gui;
        var style = new GuiStyle { FontSize = 26, TextColor = Color.White };
        gui.BeginArea(new GuiRect(20, 40, 680, 1360), new Color(0.05f, 0.06f, 0.1f, 0.9f));
        gui.LayoutLabel("FPS " + Tester.text?.text, 50, style);
        var mgr = AppVibrate.GetSingleton();
        foreach (var (name, kind) in Kinds)
        {
            // A kind with no entry in the dictionary reads as false and is drawn as off.
            var on = mgr.tDic.GetValueOrDefault(kind);
            var now = gui.Toggle(gui.LayoutRect(400, 50), on, name, style);
            // The manager is called only when the drawn toggle returns a different state, not on
            // each draw.
            if (now != on) Switch(kind, now);
            gui.Space(8);
        }
        gui.Space(12);
        gui.LayoutLabel("Length " + mgr.mImpact + " ms", 40, style);
        if (Tester.slider is { } s)
        {
            var v = gui.Slider(gui.LayoutRect(500, 40), s.value, 0, 1);
            if (v != s.value)
            {
                // Must be stored before the call: SliderValue ignores its argument and reads
                // slider.value, so 0.5 gives the midpoint of the manager's min and max.
                s.value = v;
                Tester.SliderValue(v);
            }
        }
        gui.Space(12);
        var row = gui.LayoutRect(640, 60);
        string[] strengths = ["Light", "Medium", "Heavy"];
        // The loop index is itself the strength passed on. Buttons are 200 wide at a 210 step, so
        // the third spans 420 to 620 of the 640 wide row.
        for (int i = 0; i < strengths.Length; i++)
            if (gui.Button(new GuiRect(row.X + i * 210, row.Y, 200, row.H), strengths[i])) Tester.OnImpactType(i);
        gui.Space(20);
        if (gui.LayoutButton("Clear save (keeps the account id)", 640, 60)) Tester.ClearSavedata();
        gui.Space(10);
        if (gui.LayoutButton("Delete the server save", 640, 60)) Tester.DeleteServerSave();
        gui.Space(10);
        if (gui.LayoutButton("Drop a chest (F1)", 640, 60)) Tester.DropChest();
        gui.EndArea();
    }

    private void Switch(VibrateTP kind, bool on)
    {
        var t = Tester!;
        // The last arm serves switching Recruited_Chest off, and also catches any pair not listed
        // above it.
        Action act = (kind, on) switch
        {
            (VibrateTP.Kill_Hero, true) => t.OpenKill_Hero,
            (VibrateTP.Kill_Hero, false) => t.CloseKill_Hero,
            (VibrateTP.Kill_Any, true) => t.OpenKill_Any,
            (VibrateTP.Kill_Any, false) => t.CloseKill_Any,
            (VibrateTP.Solider_Added, true) => t.OpenSolider_Added,
            (VibrateTP.Solider_Added, false) => t.CloseSolider_Added,
            (VibrateTP.Recruited_Buff, true) => t.OpenRecruited_Buff,
            (VibrateTP.Recruited_Buff, false) => t.CloseRecruited_Buff,
            (VibrateTP.Recruited_Chest, true) => t.OpenRecruited_Chest,
            _ => t.CloseRecruited_Chest,
        };
        act();
    }
}
