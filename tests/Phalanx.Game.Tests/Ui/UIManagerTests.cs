/*
 * Covers UIManager's texts, setup, panel loading, path lookup and per-frame hook, together with
 * colour tag stripping, tap detection and background sizing. The base class has already run
 * UIManager.Init and collects log output, so tests can assert directly on its results and
 * messages. Where time or component updates matter, a HeadlessHost is created and stepped by hand.
 * One test replaces the static LobbyPage hook and has to put it back.
 */
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Ui;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Tests.Ui;

public class UIManagerTests : UiGameTestBase
{
    [Theory]
    [InlineData(ELanguageType.CHN, "确定")]
    [InlineData(ELanguageType.ENG, "OK")]
    [InlineData((ELanguageType)7, "OK")]
    public void Texts_come_from_the_column_of_the_configured_language(ELanguageType lang, string expected)
    {
        // Set after Init has run, so the Chinese row passes only if the language is read at lookup
        // time. The undefined value 7 falls to the English column.
        CommonData.SetInstance(new CommonData { Language = lang });
        Assert.Equal(expected, UIManager.GetLanguage(428));
    }

    [Fact]
    public void A_missing_text_is_empty_and_logged_with_its_id()
    {
        DebugTools.DebugOpen = true;
        Assert.Equal("", UIManager.GetLanguage(123456));
        Assert.Contains(Log, l => l.Text.Contains("123456"));
    }

    [Fact]
    public void Init_scales_the_root_sets_the_toolkit_defaults_and_the_number_suffixes()
    {
        // One empty suffix, K, M, B and T fill indexes 0 to 4, and AA to AM fill 5 to 17, which
        // makes 18. The fixture's language table holds rows only up to AB, yet the sequence
        // continues beyond it.
        Assert.Equal(18, LogicTool.uniData!.Length);
        Assert.Equal(new[] { "", "K", "M", "B", "T", "AA", "AB", "AC" }, LogicTool.uniData![..8]);
        Assert.Equal("AM", LogicTool.uniData![17]);
        Assert.Equal(100f, UiConfig.ButtonSoundVolumeScale);
        Assert.Equal("Sound/UI/Click_Electronic_14", UiConfig.ButtonSound);
        Assert.True(Root.Input.MultiTouchEnabled);
        Assert.Equal(1440f, Root.Height);
        Assert.Equal(UIManager.UIScale, Root.ContentScale);
    }

    [Fact]
    public void LoadPanel_makes_a_new_named_object_each_call_and_a_missing_one_is_a_placeholder_with_an_error()
    {
        var a = UIManager.LoadPanel("CommonPopup");
        var b = UIManager.LoadPanel("CommonPopup");
        Assert.NotSame(a, b);
        Assert.Equal("CommonPopup", a.Name);
        // Errors is filtered anew on each use, so this covers the two good loads and the later
        // check sees the entry added by the missing panel.
        Assert.Empty(Errors);
        Assert.IsType<UiPlaceholder>(UIManager.LoadPanel("NoSuchPanel"));
        Assert.Single(Errors, e => e.Contains("NoSuchPanel"));
    }

    [Fact]
    public void Path_lookup_goes_from_the_root_or_a_lobby_page_and_leaves_click_handlers_alone()
    {
        var grid = Root.AddChild(new UiComponent { Name = "BtnGrid" });
        var btn = grid.AddChild(new UiButton { Name = "Shop" });
        int clicks = 0;
        btn.OnClick.Add(() => clicks++);
        var page = new UiComponent { Name = "page2" };
        var fight = page.AddChild(new UiButton { Name = "FightBtn" });
        // The page is named "page2" and is never added to Root, so "CombatPanel" can be resolved
        // only through this hook.
        UIManager.LobbyPage = seg => seg == "CombatPanel" ? page : null;
        try
        {
            Assert.Same(btn, UIManager.GetUIByPath("BtnGrid.Shop"));
            Assert.Same(fight, UIManager.GetUIByPath("CombatPanel.FightBtn"));
            btn.FireClick();
            Assert.Equal(1, clicks);
            DebugTools.DebugOpen = true;
            Assert.Null(UIManager.GetUIByPath("BtnGrid.Nope"));
            Assert.Contains(Log, l => l.Text.Contains("BtnGrid.Nope"));
        }
        finally { UIManager.LobbyPage = Phalanx.Game.Lobby.LobbyPages.Find; }
    }

    [Fact]
    public void Per_frame_hook_runs_handlers_in_order_twice_added_twice_run()
    {
        var host = new Phalanx.Host.Scene.HeadlessHost();
        var ui = UIManager.Inst;
        var seen = new List<string>();
        Action a = () => seen.Add("a");
        // Assigned in two steps because the lambda refers to b in order to remove itself.
        Action b = null!;
        b = () => { seen.Add("b"); ui.UpdateAction -= b; };
        ui.UpdateAction += a;
        ui.UpdateAction += b;
        ui.UpdateAction += a;
        ui.OnUpdate();
        ui.OnUpdate();
        // The first update runs a, b, a: b removing itself midway does not skip the handler behind
        // it. The second update runs a twice.
        Assert.Equal(new[] { "a", "b", "a", "a", "a" }, seen);
        host.Step();
    }

    /// <summary>
    /// In the last row the match stretches from the first opening tag to the last closing tag. Only
    /// those two are removed, and the tags between them remain in the text.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("a <color=#FF0000>red</color> b", "a red b")]
    [InlineData("<color=#F00>x</color> and <color=#0F0>y</color>", "x</color> and <color=#0F0>y")]
    public void Colour_tags_are_stripped_greedily(string text, string expected) =>
        Assert.Equal(expected, CanvasUITools.RemoveRichTextColorTags(text));
}

/// <summary>
/// Checks the tap time limit, which includes 0.2 seconds itself, and that OnReset drops the
/// registered click handler.
/// </summary>
public class OnClickHelperTests : UiGameTestBase
{
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.2f, true)]
    [InlineData(0.21f, false)]
    public void A_press_released_within_a_fifth_of_a_second_of_game_time_is_a_tap(float held, bool tapped)
    {
        var host = new Phalanx.Host.Scene.HeadlessHost();
        var box = Root.AddChild(new UiComponent { Name = "AwardL", Opaque = false });
        box.SetPosition(100, 100);
        box.SetSize(80, 40);
        UiNode? sender = null;
        // The offset is half the box's size with y negated, (80 / 2, -40 / 2). The press at (130,
        // 110) lies inside the box, which spans 100 to 180 by 100 to 140.
        OnClickHelper.AddBoxCollider2D(box, box.Size, new System.Numerics.Vector2(40, -20)).OnRegisterClick(n => sender = n);

        var p = new System.Numerics.Vector2(130, 110);
        Root.Input.TouchBegin(0, p);
        // Stepping the host is what makes the press last; no real waiting is involved.
        host.Step(held);
        Root.Input.TouchEnd(0, p);
        Assert.Equal(tapped, sender == box);

        OnClickHelper.GetOrAdd(box).OnReset();
        sender = null;
        // Released with no step between, this would count as a tap if the handler were still
        // registered.
        Root.Input.TouchBegin(0, p);
        Root.Input.TouchEnd(0, p);
        Assert.Null(sender);
    }
}

/// <summary>
/// Canvas heights up to 1440 leave the rect at 720 by 1440. At 1800 the factor is 1800 / 1440 =
/// 1.25, giving 900 by 1800. The size is read only after one host step, which lets the component do
/// its work.
/// </summary>
public class RayImageAdapterTests : UiGameTestBase
{
    [Theory]
    [InlineData(1440f, 720f, 1440f)]
    [InlineData(1280f, 720f, 1440f)]
    [InlineData(1800f, 900f, 1800f)]
    public void Rect_keeps_its_resolution_and_widens_with_a_taller_canvas(float canvasH, float w, float h)
    {
        var host = new Phalanx.Host.Scene.HeadlessHost();
        var a = host.Host.CreateObject("bg").AddComponent<RayImageAdapter>();
        a.FixResolution = (720, 1440);
        a.Rect = new UiImage();
        a.CanvasRect = new UiComponent();
        a.CanvasRect.SetSize(720, canvasH);
        host.Step();
        Assert.Equal((w, h), (a.Rect.Width, a.Rect.Height));
    }
}
