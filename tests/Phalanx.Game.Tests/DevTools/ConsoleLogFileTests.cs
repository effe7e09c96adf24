/*
 * Checks how the developer console copies its log lines to files. Most tests start the writer with
 * runThread: false and call WriteOnce themselves, so each turn happens at a known point; the last
 * test runs the real thread against a real folder. A line goes from Log into a bounded queue,
 * WriteOnce moves it to the current file, and a step of the main loop opens the next file once the
 * limit is reached. DataFolder is shared state, so each test resets it in a finally block.
 */
using System.Text;
using Phalanx.Game.DevTools;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Platform;
using static Phalanx.Game.DevTools.CMD_MobileConsole;

namespace Phalanx.Game.Tests.DevTools;

public class ConsoleLogFileTests
{
    /// <summary>Log files kept in memory by path; a file can be told to fail on its next write.</summary>
    private sealed class Files
    {
        public readonly Dictionary<string, StringBuilder> Written = new();
        public readonly List<string> Opened = new();
        public bool FailOpen;
        public bool FailWrite;

        /// <summary>
        /// OpenLogFile is static on the console, so a Files must be created before
        /// StartAsyncWriteLog opens the first log.
        /// </summary>
        public Files() => OpenLogFile = Open;

        private Writer Open(string path)
        {
            if (FailOpen) throw new UnauthorizedAccessException("read-only folder");
            Opened.Add(Path.GetFileName(path));
            if (!Written.TryGetValue(path, out var sb)) Written[path] = sb = new StringBuilder();
            return new Writer(sb, this);
        }

        /// <summary>
        /// Files are numbered in the order they were first opened. Text goes straight into the
        /// builder, so it can be read while the writer is still open.
        /// </summary>
        public string[] Lines(int file) => Written.Values.ElementAt(file).ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

        private sealed class Writer(StringBuilder sb, Files owner) : StringWriter(sb)
        {
            public override void Write(string? value)
            {
                // Throws before the base call, so a failed write leaves nothing of the text
                // behind.
                if (owner.FailWrite) throw new IOException("disk full");
                base.Write(value);
            }
        }
    }

    private static ConsoleWorld World(out Files files)
    {
        var w = new ConsoleWorld();
        DataFolder.Current = new DataFolder(Path.Combine(Path.GetTempPath(), "phalanx-log-" + Guid.NewGuid().ToString("N")));
        files = new Files();
        return w;
    }

    [Fact]
    public void The_writer_takes_ten_texts_a_turn_and_names_files_by_the_time()
    {
        using var w = World(out var files);
        try
        {
            w.Console.StartAsyncWriteLog(runThread: false);
            Assert.Equal(["2026-03-10-12-34-56.log"], files.Opened);
            // 25 texts at ten a turn give 10, 20 and 25 lines; the fourth turn finds the queue
            // empty and adds nothing.
            for (int i = 0; i < 25; i++) Log("t" + i, MessageType.NORMAL);
            var written = new List<int>();
            for (int turn = 0; turn < 4; turn++)
            {
                w.Console.WriteOnce();
                written.Add(files.Lines(0).Length);
            }
            Assert.Equal([10, 20, 25, 25], written);
            Assert.Equal("[12:34:56] t0", files.Lines(0)[0]);
            Assert.Equal("已经开始异步写入Log了", w.Eval("log"));
        }
        finally { Cleanup(); }
    }

    [Fact]
    public void After_the_set_number_of_written_texts_the_next_go_to_a_new_file()
    {
        using var w = World(out var files);
        try
        {
            // Two turns of ten reach this limit exactly, which leaves 5 of the 25 texts for the
            // next file.
            maxLinesForAsyncRecord = 20;
            w.Console.StartAsyncWriteLog(runThread: false);
            for (int i = 0; i < 25; i++) Log("t" + i, MessageType.NORMAL);
            w.Console.WriteOnce();
            w.Console.WriteOnce();
            // The file name carries the time, so a minute's move gives the second file a name of
            // its own.
            w.LocalNow = w.LocalNow.AddMinutes(1);
            w.Run.Step(); // the roll happens on the main thread between the writer's turns
            w.Console.WriteOnce();
            Assert.Equal(["2026-03-10-12-34-56.log", "2026-03-10-12-35-56.log"], files.Opened);
            Assert.Equal(20, files.Lines(0).Length);
            Assert.Equal(5, files.Lines(1).Length);
        }
        finally { Cleanup(); }
    }

    [Fact]
    public void The_file_queue_is_bounded_and_says_how_many_texts_it_dropped()
    {
        using var w = World(out var files);
        try
        {
            maxQueuedForFile = 5;
            w.Console.StartAsyncWriteLog(runThread: false);
            // Eight texts into five places push out the oldest three, t0 to t2. The file then gets
            // one notice and five texts, six lines in all.
            for (int i = 0; i < 8; i++) Log("t" + i, MessageType.NORMAL);
            Assert.Equal(5, w.Console.QueuedForFile);
            w.Console.WriteOnce();
            var lines = files.Lines(0);
            Assert.Equal("[3 log lines were dropped: the writer fell behind]", lines[0]);
            Assert.EndsWith("] t3", lines[1]);
            Assert.Equal(6, lines.Length);
        }
        finally { Cleanup(); }
    }

    [Fact]
    public void A_file_that_cannot_be_opened_or_written_is_a_warning_and_logging_goes_on()
    {
        using var w = World(out var files);
        try
        {
            files.FailOpen = true;
            w.Console.StartAsyncWriteLog(runThread: false);
            Assert.Contains(w.Log, l => l.Level == LogLevel.Warning && l.Text == "CreateNewLogFile exception:read-only folder");
            Assert.Null(w.Console.CurrentLogPath);
            // With no file open, a turn must neither throw nor create one.
            Log("dropped without a file", MessageType.NORMAL);
            w.Console.WriteOnce();
            Assert.Empty(files.Written);

            // The next roll opens a file again; a write that fails closes it with one warning.
            files.FailOpen = false;
            // With the limit at 1 the next step opens a new file, although no text has reached a
            // file yet.
            maxLinesForAsyncRecord = 1;
            w.Run.Step();
            Assert.NotNull(w.Console.CurrentLogPath);
            files.FailWrite = true;
            Log("fails", MessageType.NORMAL);
            w.Console.WriteOnce();
            Assert.Null(w.Console.CurrentLogPath);
            Assert.Single(w.Log, l => l.Text.StartsWith("The log file could not be written"));
            // The failed file is already closed, so this text brings no second warning, and the
            // writer still counts as running.
            Log("after the failure", MessageType.NORMAL);
            w.Console.WriteOnce();
            Assert.Single(w.Log, l => l.Text.StartsWith("The log file could not be written"));
            Assert.True(w.Console.IsAsyncWritingLog);
        }
        finally { Cleanup(); }
    }

    [Fact]
    public void The_log_command_starts_the_writer_thread_and_destroying_the_console_stops_it()
    {
        using var w = new ConsoleWorld();
        var dir = Path.Combine(Path.GetTempPath(), "phalanx-log-" + Guid.NewGuid().ToString("N"));
        DataFolder.Current = new DataFolder(dir);
        try
        {
            Assert.Equal("开始异步写入Log", w.Eval("log"));
            // Fetched now, because FindThread goes through Instance, which is null once the
            // console is destroyed.
            var writer = FindThread("LogThread");
            Log("to the real file", MessageType.NORMAL);
            var file = Assert.Single(Directory.GetFiles(Path.Combine(dir, "Log")));
            // The writer runs on its own; wait (generously) until the line is on disk.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!ReadShared(file).Contains("to the real file") && DateTime.UtcNow < until) Thread.Sleep(20);
            Assert.Contains("to the real file", ReadShared(file));

            w.Host.DestroyImmediate(w.Console.SceneObject);
            Assert.False(w.Console.IsAsyncWritingLog);
            Assert.False(writer?.IsAlive ?? false);
        }
        finally
        {
            DataFolder.Reset();
            // A missing folder also raises a kind of IOException; swallowing it keeps the cleanup
            // from hiding the test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static void Cleanup()
    {
        // Read before Reset, while Current is still the test's own folder.
        var root = DataFolder.Current.Root;
        DataFolder.Reset();
        try { if (Directory.Exists(root)) Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Reads the private field logThread by reflection, so renaming that field makes this return
    /// null, as does a thread with another name.
    /// </summary>
    private static Thread? FindThread(string name) =>
        typeof(CMD_MobileConsole).GetField("logThread", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)
            ?.GetValue(Instance) is Thread t && t.Name == name ? t : null;

    /// <summary>
    /// The log is read while its writer may still hold it open for writing, so the reader has to
    /// share write access or the open could fail.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}
