/*
 * Maps property names to colours that a Renderer looks up before its shared material; Renderer
 * copies blocks in and out, so a caller can reuse its own.
 */
namespace Phalanx.Host.Presentation;

/// <summary>Per-renderer overrides of material properties, so one material serves many team colours.</summary>
public sealed class PropertyBlock
{
    private readonly Dictionary<string, Color> colors = new();

    public void SetColor(string property, Color value) => colors[property] = value;
    public bool TryGetColor(string property, out Color value) => colors.TryGetValue(property, out value);
    public void CopyFrom(PropertyBlock other)
    {
        // Clearing first makes this a replacement, not a merge.
        colors.Clear();
        foreach (var kv in other.colors) colors[kv.Key] = kv.Value;
    }
    public void Clear() => colors.Clear();
    public bool IsEmpty => colors.Count == 0;
}
