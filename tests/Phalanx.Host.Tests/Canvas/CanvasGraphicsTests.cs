/*
 * Checks that colour, alpha and visibility set on scene components reach the UI nodes bound to
 * them through Node.
 */
using Phalanx.Host.Canvas;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Phalanx.Host.Tests.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Host.Tests.Canvas;

public class CanvasGraphicsTests : UiTestBase
{
    [Fact]
    public void Graphic_colour_and_group_alpha_reach_the_bound_ui_nodes_and_disabling_hides_them()
    {
        var host = new HeadlessHost();
        var obj = host.Host.CreateObject("Title");
        var text = Root.AddChild(new UiText { Text = "x" });
        var panel = Root.AddChild(new UiComponent());
        var g = obj.AddComponent<Graphic>();
        var group = obj.AddComponent<CanvasGroup>();
        g.Node = text;
        group.Node = panel;

        g.Color = new Color(1f, 0.5f, 0f, 0.25f);
        group.Alpha = 0.4f;
        // Channels go from 0..1 to bytes by rounding: 0.5 x 255 = 127.5 becomes 128, and 0.25 x
        // 255 = 63.75 becomes 64.
        Assert.Equal(new UiColor(255, 128, 0, 64), text.Color);
        Assert.Equal(0.4f, panel.Alpha);

        g.Enabled = false;
        Assert.False(text.Visible);
        g.Enabled = true;
        Assert.True(text.Visible);
        // The graphic itself is still enabled here; an inactive object is enough to hide its node.
        obj.SetActive(false);
        Assert.False(text.Visible);
    }
}
