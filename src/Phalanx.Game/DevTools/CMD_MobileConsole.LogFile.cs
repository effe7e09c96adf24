using System.Globalization;
using System.Text;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Platform;

namespace Phalanx.Game.DevTools;

public sealed partial class CMD_MobileConsole
{
    /// <summary>Texts waiting for the file beyond this many push the oldest out, so a stalled disk never eats the memory.</summary>
    public static int maxQueuedForFile { get => S.MaxQueuedForFile; set => S.MaxQueuedForFile = value; }
    public const int BatchSize = 10;
    public const int WriterPauseMs = 150;

    /// <summary>Opens a log file for appending; tests put a failing or in-memory writer here.</summary>
    public static Func<string, TextWriter> OpenLogFile { get => S.OpenLogFile; set => S.OpenLogFile = value; }

    private static StreamWriter DefaultOpenLogFile(string path) =>
        new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));

    private readonly Queue<string> LogQueue = new();
    private readonly object thisLock = new();
    private TextWriter? streamWrite;
    private Thread? logThread;
    private volatile bool stopWriter;
    private int asyncWriteCounter;
    private volatile bool isAsyncWritingLog;
    private bool writerStopped;
    private string _logBuff = "";
    private int droppedForFile;
    private string? currentLogPath;

    public bool IsAsyncWritingLog => isAsyncWritingLog;

    /// <summary>The file written now, or null while none is open.</summary>
    public string? CurrentLogPath { get { lock (thisLock) return streamWrite != null ? currentLogPath : null; } }

    public int QueuedForFile { get { lock (thisLock) return LogQueue.Count; } }

    public static string logFolder => DataFolder.Current.LogFolder;

    public static string logPath => Path.Combine(logFolder, Now().ToString("yyyy-MM-dd-HH-mm-ss", CultureInfo.InvariantCulture) + ".log");

    private string? CMDStartAsyncLoging(string[] args)
    {
        if (isAsyncWritingLog) return LogRunning;
        StartAsyncWriteLog();
        return LogStarted;
    }

    /// <summary>Opens a file and starts the writer thread; <paramref name="runThread"/> false leaves the writing to
    /// <see cref="WriteOnce"/> (tests step the writer by hand).</summary>
    public void StartAsyncWriteLog(bool runThread = true)
    {
        if (isAsyncWritingLog || writerStopped) return;
        lock (thisLock) CreateNewLogFile();
        stopWriter = false;
        isAsyncWritingLog = true;
        if (!runThread) return;
        // The writer reads its limits from the console's run, not from whatever run its thread would inherit.
        var run = Host.Context;
        logThread = new Thread(() =>
        {
            using var entered = run.Enter();
            RunningAsyncWritingLog();
        })
        {
            Name = "LogThread",
            Priority = ThreadPriority.Lowest,
            // A writer still asleep never keeps the program from ending.
            IsBackground = true,
        };
        logThread.Start();
    }

    public void AddToAsyncWriteBuff(string text)
    {
        lock (thisLock)
        {
            if (LogQueue.Count >= maxQueuedForFile)
            {
                LogQueue.Dequeue();
                droppedForFile++;
            }
            LogQueue.Enqueue(text);
        }
    }

    /// <summary>Takes up to ten waiting texts into the batch; a note of texts pushed out by a full queue goes first.</summary>
    public string logBuff
    {
        get
        {
            lock (thisLock)
            {
                var sb = new StringBuilder(_logBuff);
                if (droppedForFile > 0)
                {
                    sb.Append('[').Append(droppedForFile.ToString(CultureInfo.InvariantCulture)).Append(" log lines were dropped: the writer fell behind]\n");
                    droppedForFile = 0;
                }
                for (int i = 0; i < BatchSize && LogQueue.Count > 0; i++)
                {
                    sb.Append(LogQueue.Dequeue()).Append('\n');
                    asyncWriteCounter++;
                }
                _logBuff = sb.ToString();
                return _logBuff;
            }
        }
    }

    /// <summary>One turn of the writer: takes a batch and writes it. A failing file is closed with one warning and the
    /// batches after it are dropped until the next roll opens a new one; nothing here ever throws.</summary>
    public int WriteOnce()
    {
        var batch = logBuff;
        if (batch.Length == 0) return 0;
        string? failure = null;
        lock (thisLock)
        {
            try
            {
                if (streamWrite != null)
                {
                    streamWrite.Write(batch);
                    streamWrite.Flush();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
                failure = e.Message;
                CloseFile();
            }
            _logBuff = "";
        }
        // Outside the lock: the warning comes back through the console as a queued text.
        if (failure != null) HostLog.Warning("The log file could not be written and was closed: " + failure);
        return batch.Length;
    }

    private void RunningAsyncWritingLog()
    {
        while (!stopWriter)
        {
            try
            {
                WriteOnce();
            }
            catch (Exception e)
            {
                // The writer never takes the program down, whatever a sink or a file does.
                try { HostLog.Warning("The log writer met an error: " + e.Message); } catch { }
            }
            for (int waited = 0; waited < WriterPauseMs && !stopWriter; waited += 10) Thread.Sleep(10);
        }
    }

    /// <summary>Closes the open file and opens one named by the current time. Call under <c>thisLock</c>.</summary>
    public void CreateNewLogFile()
    {
        CloseFile();
        try
        {
            Directory.CreateDirectory(logFolder);
            var path = logPath;
            streamWrite = OpenLogFile(path);
            currentLogPath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            streamWrite = null;
            currentLogPath = null;
            HostLog.Warning("CreateNewLogFile exception:" + e.Message);
        }
    }

    private void CloseFile()
    {
        var w = streamWrite;
        streamWrite = null;
        if (w == null) return;
        try
        {
            w.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException) { }
        try
        {
            w.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException) { }
    }

    /// <summary>Every 20000 written texts the writer moves to a new file (main thread, between the writer's turns).</summary>
    private void RollLogFile()
    {
        if (!isAsyncWritingLog) return;
        lock (thisLock)
        {
            if (asyncWriteCounter < maxLinesForAsyncRecord) return;
            asyncWriteCounter = 0;
            CreateNewLogFile();
        }
    }

    /// <summary>Stops the writer and waits for it, then closes the file and drops what still waits. It never restarts.</summary>
    public void StopAsyncWriteLog()
    {
        if (!isAsyncWritingLog) return;
        stopWriter = true;
        var t = logThread;
        logThread = null;
        if (t != null && t != Thread.CurrentThread) t.Join(TimeSpan.FromSeconds(2));
        lock (thisLock)
        {
            CloseFile();
            LogQueue.Clear();
            _logBuff = "";
            isAsyncWritingLog = false;
            writerStopped = true;
        }
    }
}
