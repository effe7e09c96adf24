/*
 * Checks GoBuyLabel on a small view built by hand: a touchable background, an upgrade button and a
 * hidden label node with its own go button and a "t0" fade. The constructor lays out those nodes,
 * Bind wraps the label node and registers the hider on the view, and the tests then tap nodes and
 * read the label's visibility and the shopOpened counter.
 */
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;
using static Phalanx.Game.Ui.Package.KXBuild;

namespace Phalanx.Game.Tests.Ui;

public sealed class GoBuyLabelTests : UiGameTestBase
{
    private readonly UiComponent view;
    private readonly UiButton upgrade;
    private readonly UiComponent labelNode;
    private int shopOpened;

    public GoBuyLabelTests()
    {
        view = Root.AddChild(new UiComponent { Name = "view" }.Place(0, 0, 720, 1280));
        view.AddChild(Box("bg", 0, 0, 720, 1280, UiColor.Black, touchable: true));
        upgrade = view.AddChild(Button("levelUpBtn", 100, 900, 200, 80, ButtonGreen));
        labelNode = view.AddChild(new UiLabel { Name = "UpGoBuy", Visible = false }.Place(100, 700, 300, 160));
        labelNode.AddChild(Button("GoBtn", 50, 60, 200, 80, ButtonOrange));
        labelNode.AddTransition("t0").AddTween(labelNode, TransitionProp.Alpha, 0, 0.3f, 0f, 1f);
    }

    /// <summary>
    /// May run twice on one node. Both callbacks raise the same counter, so a tap that reached two
    /// bindings would count 2.
    /// </summary>
    private GoBuyLabel Bind()
    {
        var label = new GoBuyLabel(labelNode, () => shopOpened++);
        GoBuyLabel.HideOnAnyTap(view, label);
        return label;
    }

    [Fact]
    public void Show_plays_t0_and_the_next_tap_anywhere_on_the_view_hides_it()
    {
        var label = Bind();
        label.Show();
        Assert.True(label.Visible);
        Assert.True(labelNode.GetTransition("t0")!.Playing);
        Tap(view.GetChild("bg")!);
        Assert.False(label.Visible);
        Assert.Equal(0, shopOpened);
    }

    [Fact]
    public void A_failing_upgrade_tap_shows_its_label_again_after_the_tap_hid_it()
    {
        var label = Bind();
        // The hider listens in the view's capture phase, which runs before the button's own click
        // handlers, so Show comes last and wins. The second tap starts from a visible label and
        // must end the same way.
        upgrade.OnClick.Add(label.Show);
        Tap(upgrade);
        Assert.True(label.Visible);
        Tap(upgrade);
        Assert.True(label.Visible);
    }

    [Fact]
    public void Go_opens_the_shop_once_a_tap_however_often_the_label_was_bound()
    {
        var label = Bind();
        Bind();
        label.Show();
        Step(0.5f);
        Tap(label.GoBtn!);
        Assert.Equal(1, shopOpened);
        Assert.False(label.Visible);
        // a second binding of the same node added no second hider: one capture handler on the view
        Assert.Equal(1, view.OnClickCapture.Count);
    }

    [Fact]
    public void A_view_without_the_label_makes_every_call_a_no_op()
    {
        var label = new GoBuyLabel(null, GoBuyKind.Coin);
        GoBuyLabel.HideOnAnyTap(view, label);
        label.Show();
        label.Hide();
        Assert.False(label.Visible);
        Assert.Null(label.GoBtn);
    }
}
