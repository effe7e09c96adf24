/*
 * Covers the developer console: command lines, message text, filters, history, paging, the window
 * with its input, and the frame rate overlay. Each test but the history one builds a ConsoleWorld
 * and drives it by Eval, by simulated typing, keys and touches, or by direct calls. Messages are
 * read back through the static MessagesOf, while filter and page state sits on the console
 * instance. Checks on drawn text, keys and touches need a Frame first, since that is when the
 * console reacts and draws.
 */
using System.Numerics;
using Phalanx.Game.DevTools;
using Phalanx.Host.DevGui;
using Phalanx.Host.Platform;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using static Phalanx.Game.DevTools.CMD_MobileConsole;

namespace Phalanx.Game.Tests.DevTools;

public class ConsoleTests
{
    /// <summary>
    /// A null output means that no command ran, and such a line stays out of the history. A known
    /// word counts as run even when its arguments are wrong, so ": x" answers with a complaint and
    /// still adds one entry.
    /// </summary>
    [Theory]
    [InlineData(" sys ", "end.", 1)]
    [InlineData("SYS", null, 0)] // words are case-sensitive: only the line is logged
    [InlineData("nosuch 1 2", null, 0)]
    [InlineData(": 9", "9", 1)]
    [InlineData(": 1", "WARNING", 1)]
    [InlineData(": -1", "ALL", 1)]
    [InlineData(": x", "参数不正确", 1)]
    [InlineData("show", "参数不正确，请传入一个自定义消息类型", 1)]
    [InlineData("show   net", "net", 1)]
    [InlineData("mv", "显示Loader资源管理信息", 1)]
    [InlineData("fps", "请输入fps 1打开或者fps 0关闭", 1)]
    [InlineData("fps x", "", 1)]
    public void A_command_line_runs_its_first_word_with_all_words(string line, string? output, int historyEntries)
    {
        using var w = new ConsoleWorld();
        Assert.Equal(output, w.Eval(line));
        Assert.Equal(historyEntries, w.Console.history.history.Count);
        // The logged input is the line as typed: " sys " keeps its outer spaces here, although the
        // command is found without them.
        Assert.Contains(MessagesOf(), m => m.type == MessageType.INPUT && m.text == line);
    }

    [Fact]
    public void Registered_commands_get_their_arguments_and_a_failing_one_leaves_the_console_running()
    {
        using var w = new ConsoleWorld();
        RegisterCommand("echo", args => string.Join("|", args), "echo");
        RegisterCommand("echo", _ => "second", "ignored: the word is taken");
        RegisterCommand("boom", _ => throw new InvalidOperationException("bad state"), "fails");
        RegisterCommand("nothing", _ => null, "answers null");

        // The command word itself is the first argument, and a run of spaces separates like a
        // single one.
        Assert.Equal("echo|a|b", w.Eval("echo  a b"));
        // A command that answers null reads as "<null>", which keeps it apart from the plain null
        // of a line that failed or was unknown.
        Assert.Equal("<null>", w.Eval("nothing"));
        Assert.Null(w.Eval("boom"));
        Assert.Contains(MessagesOf(), m => m.type == MessageType.ERROR && m.text.EndsWith("boom: bad state"));
        // Shows two things at once: the console survived the exception, and the first registration
        // of the word still holds.
        Assert.Equal("echo|x", w.Eval("echo x"));

        UnRegisterCommand("echo");
        Assert.Null(w.Eval("echo y"));
        // Commands are listed in the order they were registered, the built-in ones first; echo is
        // gone after its removal.
        Assert.Equal(["clear", "sys", "?", ":", "show", "fps", "mem", "log", "net", "mv", "boom", "nothing"], w.Console.Commands);
        Assert.Contains("显示可用命令[Show All CMD]    [enter]> ?\n", w.Eval("?"));

        w.Console.EvalInputString("   ");
        Assert.Equal("", MessagesOf()[^1].text);
    }

    /// <summary>
    /// Only logs, warnings, errors and channel lines carry the time. Output drops its outer line
    /// breaks and marks each remaining line, so "\na\r\nb\n" becomes "= a" and "= b".
    /// </summary>
    public static TheoryData<string, string> DisplayForms => new()
    {
        { "log", "<color=#FFFFFF>[12:34:56] a</color>\n" },
        { "warning", "<color=#FFEB04>* [12:34:56] a</color>\n" },
        { "error", "<color=#FF0000>** [12:34:56] a</color>\n" },
        { "system", "<color=#00FF00># a</color>\n" },
        { "input", "<color=#00FF00>>>> a</color>\n" },
        { "output", "<color=#00FFFF>= a\n= b\n</color>" },
        { "engine", "<color=#63C5FF>*** a</color>" },
        { "channel", "<color=#FFFFFF>[net][12:34:56] a</color>\n" },
        { "null", "<color=#00FFFF>= <null>\n</color>" },
    };

    [Theory]
    [MemberData(nameof(DisplayForms))]
    public void Messages_read_as_their_type_and_channel_say(string kind, string form)
    {
        using var w = new ConsoleWorld();
        var m = kind switch
        {
            "log" => Message.Log("a", (string?)null),
            "warning" => Message.Warning("a", null),
            "error" => Message.Error("a", null),
            "system" => Message.System("a"),
            "input" => Message.Input("a"),
            "output" => Message.Output("\na\r\nb\n"),
            "engine" => Message.Engine("a"),
            "channel" => Message.Log("a", "net"),
            _ => Message.Output(null),
        };
        Assert.Equal(form, m.ToGUIString());
    }

    [Fact]
    public void A_queue_keeps_the_newest_2001_messages_and_channels_keep_their_own()
    {
        using var w = new ConsoleWorld();
        Clear();
        // One message more than the queue holds, so exactly the oldest, m0, falls out.
        for (int i = 0; i < 2002; i++) Message.Log("m" + i, MessageType.NORMAL);
        // The channel line goes to a queue of its own: the main one still ends with m2001 and
        // loses nothing to it. It is logged as NET and found as net, so the case of a channel name
        // does not matter.
        Message.Log("x", "NET");
        var kept = MessagesOf();
        Assert.Equal(2001, kept.Count);
        Assert.EndsWith("] m1", kept[0].text);
        Assert.EndsWith("] m2001", kept[^1].text);
        Assert.Single(MessagesOf("net"));
    }

    [Fact]
    public void Channel_and_type_filters_pick_the_view_and_opening_resets_only_the_channel()
    {
        using var w = new ConsoleWorld();
        Clear();
        Log("loader line", "mvloader");
        LogWarning("warned", null);
        Log("plain", (string?)null);

        // The command mv, the short name and the mixed-case full name all lead to the channel
        // mvloader.
        foreach (var line in new[] { "mv", "show mv", "show MVLoader" })
        {
            w.Eval(line);
            Assert.Equal(["[mvloader][12:34:56] loader line"], w.Console.GetAllCurrentTypeMessages().Select(m => m.text));
        }

        // Sets the type filter to warnings while a channel is still chosen. Opening the window
        // then clears the channel but keeps the type, so only the warning is left in view.
        w.Eval(": 1");
        IsOpen = true;
        Assert.Equal("", w.Console.currentShowMessageCustom);
        Assert.Equal(["[12:34:56] warned"], w.Console.GetAllCurrentTypeMessages().Select(m => m.text));
        w.Eval(": 9");
        Assert.Empty(w.Console.GetAllCurrentTypeMessages());
    }

    [Fact]
    public void History_walks_back_and_forth_and_returns_to_the_text_being_typed()
    {
        var h = new History();
        // With nothing in the history the text being typed comes back unchanged.
        Assert.Equal("typing", h.Fetch("typing", true));
        h.Add("a");
        h.Add("b");
        Assert.Equal("b", h.Fetch("typing", true));
        Assert.Equal("a", h.Fetch("b", true));
        Assert.Equal("a", h.Fetch("a", true)); // past the oldest: the last shown stays
        Assert.Equal("b", h.Fetch("a", true)); // and the walk starts again from the newest
        Assert.Equal("b", h.Fetch("b", false)); // past the newest: the last shown stays
    }

    [Fact]
    public void Pages_are_cut_by_text_length_and_neighbouring_pages_share_a_message()
    {
        using var w = new ConsoleWorld();
        // The markup takes 26 characters, so the body has 974.
        Clear();
        // SYSTEM lines whose display texts are 1000 characters each.
        var body = new string('x', 1000 - "<color=#00FF00># </color>\n".Length);
        for (int i = 0; i < 25; i++) Log(body, MessageType.SYSTEM);
        // Opening lays out the newest page, and the queue was cleared before, so the 25 lines have
        // the indexes 0 to 24.
        IsOpen = true;
        var c = w.Console;
        Assert.Equal(25, c.maxMsgCount);
        Assert.Equal((15, 24), (c.beginMsgIndex, c.endMsgIndex)); // ten texts of 1000 pass 9999
        Assert.Equal(100, c.currentPersent);

        // Paging back makes the old first message, 15, the last one of the new page, and ten texts
        // ending there begin at 6.
        c.AddPage(-1);
        Assert.Equal((6, 15), (c.beginMsgIndex, c.endMsgIndex));
        Assert.False(c.needAutoToMax);
        // 15 of 24 is 62.5 percent, shown without its fraction.
        Assert.Equal(62, c.currentPersent);
        c.AddPage(-1);
        Assert.Equal((0, 9), (c.beginMsgIndex, c.endMsgIndex)); // reached the start: the page is laid from there
        c.AddPage(+1);
        Assert.Equal((9, 18), (c.beginMsgIndex, c.endMsgIndex));
        Assert.False(c.needAutoToMax);
        // Only 18 to 24 would be left, too few to fill a page, so the page is laid backwards from
        // the end.
        c.AddPage(+1);
        Assert.Equal((15, 24), (c.beginMsgIndex, c.endMsgIndex)); // the newest page again, followed from now on
        Assert.True(c.needAutoToMax);
    }

    [Fact]
    public void The_window_opens_with_the_key_runs_typed_commands_and_pages_with_the_brackets()
    {
        using var w = new ConsoleWorld();
        KeyInput.SetDown(HostKey.BackQuote, true);
        w.Frame();
        KeyInput.SetDown(HostKey.BackQuote, false);
        Assert.True(IsOpen);
        Assert.True(w.Host.Gui.HasFocus(InputFieldName));

        w.Host.Type("ech`o");
        // The x is typed and then taken away by Backspace, which leaves "echo hi".
        w.Host.Type(" hix", GuiKey.Backspace);
        Assert.Equal("echo hi", w.Console.InputText); // the console's own key is not text
        w.Host.Type("", GuiKey.Enter);
        Assert.Equal("", w.Console.InputText);
        // The line is logged even though no command named echo is registered in this world.
        Assert.Contains(MessagesOf(), m => m.type == MessageType.INPUT && m.text == "echo hi");

        w.Host.Type("", GuiKey.Up);
        Assert.Equal("", w.Console.InputText); // an unknown word never enters the history
        w.Host.Type("fps 1", GuiKey.Enter);
        w.Host.Type("", GuiKey.Up);
        // A known command does enter the history, so Up brings it back into the field.
        Assert.Equal("fps 1", w.Console.InputText);

        w.Frame();
        Assert.Contains(w.Host.Gui.Texts(), t => t.Contains("fps 1"));

        // Brackets page only while the field does not have the keyboard.
        w.Host.Click(new Vector2(10, 10));
        Assert.False(w.Host.Gui.WantsKeyboard);
        Assert.Equal("", w.Console.InputText); // leaving the field ends the edit
        // Thirty long lines make several pages; with a single page the bracket could not move the
        // end index.
        for (int i = 0; i < 30; i++) Log(new string('y', 1000), MessageType.SYSTEM);
        w.Frame();
        var end = w.Console.endMsgIndex;
        KeyInput.SetDown(HostKey.LeftBracket, true);
        w.Frame();
        KeyInput.SetDown(HostKey.LeftBracket, false);
        w.Frame();
        Assert.True(w.Console.endMsgIndex < end);

        KeyInput.SetDown(HostKey.BackQuote, true);
        w.Frame();
        Assert.False(IsOpen);
    }

    [Fact]
    public void A_tap_at_the_top_pages_back_on_the_left_and_forward_on_the_right()
    {
        using var w = new ConsoleWorld();
        Clear();
        for (int i = 0; i < 30; i++) Log(new string('y', 1000), MessageType.SYSTEM);
        IsOpen = true;
        w.Frame();
        w.Host.Gui.ClearFocus(); // with the keyboard in the input field, touches do not page
        // Neighbouring pages share a message, so after one page back the end must equal this
        // begin, and one page forward must restore this end.
        var (begin, end) = (w.Console.beginMsgIndex, w.Console.endMsgIndex);
        TouchInput.SetFinger(0, new Vector2(100, 1400)); // bottom-left pixels: the top tenth of a 1440 screen
        w.Frame();
        TouchInput.SetFinger(0, null);
        w.Frame();
        Assert.Equal(begin, w.Console.endMsgIndex);
        TouchInput.SetFinger(0, new Vector2(600, 1400));
        w.Frame();
        Assert.Equal(end, w.Console.endMsgIndex);
    }

    [Fact]
    public void Host_log_lines_arrive_as_engine_lines_also_from_other_threads()
    {
        using var w = new ConsoleWorld();
        Phalanx.Host.Diagnostics.HostLog.Error("on main");
        var t = new Thread(() => Phalanx.Host.Diagnostics.HostLog.Warning("from a worker"));
        t.Start();
        // Joining first makes sure the warning has been logged, so its absence in the next check
        // shows that it waits for the main thread and is not merely late.
        t.Join();
        Assert.DoesNotContain(MessagesOf(), m => m.text.Contains("from a worker"));
        // The step lets the main thread take over the lines logged elsewhere.
        w.Run.Step();
        var engine = MessagesOf().Where(m => m.type == MessageType.ENGINE).Select(m => m.text).ToList();
        Assert.Contains(engine, e => e.StartsWith("<i><color=#FF0000>on main</color></i>"));
        Assert.Contains(engine, e => e.StartsWith("<i><color=#FFEB04>from a worker</color></i>"));
    }

    [Fact]
    public void The_overlay_reads_the_real_frame_rate_even_at_time_scale_0()
    {
        using var w = new ConsoleWorld();
        // At time scale 0 the scaled clock stands still, so a rate of 30 can only come from real
        // frame time.
        w.Host.Clock.TimeScale = 0f;
        w.Eval("fps 2");
        Assert.True(w.Console.OverlayShown);
        // Until the first measurement is complete the overlay shows this placeholder.
        Assert.Equal("fps", w.Console.FpsText);
        for (int i = 0; i < 18; i++) w.Frame(); // a little over half a second of 1/30 s frames
        var lines = w.Console.FpsText.Split('\n');
        Assert.Equal("30", lines[0]);
        Assert.Equal(4, lines.Length);
        Assert.StartsWith("MEM(TOTAL):", lines[1]);
        Assert.StartsWith("MEM(MANAGED):", lines[3]);
        Assert.NotNull(w.Host.Gui.FindText(w.Console.FpsText));

        // Mode 2 shows the rate and three memory lines, mode 1 the rate alone, and mode 0 hides
        // the overlay.
        w.Eval("fps 1");
        for (int i = 0; i < 18; i++) w.Frame();
        Assert.Equal("30", w.Console.FpsText);
        w.Eval("fps 0");
        // A new frame is drawn before the check, because the texts of the last one would still be
        // found.
        w.Frame();
        Assert.False(w.Console.OverlayShown);
        Assert.Null(w.Host.Gui.FindText("30"));
    }

    [Fact]
    public void The_console_is_one_for_the_run_and_gone_for_good_once_destroyed()
    {
        using var w = new ConsoleWorld();
        Assert.Same(w.Console, Instance);
        Assert.Equal(ObjectName, w.Console.SceneObject.Name);
        // A second console component destroys itself within a step, and the first stays in charge.
        var copy = w.Host.CreateObject("copy").AddComponent<CMD_MobileConsole>();
        w.Run.Step();
        Assert.True(copy.IsDestroyed);
        Assert.False(w.Console.IsDestroyed);

        w.Host.DestroyImmediate(w.Console.SceneObject);
        Assert.Null(Instance);
        // Logging after the end returns null and does not bring up a new console.
        Assert.Null(Log("after", MessageType.NORMAL));
    }
}
