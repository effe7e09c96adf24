using System.Numerics;
using System.Text.Json;
using Phalanx.Host.Resources;
using Phalanx.Host.Scene;
using HostScene = Phalanx.Host.Scene.Scene;

namespace Phalanx.Host.Templates;

/// <summary>
/// Scenes from map files: the scene "Resources/Map/Scene/Map1_1" is the JSON resource of that name, a list of
/// root objects. A root is a plain object tree (as in a template of kind "object") or a copy of a named template
/// placed with its own pose: { "template": "Common/LegionObj", "name": ..., "position": ..., "rotation": ...,
/// "scale": ..., "active": ... }. Only plain map names directly in the folder are served.
/// </summary>
public sealed class MapSceneSource : ISceneSource
{
    public const string DefaultFolder = "Resources/Map/Scene";

    private readonly Dictionary<string, List<Root>> parsed = new(StringComparer.Ordinal);
    private readonly TemplateLibrary templates;
    private readonly IResourceSource? resources;
    private readonly Func<TemplateNode, string, Action<SceneObject>?>? gameParts;
    private readonly Action<string, HostScene>? check;

    /// <param name="gameParts">Reads a plain node's game fields (checked at parse time, <c>where</c> names the node
    /// in errors) and returns what adds their components to a copy, or null when the node has none.</param>
    /// <param name="check">Looks over a built scene before it counts as loaded; it throws to refuse the map.</param>
    public MapSceneSource(TemplateLibrary templates, IResourceSource? resources = null, string folder = DefaultFolder,
        Func<TemplateNode, string, Action<SceneObject>?>? gameParts = null, Action<string, HostScene>? check = null)
    {
        this.templates = templates;
        this.resources = resources;
        this.gameParts = gameParts;
        this.check = check;
        Folder = folder.TrimEnd('/');
    }

    public string Folder { get; }

    public bool TryBuild(string name, HostScene scene)
    {
        if (!name.StartsWith(Folder + "/", StringComparison.Ordinal)) return false;
        var map = name[(Folder.Length + 1)..];
        if (map.Length == 0 || map.IndexOfAny(['/', '\\']) >= 0 || map == "." || map == "..") return false;
        if (!parsed.TryGetValue(map, out var roots))
        {
            var asset = (resources ?? ResourceStore.Current).Load(name);
            if (asset == null) return false;
            roots = Parse(name, asset.Text);
            parsed[map] = roots;
        }
        foreach (var root in roots) root.Build(scene, templates);
        check?.Invoke(map, scene);
        return true;
    }

    /// <summary>Forgets parsed maps (content reloaded by a developer).</summary>
    public void Clear() => parsed.Clear();

    private List<Root> Parse(string name, string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var e = doc.RootElement;
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("roots", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new TemplateFormatException($"{name}: a map is an object with a list 'roots'");
            var roots = new List<Root>();
            int i = 0;
            foreach (var r in list.EnumerateArray())
            {
                var where = $"{name}/roots[{i++}]";
                if (r.ValueKind == JsonValueKind.Object && r.TryGetProperty("template", out var t))
                {
                    if (t.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(t.GetString()))
                        throw new TemplateFormatException($"{where}: 'template' must be a template name");
                    // The placement fields read like a plain node's; the template's own tree is left as it is.
                    var pose = TemplateNode.Parse(r, where, t.GetString());
                    roots.Add(new Root(null, t.GetString()!, r.TryGetProperty("name", out _) ? pose.Name : null, pose));
                }
                else
                {
                    var tree = TemplateNode.Parse(r, where);
                    roots.Add(new Root(tree, null, null, null) { Parts = Combine(EngineParts.ForTree(tree, where), GameParts(tree, where)) });
                }
            }
            return roots;
        }
        catch (JsonException e)
        {
            throw new TemplateFormatException($"{name} is not valid JSON: {e.Message}");
        }
    }

    private Action<SceneObject, TemplateNode>? GameParts(TemplateNode root, string where)
    {
        if (gameParts == null) return null;
        var parts = new Dictionary<TemplateNode, Action<SceneObject>>(ReferenceEqualityComparer.Instance);
        void Collect(TemplateNode n, string w)
        {
            var add = gameParts(n, w);
            if (add != null) parts[n] = add;
            for (int i = 0; i < n.Children.Count; i++) Collect(n.Children[i], $"{w}/children[{i}]");
        }
        Collect(root, where);
        if (parts.Count == 0) return null;
        return (obj, node) => { if (parts.TryGetValue(node, out var p)) p(obj); };
    }

    private static Action<SceneObject, TemplateNode>? Combine(Action<SceneObject, TemplateNode>? a, Action<SceneObject, TemplateNode>? b) =>
        a == null ? b : b == null ? a : (o, n) => { a(o, n); b(o, n); };

    private sealed record Root(TemplateNode? Tree, string? Template, string? Rename, TemplateNode? Pose)
    {
        /// <summary>Engine components of a plain tree's nodes (walls' colliders and the like).</summary>
        public Action<SceneObject, TemplateNode>? Parts { get; init; }

        public void Build(HostScene scene, TemplateLibrary templates)
        {
            if (Tree != null)
            {
                Tree.Create(scene.Host, null, scene, Parts);
                return;
            }
            var template = templates.Get(Template!) ?? templates.LoadPath(Template!)
                ?? throw new TemplateFormatException($"map '{scene.Name}' places the unknown template '{Template}'");
            var obj = template.Instantiate(scene.Host, null, scene);
            if (Rename != null) obj.Name = Rename;
            var p = Pose!;
            if (p.Record.TryGetProperty("position", out _)) obj.Transform.LocalPosition = p.Position;
            if (p.Record.TryGetProperty("rotation", out _)) obj.Transform.LocalEulerAngles = p.Rotation;
            if (p.Record.TryGetProperty("scale", out _)) obj.Transform.LocalScale = p.Scale;
            if (p.Record.TryGetProperty("active", out _)) obj.SetActive(p.Active);
        }
    }
}
