using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Figures;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Config;
using Phalanx.Game.Ui;

namespace Phalanx.Game.Tests.Battle.Session;

/// <summary>The head-up displays over the figures of a running battle, placed through the battle camera.</summary>
public class HeadUpPlacementTests
{
    /// <summary>The top of a unit's figure: its feet plus its figure's height (its body's, for a unit drawing none).</summary>
    private static Vector3 Top(BattleActor a) =>
        a.Transform.Position + new Vector3(0, a.SceneObject.GetComponent<UnitFigure>()?.Look.Top ?? a.mCharcCtr?.Height ?? 0f, 0);

    [Fact]
    public void Every_unit_stands_below_the_head_up_anchor()
    {
        using var w = new SessionWorld(5);
        Matching.Instance.ShowPanelTutorial(11, "Map1_1");
        Assert.True(w.Until(() => w.Manager.mIsCameraReady, 30 * 20));
        var title = CommonData.Instance.TitlePosY;
        var lib = Phalanx.Host.Templates.TemplateLibrary.Current;
        var units = lib.LoadFolder("Character/Prefab");
        Assert.NotEmpty(units);
        foreach (var t in units)
        {
            var o = t.Instantiate(w.Host, null, null);
            if (o?.GetComponent<Phalanx.Host.Physics.CharacterController>() is { } cc)
                Assert.True(cc.Height < title, $"{t.Name}'s body stands {cc.Height} high, over the head-up anchor at {title}");
            if (o?.GetComponent<UnitFigure>() is { Look.Body: FigureBody.Humanoid } f)
                Assert.True(f.Look.Top < title, $"{t.Name}'s figure stands {f.Look.Top} high, over the head-up anchor at {title}");
        }
    }

    [Fact]
    public void A_units_hp_bar_sits_just_over_its_figure_and_a_legions_power_label_over_its_legion()
    {
        using var w = new SessionWorld(5);
        Matching.Instance.ShowPanelTutorial(11, "Map1_1");
        var script = new JoystickScript();
        var hud = ScenePanel.Instance;
        int bars = 0, labels = 0;
        for (int f = 0; f < 30 * 90 && bars < 200; f++)
        {
            script.Step(w.Manager);
            w.Frame();
            if (!w.Manager.mIsCameraReady) continue;
            // The displays placed again against this frame's positions, as the next frame's UI step would.
            UIManager.Inst.OnUpdate();
            foreach (var a in w.Host.FindObjectsOfType<BattleActor>())
            {
                // What the player sees: units on the screen.
                if (a.PlayerHeadUI?.mHp is not { Visible: true } bar || !a.IsAlive() || !w.Manager.MainCamera!.Sees(Top(a))) continue;
                var anchor = a.PlayerHeadUI.mUiPos;
                var top = hud.WordPosToScreenPos(Top(a));
                var bottom = bar.Y + bar.Height * (1f - bar.PivotY);
                Assert.True(bottom < top.Y, $"{a.SceneObject.Name}: bar bottom {bottom} under the figure's top {top.Y}");
                Assert.True(MathF.Abs(bottom - anchor.Y) <= 8f && MathF.Abs(bar.X - anchor.X) <= 8f, $"{a.SceneObject.Name}: bar at {bar.X},{bottom}, anchor {anchor}");
                Assert.True(MathF.Abs(bar.X - top.X) <= 8f, $"{a.SceneObject.Name}: bar at x {bar.X}, figure at {top.X}");
                bars++;
            }
            foreach (var l in w.Manager.GetLegionList())
            {
                if (!l.IsAlive() || l.ArmyHeadUI is not { } ui || !ui.armyPower.Visible || !w.Manager.MainCamera!.Sees(l.Transform.Position)) continue;
                var over = hud.WordPosToScreenPos(l.Transform.Position + new Vector3(0, CommonData.Instance.TitlePosY, 0));
                // The label follows its legion with a little damping; it stays over the legion's head, above it.
                Assert.True(MathF.Abs(ui.armyPower.X - over.X) <= 12f && ui.armyPower.Y < over.Y, $"legion {l.Team}: label at {ui.armyPower.Position}, head at {over}");
                labels++;
            }
        }
        Assert.True(bars > 0 && labels > 0, $"{bars} bars and {labels} labels seen");
    }
}
