using System.Text.Json;
using Phalanx.Host.Presentation;
using Phalanx.Host.Templates;

namespace Phalanx.Game.Battle.Figures;

/// <summary>
/// A template's "figure": its body, parts, size and accent colour. Content picks the look; the renderer draws the
/// parts it names and never asks which template it is drawing.
/// </summary>
public sealed record FigureLook(FigureBody Body, FigurePart[] Parts, float Scale, float Bulk, Color Accent)
{
    public const string Field = "figure";
    private static readonly string[] Fields = { "body", "parts", "scale", "bulk", "accent" };

    /// <summary>The height of a figure's top (head and hat) above its feet, before its look's scale. The head-up
    /// displays sit over it, so the tuning asset's title height stands above every scaled figure.</summary>
    public const float NominalHeight = 1.9f;

    /// <summary>How high above its feet this figure's top stands.</summary>
    public float Top => NominalHeight * Scale;

    /// <summary>The look of a template that names none: a plain person.</summary>
    public static readonly FigureLook Plain = new(FigureBody.Humanoid, Array.Empty<FigurePart>(), 1f, 1f, new Color(0.8f, 0.8f, 0.8f));

    private readonly ulong mask = MaskOf(Parts);

    public bool Has(FigurePart part) => (mask & (1UL << (int)part)) != 0;

    private static ulong MaskOf(FigurePart[] parts)
    {
        ulong m = 0;
        foreach (var p in parts) m |= 1UL << (int)p;
        return m;
    }

    /// <summary>The weapon in the right hand, or null for empty hands.</summary>
    public FigurePart? Weapon
    {
        get
        {
            foreach (var p in Parts) if (IsWeapon(p)) return p;
            return null;
        }
    }

    public static bool IsWeapon(FigurePart p) => p <= FigurePart.Blades;

    /// <summary>Reads a "figure" object; every refusal names the template and the field.</summary>
    public static FigureLook Parse(JsonElement figure, string template)
    {
        string Where(string field) => $"{template}: '{Field}.{field}'";
        if (figure.ValueKind != JsonValueKind.Object) throw new TemplateFormatException($"{template}: '{Field}' must be an object");
        foreach (var p in figure.EnumerateObject())
            if (Array.IndexOf(Fields, p.Name) < 0) throw new TemplateFormatException($"{template}: unknown field '{Field}.{p.Name}'");

        var body = FigureBody.Humanoid;
        if (figure.TryGetProperty("body", out var b))
        {
            if (b.ValueKind != JsonValueKind.String || !Enum.TryParse(b.GetString(), ignoreCase: false, out body) || !Enum.IsDefined(body)
                || int.TryParse(b.GetString(), out _))
                throw new TemplateFormatException($"{Where("body")} must be one of {string.Join(", ", Enum.GetNames<FigureBody>())}");
        }

        var parts = new List<FigurePart>();
        if (figure.TryGetProperty("parts", out var ps))
        {
            if (ps.ValueKind != JsonValueKind.Array) throw new TemplateFormatException($"{Where("parts")} must be a list of part names");
            foreach (var e in ps.EnumerateArray())
            {
                var name = e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : e.ToString();
                if (e.ValueKind != JsonValueKind.String || int.TryParse(name, out _) || !Enum.TryParse<FigurePart>(name, ignoreCase: false, out var part)
                    || !Enum.IsDefined(part))
                    throw new TemplateFormatException($"{Where("parts")} names an unknown part \"{name}\" (known: {string.Join(", ", Enum.GetNames<FigurePart>())})");
                if (parts.Contains(part)) throw new TemplateFormatException($"{Where("parts")} names \"{name}\" twice");
                if (IsWeapon(part) && parts.Exists(IsWeapon))
                    throw new TemplateFormatException($"{Where("parts")} names a second weapon \"{name}\"; a figure holds one");
                parts.Add(part);
            }
        }

        float Number(string field, float fallback, float min, float max)
        {
            if (!figure.TryGetProperty(field, out var n)) return fallback;
            if (n.ValueKind != JsonValueKind.Number || !float.IsFinite(n.GetSingle()) || n.GetSingle() < min || n.GetSingle() > max)
                throw new TemplateFormatException($"{Where(field)} must be a number from {min} to {max}");
            return n.GetSingle();
        }

        var scale = Number("scale", 1f, 0.2f, 5f);
        var bulk = Number("bulk", 1f, 0.5f, 2f);
        var accent = Plain.Accent;
        if (figure.TryGetProperty("accent", out var a))
        {
            var c = new float[4] { 0, 0, 0, 1 };
            int i = 0;
            bool ok = a.ValueKind == JsonValueKind.Array && a.GetArrayLength() is 3 or 4;
            if (ok)
                foreach (var v in a.EnumerateArray())
                {
                    if (v.ValueKind != JsonValueKind.Number || v.GetSingle() is < 0f or > 1f) { ok = false; break; }
                    c[i++] = v.GetSingle();
                }
            if (!ok) throw new TemplateFormatException($"{Where("accent")} must be a colour of three or four numbers from 0 to 1");
            accent = new Color(c[0], c[1], c[2], c[3]);
        }
        return new FigureLook(body, parts.ToArray(), scale, bulk, accent);
    }

    /// <summary>The "figure" of a template record, or null when it names none.</summary>
    public static FigureLook? Read(JsonElement record, string template) =>
        record.ValueKind == JsonValueKind.Object && record.TryGetProperty(Field, out var f) ? Parse(f, template) : null;
}
