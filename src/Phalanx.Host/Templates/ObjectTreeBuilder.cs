using System.Text.Json;
using Phalanx.Host.Scene;
using HostScene = Phalanx.Host.Scene.Scene;

namespace Phalanx.Host.Templates;

/// <summary>Plain object trees: the built-in kind "object" (markers, containers, test fixtures, map pieces).</summary>
public sealed class ObjectTreeBuilder : ITemplateBuilder
{
    public const string KindName = "object";

    public string Kind => KindName;

    // Map pieces and markers may carry engine components (a wall's collider, a marker's shape).
    public ObjectTemplate Parse(string name, JsonElement record)
    {
        var root = TemplateNode.Parse(record, name, name);
        return new TreeTemplate(name, root, EngineParts.ForTree(root, name));
    }

    private sealed class TreeTemplate(string name, TemplateNode root, Action<SceneObject, TemplateNode>? parts) : ObjectTemplate(name, KindName)
    {
        protected override SceneObject Build(SceneHost host, Transform? parent, HostScene? scene) => root.Create(host, parent, scene, parts);
    }
}
