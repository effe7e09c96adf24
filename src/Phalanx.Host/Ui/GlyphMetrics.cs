namespace Phalanx.Host.Ui;

/// <summary>
/// How far each glyph of the UI's font advances the pen, at the size the font was made for. The desktop fills it
/// from the font it draws with; tests fill it from the font files, so text is laid out the same with or without
/// a window. A codepoint the font lacks is drawn as its fallback glyph and advances as that glyph does.
/// </summary>
public sealed class GlyphMetrics
{
    private readonly Dictionary<int, float> advances;
    private readonly float fallback;

    public GlyphMetrics(float baseSize, IReadOnlyDictionary<int, float> advances, int fallbackCodepoint = '?')
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(baseSize);
        BaseSize = baseSize;
        this.advances = new Dictionary<int, float>(advances);
        fallback = this.advances.TryGetValue(fallbackCodepoint, out var f) ? f : baseSize / 2;
    }

    public float BaseSize { get; }

    public IReadOnlyCollection<int> Codepoints => advances.Keys;

    public bool Has(int codepoint) => advances.ContainsKey(codepoint);

    /// <summary>The advance of a codepoint drawn at <paramref name="size"/>.</summary>
    public float Advance(int codepoint, float size) =>
        (advances.TryGetValue(codepoint, out var a) ? a : fallback) * size / BaseSize;
}
