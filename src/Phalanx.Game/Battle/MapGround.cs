using System.Text.Json;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;

namespace Phalanx.Game.Battle;

/// <summary>
/// The look of a map's ground, authored on the map's ground node as <c>"ground": "sand"</c>. Read only by the
/// renderer: the rules never look at it.
/// </summary>
public sealed class MapGround : Component
{
    public const string Field = "ground";

    public GroundMaterial Material { get; set; }

    /// <summary>The names a map may give, as they are written in map files.</summary>
    public static readonly IReadOnlyDictionary<string, GroundMaterial> Names = new Dictionary<string, GroundMaterial>(StringComparer.Ordinal)
    {
        ["grass"] = GroundMaterial.Grass,
        ["sand"] = GroundMaterial.Sand,
        ["snow"] = GroundMaterial.Snow,
        ["stone"] = GroundMaterial.Stone,
    };

    /// <summary>The ground of the loaded map, or null when none names one.</summary>
    public static MapGround? Find(SceneHost host) => host.FindObjectOfType<MapGround>();

    /// <summary>Reads a map node's ground field when it has one; a name that is not a ground is refused with the
    /// node and the field named.</summary>
    public static Action<SceneObject>? Read(TemplateNode node, string where)
    {
        var rec = node.Record;
        if (rec.ValueKind != JsonValueKind.Object || !rec.TryGetProperty(Field, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String || !Names.TryGetValue(v.GetString()!, out var material))
            throw new TemplateFormatException($"{where}/{Field}: must be one of {string.Join(", ", Names.Keys)}");
        return obj => obj.AddComponent(new MapGround { Material = material });
    }
}
