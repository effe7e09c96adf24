using Phalanx.Game.Battle.Templates;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Resources;
using Phalanx.Host.Templates;

namespace Phalanx.Game.Tests.Battle;

/// <summary>Loads the shipped templates fresh and collects the errors logged while a test runs on them.</summary>
public abstract class ShippedContentFixture : IDisposable
{
    protected static readonly string[] BattleFolders =
        { "SceneElements/Bullet", "Effect", "SceneElements/Mechworks", "Character/Prefab" };

    protected readonly List<string> errors = new();
    private readonly Action<LogLevel, string> sink;

    protected ShippedContentFixture()
    {
        sink = (level, line) => { if (level == LogLevel.Error) errors.Add(line); };
        HostLog.AddSink(sink);
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        HostLog.RemoveSink(sink);
    }

    /// <summary>A library of the shipped templates in <paramref name="folders"/>, made the current one.</summary>
    protected static TemplateLibrary LoadShipped(IEnumerable<string> folders)
    {
        var lib = new TemplateLibrary();
        BattleTemplateKinds.RegisterAll(lib);
        foreach (var f in folders) lib.LoadFolder(f);
        TemplateLibrary.Current = lib;
        return lib;
    }
}
