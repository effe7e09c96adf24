using System.Globalization;
using System.Reflection;
using System.Text.Json;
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

    internal IReadOnlyList<FieldInfo> SavedFields => SavedFieldCache.For(GetType(), SavedFieldNames);

    /// <summary>The store key of one field.</summary>
    public string KeyOf(string aField) => GetType().Name + "_" + aField;

    /// <summary>The store keys of every field, in order.</summary>
    public IEnumerable<string> Keys => SavedFields.Select(f => KeyOf(f.Name));

    /// <summary>Writes every field and flushes the store.</summary>
    public void Save()
    {
        var store = PersistenceHelper.Store;
        WriteTo(store);
        store.Save();
    }

    /// <summary>Writes every field without flushing, so a caller can commit several objects together.</summary>
    public void WriteTo(IPreferenceStore aStore)
    {
        foreach (var f in SavedFields) WriteField(aStore, KeyOf(f.Name), f.FieldType, f.GetValue(this));
    }

    public void Load() => ReadFrom(PersistenceHelper.Store);

    /// <summary>
    /// Reads every field back. A damaged value keeps the field's current value; its text is copied to
    /// the key followed by "_Damaged" so the next save does not destroy the only copy.
    /// </summary>
    public void ReadFrom(IPreferenceStore aStore)
    {
        foreach (var f in SavedFields)
        {
            string key = KeyOf(f.Name);
            if (ReadField(aStore, key, f.FieldType, f.GetValue(this), out var value, out var damaged))
            {
                f.SetValue(this, value);
            }
            else if (damaged != null)
            {
                HostLog.Error($"The saved value {key} is damaged and was set aside: {damaged.Reason}");
                aStore.SetString(key + "_Damaged", damaged.Text);
            }
        }
    }

    /// <summary>The server copy: a string dictionary of field name to text, as JSON.</summary>
    public virtual string Save2Network()
    {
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
        if (dic == null) return true;

        var changes = new List<(FieldInfo Field, object? Value)>();
        foreach (var f in SavedFields)
        {
            if (!dic.Data.TryGetValue(f.Name, out var text)) continue;
            text ??= "";
            var t = f.FieldType;
            if (t == typeof(int)) changes.Add((f, int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0));
            else if (t == typeof(long)) changes.Add((f, long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : 0L));
            else if (t == typeof(float)) changes.Add((f, float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var fl) ? fl : 0f));
            else if (t == typeof(double)) changes.Add((f, double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0d));
            else if (t == typeof(string)) changes.Add((f, text));
            else if (text.Length > 0)
            {
                try
                {
                    var v = JsonSerializer.Deserialize(text, t, SaveJson.Options);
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

    internal static string NetworkText(Type t, object? value)
    {
        if (t == typeof(int)) return ((int)value!).ToString(CultureInfo.InvariantCulture);
        if (t == typeof(long)) return ((long)value!).ToString(CultureInfo.InvariantCulture);
        if (t == typeof(float)) return ((float)value!).ToString("R", CultureInfo.InvariantCulture);
        if (t == typeof(double)) return ((double)value!).ToString("R", CultureInfo.InvariantCulture);
        if (t == typeof(string)) return (string?)value ?? "";
        return value == null ? "" : JsonSerializer.Serialize(value, t, SaveJson.Options);
    }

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

    internal sealed record Damage(string Text, string Reason);

    /// <summary>False when the field keeps its current value (absent bool, empty container text, damage).</summary>
    internal static bool ReadField(IPreferenceStore s, string key, Type t, object? current, out object? value, out Damage? damaged)
    {
        damaged = null;
        value = null;
        if (t == typeof(int)) { value = s.GetInt(key, 0); return true; }
        if (t == typeof(float)) { value = s.GetFloat(key, 0f); return true; }
        if (t == typeof(string)) { value = s.GetString(key, ""); return true; }
        if (t == typeof(long))
        {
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
            int v = s.GetInt(key, 0);
            if (v == 0) return false;
            value = v == 1;
            return true;
        }
        var json = s.GetString(key, "");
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
        return value != null;
    }
}
