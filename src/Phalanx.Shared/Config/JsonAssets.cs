/*
 * Turns JSON text into typed config objects and reports failure as an error string instead of an
 * exception. TryParse runs the serializer with one of two option sets, which CreateOptions builds
 * alike except for how unknown keys are treated. Both sets carry the two vector converters, which
 * read through ReadFloats, so a malformed vector becomes a JsonException that TryParse catches and
 * hands back as its message.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Phalanx.Game.Config;

/// <summary>The JSON reading shared by the tuning and build assets: public fields by name, numbers in the
/// invariant form, colours as [r, g, b, a] and 2D vectors as [x, y]. Unknown keys are errors, so a
/// misspelt setting is caught instead of silently keeping its default.</summary>
public static class JsonAssets
{
    public static readonly JsonSerializerOptions Options = CreateOptions(JsonUnmappedMemberHandling.Disallow);

    /// <summary>The same reading, with keys the type lacks passed over.</summary>
    public static readonly JsonSerializerOptions LenientOptions = CreateOptions(JsonUnmappedMemberHandling.Skip);

    /// <summary>
    /// Fields are off by default in System.Text.Json, so without IncludeFields records such as
    /// CommonData, made of public fields, would have nothing to fill. No enum converter is added,
    /// so an enum is read from its number.
    /// </summary>
    private static JsonSerializerOptions CreateOptions(JsonUnmappedMemberHandling unmapped)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = unmapped,
            WriteIndented = true,
        };
        // Converters go in before the options are returned, because the serializer locks an
        // options object at its first use.
        o.Converters.Add(new Vector2Converter());
        o.Converters.Add(new Vector4Converter());
        return o;
    }

    public static bool TryParse<T>(string text, [NotNullWhen(true)] out T? value, out string? error) where T : class =>
        TryParse(text, Options, out value, out error);

    /// <summary>
    /// On false, value is null and error says why; on true, error is null. A null text raises
    /// ArgumentNullException, which the filter below does not catch, so it reaches the caller.
    /// </summary>
    public static bool TryParse<T>(string text, JsonSerializerOptions options, [NotNullWhen(true)] out T? value, out string? error) where T : class
    {
        try
        {
            value = JsonSerializer.Deserialize<T>(text, options);
            // The JSON literal null is valid and deserializes to null without throwing, so it
            // needs its own error.
            if (value == null)
            {
                error = "the text holds no object";
                return false;
            }
            error = null;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            value = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Enters on the opening bracket and must leave on the closing one, as the serializer checks
    /// that a converter consumed exactly its value. With count 2, [1, 2] passes, [1] fails in the
    /// loop and [1, 2, 3] fails at the last check. A colour therefore has to spell out its alpha.
    /// </summary>
    private static float[] ReadFloats(ref Utf8JsonReader reader, int count, string what)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"a {what} is an array of {count} numbers");
        var v = new float[count];
        for (int i = 0; i < count; i++)
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.Number) throw new JsonException($"a {what} is an array of {count} numbers");
            v[i] = reader.GetSingle();
        }
        if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray) throw new JsonException($"a {what} is an array of {count} numbers");
        return v;
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadFloats(ref reader, 2, "2D vector");
            return new Vector2(v[0], v[1]);
        }

        /// <summary>
        /// Writes the same array form that Read accepts, so a saved vector loads again.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteEndArray();
        }
    }

    private sealed class Vector4Converter : JsonConverter<Vector4>
    {
        public override Vector4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadFloats(ref reader, 4, "colour");
            return new Vector4(v[0], v[1], v[2], v[3]);
        }

        public override void Write(Utf8JsonWriter writer, Vector4 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteNumberValue(value.W);
            writer.WriteEndArray();
        }
    }
}
