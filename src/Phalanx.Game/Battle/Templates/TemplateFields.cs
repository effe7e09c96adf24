/*
 * Gives template builders typed access to one JSON object, with a fallback for each absent
 * optional field and a TemplateFormatException for a value of the wrong form. A builder wraps the
 * record with the field names it knows, calls RejectUnknown, then reads the fields in any order.
 * Object and Objects wrap nested records the same way and check their names at once, extending the
 * path that errors show. Nothing is changed by reading, so a value can be read repeatedly.
 */
using System.Numerics;
using System.Text.Json;
using Phalanx.Host.Presentation;
using Phalanx.Host.Templates;

namespace Phalanx.Game.Battle.Templates;

/// <summary>Reads a template record's own fields, naming the record and field in every error.</summary>
internal readonly struct TemplateFields
{
    private readonly JsonElement record;
    private readonly string where;
    private readonly HashSet<string> known;

    public TemplateFields(JsonElement record, string where, params string[] fields)
    {
        // The lookups and the enumeration below throw InvalidOperationException on anything but an
        // object, so the kind is settled here, with the path in the message.
        if (record.ValueKind != JsonValueKind.Object) throw new TemplateFormatException($"{where}: expected an object");
        this.record = record;
        this.where = where;
        // Ordinal comparison makes names case-sensitive, as the property lookups are: "Shape" does
        // not pass for "shape".
        known = new HashSet<string>(fields, StringComparer.Ordinal);
    }

    /// <summary>Refuses fields that neither the node nor the kind knows, so a misspelt setting is not lost.</summary>
    public void RejectUnknown(bool nodeFields = true)
    {
        // The constructor does not run this check, so whoever makes a top-level reader must call
        // it.
        foreach (var p in record.EnumerateObject())
            if (!known.Contains(p.Name) && !(nodeFields && TemplateNode.IsCommonField(p.Name)))
                throw new TemplateFormatException($"{where}: unknown field '{p.Name}'");
    }

    /// <summary>
    /// True for an explicit null too. The readers likewise fall back only when the field is absent;
    /// a null value is refused.
    /// </summary>
    public bool Has(string field) => record.TryGetProperty(field, out _);

    public string Where => where;

    private TemplateFormatException Bad(string field, string what) => new($"{where}: '{field}' must be {what}");

    public float Float(string field, float fallback)
    {
        if (!record.TryGetProperty(field, out var e)) return fallback;
        // A number too large for a float, such as 1e50, reads as infinity and is refused here, so
        // callers need only check ranges.
        if (e.ValueKind != JsonValueKind.Number || !float.IsFinite(e.GetSingle())) throw Bad(field, "a finite number");
        return e.GetSingle();
    }

    public int Int(string field, int fallback)
    {
        if (!record.TryGetProperty(field, out var e)) return fallback;
        // TryGetInt32 fails on 2.5 and on 3000000000, so fractions and overflow are refused, not
        // rounded or cut.
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : throw Bad(field, "a whole number");
    }

    public bool Bool(string field, bool fallback)
    {
        if (!record.TryGetProperty(field, out var e)) return fallback;
        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Bad(field, "true or false"),
        };
    }

    public string String(string field, string fallback = "")
    {
        if (!record.TryGetProperty(field, out var e)) return fallback;
        return e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Bad(field, "a text");
    }

    public List<string> Strings(string field)
    {
        // An absent field and an empty list both give a new empty list, never null.
        var list = new List<string>();
        if (!record.TryGetProperty(field, out var e)) return list;
        if (e.ValueKind != JsonValueKind.Array) throw Bad(field, "a list of texts");
        foreach (var x in e.EnumerateArray())
            list.Add(x.ValueKind == JsonValueKind.String ? x.GetString()! : throw Bad(field, "a list of texts"));
        return list;
    }

    public float[] Floats(string field, float[] fallback)
    {
        // The caller's own fallback array is handed back, not a copy.
        if (!record.TryGetProperty(field, out var e)) return fallback;
        if (e.ValueKind != JsonValueKind.Array) throw Bad(field, "a list of numbers");
        var list = new List<float>();
        foreach (var x in e.EnumerateArray())
            list.Add(x.ValueKind == JsonValueKind.Number && float.IsFinite(x.GetSingle()) ? x.GetSingle() : throw Bad(field, "a list of numbers"));
        return list.ToArray();
    }

    public Vector3 Vec(string field, Vector3 fallback)
    {
        if (!record.TryGetProperty(field, out var e)) return fallback;
        // The field is known to be present, so the empty fallback is not used; an empty list in
        // the record has length 0 and fails the length check.
        var f = Floats(field, Array.Empty<float>());
        return f.Length == 3 ? new Vector3(f[0], f[1], f[2]) : throw Bad(field, "a list of three numbers");
    }

    public Color Color(string field, Color fallback)
    {
        if (!record.TryGetProperty(field, out _)) return fallback;
        var f = Floats(field, Array.Empty<float>());
        return f.Length switch
        {
            3 => new Color(f[0], f[1], f[2]),
            4 => new Color(f[0], f[1], f[2], f[3]),
            _ => throw Bad(field, "a colour of three or four numbers"),
        };
    }

    public T Enum<T>(string field, T fallback) where T : struct, System.Enum
    {
        if (!record.TryGetProperty(field, out var e)) return fallback;
        // TryParse also accepts numbers written as text, even ones no member has, so IsDefined is
        // needed to refuse those. Case must match.
        if (e.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(e.GetString(), ignoreCase: false, out var v)
            && System.Enum.IsDefined(v))
            return v;
        throw Bad(field, "one of " + string.Join(", ", System.Enum.GetNames<T>()));
    }

    public TemplateFields? Object(string field, params string[] fields)
    {
        if (!record.TryGetProperty(field, out var e)) return null;
        // The path grows with each level: "weapon" inside record "A" reports errors as "A/weapon".
        var f = new TemplateFields(e, $"{where}/{field}", fields);
        f.RejectUnknown(nodeFields: false);
        return f;
    }

    public List<TemplateFields> Objects(string field, bool nodeFields, params string[] fields)
    {
        var list = new List<TemplateFields>();
        if (!record.TryGetProperty(field, out var e)) return list;
        if (e.ValueKind != JsonValueKind.Array) throw Bad(field, "a list of objects");
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            // The index counts from 0, so the second barrel of "A" is named "A/barrels[1]".
            var f = new TemplateFields(x, $"{where}/{field}[{i++}]", fields);
            f.RejectUnknown(nodeFields);
            list.Add(f);
        }
        return list;
    }

    public JsonElement Raw => record;
}
