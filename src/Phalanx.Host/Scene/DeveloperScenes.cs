using Phalanx.Host.Diagnostics;

namespace Phalanx.Host.Scene;

/// <summary>
/// Developer scenes (test battles and other test set-ups) by name, opened with --scene on the desktop command line.
/// Only registered names open; a name from the command line never becomes a path.
/// </summary>
public static class DeveloperScenes
{
    // The names are the program's own, the same in every run; runs side by side (tests) register them at once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Action<SceneHost>> Scenes = new(StringComparer.Ordinal);
    private static readonly HostSlot<object> open = new();

    public static IEnumerable<string> Names => Scenes.Keys.OrderBy(n => n, StringComparer.Ordinal);

    public static void Register(string name, Action<SceneHost> open) => Scenes[name] = open;

    /// <summary>Whether a developer scene was opened in place of the game (the desktop then draws its plain floor).</summary>
    public static bool IsOpen
    {
        get => open.Value != null;
        private set => open.Value = value ? Scenes : null;
    }

    /// <summary>Opens the named scene; an unknown name is an error line (listing the known ones) and false.</summary>
    public static bool TryOpen(string name, SceneHost host)
    {
        if (!Scenes.TryGetValue(name, out var openScene))
        {
            var known = Scenes.IsEmpty ? "none" : string.Join(", ", Names);
            HostLog.Error($"There is no developer scene '{name}' (known: {known}); starting normally.");
            return false;
        }
        // Developer scenes try out screens before their pictures are drawn.
        Ui.UiPackages.PlaceholdersAllowed = true;
        openScene(host);
        IsOpen = true;
        return true;
    }
}
