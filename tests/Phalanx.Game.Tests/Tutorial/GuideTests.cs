/*
 * Checks how guide steps start, show, end and lead on to one another. A test builds its rows with
 * Row, installs them with Table and then drives GuideMGR for the chain or GuidePanel for the
 * display. Events for a clicked, ended or saved step are written to the shared list seen in the
 * order they fire, so an assertion on it covers both content and order. Time passes only through
 * w.Run.StepSeconds, whose frames reach the screens by the hook set up in the constructor.
 */
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Ui;
using Phalanx.Game.Tests.Progression;
using Phalanx.Game.Tests.Ui;
using Phalanx.Host.Audio;
using Phalanx.Host.Ui;
using static Phalanx.Game.Ui.Package.KXBuild;

namespace Phalanx.Game.Tests.Tutorial;

/// <summary>The guide chain over a small table of its own, and the panel that shows its steps.</summary>
public sealed class GuideTests : IDisposable
{
    private readonly ProgressWorld w = new(new CommonData { Language = ELanguageType.ENG, GuildCharacterSpeed = 0.1f });
    private readonly List<string> seen = new();

    /// <summary>
    /// The texts and the player's name come first because steps read them when they are shown: "Hi
    /// {0}" becomes "Hi Ada". The frame hook calls OnUpdate only while UIManager.IsOnDestroy()
    /// returns true; without the hook, typing and timed steps would stand still.
    /// </summary>
    public GuideTests()
    {
        w.Tav.LanguageTable = UiGameTestBase.Languages((206, "指挥官", "Commander"), (207, "老兵", "Veteran"),
            (900, "你好{0}", "Hi {0}"), (901, "右", "Go [color=#FF0000]up[/color] now"), (902, "点", "Tap"));
        w.EmptyAccount();
        Player.Inst.PlayerData.Name = "Ada";
        // The shell's main tick drives the screens' per-frame hook.
        w.Run.Host.FrameStarted += () => { if (UIManager.IsOnDestroy()) UIManager.Inst.OnUpdate(); };
        GameEvents.GuideEnd.Listen(id => seen.Add("end " + id));
        GameEvents.GuideClick.Listen(id => seen.Add("click " + id));
        GameEvents.RefreshEndGuide.Listen(id => seen.Add("saved " + id));
    }

    public void Dispose()
    {
        w.Dispose();
    }

    /// <summary>
    /// Defaults describe a saved speaker step with the text "Tap", shown whole, with no button,
    /// voice or successor. The live time of -2 keeps it up until something ends it, and EndGuild is
    /// the row's own id, so a step ends itself.
    /// </summary>
    private static TavGuidesRow Row(int id, int type = 2, int save = 1, int next = 0, float live = -2, float mask = 0, int maskType = 2,
        int verbatim = 0, int begin = 0, int mm = 0, string path = "", string voice = "0", int text = 902, float hity = 0) =>
        new() { ID = id, Type = type, GuildText = text, IsSave = save, NextGuild = next, LiveTime = live, MaskLiveTime = mask, MaskType = maskType,
            IsVerbatim = verbatim, BtnPath = path, BeginGuild = begin, EndGuild = id, MMCheck = mm, Voice = voice, Hity = hity };

    /// <summary>
    /// Installs the rows before UIManager is initialised and sets the typing speed afterwards, on
    /// the panel the test will use. One character per 0.1 s is what the timed typing checks count
    /// on. It may be called again within a test to swap the whole table.
    /// </summary>
    private void Table(params TavGuidesRow[] rows)
    {
        var t = new TavGuidesTable();
        t.SetRows(rows);
        w.Tav.GuideTable = t;
        UIManager.Init();
        Panel.mWordSpeed = 0.1f;
    }

    private static GuidePanel Panel => GuidePanel.Instance;

    /// <summary>
    /// Fires the mask's click event directly, with no hit test, so it stands for a tap beside the
    /// highlighted button wherever that button is.
    /// </summary>
    private void Tap() => Panel.m_TouchMask!.OnClick.Call();

    // ----- ending steps and the chain -----

    [Fact]
    public void Ending_a_step_fires_its_end_saves_it_once_when_its_row_says_so_and_chains_only_when_asked()
    {
        Table(Row(1, next: 2), Row(2, save: 0), Row(3));
        var mgr = GuideMGR.Inst;
        mgr.EndGuide(1, false);
        Assert.Equal(["end 1", "saved 1"], seen);
        Assert.Equal(-1, Panel.mCurGuideId);
        // Ending step 1 again fires its end once more but no second save, as the id is already in
        // the list. The true argument is what opens the next step, 2.
        mgr.EndGuide(1, true);
        Assert.Equal(["end 1", "saved 1", "end 1"], seen);
        Assert.Equal(2, Panel.mCurGuideId);
        // Step 2 is not saved; closing it ends it with nothing after it.
        Tap();
        Assert.Equal(["end 1", "saved 1", "end 1", "click 2", "end 2"], seen);
        Assert.Equal([1], Player.Inst.PlayerData.GuideList.Data);
        Assert.Equal(-1, Panel.mCurGuideId);
    }

    [Fact]
    public void Resuming_relinks_the_restart_chain_so_a_replay_passes_it_and_goes_on_after_the_saved_step()
    {
        // S was saved, its successor N was not; N restarts from Q, which restarts from P.
        Table(Row(10), Row(11, next: 12, begin: 21), Row(12, begin: 20), Row(20, begin: 21), Row(21));
        Player.Inst.EndGuide(11);
        var mgr = GuideMGR.Inst;
        // Step 11 is the saved one whose successor, 12, is not saved, so the guide can go on from
        // there.
        Assert.Equal(11, mgr.GuidCanNext());
        Assert.Equal(21, mgr.CheckGuild());
        var t = w.Tav.GuideTable!;
        // The walk starts at the begin id of the saved row 11, which is 21, and stops there
        // because row 21 has none of its own. Row 21 is therefore linked straight to 12, and row
        // 20, named only by 12, stays out of the chain.
        Assert.Equal(12, t.GetDataByID(21)!.NextGuild);

        // Longer chain: rows S (next N, begin Q), Q (begin P), P (begin 0) give P, Q, N.
        Table(Row(1, next: 3, begin: 5), Row(3, begin: 5), Row(5, begin: 7), Row(7));
        // Forgets step 11 from the first half, so that step 1 is the only saved step for the new
        // table.
        Player.Inst.PlayerData.GuideList.Data.Clear();
        Player.Inst.EndGuide(1);
        Assert.Equal(7, GuideMGR.Inst.GetNextBeginGuild());
        // Fetched again since Table installed a new object. Relinking writes NextGuild into the
        // rows themselves: 1 begins at 5 and 5 at 7, which gives 7, then 5, then 3.
        t = w.Tav.GuideTable!;
        Assert.Equal((5, 3), (t.GetDataByID(7)!.NextGuild, t.GetDataByID(5)!.NextGuild));
    }

    [Theory]
    [InlineData(new int[0], new int[0], -1)]
    [InlineData(new int[0], new[] { 50 }, 30)]
    [InlineData(new[] { 30 }, new[] { 50 }, 31)]
    [InlineData(new[] { 11 }, new[] { 50 }, 30)]
    [InlineData(new[] { 11 }, new int[0], 21)]
    public void The_lobby_resumes_with_an_open_lobby_step_or_the_saved_chain_whichever_stands_first(int[] saved, int[] open, int expected)
    {
        // Lobby steps 30 and 31 need feature 50; 11 was saved with its successor 12 restarting from 21.
        Table(Row(30, mm: 50), Row(31, mm: 50), Row(11, next: 12, begin: 21), Row(12, begin: 21), Row(21));
        foreach (var s in saved) Player.Inst.EndGuide(s);
        w.OpenFeatures(open);
        Assert.Equal(expected, GuideMGR.Inst.CheckGuild());
    }

    // ----- the panel -----

    [Fact]
    public void A_speaker_step_types_its_text_the_first_tap_completes_it_and_the_second_closes_it()
    {
        // No mask time: the closing tap is let in only once the text is complete.
        Table(Row(1, type: 3, verbatim: 1, text: 900, mask: -1));
        Panel.StartGuide(1);
        Assert.True(Panel.Visiable());
        Assert.Equal("Veteran", ((UiText)Panel.m_Talk2!.GetChild("name")!).Text);
        Assert.Equal("Hi Ada", Panel.curStr);
        // At 0.1 s per character this stops partway through the six characters, so the text must
        // be neither empty nor whole.
        w.Run.StepSeconds(0.25f);
        var part = Panel.ShownText;
        Assert.True(part.Length is > 0 and < 6 && "Hi Ada".StartsWith(part, StringComparison.Ordinal), part);
        // The same id again changes nothing.
        Panel.StartGuide(1);
        // Had the repeated start begun the step anew, the typed part would have been lost.
        Assert.StartsWith(part, Panel.ShownText);
        Tap();
        Assert.Equal("Hi Ada", Panel.ShownText);
        Assert.Equal(1, Panel.mCurGuideId);
        Tap();
        Assert.Equal(["click 1", "end 1", "saved 1"], seen);
        Assert.False(Panel.Visiable());
    }

    [Fact]
    public void A_coloured_word_is_typed_inside_a_run_that_is_closed_at_once()
    {
        Table(Row(1, type: 1, verbatim: 1, text: 901, mask: -1));
        var shown = new List<string>();
        Panel.StartGuide(1);
        for (int i = 0; i < 12; i++)
        {
            // Samples before each step of time and keeps only changes. The step equals the typing
            // speed, so no state is jumped over; the opening tag counts as a state of its own,
            // with an empty coloured run.
            if (shown.Count == 0 || shown[^1] != Panel.ShownText) shown.Add(Panel.ShownText);
            w.Run.StepSeconds(0.1f);
        }
        Assert.Equal(["G", "Go", "Go ", "Go [color=#FF0000][/color]", "Go [color=#FF0000]u[/color]", "Go [color=#FF0000]up[/color]",
            "Go [color=#FF0000]up[/color] ", "Go [color=#FF0000]up[/color] n"], shown.Take(8));
        w.Run.StepSeconds(1f);
        Assert.Equal("Go [color=#FF0000]up[/color] now", Panel.ShownText);
    }

    [Theory]
    [InlineData(0f, 5, true)]
    [InlineData(0f, 0, false)]
    [InlineData(1f, 0, false)]
    public void Timed_steps_close_themselves_and_a_zero_time_with_a_next_step_is_skipped(float live, int next, bool skipped)
    {
        // With a live time of 0 the successor makes the difference: with step 5 to go to, step 1
        // is passed over within StartGuide, and without one it is shown and closes once time moves
        // on.
        Table(Row(1, type: 6, live: live, next: next, maskType: 0), Row(5, live: -1));
        Panel.StartGuide(1);
        if (skipped)
        {
            Assert.Equal(5, Panel.mCurGuideId);
            return;
        }
        Assert.Equal(1, Panel.mCurGuideId);
        w.Run.StepSeconds(live + 0.1f);
        Assert.Equal(-1, Panel.mCurGuideId);
        // No "click 1" here, since the step was closed by time and not by a tap.
        Assert.Equal(["end 1", "saved 1"], seen);
    }

    [Fact]
    public void A_mask_time_lets_the_closing_tap_in_only_once_it_has_run_out()
    {
        Table(Row(1, type: 1, mask: 1f));
        Panel.StartGuide(1);
        // Taps made while the mask time runs are dropped and not stored up: after 1.1 s it still
        // takes a fresh one to end the step.
        Tap();
        Tap();
        Assert.Equal(1, Panel.mCurGuideId);
        w.Run.StepSeconds(1.1f);
        Tap();
        Assert.Equal(-1, Panel.mCurGuideId);
    }

    [Fact]
    public void A_highlighted_button_stays_tappable_and_goes_back_when_tapped_timed_out_or_replaced()
    {
        Table(Row(1, type: 4, path: "screen.btn"), Row(2, type: 4, path: "screen.btn", live: 1f), Row(3, type: 1), Row(4, type: 4, path: "nowhere"));
        var screen = UiRoot.Inst.AddChild(new UiComponent { Name = "screen" });
        screen.SetPosition(100, 200);
        // The siblings on both sides put the button at index 1, so a button put back at the front
        // or the end would be noticed.
        var filler = screen.AddChild(new UiComponent { Name = "filler" });
        var btn = screen.AddChild(new UiButton { Name = "btn" });
        screen.AddChild(new UiComponent { Name = "after" });
        btn.SetPosition(30, 40);
        int clicks = 0;
        btn.OnClick.Add(() => clicks++);

        void BackInPlace()
        {
            Assert.Same(screen, btn.Parent);
            Assert.Equal(1, screen.GetChildIndex(btn));
            Assert.Equal((30f, 40f), (btn.X, btn.Y));
        }

        Panel.StartGuide(1);
        Assert.Same(Panel.view, btn.Parent);
        // The panel takes the button over but leaves it where it was seen: the screen's offset is
        // added to its own position, 100 + 30 and 200 + 40.
        Assert.Equal((130f, 240f), (btn.X, btn.Y));
        Tap();
        Tap();
        Tap();
        Assert.Equal(1, Panel.mCurGuideId);
        // The click does two jobs: it runs the button's own handler and ends the step, which puts
        // the button back.
        btn.FireClick();
        Assert.Equal(1, clicks);
        BackInPlace();
        Assert.Equal(["click 1", "end 1", "saved 1"], seen);

        Panel.StartGuide(2);
        w.Run.StepSeconds(1.1f);
        BackInPlace();
        Panel.StartGuide(2 + 0);
        // Step 2 is still up and holds the button, so starting step 4 has to return it first, even
        // though 4 finds no button of its own.
        Panel.StartGuide(4);
        BackInPlace();
        // A path that finds nothing still lets a tap end the step.
        Tap();
        Assert.Equal(-1, Panel.mCurGuideId);
        // With the guide over, the button only runs its own handler, so the count goes to 2 and no
        // step starts or ends.
        btn.FireClick();
        Assert.Equal(2, clicks);
        Assert.Equal(-1, Panel.mCurGuideId);
    }

    [Theory]
    // the step's type (plain talk, speaker, pointing hint), where its button stands
    [InlineData(1, 560f, 1200f)]
    [InlineData(2, 560f, 1200f)]
    [InlineData(2, 560f, 900f)]
    [InlineData(2, 300f, 200f)]
    [InlineData(4, 300f, 10f)]
    [InlineData(4, 300f, 1300f)]
    public void A_step_s_words_leave_the_button_it_speaks_of_in_sight(int type, float x, float y)
    {
        Table(Row(1, type: type, path: "screen.btn", hity: -120));
        // The screen covers the whole design area from 0, 0, so the x and y of a case are also
        // positions on the screen.
        var screen = UiRoot.Inst.AddChild(new UiComponent { Name = "screen" }.Place(0, 0, UIManager.DesignWidth, UIManager.DesignHeight));
        var btn = screen.AddChild(new UiButton { Name = "btn" }.Place(x, y, 130, 130));
        Panel.StartGuide(1);
        Assert.Same(btn, Panel.NamedButton);
        var report = new LayoutCheck.Report();
        // Notes in the report where the words overlap the button, so an empty Covered list means
        // the button is in full view.
        LayoutCheck.KeptClear(Panel.curTalk!, btn, "step", report);
        Assert.Empty(report.Covered);
        // A talk box leaves its place low on the screen only for a button there.
        if (type != 4) Assert.Equal(y > UIManager.DesignHeight / 2, Panel.curTalk!.Y < UIManager.DesignHeight / 2);
    }

    [Theory]
    // the step's mask time, seconds waited before the taps beside the button
    [InlineData(0f, 0.5f)]
    [InlineData(0f, 3f)]
    [InlineData(1f, 3f)]
    public void A_highlighted_step_ends_only_on_its_button_however_long_it_has_been_up(float maskTime, float waited)
    {
        Table(Row(1, type: 4, path: "screen.btn", mask: maskTime));
        var screen = UiRoot.Inst.AddChild(new UiComponent { Name = "screen" });
        var btn = screen.AddChild(new UiButton { Name = "btn" });
        Panel.StartGuide(1);

        w.Run.StepSeconds(waited);
        // Three taps, more than the two that would finish and close a typed step, and in the last
        // case made after the 1 s mask time has run out.
        for (int i = 0; i < 3; i++) Tap();

        Assert.Equal(1, Panel.mCurGuideId);
        btn.FireClick();
        Assert.Equal(-1, Panel.mCurGuideId);
    }

    [Theory]
    [InlineData(ELanguageType.CHN, "V1", 1)]
    [InlineData(ELanguageType.CHN, "0", 0)]
    [InlineData(ELanguageType.ENG, "V1", 0)]
    public void Voice_lines_play_only_in_Chinese_and_never_for_none(ELanguageType lang, string voice, int plays)
    {
        // Overrides the English set for the whole class; it must happen before the step starts, as
        // that is when the voice is chosen.
        CommonData.Instance.Language = lang;
        Table(Row(1, voice: voice));
        var device = new SilentAudioDevice();
        var before = AudioDevice.Current;
        // The device is static and shared beyond this test, so the finally block restores the
        // earlier one even when the assertion fails.
        AudioDevice.Current = device;
        try
        {
            Panel.StartGuide(1);
            Assert.Equal(plays, device.Sounds.Count(s => s == "Sound/Guide/V1"));
        }
        finally { AudioDevice.Current = before; }
    }
}
