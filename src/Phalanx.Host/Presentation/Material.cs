namespace Phalanx.Host.Presentation;

/// <summary>A named look shared by renderers: colour properties and the draw order queue.</summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> colors = new();

    public Material(string name, int renderQueue = 3000)
    {
        Name = name;
        RenderQueue = renderQueue;
    }

    public string Name { get; }
    /// <summary>Larger queues draw later (on top).</summary>
    public int RenderQueue { get; set; }
    public string ShaderName { get; set; } = "";

    public Color Color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    public void SetColor(string property, Color value) => colors[property] = value;
    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.White;
    public bool HasColor(string property) => colors.ContainsKey(property);

    // Numbers a shader reads (dissolve amounts, toggles); integers are kept as floats, as shaders take them.
    private readonly Dictionary<string, float> numbers = new();

    public void SetFloat(string property, float value) => numbers[property] = value;
    public float GetFloat(string property) => numbers.GetValueOrDefault(property);
    public void SetInt(string property, int value) => numbers[property] = value;
    public int GetInt(string property) => (int)numbers.GetValueOrDefault(property);
    public bool HasFloat(string property) => numbers.ContainsKey(property);
}
