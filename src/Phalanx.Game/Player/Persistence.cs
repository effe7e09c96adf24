/*
 * Moves the public fields of saved objects to and from preference-store keys, and to and from one
 * JSON text for the server. Both routes walk SavedFields, which SavedFieldCache resolves by
 * reflection from the type's name table, and choose an encoding by each field's declared type.
 * Types without a plain encoding go through SaveJson, whose converter factory handles the list,
 * array and dictionary containers. Save, Load and the single-key calls share the store held by
 * PersistenceHelper, so that store must be set before the first of them runs, or values go to a
 * memory store.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Storage;

namespace Phalanx.Game.Progression;

/// <summary>
/// Base of the five saved objects. Each field is one store key "TypeName_FieldName"; the same fields
/// travel to the server as one string dictionary. The field order is pinned by each type's own table
/// (<see cref="SavedFieldNames"/>) because reflection does not promise declaration order.
/// </summary>
public abstract class PersistenceObject
{
    /// <summary>The public fields of the type, in declaration order. Keys and server entries follow it.</summary>
    protected abstract IReadOnlyList<string> SavedFieldNames { get; }

    /// <summary>
    /// The cache is keyed by runtime type, so the name table counts on the first successful call
    /// for a type; later calls return the fields resolved then.
    /// </summary>
    internal IReadOnlyList<FieldInfo> SavedFields => SavedFieldCache.For(GetType(), SavedFieldNames);

    /// <summary>The store key of one field.</summary>
    public string KeyOf(string aField) => GetType().Name + "_" + aField;

    /// <summary>The store keys of every field, in order.</summary>
    public IEnumerable<string> Keys => SavedFields.Select(f => KeyOf(f.Name));

    /// <summary>Writes every field and flushes the store.</summary>
    public void Save()
    {
        // One local reference keeps the writes and the flush on the same store, even if
        // PersistenceHelper.Store is replaced in between.
        var store = PersistenceHelper.Store;
        WriteTo(store);
        store.Save();
    }

    /// <summary>Writes every field without flushing, so a caller can commit several objects together.</summary>
    public void WriteTo(IPreferenceStore aStore)
    {
        // The declared type picks the encoding, so a null container still has a known form.
        // DayStamp of DaliyTask, a long, goes to the key "DaliyTask_DayStamp" as text.
        foreach (var f in SavedFields) WriteField(aStore, KeyOf(f.Name), f.FieldType, f.GetValue(this));
    }

    public void Load() => ReadFrom(PersistenceHelper.Store);

    /// <summary>
    /// Reads every field back. A damaged value keeps the field's current value; its text is copied to
    /// the key followed by "_Damaged" so the next save does not destroy the only copy.
    /// </summary>
    public void ReadFrom(IPreferenceStore aStore)
    {
        // Fields are set one by one as they are read, so one damaged value does not stop the
        // others from loading. Load2Network differs: it applies all its changes or none.
        foreach (var f in SavedFields)
        {
            string key = KeyOf(f.Name);
            // A false result without damage means there was nothing to load, and the field
            // silently keeps its value.
            if (ReadField(aStore, key, f.FieldType, f.GetValue(this), out var value, out var damaged))
            {
                f.SetValue(this, value);
            }
            else if (damaged != null)
            {
                HostLog.Error($"The saved value {key} is damaged and was set aside: {damaged.Reason}");
                // This does not flush; the copy is committed with the store's next Save. Later
                // damage to the same field replaces the earlier copy.
                aStore.SetString(key + "_Damaged", damaged.Text);
            }
        }
    }

    /// <summary>The server copy: a string dictionary of field name to text, as JSON.</summary>
    public virtual string Save2Network()
    {
        // Each value is already text here, so a container field ends up as JSON inside a JSON
        // string and is parsed a second time on the way back.
        var dic = new PersistenceDictionary<string, string>();
        foreach (var f in SavedFields) dic.Data[f.Name] = NetworkText(f.FieldType, f.GetValue(this));
        return SaveJson.Serialize(dic);
    }

    /// <summary>
    /// Overwrites the fields named in a server copy. An empty text changes nothing. A damaged text
    /// changes nothing either (all or nothing for one object) and returns false.
    /// </summary>
    public virtual bool Load2Network(string? aData)
    {
        if (string.IsNullOrEmpty(aData)) return true;
        PersistenceDictionary<string, string>? dic;
        try
        {
            dic = JsonSerializer.Deserialize<PersistenceDictionary<string, string>>(aData, SaveJson.Options);
        }
        catch (JsonException e)
        {
            HostLog.Error($"The server copy of {GetType().Name} is damaged and was ignored: {e.Message}");
            return false;
        }
        // The JSON literal null parses without an exception and counts as a copy that names no
        // fields.
        if (dic == null) return true;

        // Changes are collected first and applied after the loop. If the third field throws a
        // JsonException, the first two have not been touched either.
        var changes = new List<(FieldInfo Field, object? Value)>();
        foreach (var f in SavedFields)
        {
            // A field missing from the copy keeps its current value, so a copy with fewer fields
            // can still be applied.
            if (!dic.Data.TryGetValue(f.Name, out var text)) continue;
            text ??= "";
            var t = f.FieldType;
            // A number that does not parse becomes 0 and does not fail the object: "12" gives 12,
            // "12x" gives 0. ReadField treats stored long and double text differently and reports
            // it as damage.
            if (t == typeof(int)) changes.Add((f, int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0));
            else if (t == typeof(long)) changes.Add((f, long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : 0L));
            else if (t == typeof(float)) changes.Add((f, float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var fl) ? fl : 0f));
            else if (t == typeof(double)) changes.Add((f, double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0d));
            else if (t == typeof(string)) changes.Add((f, text));
            else if (text.Length > 0)
            {
                // Bools come through here too, since NetworkText writes them as the JSON words
                // true and false. Empty text, which is how a null container travels, is skipped
                // before this point and leaves the field alone.
                try
                {
                    var v = JsonSerializer.Deserialize(text, t, SaveJson.Options);
                    // The text null sets a reference field to null, while a nullable value type
                    // keeps its current value.
                    if (v != null || !t.IsValueType) changes.Add((f, v));
                }
                catch (JsonException e)
                {
                    HostLog.Error($"The server copy of {GetType().Name} is damaged at {f.Name} and was ignored: {e.Message}");
                    return false;
                }
            }
        }
        foreach (var (field, value) in changes) field.SetValue(this, value);
        return true;
    }

    /// <summary>
    /// Load2Network parses these texts, so the two must change together. The invariant culture
    /// keeps 1.5 from becoming "1,5" on some devices, and "R" gives text that parses back to the
    /// same floating-point value.
    /// </summary>
    internal static string NetworkText(Type t, object? value)
    {
        if (t == typeof(int)) return ((int)value!).ToString(CultureInfo.InvariantCulture);
        if (t == typeof(long)) return ((long)value!).ToString(CultureInfo.InvariantCulture);
        if (t == typeof(float)) return ((float)value!).ToString("R", CultureInfo.InvariantCulture);
        if (t == typeof(double)) return ((double)value!).ToString("R", CultureInfo.InvariantCulture);
        if (t == typeof(string)) return (string?)value ?? "";
        return value == null ? "" : JsonSerializer.Serialize(value, t, SaveJson.Options);
    }

    /// <summary>
    /// ReadField is the mirror of this method, and a changed encoding here makes existing saves
    /// unreadable there. Long and double are stored as text because SetInt and SetFloat would lose
    /// range or precision: 5000000000 does not fit an int. A bool is stored as 1 or -1, which
    /// leaves 0 free to mean that the key is absent.
    /// </summary>
    internal static void WriteField(IPreferenceStore s, string key, Type t, object? value)
    {
        if (t == typeof(int)) s.SetInt(key, (int)value!);
        else if (t == typeof(long)) s.SetString(key, ((long)value!).ToString(CultureInfo.InvariantCulture));
        else if (t == typeof(float)) s.SetFloat(key, (float)value!);
        else if (t == typeof(double)) s.SetString(key, ((double)value!).ToString("R", CultureInfo.InvariantCulture));
        else if (t == typeof(string)) s.SetString(key, (string?)value ?? "");
        else if (t == typeof(bool)) s.SetInt(key, (bool)value! ? 1 : -1);
        else s.SetString(key, value == null ? "" : JsonSerializer.Serialize(value, t, SaveJson.Options));
    }

    /// <summary>
    /// Carries the unreadable text and the cause from ReadField to ReadFrom, which logs the cause
    /// and stores the text.
    /// </summary>
    internal sealed record Damage(string Text, string Reason);

    /// <summary>False when the field keeps its current value (absent bool, empty container text, damage).</summary>
    internal static bool ReadField(IPreferenceStore s, string key, Type t, object? current, out object? value, out Damage? damaged)
    {
        // There are three outcomes: true with a value to set, false with damage to put aside, and
        // false with neither, when the field is left as it is.
        damaged = null;
        value = null;
        // An absent int, float or string key still returns true, so 0 or "" replaces the field's
        // initial value. An int field initialised to -1 therefore loads as 0 when its key is
        // missing.
        if (t == typeof(int)) { value = s.GetInt(key, 0); return true; }
        if (t == typeof(float)) { value = s.GetFloat(key, 0f); return true; }
        if (t == typeof(string)) { value = s.GetString(key, ""); return true; }
        if (t == typeof(long))
        {
            // The default "0" parses, so an absent key loads as 0 and is not reported as damage; a
            // stored "12x" is.
            var text = s.GetString(key, "0");
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) { value = l; return true; }
            damaged = new Damage(text, "not a whole number");
            return false;
        }
        if (t == typeof(double))
        {
            var text = s.GetString(key, "0");
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) { value = d; return true; }
            damaged = new Damage(text, "not a number");
            return false;
        }
        if (t == typeof(bool))
        {
            // WriteField stores 1 or -1, so 0 means no saved value and the field keeps its current
            // one. Values other than 0 and 1 read as false.
            int v = s.GetInt(key, 0);
            if (v == 0) return false;
            value = v == 1;
            return true;
        }
        var json = s.GetString(key, "");
        // Empty text means an absent key or a container that was null when saved.
        if (json.Length == 0) return false;
        try
        {
            value = JsonSerializer.Deserialize(json, t, SaveJson.Options);
        }
        catch (JsonException e)
        {
            damaged = new Damage(json, e.Message);
            return false;
        }
        // The stored literal null gives false without damage, so the current object stays in
        // place.
        return value != null;
    }
}

/// <summary>Resolves a saved type's field table once and checks it names real public fields.</summary>
internal static class SavedFieldCache
{
    /// <summary>
    /// Shared by all saved types and guarded by locking the dictionary itself, because Dictionary
    /// does not support reads during a concurrent write.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> Cache = new();

    /// <summary>
    /// Returns the fields in the order of the names. A name that is not a public instance field,
    /// such as a property or a private field, throws before anything is cached, so the error
    /// repeats on each call until the table is corrected.
    /// </summary>
    public static IReadOnlyList<FieldInfo> For(Type type, IReadOnlyList<string> names)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var found)) return found;
            var fields = new FieldInfo[names.Count];
            for (int i = 0; i < names.Count; i++)
            {
                fields[i] = type.GetField(names[i], BindingFlags.Public | BindingFlags.Instance)
                    ?? throw new InvalidOperationException($"{type.Name} lists the saved field {names[i]}, which it does not have.");
            }
            Cache[type] = fields;
            return fields;
        }
    }
}

/// <summary>A saved list: one member <c>Data</c>.</summary>
public class PersistenceList<T>
{
    public List<T> Data = new();
}

/// <summary>A saved array: one member <c>Data</c>, absent until something sets it.</summary>
public class PersistenceArray<T>
{
    public T[]? Data;
}

/// <summary>
/// A saved dictionary, written as the two lists <see cref="mKeys"/> and <see cref="mValues"/>. Reading is
/// tolerant: the shorter list decides how many entries there are, a repeated key keeps its last value,
/// and entries with no key or no value are dropped.
/// </summary>
public class PersistenceDictionary<K, V> where K : notnull
{
    /// <summary>
    /// Entry i here pairs with entry i of mValues. Both lists are just the written form and go
    /// stale when Data changes; work with Data and let OnBeforeSerialize rebuild them.
    /// </summary>
    public List<K> mKeys = new();
    public List<V> mValues = new();
    public Dictionary<K, V> Data = new();

    /// <summary>
    /// Must run before the lists are written; DictionaryConverter.Write calls it. Keys and Values
    /// of one Dictionary enumerate in the same order, which is what keeps the pairs aligned.
    /// </summary>
    public void OnBeforeSerialize()
    {
        mKeys = new List<K>(Data.Keys);
        mValues = new List<V>(Data.Values);
    }

    /// <summary>
    /// Adds to Data without clearing it, so it expects a fresh instance, as
    /// DictionaryConverter.Read gives it. Keys 1, 2, 1 with values a, b, c leave 1 = c and 2 = b;
    /// with the value c missing, 1 = a and 2 = b.
    /// </summary>
    public void OnAfterDeserialize()
    {
        int n = Math.Min(mKeys.Count, mValues.Count);
        for (int i = 0; i < n; i++)
        {
            var k = mKeys[i];
            var v = mValues[i];
            // For value types this test is always false, so a key or value of 0 is kept.
            if (k == null || v == null) continue;
            Data[k] = v;
        }
    }
}

/// <summary>The JSON form of saved values: fields included, numbers strict, containers by their own converters.</summary>
public static class SaveJson
{
    /// <summary>
    /// The saved records hold public fields, which System.Text.Json leaves out unless IncludeFields
    /// is on. The serializer locks the options at first use, so converters have to be added here.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Converters = { new PersistenceContainerConverterFactory() },
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);
}

/// <summary>
/// Matches the three container types exactly. A class derived from one of them is not generic in
/// that sense and would get the serializer's default handling.
/// </summary>
internal sealed class PersistenceContainerConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type t) =>
        t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(PersistenceList<>)
                            || t.GetGenericTypeDefinition() == typeof(PersistenceArray<>)
                            || t.GetGenericTypeDefinition() == typeof(PersistenceDictionary<,>));

    /// <summary>
    /// Closes the matching converter over the container's own type arguments:
    /// PersistenceDictionary&lt;string, int&gt; gets DictionaryConverter&lt;string, int&gt;. The
    /// last branch needs no test because CanConvert admits just these three definitions.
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
    /// Expects the reader on the value itself and leaves it on the closing bracket, as ReadObject's
    /// loop requires. A JSON null reads as an empty list.
    /// </summary>
    private static List<T> ReadItems<T>(ref Utf8JsonReader reader, JsonSerializerOptions options)
    {
        var list = new List<T>();
        if (reader.TokenType == JsonTokenType.Null) return list;
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected an array");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The nested call stops on the last token of the item, so the Read in the loop
            // condition moves to the next item or the end of the array.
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
            // The callback returns true once it has consumed the value. On false the reader is
            // still at the value, and Skip passes over a whole nested object or array, so unknown
            // members do no harm.
            if (!member(name, ref reader)) reader.Skip();
        }
    }

    /// <summary>
    /// A delegate of its own is needed because Func cannot take a ref parameter or have a ref
    /// struct such as Utf8JsonReader as a type argument.
    /// </summary>
    private delegate bool MemberReader(string name, ref Utf8JsonReader reader);

    /// <summary>
    /// Null items are written as an empty array, so the member is present in the text either way.
    /// </summary>
    private static void WriteItems<T>(Utf8JsonWriter writer, string name, IEnumerable<T>? items, JsonSerializerOptions options)
    {
        writer.WritePropertyName(name);
        writer.WriteStartArray();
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
                // Null entries are dropped, so code that walks the list does not meet them. For
                // value types nothing is removed.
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
            // Starts out empty, so text without a Data member gives an empty array. An array that
            // was null when written also comes back empty.
            var result = new PersistenceArray<T> { Data = Array.Empty<T>() };
            ReadObject(ref reader, (string name, ref Utf8JsonReader r) =>
            {
                if (name != "Data") return false;
                // Null entries stay in, unlike in a list, so the remaining items keep their
                // indexes.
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
            // Pairing waits until the whole object is read, because mKeys and mValues may arrive
            // in either order.
            result.OnAfterDeserialize();
            return result;
        }

        public override void Write(Utf8JsonWriter writer, PersistenceDictionary<K, V> value, JsonSerializerOptions options)
        {
            // Rebuilds the lists from Data, so writing a dictionary also replaces its mKeys and
            // mValues.
            value.OnBeforeSerialize();
            writer.WriteStartObject();
            WriteItems(writer, "mKeys", value.mKeys, options);
            WriteItems(writer, "mValues", value.mValues, options);
            writer.WriteEndObject();
        }
    }
}

/// <summary>Single keys of the preference store with the saved objects' encodings.</summary>
public static class PersistenceHelper
{
    /// <summary>The store the game saves to; the shell points it at the real one at start-up.</summary>
    public static IPreferenceStore Store
    {
        // With no store set, the first access creates a memory store and keeps it in the slot, so
        // later calls see the same values.
        get => store.Value ??= new MemoryPreferenceStore();
        set => store.Value = value;
    }

    private static readonly Phalanx.Host.Scene.HostSlot<IPreferenceStore> store = new(machine: true);

    public static void Save() => Store.Save();
    public static void SetInt(string key, int v) => Store.SetInt(key, v);
    public static int GetInt(string key) => Store.GetInt(key, 0);
    /// <summary>
    /// Uses the same text form as WriteField, so a long field of a saved object can also be read or
    /// written by its key.
    /// </summary>
    public static void SetLong(string key, long v) => Store.SetString(key, v.ToString(CultureInfo.InvariantCulture));
    /// <summary>
    /// Unreadable text gives 0 here, with no log entry and no "_Damaged" copy.
    /// </summary>
    public static long GetLong(string key) =>
        long.TryParse(Store.GetString(key, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    public static void SetDouble(string key, double v) => Store.SetString(key, v.ToString("R", CultureInfo.InvariantCulture));
    public static double GetDouble(string key) =>
        double.TryParse(Store.GetString(key, "0"), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
    public static void SetFloat(string key, float v) => Store.SetFloat(key, v);
    public static float GetFloat(string key) => Store.GetFloat(key, 0f);
    public static void SetString(string key, string v) => Store.SetString(key, v);
    public static string GetString(string key) => Store.GetString(key, "");

    public static void SetArray<T>(string key, PersistenceArray<T> v) => Store.SetString(key, SaveJson.Serialize(v));
    public static void SetList<T>(string key, PersistenceList<T> v) => Store.SetString(key, SaveJson.Serialize(v));
    public static void SetDictionary<K, V>(string key, PersistenceDictionary<K, V> v) where K : notnull => Store.SetString(key, SaveJson.Serialize(v));
    public static PersistenceArray<T>? GetArray<T>(string key) => GetJson<PersistenceArray<T>>(key);
    public static PersistenceList<T>? GetList<T>(string key) => GetJson<PersistenceList<T>>(key);
    public static PersistenceDictionary<K, V>? GetDictionary<K, V>(string key) where K : notnull => GetJson<PersistenceDictionary<K, V>>(key);

    /// <summary>
    /// Null stands for both an absent key and unreadable JSON, so callers of the three container
    /// getters must handle it and cannot tell the two apart.
    /// </summary>
    private static T? GetJson<T>(string key) where T : class
    {
        var text = Store.GetString(key, "");
        if (text.Length == 0) return null;
        try { return JsonSerializer.Deserialize<T>(text, SaveJson.Options); }
        catch (JsonException) { return null; }
    }
}
