/*
 * Lets System.Text.Json read and write the three saved container types in a fixed shape: lists and
 * arrays as an object with one Data member, dictionaries as an object with parallel mKeys and
 * mValues arrays. CreateConverter picks the nested converter for a type that CanConvert accepted.
 * The converters read through ReadObject, which offers each member to their callback, and
 * ReadItems; they write through WriteItems. Elements go back to the serializer with the same
 * options.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Phalanx.Game.Progression;

internal sealed class PersistenceContainerConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type t) =>
        t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(PersistenceList<>)
                            || t.GetGenericTypeDefinition() == typeof(PersistenceArray<>)
                            || t.GetGenericTypeDefinition() == typeof(PersistenceDictionary<,>));

    /// <summary>
    /// The nested converters declare their type parameters in the container's order, so the
    /// arguments carry over unchanged: a dictionary of int to double gets a DictionaryConverter of
    /// int and double.
    /// </summary>
    public override JsonConverter CreateConverter(Type t, JsonSerializerOptions options)
    {
        var def = t.GetGenericTypeDefinition();
        var args = t.GetGenericArguments();
        Type conv = def == typeof(PersistenceList<>) ? typeof(ListConverter<>).MakeGenericType(args)
            : def == typeof(PersistenceArray<>) ? typeof(ArrayConverter<>).MakeGenericType(args)
            : typeof(DictionaryConverter<,>).MakeGenericType(args);
        return (JsonConverter)Activator.CreateInstance(conv)!;
    }

    /// <summary>
    /// Starts on the value's first token and ends on its last, the closing bracket or the null
    /// itself, which is where ReadObject needs the reader. A null gives an empty list.
    /// </summary>
    private static List<T> ReadItems<T>(ref Utf8JsonReader reader, JsonSerializerOptions options)
    {
        var list = new List<T>();
        if (reader.TokenType == JsonTokenType.Null) return list;
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected an array");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            var item = JsonSerializer.Deserialize<T>(ref reader, options);
            list.Add(item!);
        }
        return list;
    }

    /// <summary>Walks an object's members, handing each named one to <paramref name="member"/>; others are skipped.</summary>
    private static void ReadObject(ref Utf8JsonReader reader, MemberReader member)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("expected an object");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("expected a member name");
            string name = reader.GetString()!;
            reader.Read();
            // A callback that returns false must not have moved the reader: Skip jumps from the
            // opening token of an object or array to its end, and stays put on a plain value.
            if (!member(name, ref reader)) reader.Skip();
        }
    }

    /// <summary>
    /// Func cannot take a ref parameter and a lambda cannot capture one, so the reader is passed
    /// through this delegate.
    /// </summary>
    private delegate bool MemberReader(string name, ref Utf8JsonReader reader);

    private static void WriteItems<T>(Utf8JsonWriter writer, string name, IEnumerable<T>? items, JsonSerializerOptions options)
    {
        writer.WritePropertyName(name);
        writer.WriteStartArray();
        // Null items still leave an empty array in the text, so an array container that was never
        // set reads back as empty, not null.
        if (items != null) foreach (var item in items) JsonSerializer.Serialize(writer, item, options);
        writer.WriteEndArray();
    }

    private sealed class ListConverter<T> : JsonConverter<PersistenceList<T>>
    {
        public override PersistenceList<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var result = new PersistenceList<T>();
            ReadObject(ref reader, (string name, ref Utf8JsonReader r) =>
            {
                if (name != "Data") return false;
                result.Data = ReadItems<T>(ref r, options);
                // Later entries move up when a null is dropped; ArrayConverter keeps nulls, and
                // with them each element's index.
                result.Data.RemoveAll(x => x == null);
                return true;
            });
            return result;
        }

        public override void Write(Utf8JsonWriter writer, PersistenceList<T> value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            WriteItems(writer, "Data", value.Data, options);
            writer.WriteEndObject();
        }
    }

    private sealed class ArrayConverter<T> : JsonConverter<PersistenceArray<T>>
    {
        public override PersistenceArray<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Set up front so that an object without a Data member gives an empty array, not null.
            var result = new PersistenceArray<T> { Data = Array.Empty<T>() };
            ReadObject(ref reader, (string name, ref Utf8JsonReader r) =>
            {
                if (name != "Data") return false;
                result.Data = ReadItems<T>(ref r, options).ToArray();
                return true;
            });
            return result;
        }

        public override void Write(Utf8JsonWriter writer, PersistenceArray<T> value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            WriteItems(writer, "Data", value.Data, options);
            writer.WriteEndObject();
        }
    }

    private sealed class DictionaryConverter<K, V> : JsonConverter<PersistenceDictionary<K, V>> where K : notnull
    {
        public override PersistenceDictionary<K, V> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var result = new PersistenceDictionary<K, V>();
            ReadObject(ref reader, (string name, ref Utf8JsonReader r) =>
            {
                if (name == "mKeys") { result.mKeys = ReadItems<K>(ref r, options); return true; }
                if (name == "mValues") { result.mValues = ReadItems<V>(ref r, options); return true; }
                return false;
            });
            // Needs both lists, and the members may come in either order, so it runs after the
            // whole object is read. Keys 1, 2, 2 with values 5, 6, 7 give 1 = 5 and 2 = 7.
            result.OnAfterDeserialize();
            return result;
        }

        public override void Write(Utf8JsonWriter writer, PersistenceDictionary<K, V> value, JsonSerializerOptions options)
        {
            // Refills both lists from Data; without it they would hold what was last loaded or
            // saved, and later changes would be lost.
            value.OnBeforeSerialize();
            writer.WriteStartObject();
            WriteItems(writer, "mKeys", value.mKeys, options);
            WriteItems(writer, "mValues", value.mValues, options);
            writer.WriteEndObject();
        }
    }
}
