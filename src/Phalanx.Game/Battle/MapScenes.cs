using System.Runtime.CompilerServices;
using Phalanx.Host.Resources;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;

namespace Phalanx.Game.Battle;

/// <summary>
/// The battle maps the game ships: the names of the map files in "Resources/Map/Scene". A map is picked only by
/// a name in this registry, so a name from a table or a developer menu can never reach outside it.
/// </summary>
public static class MapScenes
{
    public const string Folder = "Resources/Map/Scene";

    private static readonly ConditionalWeakTable<SceneHost, MapSceneSource> Sources = new();
    private sealed class Listed
    {
        public SortedSet<string>? Names;
        public IResourceSource? From;
    }

    // The list follows the machine's content, so a run begun for a new host keeps it.
    private static readonly HostState<Listed> listed = new(machine: true);

    /// <summary>Makes the map files loadable as additive scenes of <paramref name="host"/> (once per host).</summary>
    public static void Register(SceneHost host)
    {
        if (Sources.TryGetValue(host, out _)) return;
        var src = new MapSceneSource(TemplateLibrary.Current, gameParts: ReadGameParts, check: Tutorial.TutorialMapParts.Check);
        Sources.Add(host, src);
        host.AddSceneSource(src);
    }

    /// <summary>The game's own fields of a map node: tutorial steps and the ground's look.</summary>
    public static Action<SceneObject>? ReadGameParts(TemplateNode node, string where)
    {
        var step = Tutorial.TutorialMapParts.Read(node, where);
        var ground = MapGround.Read(node, where);
        return step == null ? ground : ground == null ? step : obj => { step(obj); ground(obj); };
    }

    public static IReadOnlyCollection<string> Names
    {
        get
        {
            var res = ResourceStore.Current;
            var l = listed.Value;
            if (l.Names == null || l.From != res)
            {
                var names = new SortedSet<string>(StringComparer.Ordinal);
                foreach (var a in res.LoadAll(Folder) ?? Array.Empty<TextAsset>()) names.Add(a.Name);
                (l.Names, l.From) = (names, res);
            }
            return l.Names;
        }
    }

    public static bool IsKnown(string? map) => !string.IsNullOrEmpty(map) && Names.Contains(map);

    /// <summary>A copy of a "Common/..." template (loaded on first use); none when the content lacks it.</summary>
    public static SceneObject? MakeCommon(string path, SceneHost host)
    {
        var lib = TemplateLibrary.Current;
        var t = lib.Get(path) ?? lib.LoadPath(path);
        return t?.Instantiate(host, null, null);
    }

    /// <summary>Forgets the listed names (content changed under a running program or a test).</summary>
    public static void Forget() { var l = listed.Value; l.Names = null; l.From = null; }
}
