/*
 * Takes in log lines and typed commands, and decides which messages the console window shows. A
 * logged message is stored by its factory, then LogMessage updates the open window and feeds the
 * log file; a typed line goes through ProcessInput and EvalInputString to a handler in the command
 * table, whose result is logged as the answer. The window works on a snapshot of one queue, and
 * RefreshView has to renew it before page bounds are computed. Tick drains lines from other
 * threads, reads keys and touches, rolls the log file and rebuilds the page text when it is
 * flagged as stale.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Phalanx.Game.Progression;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Platform;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Phalanx.Protocol;

namespace Phalanx.Game.DevTools;

/// <summary>
/// The in-game developer console: keeps every console and host log line in bounded queues, shows them page by page
/// over the top of the screen, runs typed commands, writes the lines to log files on its own thread and shows a
/// frame-rate overlay. The backquote key opens and closes it on the desktop.
/// </summary>
public sealed partial class CMD_MobileConsole : Component
{
    public const string ObjectName = "(singleton) Morvane.Debuger.CMD_MobileConsole";
    public const string InputFieldName = "inputText";
    /// <summary>A page holds display texts up to this many characters (the one that crosses it included).</summary>
    public const int PageChars = 9999;

    /// <summary>What the console keeps for its run (its instance, switches, limits and queued lines).</summary>
    private sealed class Shared
    {
        public CMD_MobileConsole? Instance;
        /// <summary>
        /// Quitting is set when the console is destroyed and nothing here clears it, which is why
        /// Instance stays null after that. BindEngineLog is read once, in Init, so changing it
        /// later neither attaches nor detaches the host log.
        /// </summary>
        public bool Quitting, IsOpen, BindEngineLog = true;
        public Action<CMD_MobileConsole>? InitCommands;
        public Func<DateTime> Now = static () => DateTime.Now;
        public Func<string, TextWriter> OpenLogFile = DefaultOpenLogFile;
        public int MaxLinesForDisplay = 2000, MaxLinesForAsyncRecord = 20000, MaxQueuedForFile = 20000;
        public readonly Queue<Message> Messages = new();
        public readonly Dictionary<string, Queue<Message>> CustomQueues = new();
    }

    private static readonly Phalanx.Host.Scene.HostState<Shared> shared = new();
    private static Shared S => shared.Value;

    public static bool isNeedBindEngineLog { get => S.BindEngineLog; set => S.BindEngineLog = value; }

    /// <summary>
    /// Ordinal keys make commands case-sensitive: 'FPS' does not find 'fps'. Both tables and
    /// cmdOrder hold the same words and must change together, because the help walks cmdOrder and
    /// looks each description up by its word.
    /// </summary>
    private readonly Dictionary<string, Func<string[], object?>> _cmdTable = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _cmdTableDiscribes = new(StringComparer.Ordinal);
    private readonly List<string> cmdOrder = new();
    private readonly History _history = new();

    /// <summary>
    /// First and last message of the page, both inclusive, as positions in view; they are only
    /// meaningful for the snapshot RefreshView last took.
    /// </summary>
    public int beginMsgIndex;
    public int endMsgIndex;
    public int maxMsgCount = 1;
    /// <summary>
    /// True while the window follows the newest line. Paging back clears it, and paging forward to
    /// the last page sets it again.
    /// </summary>
    public bool needAutoToMax = true;
    public bool isNeedRefreshContent = true;
    public int currentShowMessageType = -1;
    public string currentShowMessageCustom = "";
    public bool isInit;
    public int fpsMode;
    public FPSCounter fps = new();
    public MemoryCounter memoryCounter = new();

    /// <summary>Runs at set-up with the console, to add commands.</summary>
    public static Action<CMD_MobileConsole>? delegateInitCMD { get => S.InitCommands; set => S.InitCommands = value; }

    private List<Message> view = new();
    private bool windowBuilt;
    private string contentText = "";
    private string pageLabel = "0%";
    private string inputText = "";
    private bool inputFocusedBefore;
    private Vector2 scroll;
    private bool scrollToEnd;
    /// <summary>
    /// Id of the thread that ran Init; host log lines from other threads are parked in
    /// offThreadLines until Tick.
    /// </summary>
    private int mainThread;
    private Action<LogLevel, string>? logSink;
    private readonly ConcurrentQueue<(LogLevel, string)> offThreadLines = new();
    /// <summary>
    /// Raised before a line is queued and lowered after it is taken, so it never falls below the
    /// real number waiting.
    /// </summary>
    private int offThreadCount;
    private double lastPassTime = double.NaN;
    private string fpsText = "fps";

    /// <summary>The console; made (and set up) on first use, null for good once it has been destroyed.</summary>
    public static CMD_MobileConsole? Instance
    {
        get
        {
            if (S.Quitting) return null;
            lock (_lock)
            {
                if (S.Instance != null && !S.Instance.IsDestroyed) return S.Instance;
                if (!SceneHost.HasCurrent) return null;
                var host = SceneHost.Current;
                var obj = host.CreateObject(ObjectName);
                host.DontDestroyOnLoad(obj);
                // Assigned before Init, so that a command callback which asks for Instance gets
                // this console instead of making a second one.
                S.Instance = obj.AddComponent<CMD_MobileConsole>();
                S.Instance.Init();
                return S.Instance;
            }
        }
    }

    public static bool IsOpen
    {
        get => S.IsOpen;
        set => Instance?.SetOpen(value);
    }

    /// <summary>The console exists (without making it).</summary>
    public static bool Exists => S.Instance != null && !S.Instance.IsDestroyed;

    // ----- the static front -----

    public static Message? Log(object? message, MessageType messageType) => Instance is { } c ? c.LogMessage(Message.Log(message, messageType)) : null;
    /// <summary>
    /// Instance is asked before the message is made, so with no console nothing is stored and the
    /// caller gets null.
    /// </summary>
    public static Message? Log(object? message, string? customType) => Instance is { } c ? c.LogMessage(Message.Log(message, customType)) : null;
    public static Message? Log(object? message, string? customType, Color col) => Instance is { } c ? c.LogMessage(Message.Log(message, customType, col)) : null;
    public static Message? LogWarning(object? message, string? customType) => Instance is { } c ? c.LogMessage(Message.Warning(message, customType)) : null;
    public static Message? LogError(object? message, string? customType) => Instance is { } c ? c.LogMessage(Message.Error(message, customType)) : null;

    public static void Clear()
    {
        if (Instance is not { } c) return;
        ClearQueues();
        c.RefreshView();
        c.isNeedRefreshContent = true;
    }

    public static void RegisterCommand(string commandString, Func<string[], object?> commandCallback, string CMD_Discribes) =>
        Instance?.RegisterCommandCallback(commandString, commandCallback, CMD_Discribes);

    public static void UnRegisterCommand(string commandString) => Instance?.UnRegisterCommandCallback(commandString);

    public void RegisterCommandCallback(string word, Func<string[], object?> handler, string description)
    {
        try
        {
            // The first registration of a word wins and a later one is ignored without notice. A
            // null word makes the lookup throw an ArgumentNullException, which the catch turns
            // into a logged error.
            if (_cmdTable.ContainsKey(word)) return;
            _cmdTable.Add(word, handler);
            _cmdTableDiscribes.Add(word, description);
            cmdOrder.Add(word);
        }
        catch (Exception e) when (e is ArgumentException)
        {
            HostLog.Error(e.Message);
        }
    }

    public void UnRegisterCommandCallback(string word)
    {
        _cmdTable.Remove(word);
        _cmdTableDiscribes.Remove(word);
        cmdOrder.Remove(word);
    }

    public IReadOnlyList<string> Commands => cmdOrder;

    /// <summary>The console's own commands, in the order the help lists them.</summary>
    public static readonly (string Word, string Description)[] Builtins =
    [
        ("clear", "清除调试信息[Clear All Log]"),
        ("sys", "显示系统信息[Show System Info]"),
        ("?", "显示可用命令[Show All CMD]"),
        (":", "控制显示的消息类型[Control Show Log Type](-1:all,0:normal,1:warn,2:error,3:system,4:input,5:output,6:enginelog)"),
        ("show", "控制显示自定义消息，默认不显示[Control Show Custom Log Type]"),
        ("fps", "控制显示FPS，0表示不显示,1表示显示fps,2表示也显示fps&内存[Fps Conrtol]"),
        ("mem", "打印当前内存占用列表[Memory Detail Show]"),
        ("log", "开启异步写入Log文件"),
        ("net", "显示网络信息"),
        ("mv", "显示Loader资源管理信息"),
    ];

    public const string HelpTitle = "可用命令列表: ";
    public const string HelpHint = "PC端：数字键左边~键开关、[键←翻页，]键→翻页";
    public const string BadArgument = "参数不正确";
    public const string BadChannel = "参数不正确，请传入一个自定义消息类型";
    public const string FpsUsage = "请输入fps 1打开或者fps 0关闭";
    public const string LogRunning = "已经开始异步写入Log了";
    public const string LogStarted = "开始异步写入Log";

    /// <summary>Every fixed text the developer tools draw, so that a font can carry their glyphs.</summary>
    public static IEnumerable<string> FixedTexts() =>
        Builtins.Select(b => b.Description).Concat([HelpTitle, HelpHint, BadArgument, BadChannel, FpsUsage, LogRunning, LogStarted, CommondUI.SkipGuideLabel]);

    /// <summary>
    /// The last arm serves 'mv', but also any word added to Builtins without an arm of its own.
    /// </summary>
    private Func<string[], object?> BuiltinHandler(string word) => word switch
    {
        "clear" => CMDClear,
        "sys" => CMDSystemInfo,
        "?" => CMDHelp,
        ":" => CMDShowMessageType,
        "show" => CMDShowCustomMessage,
        "fps" => CMDShowFPS,
        "mem" => CMDShowMemory,
        "log" => CMDStartAsyncLoging,
        "net" => CMDShowNetMessage,
        _ => CMDShowLoaderMessage,
    };

    // ----- set-up and lifetime -----

    private void Init()
    {
        if (isInit) return;
        isInit = true;
        mainThread = Environment.CurrentManagedThreadId;
        fps = new FPSCounter();
        memoryCounter = new MemoryCounter();
        LogMessage(Message.System("Morvane Console\nEnter> '?' For Help"));
        // Built-ins go in before the delegate runs, so the help lists them first and a delegate
        // registering the same word does not replace them.
        foreach (var (word, description) in Builtins) RegisterCommandCallback(word, BuiltinHandler(word), description);
        delegateInitCMD?.Invoke(this);
        if (isNeedBindEngineLog)
        {
            logSink = HandleEngineLog;
            HostLog.AddSink(logSink);
        }
    }

    private void Unbind()
    {
        if (logSink != null) HostLog.RemoveSink(logSink);
        logSink = null;
    }

    protected override void OnStart()
    {
        // Only the console made through Instance lives on; a copy placed in a scene goes away.
        if (S.Instance == this) Host.DontDestroyOnLoad(SceneObject);
        else Host.Destroy(SceneObject);
    }

    protected override void OnDestroyed()
    {
        if (S.Instance != this) return;
        // Set first, so that anything asking for Instance during the rest of the shutdown gets
        // null instead of a new console. The sink is removed before the writer is stopped, a step
        // that can wait up to two seconds for its thread.
        S.Quitting = true;
        S.Instance = null;
        S.IsOpen = false;
        Unbind();
        StopAsyncWriteLog();
    }

    // ----- intake -----

    private void HandleEngineLog(LogLevel level, string message)
    {
        // Counting first and undoing it on refusal keeps several threads within the limit without
        // a lock: with 2000 lines waiting, the next one counts 2001, is dropped and takes its
        // count back.
        if (Environment.CurrentManagedThreadId != mainThread)
        {
            // Lines from other threads wait for the main thread; a flood of them is cut, not queued without end.
            if (Interlocked.Increment(ref offThreadCount) <= S.MaxLinesForDisplay) offThreadLines.Enqueue((level, message));
            else Interlocked.Decrement(ref offThreadCount);
            return;
        }
        EngineLine(level, message);
    }

    private void EngineLine(LogLevel level, string message)
    {
        var c = level switch { LogLevel.Error => "FF0000", LogLevel.Warning => "FFEB04", _ => "808080" };
        // The host log carries no stack traces; the second line stays, empty, as the console's form has it.
        LogMessage(Message.Engine("<i><color=#" + c + ">" + message + "</color></i>" + "\n<i><color=#" + c + "></color></i>"));
    }

    /// <summary>
    /// The factory has already stored the message; this brings the open window up to date and feeds
    /// the log file. While the console is closed the view may go stale, because SetOpen rebuilds
    /// it. When the reader has paged back, the page bounds stay as they are.
    /// </summary>
    private Message LogMessage(Message msg)
    {
        if (S.IsOpen)
        {
            RefreshView();
            if (needAutoToMax)
            {
                isNeedRefreshContent = true;
                endMsgIndex = maxMsgCount - 1;
                beginMsgIndex = FindBeginMsgIndexFromEnd();
            }
        }
        // The file is read as plain text; the colours are the console window's.
        if (isAsyncWritingLog) AddToAsyncWriteBuff(Phalanx.Host.DevGui.RichText.Strip(msg.ToGUIString()));
        return msg;
    }

    // ----- commands -----

    /// <summary>Runs a typed line: its first word picks the command, which gets every word.</summary>
    public void EvalInputString(string? input)
    {
        // Empty pieces are dropped, so 'fps', three blanks and '2' give just two elements. Element
        // 0 is the command itself, which is why handlers look for their first argument at 1.
        var pieces = (input ?? "").Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length == 0)
        {
            LogMessage(Message.Input(""));
            return;
        }
        LogMessage(Message.Input(input));
        // An unknown word is echoed and nothing more: no answer and no history entry.
        if (!_cmdTable.TryGetValue(pieces[0], out var handler)) return;
        object? result;
        try
        {
            result = handler(pieces);
        }
        catch (Exception e)
        {
            // A broken command answers with its failure; it never takes the console down.
            LogMessage(Message.Error(pieces[0] + ": " + e.Message, null));
            // A failed line enters the history as well, so it can be fetched again with the arrow
            // keys and corrected.
            _history.Add(input!);
            return;
        }
        // A null result is shown as '<null>' and an empty one as a bare '= ' row, so 'fps 1' still
        // leaves an answer line.
        LogMessage(Message.Output(result));
        _history.Add(input!);
    }

    public void ExecCMDInputString(string? input) => EvalInputString(input);

    private string? CMDClear(string[] args)
    {
        // This wipes the echo of the command too; the returned word is logged afterwards, into the
        // emptied main queue.
        ClearQueues();
        RefreshView();
        isNeedRefreshContent = true;
        return "clear";
    }

    private string? CMDClose(string[] args)
    {
        SetOpen(false);
        return "closed";
    }

    private string? CMDHelp(string[] args)
    {
        var sb = new StringBuilder();
        sb.Append(HelpTitle).Append('\n');
        sb.Append("--------------------------\n");
        foreach (var word in cmdOrder) sb.Append(_cmdTableDiscribes[word]).Append("    [enter]> ").Append(word).Append('\n');
        sb.Append("--------------------------\n");
        sb.Append(HelpHint).Append('\n');
        return sb.ToString();
    }

    private string? CMDShowMessageType(string[] args)
    {
        needAutoToMax = true;
        if (args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
        {
            currentShowMessageType = n;
            RefreshView();
            isNeedRefreshContent = true;
            if (n == -1) return "ALL";
            // Other numbers are accepted but match no message: ': 9' empties the window and
            // answers 9. ': 1' answers WARNING, though that answer is an OUTPUT message and so is
            // filtered out itself.
            if (n is >= 0 and <= 6) return ((MessageType)n).ToString();
            return n.ToString(CultureInfo.InvariantCulture);
        }
        currentShowMessageType = -1;
        RefreshView();
        isNeedRefreshContent = true;
        return BadArgument;
    }

    private string? CMDShowCustomMessage(string[] args)
    {
        needAutoToMax = true;
        isNeedRefreshContent = true;
        if (args.Length > 1)
        {
            // 'mv' is the short name for the channel MVLoader; other names pass through unchanged,
            // and their case does not matter to the queue lookup.
            var w = args[1] == "mv" ? "MVLoader" : args[1];
            currentShowMessageCustom = w;
            RefreshView();
            return w;
        }
        currentShowMessageCustom = "";
        RefreshView();
        return BadChannel;
    }

    private string? CMDShowNetMessage(string[] args)
    {
        // The handler reads only element 1, so 'show' just fills the command's place.
        CMDShowCustomMessage(["show", "net"]);
        // The same text as the built-in's description, which is how FixedTexts covers it; change
        // both together.
        return "显示网络信息";
    }

    private string? CMDShowLoaderMessage(string[] args)
    {
        CMDShowCustomMessage(["show", "mv"]);
        return "显示Loader资源管理信息";
    }

    private string? CMDSystemInfo(string[] args)
    {
        // SystemLines is lazy, so each line is logged as it is produced, and the garbage
        // collection near its end runs after the earlier lines are stored.
        foreach (var line in SystemLines(Host)) Log(line, MessageType.OUTPUT);
        return "end.";
    }

    /// <summary>What "sys" lists about the program and the machine. The device is named by its public id only.</summary>
    public static IEnumerable<string> SystemLines(SceneHost host)
    {
        string T(bool b) => b ? "True" : "False";
        var inv = CultureInfo.InvariantCulture;
        var scene = host.ActiveScene;
        var gui = host.Gui;
        yield return "Engine Ver: " + Environment.Version.ToString();
        yield return "Platform: " + RuntimeInformation.OSDescription;
        yield return "Language: " + CultureInfo.CurrentUICulture.Name;
        yield return string.Format(inv, "Level: {0} [{1}]", scene.Name, host.Scenes.ToList().IndexOf(scene));
        yield return "Data Path: " + AppContext.BaseDirectory;
        yield return "Persistent Path: " + DataFolder.Current.Root;
        yield return "deviceModel " + App.DeviceFacts.Model;
        yield return "deviceName " + App.DeviceFacts.Name;
        yield return "deviceType " + App.DeviceFacts.Type;
        yield return "deviceUniqueIdentifier " + PublicId.Of(Player.HasInstance ? Player.Inst.PlayerData?.UUID : null);
        yield return "graphicsDeviceID 0";
        yield return "graphicsDeviceName ";
        yield return "graphicsDeviceVendor ";
        yield return "graphicsDeviceVendorID 0";
        yield return "graphicsDeviceVersion ";
        yield return "graphicsMemorySize 0";
        yield return "graphicsShaderLevel 0";
        yield return "operatingSystem " + RuntimeInformation.OSDescription;
        yield return "processorCount " + Environment.ProcessorCount.ToString(inv);
        yield return "processorType " + RuntimeInformation.ProcessArchitecture;
        yield return "supportedRenderTargetCount 1";
        yield return "supports3DTextures " + T(false);
        yield return "supportsAccelerometer " + T(false);
        yield return "supportsComputeShaders " + T(false);
        yield return "supportsGyroscope " + T(false);
        yield return "supportsImageEffects " + T(true);
        yield return "supportsInstancing " + T(false);
        yield return "supportsLocationService " + T(false);
        yield return "supportsRenderTextures " + T(true);
        yield return "supportsShadows " + T(false);
        yield return "supportsVibration " + T(false);
        yield return "systemMemorySize " + (GC.GetGCMemoryInfo().TotalAvailableMemoryBytes >> 20).ToString(inv);
        yield return "CurrentResolution: " + gui.ScreenWidth.ToString(inv) + " * " + gui.ScreenHeight.ToString(inv);
        yield return "Dpi: 96";
        yield return "Profiler.enabled = : " + T(false);
        // Collecting first keeps unreachable objects out of the total, at the price of a pause.
        // The division drops fractions: 5242880 bytes read 5,120 kb.
        GC.Collect();
        yield return string.Format(inv, "Total memory: {0:###,###,###,##0} kb", GC.GetTotalMemory(false) / 1024);
    }

    private string? CMDShowMemory(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        var textures = HostMemory.Textures?.Invoke() ?? [];
        var sounds = HostMemory.Sounds?.Invoke() ?? [];
        Log("----------TEXTURE-----------", MessageType.OUTPUT);
        Log("Texture Count:" + textures.Count.ToString(inv), MessageType.OUTPUT);
        // The count above covers all textures, but only the 100 largest are listed. 1572864 bytes
        // read 1.5mb.
        foreach (var t in textures.OrderByDescending(t => t.Bytes).Take(100))
            Log(t.Name + " : " + (t.Bytes / 1048576.0).ToString("#0.##", inv) + "mb", MessageType.OUTPUT);
        Log("----------Sound-----------", MessageType.OUTPUT);
        Log("Sound Count:" + sounds.Count.ToString(inv), MessageType.OUTPUT);
        foreach (var s in sounds.OrderByDescending(s => s.Bytes))
            Log(s.Name + " : " + (s.Bytes / 1048576.0).ToString("#0.##", inv) + "mb", MessageType.OUTPUT);
        return "end.";
    }

    private string? CMDShowFPS(string[] args)
    {
        if (args.Length < 2) return FpsUsage;
        // Text that is no number changes nothing, while a number other than 1 or 2 switches the
        // overlay off.
        if (!int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var mode)) return "";
        if (mode is 1 or 2)
        {
            // DrawFPS returns at once when the overlay is already up, so switching from 1 to 2
            // works through this field alone and the frame count goes on.
            fpsMode = mode;
            DrawFPS();
        }
        else
        {
            fpsMode = 0;
            OverlayShown = false;
        }
        return "";
    }

    // ----- the view -----

    /// <summary>The messages the window shows now: the filtered snapshot of the selected channel's queue.</summary>
    public List<Message> GetAllCurrentTypeMessages()
    {
        var list = new List<Message>();
        lock (_lock)
        {
            // A channel nobody has written to has no queue yet and gives an empty list.
            Queue<Message>? queue = currentShowMessageCustom.Length == 0
                ? S.Messages
                : S.CustomQueues.GetValueOrDefault(currentShowMessageCustom.ToLowerInvariant());
            if (queue == null) return list;
            foreach (var m in queue)
            {
                if (currentShowMessageType != -1 && (int)m.type != currentShowMessageType) continue;
                if (!string.Equals(m.customType, currentShowMessageCustom, StringComparison.OrdinalIgnoreCase)) continue;
                list.Add(m);
            }
        }
        return list;
    }

    private void RefreshView()
    {
        // Snapshot and count are replaced together, and the methods that find page bounds rely on
        // this having run first.
        view = GetAllCurrentTypeMessages();
        maxMsgCount = view.Count;
    }

    public int FindBeginMsgIndexFromEnd()
    {
        if (endMsgIndex < 0 || view.Count == 0) return 0;
        int total = 0;
        // Adds up display lengths backwards from endMsgIndex and returns the message that crosses
        // the limit. With messages of 4000 characters and an end of 9 the sums are 4000, 8000 and
        // 12000, so the page starts at 7.
        for (int i = Math.Min(endMsgIndex, view.Count - 1); i >= 0; i--)
        {
            total += view[i].ToGUIString().Length;
            if (total > PageChars) return i;
        }
        return 0;
    }

    public int FindEndMsgIndexFromBegin()
    {
        // The same count forwards: from 0, messages of 4000 characters end the page at 2. An empty
        // view gives -1, which DrawingContent draws as nothing.
        int total = 0;
        for (int i = Math.Max(0, beginMsgIndex); i < view.Count; i++)
        {
            total += view[i].ToGUIString().Length;
            if (total > PageChars) return i;
        }
        return view.Count - 1;
    }

    public void AddPage(int direction)
    {
        if (direction > 0)
        {
            if (endMsgIndex < maxMsgCount - 1)
            {
                // Neighbouring pages share one message: with 4000 characters a message, 0 to 2 is
                // followed by 2 to 4.
                beginMsgIndex = endMsgIndex;
                endMsgIndex = FindEndMsgIndexFromBegin();
                if (endMsgIndex == maxMsgCount - 1)
                {
                    needAutoToMax = true;
                    // The last page is measured again from its end so that it is filled: with ten
                    // such messages, 8 to 9 becomes 7 to 9.
                    beginMsgIndex = FindBeginMsgIndexFromEnd();
                }
                else needAutoToMax = false;
            }
        }
        else if (beginMsgIndex > 0)
        {
            endMsgIndex = beginMsgIndex;
            beginMsgIndex = FindBeginMsgIndexFromEnd();
            // Reaching the top may leave a short first page, so its end is measured again from the
            // start: going back from 1 to 3 gives 0 to 1 first and then 0 to 2.
            if (beginMsgIndex == 0) endMsgIndex = FindEndMsgIndexFromBegin();
            needAutoToMax = false;
        }
        isNeedRefreshContent = true;
    }

    public int currentPersent
    {
        get
        {
            if (maxMsgCount == 0 || view.Count == 0) return 0;
            if (endMsgIndex >= view.Count - 1) return 100;
            // Reached only with one message and an end of -1, where the division below would
            // divide by zero.
            if (view.Count == 1) return 100;
            return (int)((double)endMsgIndex / (view.Count - 1) * 100);
        }
    }

    /// <summary>The log text of the page shown.</summary>
    public string ContentText => contentText;

    public string PageLabel => pageLabel;

    /// <summary>The text in the input field.</summary>
    public string InputText => inputText;

    public void DrawingContent()
    {
        var sb = new StringBuilder();
        // The bounds are checked against view because clearing or filtering can shrink it while
        // the page indices still point further.
        for (int i = Math.Max(0, beginMsgIndex); i <= endMsgIndex && i < view.Count; i++) sb.Append(view[i].ToGUIString());
        contentText = sb.ToString();
        pageLabel = currentPersent.ToString(CultureInfo.InvariantCulture) + "%";
        if (needAutoToMax) scrollToEnd = true;
    }

    private void SetOpen(bool value)
    {
        // Opening and closing both return to the main channel, but the type filter chosen with ':'
        // stays.
        currentShowMessageCustom = "";
        RefreshView();
        endMsgIndex = maxMsgCount - 1;
        beginMsgIndex = FindBeginMsgIndexFromEnd();
        isNeedRefreshContent = true;
        needAutoToMax = true;
        if (!windowBuilt && value) windowBuilt = true;
        else if (windowBuilt) inputText = "";
        S.IsOpen = value;
        if (value) Host.Gui.FocusControl(InputFieldName);
        else if (Host.Gui.HasFocus(InputFieldName)) Host.Gui.ClearFocus();
    }

    /// <summary>End of editing in the input field: runs the line and jumps to the newest page; the field empties.</summary>
    public void ProcessInput(string cmd)
    {
        EvalInputString(cmd);
        RefreshView();
        // A reader who has paged back stays there, unless the command switched following on again,
        // as ':' and 'show' do.
        if (needAutoToMax)
        {
            endMsgIndex = maxMsgCount - 1;
            beginMsgIndex = FindBeginMsgIndexFromEnd();
            isNeedRefreshContent = true;
        }
        inputText = "";
    }

    // ----- the frame -----

    protected override void Tick()
    {
        // Taken first and on this thread, so that parked lines are in the view before the page
        // text is built below.
        while (offThreadLines.TryDequeue(out var line))
        {
            Interlocked.Decrement(ref offThreadCount);
            EngineLine(line.Item1, line.Item2);
        }
        UpdateKeyCode();
        RollLogFile();
        // The flag gathers the changes since the last rebuild into a single one; raised while the
        // console is closed, it waits for the opening.
        if (S.IsOpen && isNeedRefreshContent)
        {
            isNeedRefreshContent = false;
            DrawingContent();
        }
    }

    private void UpdateKeyCode()
    {
        // Checked before the focus test, so the key also closes the console while the field is
        // being edited.
        if (KeyInput.Pressed(HostKey.BackQuote))
        {
            SetOpen(!S.IsOpen);
            return;
        }
        if (!S.IsOpen || Host.Gui.HasFocus(InputFieldName)) return;
        if (KeyInput.Released(HostKey.LeftBracket)) AddPage(-1);
        if (KeyInput.Released(HostKey.RightBracket)) AddPage(+1);
        if (TouchInput.touchCount == 1 && TouchInput.GetTouch(0) is { phase: TouchPhase.Began } t)
        {
            var gui = Host.Gui;
            // On a 960 by 640 screen a new touch with Y of 576 or more turns the page: back for X
            // up to 480, forward beyond it.
            if (t.position.Y >= 0.9f * gui.ScreenHeight) AddPage(t.position.X <= gui.ScreenWidth / 2 ? -1 : +1);
        }
    }

    /// <summary>History of entered lines, walked with the arrow keys in the input field.</summary>
    public sealed class History
    {
        public readonly List<string> history = new();
        /// <summary>
        /// Zero while no entry is being walked, otherwise a negative offset from the end of the
        /// list, with -1 for the newest.
        /// </summary>
        public int index;
        public string current = "";

        public void Add(string item)
        {
            history.Add(item);
            index = 0;
            current = item;
        }

        public string Fetch(string cur, bool next)
        {
            // The text in the field is remembered when a walk starts, and comes back unchanged if
            // there is no history.
            if (index == 0) current = cur;
            if (history.Count == 0) return current;
            // With entries a and b, Up gives offset -1 and b, then -2 and a. A third Up leaves the
            // range, which resets the offset and returns the last value, a, so the Up after it
            // begins at b again.
            index += next ? -1 : 1;
            var position = history.Count + index;
            if (position < 0 || position > history.Count - 1)
            {
                index = 0;
                return current;
            }
            current = history[position];
            return current;
        }
    }

    public History history => _history;
}
