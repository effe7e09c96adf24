using System.Text.Json;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Resources;
using Phalanx.Host.Scene;
using HostScene = Phalanx.Host.Scene.Scene;

namespace Phalanx.Host.Templates;

/// <summary>
/// The named object templates: JSON records read from the resource folders, each parsed by the builder of its
/// "kind" (by default "object"), filed under the record's name and found again by exact name. Names coming from
/// tables or menus only ever look up this registry; they never become file paths of their own.
/// </summary>
public sealed class TemplateLibrary
{
    // The templates are read from the machine's content, so a run begun for a new host keeps them.
    private static readonly HostSlot<TemplateLibrary> current = new(machine: true);
    private readonly Dictionary<string, ITemplateBuilder> builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ObjectTemplate> byName = new(StringComparer.Ordinal);

    public TemplateLibrary(IResourceSource? resources = null)
    {
        Resources = resources;
        Register(new ObjectTreeBuilder());
    }

    /// <summary>The library the game uses; tests may set their own.</summary>
    public static TemplateLibrary Current
    {
        get => current.Value ??= new TemplateLibrary();
        set => current.Value = value;
    }

    /// <summary>Where folders and paths are read from; the shared resource store when none was given.</summary>
    public IResourceSource? Resources { get; set; }

    private IResourceSource Source => Resources ?? ResourceStore.Current;

    public int Count => byName.Count;

    /// <summary>Adds or replaces the builder of a kind.</summary>
    public void Register(ITemplateBuilder builder) => builders[builder.Kind] = builder;

    public bool Contains(string name) => byName.ContainsKey(name);

    public ObjectTemplate? Get(string name) => byName.TryGetValue(name, out var t) ? t : null;

    /// <summary>Parses one record and files it under its name. A bad record is an error line and files nothing;
    /// a name already filed keeps its first template (a warning line).</summary>
    public ObjectTemplate? Add(string path, JsonElement record, string? defaultName = null)
    {
        try
        {
            var template = Parse(path, record, defaultName ?? LastSegment(path));
            if (byName.TryGetValue(template.Name, out var existing))
            {
                HostLog.Warning($"Template '{template.Name}' from '{path}' is already loaded from '{existing.Path}'; the first is kept.");
                return existing;
            }
            template.Path = path;
            byName[template.Name] = template;
            return template;
        }
        catch (TemplateFormatException e)
        {
            HostLog.Error($"Template '{path}' is unusable: {e.Message}");
            return null;
        }
    }

    /// <summary>Parses a record given as JSON text (tests, code-made templates).</summary>
    public ObjectTemplate? AddJson(string path, string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return Add(path, doc.RootElement);
        }
        catch (JsonException e)
        {
            HostLog.Error($"Template '{path}' is not valid JSON: {e.Message}");
            return null;
        }
    }

    /// <summary>Loads every template directly in a resource folder, in name order; returns what it filed
    /// (templates already filed under the same name included). A missing folder gives an empty list.</summary>
    public List<ObjectTemplate> LoadFolder(string folder)
    {
        var list = new List<ObjectTemplate>();
        var assets = Source.LoadAll(folder);
        if (assets == null) return list;
        foreach (var asset in assets)
        {
            var t = AddJson(folder.TrimEnd('/') + "/" + asset.Name, asset.Text);
            if (t != null) list.Add(t);
        }
        return list;
    }

    /// <summary>Loads the one template at a resource path ("Common/LegionObj"); null when there is none or it is
    /// unusable (an error line in that case).</summary>
    public ObjectTemplate? LoadPath(string path)
    {
        var asset = Source.Load(path);
        return asset == null ? null : AddJson(path, asset.Text);
    }

    /// <summary>A fresh copy of the named template, or null with an error line when no such template is loaded.</summary>
    public SceneObject? Instantiate(string name, SceneHost? host = null, Transform? parent = null, HostScene? scene = null)
    {
        if (!byName.TryGetValue(name, out var template))
        {
            HostLog.Error($"No object template named '{name}'.");
            return null;
        }
        return template.Instantiate(host ?? SceneHost.Current, parent, scene);
    }

    /// <summary>Forgets every template; builders stay.</summary>
    public void Clear() => byName.Clear();

    private ObjectTemplate Parse(string path, JsonElement record, string defaultName)
    {
        if (record.ValueKind != JsonValueKind.Object) throw new TemplateFormatException("a template must be a JSON object");
        var kind = ObjectTreeBuilder.KindName;
        if (record.TryGetProperty("kind", out var k))
        {
            if (k.ValueKind != JsonValueKind.String) throw new TemplateFormatException("'kind' must be a text");
            kind = k.GetString()!;
        }
        if (!builders.TryGetValue(kind, out var builder)) throw new TemplateFormatException($"no builder for kind '{kind}'");
        var name = defaultName;
        if (record.TryGetProperty("name", out var n))
        {
            if (n.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(n.GetString()))
                throw new TemplateFormatException("'name' must be a non-empty text");
            name = n.GetString()!;
        }
        var template = builder.Parse(name, record);
        if (template.Name != name) throw new TemplateFormatException($"the '{kind}' builder named it '{template.Name}', not '{name}'");
        return template;
    }

    private static string LastSegment(string path)
    {
        var i = path.LastIndexOfAny(['/', '\\']);
        return i < 0 ? path : path[(i + 1)..];
    }
}
