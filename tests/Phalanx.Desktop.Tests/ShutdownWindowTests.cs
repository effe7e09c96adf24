/*
 * Starts the built desktop program as a separate process and judges it from outside: by exit code,
 * gathered output, the save database and the listening port. Short runs go through
 * DesktopProgram.Run, which returns the code and text; a game that must stay alive is held by
 * GameProcess, which collects output on background threads while the test polls it. The signal
 * test needs its steps in order: server up, start-up finished, first save seen, signal sent, then
 * the traces of a clean end.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Phalanx.Desktop.Tests;

/// <summary>The real desktop program as its own process: how it starts on a data folder and how it ends.</summary>
public sealed partial class ShutdownWindowTests : IClassFixture<XServer>, IDisposable
{
    private readonly XServer x;
    private readonly ITestOutputHelper output;
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("phalanx-shutdown-");

    public ShutdownWindowTests(XServer x, ITestOutputHelper output)
    {
        this.x = x;
        this.output = output;
    }

    public void Dispose()
    {
        try { dir.Delete(recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void A_blank_data_folder_is_refused_with_a_message(string name)
    {
        // The screenshot path only completes the arguments: the program must stop with code 3
        // before it draws.
        var (code, text) = DesktopProgram.Run(x, "--data", name, "--frames", "1", "--screenshot", Path.Combine(dir.FullName, "never.png"));
        Assert.True(code == 3, $"exit code {code}:\n{text}");
        Assert.Contains("cannot be used", text);
        Assert.DoesNotContain("Unhandled exception", text);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_stops()
    {
        var data = Path.Combine(dir.FullName, "shared");
        using var first = GameProcess.Start(x, data);
        // The second copy starts only after the first one's server line, so there is no race over
        // which of them holds the folder.
        first.WaitFor(ListensOn(), "the first copy's server");

        var (code, text) = DesktopProgram.Run(x, "--data", data, "--frames", "1", "--screenshot", Path.Combine(dir.FullName, "second.png"));
        Assert.True(code == 4, $"exit code {code}:\n{text}");
        Assert.Contains("Another copy of the game is already using the data folder", text);
        Assert.False(first.HasExited, "the first copy plays on");

        // Another folder is another player: a copy there starts.
        var (other, otherText) = DesktopProgram.Run(x, "--data", Path.Combine(dir.FullName, "other"), "--frames", "2", "--screenshot", Path.Combine(dir.FullName, "other.png"));
        Assert.True(other == 0, $"exit code {other}:\n{otherText}");
    }

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)] // SIGINT
    public void A_shutdown_signal_saves_closes_the_server_and_ends_the_game(int signal)
    {
        var data = Path.Combine(dir.FullName, "signal" + signal);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), """{ "logging": true }""");
        using var game = GameProcess.Start(x, data);
        // The port is read from the program's own output, as the test does not choose it.
        var port = int.Parse(ListensOn().Match(game.WaitFor(ListensOn(), "the built-in server")).Groups[1].Value);
        game.TapUntil("Start-up finished", TimeSpan.FromSeconds(90));
        // The new account is written in a frame soon after the hand-over.
        long before = 0;
        // SavedTime gives 0 for "not yet", so the loop asks every 100 ms until a real time appears
        // or 30 s are over.
        for (var until = DateTime.UtcNow.AddSeconds(30); before == 0 && DateTime.UtcNow < until; Thread.Sleep(100)) before = SavedTime(data);
        Assert.True(before > 0, "start-up saved the new account:\n" + game.Output);
        // The calendar runs on real time: a save after this pause is a later one.
        Thread.Sleep(1500);

        var watch = Stopwatch.StartNew();
        // The call returns 0 when the signal was sent; it says nothing about how the game takes
        // it.
        Assert.Equal(0, kill(game.Id, signal));
        var ended = game.WaitForExit(TimeSpan.FromSeconds(10));
        watch.Stop();
        output.WriteLine($"signal {signal}: the game ended {watch.Elapsed.TotalSeconds:F2} s after it");
        Assert.True(ended, "the game ends within 10 s of the signal:\n" + game.Output);
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{game.Output}");
        Assert.Contains("The game was saved at close.", game.Output);
        Assert.True(SavedTime(data) > before, "the close wrote the save once more");
        // SQLite deletes its rollback journal when a transaction ends, so one left behind would
        // mean a write that was cut off.
        Assert.False(File.Exists(Path.Combine(data, "prefs.db-journal")), "the store closed cleanly");
        Assert.Contains($"stopped listening on http://127.0.0.1:{port}/", game.Output);
        Assert.False(Listening(port, game.Id), $"the game's process still listens on port {port}");
    }

    /// <summary>Whether a process listens on the port: any, when nothing else can be told, or <paramref name="pid"/>
    /// itself (another program may take the port the moment the game lets it go).</summary>
    private static bool Listening(int port, int pid)
    {
        using (var client = new TcpClient())
        {
            // A refused connection settles it: nobody listens. Only when someone answers is the
            // owner looked up.
            try { client.Connect("127.0.0.1", port); }
            catch (SocketException) { return false; }
        }
        var psi = new ProcessStartInfo("ss", $"-Hltnp sport = :{port}") { RedirectStandardOutput = true, UseShellExecute = false };
        try
        {
            using var ss = Process.Start(psi)!;
            var owners = ss.StandardOutput.ReadToEnd();
            ss.WaitForExit();
            // The comma closes the number, so that looking for pid 12 does not match "pid=123,".
            return owners.Contains($"pid={pid},", StringComparison.Ordinal);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // The ss tool is not installed, so the successful connection is all there is to go by.
            return true;
        }
    }

    /// <summary>
    /// Called directly because Process.Kill sends SIGKILL on Unix, which a program cannot handle
    /// and so could not save on.
    /// </summary>
    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);

    /// <summary>
    /// Group 1 is the port; the signal test parses it.
    /// </summary>
    [GeneratedRegex(@"built-in game server listens on http://127\.0\.0\.1:(\d+)/")]
    private static partial Regex ListensOn();

    /// <summary>The save's last write time; 0 while there is none, or while the running game holds the file for a write.</summary>
    private static long SavedTime(string data)
    {
        // Opening a missing file read-only, a table not yet created and a locked database all
        // raise SqliteException, and all mean "ask again" to the polling caller.
        try { return ReadSavedTime(data); }
        catch (SqliteException) { return 0; }
    }

    private static long ReadSavedTime(string data)
    {
        // Read-only keeps the test from creating the file before the game does; without pooling,
        // disposing really closes the file and leaves no handle on the game's database.
        using var c = new SqliteConnection($"Data Source={Path.Combine(data, "prefs.db")};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'Account_OutGameTime'";
        // The time is stored as text. A missing row or text that is not a number gives 0, the same
        // as no save.
        return cmd.ExecuteScalar() is string s && long.TryParse(s, out var v) ? v : 0;
    }

    /// <summary>The desktop program left running, its output gathered as it comes.</summary>
    private sealed class GameProcess : IDisposable
    {
        private readonly Process process;
        /// <summary>
        /// Also serves as the lock: the process's reader threads append to it while the test thread
        /// reads.
        /// </summary>
        private readonly StringBuilder text = new();
        private readonly XServer x;

        private GameProcess(Process process, XServer x)
        {
            this.process = process;
            this.x = x;
        }

        public int Id => process.Id;
        public bool HasExited => process.HasExited;
        public int ExitCode => process.ExitCode;

        public string Output
        {
            get { lock (text) return text.ToString(); }
        }

        public static GameProcess Start(XServer x, string data)
        {
            if (x.Problem != null) Assert.Fail(x.Problem);
            var dll = Path.Combine(AppContext.BaseDirectory, "Phalanx.Desktop.dll");
            // The dotnet command line sets DOTNET_HOST_PATH, so the game runs on the same host as
            // the tests; otherwise dotnet is looked up on the path.
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add("--data");
            psi.ArgumentList.Add(data);
            psi.Environment["DISPLAY"] = x.Display;
            var game = new GameProcess(Process.Start(psi)!, x);
            // Both handlers are attached before reading begins, so no early line is lost. Reading
            // both streams all the time also keeps the game from blocking on a full pipe.
            game.process.OutputDataReceived += (_, e) => game.Add(e.Data);
            game.process.ErrorDataReceived += (_, e) => game.Add(e.Data);
            game.process.BeginOutputReadLine();
            game.process.BeginErrorReadLine();
            return game;
        }

        private void Add(string? line)
        {
            // A null line marks the end of a stream.
            if (line == null) return;
            lock (text) text.AppendLine(line);
        }

        /// <summary>Waits for a line of output; the whole output so far once it came.</summary>
        public string WaitFor(Regex line, string what)
        {
            var until = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < until)
            {
                if (line.IsMatch(Output)) return Output;
                // A game that has ended will print nothing more, so the wait stops early and the
                // failure shows what it did print.
                if (process.HasExited) break;
                Thread.Sleep(50);
            }
            Assert.Fail($"No sign of {what}:\n{Output}");
            // Assert.Fail throws, so this line only satisfies the compiler.
            return "";
        }

        /// <summary>Taps the middle of the window until the output shows <paramref name="line"/>.</summary>
        public void TapUntil(string line, TimeSpan limit)
        {
            var until = DateTime.UtcNow + limit;
            while (DateTime.UtcNow < until && !process.HasExited)
            {
                // Looked at before each tap, so no further tap lands on the game once the line is
                // seen.
                if (Output.Contains(line, StringComparison.Ordinal)) return;
                Tap();
                Thread.Sleep(700);
            }
            Assert.Fail($"No '{line}' after tapping:\n{Output}");
        }

        private void Tap()
        {
            // The search prints one window id per line and the first is used.
            var window = Xdotool("search", "--onlyvisible", "--pid", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
            // No window yet: the next try comes soon.
            if (window.Length == 0) return;
            // The button is held for 0.1 s so that the game can see it down in a frame before it
            // goes up.
            Xdotool("windowfocus", "--sync", window, "mousemove", "--window", window, "180", "360", "mousedown", "1", "sleep", "0.1", "mouseup", "1");
        }

        private string Xdotool(params string[] args) => Tests.Xdotool.Run(x.Display, args);

        public bool WaitForExit(TimeSpan limit)
        {
            if (!process.WaitForExit(limit)) return false;
            // The timed wait can return before the redirected output has been fully delivered;
            // this second call waits for the rest, so Output is complete for the assertions.
            process.WaitForExit();
            return true;
        }

        public void Dispose()
        {
            // A test that failed midway leaves the game running; it is killed with its children so
            // that it does not keep the data folder or port.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
            process.Dispose();
        }
    }
}
