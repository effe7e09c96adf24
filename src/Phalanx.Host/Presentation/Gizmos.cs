using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Presentation;

/// <summary>
/// Developer lines of the scene view. Every frame that shows them, <see cref="Collect"/> asks each live drawer
/// of the host for its lines in the current <see cref="Color"/>; the desktop draws what it gets, tests read it.
/// </summary>
public static class Gizmos
{
    private const int MaxLines = 8192;

    private sealed class State
    {
        public readonly List<GizmoLine> Lines = new();
        public Color Color = Color.White;
    }

    private static readonly HostState<State> state = new();

    /// <summary>The colour of the lines drawn next; white at the start of every drawer.</summary>
    public static Color Color
    {
        get => state.Value.Color;
        set => state.Value.Color = value;
    }

    public static IReadOnlyList<GizmoLine> Lines => state.Value.Lines;

    public static void DrawLine(Vector3 from, Vector3 to)
    {
        // A runaway drawer must not eat the memory: past the cap the lines are dropped.
        var s = state.Value;
        if (s.Lines.Count < MaxLines) s.Lines.Add(new GizmoLine(from, to, s.Color));
    }

    /// <summary>Forgets the lines of the last pass and collects a new one from every live drawer.</summary>
    public static IReadOnlyList<GizmoLine> Collect(SceneHost host)
    {
        var lines = state.Value.Lines;
        lines.Clear();
        foreach (var drawer in host.FindObjectsOfType<IGizmoDrawer>()) Ask(drawer);
        Color = Color.White;
        return lines;
    }

    /// <summary>As <see cref="Collect(SceneHost)"/>, from the drawers a caller keeps listed as components come and go
    /// (the renderer does, rather than search the scene every frame); destroyed and inactive ones are skipped.</summary>
    public static IReadOnlyList<GizmoLine> Collect(IReadOnlyList<Component> drawers)
    {
        var lines = state.Value.Lines;
        lines.Clear();
        for (int i = 0; i < drawers.Count; i++)
            if (drawers[i] is IGizmoDrawer d && !drawers[i].Gone && drawers[i].SceneObject.IsLiveInHierarchy) Ask(d);
        Color = Color.White;
        return lines;
    }

    private static void Ask(IGizmoDrawer drawer)
    {
        Color = Color.White;
        drawer.OnDrawGizmos();
    }
}
