/*
 * Turns a JSON record into a checked tree of nodes once, then builds scene objects from that tree
 * as often as asked. Parse walks the record depth-first and throws TemplateFormatException at the
 * first bad field, so a tree that exists has passed every check here. Create later walks the same
 * nodes and only reads them, which lets one tree serve many copies. ObjectTemplate.Instantiate
 * defers wakes around the build, so components added through the decorate callback wake after the
 * whole tree exists.
 */
using System.Numerics;
using System.Text.Json;
using Phalanx.Host.Scene;
using HostScene = Phalanx.Host.Scene.Scene;

namespace Phalanx.Host.Templates;

/// <summary>
/// One object of a template tree: name, tag, layer, active flag, local pose and children. Kind builders parse
/// their trees with it and add their components to what <see cref="Create"/> makes.
/// </summary>
public sealed class TemplateNode
{
    /// <summary>
    /// The setters are private init, so Parse alone fills a node and nothing can alter it between
    /// two calls of Create.
    /// </summary>
    public string Name { get; private init; } = "";
    public string Tag { get; private init; } = "Untagged";
    public int Layer { get; private init; }
    public bool Active { get; private init; } = true;
    public Vector3 Position { get; private init; }
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation { get; private init; }
    public Vector3 Scale { get; private init; } = Vector3.One;
    public IReadOnlyList<TemplateNode> Children { get; private init; } = Array.Empty<TemplateNode>();

    /// <summary>The node's own record, for a kind builder's extra fields.</summary>
    public JsonElement Record { get; private init; }

    /// <summary>
    /// Ordinal comparison makes field names case-sensitive. Parse ignores names outside this set,
    /// so a kind builder that wants to reject strays must ask IsCommonField. "kind" is listed
    /// although no node reads it, because TemplateLibrary takes it from the root record. A field
    /// newly read by Parse belongs here too.
    /// </summary>
    private static readonly HashSet<string> Fields = new(StringComparer.Ordinal)
        { "kind", "name", "tag", "layer", "active", "position", "rotation", "scale", "children" };

    /// <summary>Parses a node; <paramref name="where"/> names it in errors ("Effect/Boom/children[2]").</summary>
    public static TemplateNode Parse(JsonElement e, string where, string? defaultName = null)
    {
        // Checked first because TryGetProperty throws InvalidOperationException on a non-object,
        // which TemplateLibrary.Add does not catch.
        if (e.ValueKind != JsonValueKind.Object) throw new TemplateFormatException($"{where}: expected an object");
        // The default stands in only for an absent name; an empty one is refused below, and a null
        // or a number fails in String.
        var name = e.TryGetProperty("name", out var n) ? String(n, where, "name") : defaultName;
        if (string.IsNullOrEmpty(name)) throw new TemplateFormatException($"{where}: 'name' is missing");
        var children = new List<TemplateNode>();
        if (e.TryGetProperty("children", out var ch))
        {
            if (ch.ValueKind != JsonValueKind.Array) throw new TemplateFormatException($"{where}: 'children' must be a list");
            // Children get no default name, so each must carry its own. The index extends the
            // error path level by level, as in "Boom/children[0]/children[2]".
            int i = 0;
            foreach (var c in ch.EnumerateArray()) children.Add(Parse(c, $"{where}/children[{i++}]"));
        }
        // An absent field takes its default, while a present one of the wrong type throws, null
        // included. A scale of 2 becomes (2, 2, 2). The record is cloned because AddJson disposes
        // its JsonDocument after parsing, and a kind builder may still read the record later.
        return new TemplateNode
        {
            Name = name,
            Tag = e.TryGetProperty("tag", out var t) ? String(t, where, "tag") : "Untagged",
            Layer = e.TryGetProperty("layer", out var l) ? Int(l, where, "layer") : 0,
            Active = !e.TryGetProperty("active", out var a) || Bool(a, where, "active"),
            Position = e.TryGetProperty("position", out var p) ? Vec(p, where, "position") : Vector3.Zero,
            Rotation = e.TryGetProperty("rotation", out var r) ? Vec(r, where, "rotation") : Vector3.Zero,
            Scale = e.TryGetProperty("scale", out var s)
                ? s.ValueKind == JsonValueKind.Number ? new Vector3(Float(s, where, "scale")) : Vec(s, where, "scale")
                : Vector3.One,
            Children = children,
            Record = e.Clone(),
        };
    }

    /// <summary>True for the fields every node understands; kind builders may reject the rest.</summary>
    public static bool IsCommonField(string field) => Fields.Contains(field);

    /// <summary>Makes this node and its children; <paramref name="decorate"/> adds a kind's components to each.</summary>
    public SceneObject Create(SceneHost host, Transform? parent, HostScene? scene, Action<SceneObject, TemplateNode>? decorate = null)
    {
        var obj = host.CreateObject(Name, parent, scene);
        obj.Tag = Tag;
        obj.Layer = Layer;
        var tr = obj.Transform;
        // The object already has its parent here, so these values are relative to it.
        tr.LocalPosition = Position;
        tr.LocalEulerAngles = Rotation;
        tr.LocalScale = Scale;
        if (!Active) obj.SetActive(false);
        // Children come before decorate, so the callback runs bottom-up: it finds this node's
        // whole subtree built and decorated, but its parent not yet decorated and its later
        // siblings not yet created.
        foreach (var c in Children) c.Create(host, tr, scene, decorate);
        decorate?.Invoke(obj, this);
        return obj;
    }

    private static string String(JsonElement e, string where, string field) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Bad(where, field, "a text");

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on a non-number. It returns false for
    /// 2.5 or 3000000000, which then become format errors.
    /// </summary>
    private static int Int(JsonElement e, string where, string field) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : throw Bad(where, field, "a whole number");

    /// <summary>
    /// Only the JSON literals count; the text "true" and the number 1 are refused.
    /// </summary>
    private static bool Bool(JsonElement e, string where, string field) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Bad(where, field, "true or false"),
    };

    private static float Float(JsonElement e, string where, string field)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Bad(where, field, "a number");
        // A number too large for a float, such as 1e60, reads as infinity, so it is stopped here
        // before it can reach a transform.
        var v = e.GetSingle();
        return float.IsFinite(v) ? v : throw Bad(where, field, "a finite number");
    }

    private static Vector3 Vec(JsonElement e, string where, string field)
    {
        // GetArrayLength throws on anything but an array, so the kind test must stay in front.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) throw Bad(where, field, "a list of three numbers");
        return new Vector3(Float(e[0], where, field), Float(e[1], where, field), Float(e[2], where, field));
    }

    private static TemplateFormatException Bad(string where, string field, string what) =>
        new($"{where}: '{field}' must be {what}");
}
