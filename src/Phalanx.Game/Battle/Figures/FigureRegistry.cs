using System.Runtime.CompilerServices;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle.Figures;

/// <summary>
/// The enabled figures of a host, kept up to date as they come and go, so drawing never searches the scene.
/// <see cref="Version"/> moves on every change, for drawers that keep lists of their own beside it.
/// </summary>
public sealed class FigureRegistry
{
    private static readonly ConditionalWeakTable<SceneHost, FigureRegistry> All = new();
    private readonly List<UnitFigure> figures = new();

    public static FigureRegistry Of(SceneHost host) => All.GetValue(host, static _ => new FigureRegistry());

    /// <summary>The figures in no fixed order (a removal moves the last into the gap).</summary>
    public IReadOnlyList<UnitFigure> Figures => figures;

    public int Version { get; private set; }

    /// <summary>Room for <paramref name="count"/> figures shown at once, made when a battle starts.</summary>
    public void Reserve(int count) => figures.EnsureCapacity(count);

    internal void Add(UnitFigure f)
    {
        if (f.RegistryIndex >= 0) return;
        f.RegistryIndex = figures.Count;
        figures.Add(f);
        Version++;
    }

    internal void Remove(UnitFigure f)
    {
        int i = f.RegistryIndex;
        if (i < 0 || i >= figures.Count || figures[i] != f) return;
        int last = figures.Count - 1;
        if (i != last) { figures[i] = figures[last]; figures[i].RegistryIndex = i; }
        figures.RemoveAt(last);
        f.RegistryIndex = -1;
        Version++;
    }
}
