/*
 * Gives each UI test a reset root, known settings and tables, and a record of log messages. The
 * constructor fills the tables before calling UIManager.Init, which takes the number suffixes from
 * them. xUnit builds a new instance for each test case and disposes it afterwards, so the log list
 * starts empty every time.
 */
using System.Numerics;
using Phalanx.Game.Config;
using Phalanx.Game.Ui;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Tests.Ui;

/// <summary>A fresh UI with the package loaded, a small language table and item table, English texts.</summary>
public abstract class UiGameTestBase : IDisposable
{
    protected readonly UiRoot Root;
    protected readonly List<(LogLevel Level, string Text)> Log = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> sink;

    protected UiGameTestBase()
    {
        Root = UiRoot.Reset();
        CommonData.SetInstance(new CommonData { Language = ELanguageType.ENG });
        var tav = TavManager.GetSingleton();
        tav.LanguageTable = Languages(
            (326, "千", "K"), (327, "百万", "M"), (328, "十亿", "B"), (329, "万亿", "T"), (330, "AA", "AA"), (331, "AB", "AB"),
            (428, "确定", "OK"), (429, "观看", "Watch"), (55, "视频未看完", "Video not finished"));
        tav.ItemTable = new TavItemsTable
        {
            new TavItemsRow { ID = 1001, Type = 0, Icon = "money" },
            new TavItemsRow { ID = 201, Type = 2, Icon = "soldier201" },
            new TavItemsRow { ID = 5001, Type = 9, Icon = "chest1" },
        };
        sink = (level, msg) => { lock (Log) Log.Add((level, msg)); };
        // Added before Init so that messages logged during setup are recorded too.
        HostLog.AddSink(sink);
        UIManager.Init();
    }

    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
        HostLog.RemoveSink(sink);
    }

    protected IEnumerable<string> Errors => Log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public static TavLanguageTable Languages(params (int Id, string Zh, string En)[] rows)
    {
        var t = new TavLanguageTable();
        foreach (var (id, zh, en) in rows) t.Put(new TavLanguageRow { ID = id, Chinese = zh, English = en });
        return t;
    }

    protected void Step(float seconds, float frame = 1f / 30f)
    {
        // Rounds up to whole frames, so 0.05 seconds at 1/30 runs two updates. The small
        // subtraction stops float error from adding a frame when the quotient lands just above a
        // whole number.
        int n = (int)MathF.Ceiling(seconds / frame - 1e-4f);
        for (int i = 0; i < n; i++) Root.Update(frame);
    }

    protected void Tap(UiNode node)
    {
        // Aims at the node's centre, converted to root coordinates, and goes through the root's
        // input instead of calling the node's click handlers.
        var p = node.LocalToGlobal(node.Size / 2);
        Root.Input.TouchBegin(0, p);
        Root.Input.TouchEnd(0, p);
    }

    protected void TapAt(Vector2 p)
    {
        Root.Input.TouchBegin(0, p);
        Root.Input.TouchEnd(0, p);
    }
}
