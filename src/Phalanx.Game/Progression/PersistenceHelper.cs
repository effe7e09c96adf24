/*
 * Reads and writes single values and JSON containers under string keys in one shared preference
 * store. Every method goes through Store, so that property must be pointed at the real store
 * before values are meant to last. The setters only hand the value to the store, and Save asks it
 * to flush. Longs and doubles travel as invariant text, and containers as JSON through SaveJson.
 */
using System.Globalization;
using System.Text.Json;
using Phalanx.Host.Storage;

namespace Phalanx.Game.Progression;

/// <summary>Single keys of the preference store with the saved objects' encodings.</summary>
public static class PersistenceHelper
{
    /// <summary>The store the game saves to; the shell points it at the real one at start-up.</summary>
    public static IPreferenceStore Store
    {
        // With nothing set, the first read creates a memory store and keeps it in the slot, so
        // later calls share it.
        get => store.Value ??= new MemoryPreferenceStore();
        set => store.Value = value;
    }

    private static readonly Phalanx.Host.Scene.HostSlot<IPreferenceStore> store = new(machine: true);

    public static void Save() => Store.Save();
    public static void SetInt(string key, int v) => Store.SetInt(key, v);
    public static int GetInt(string key) => Store.GetInt(key, 0);
    public static void SetLong(string key, long v) => Store.SetString(key, v.ToString(CultureInfo.InvariantCulture));
    /// <summary>
    /// A missing key parses the default "0"; text that does not parse, such as "12x", also gives 0
    /// and is not reported.
    /// </summary>
    public static long GetLong(string key) =>
        long.TryParse(Store.GetString(key, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    /// <summary>
    /// "R" writes text that parses back to the same double.
    /// </summary>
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
    /// Returns null for an absent key, empty text or malformed JSON, so callers cannot tell these
    /// apart.
    /// </summary>
    private static T? GetJson<T>(string key) where T : class
    {
        var text = Store.GetString(key, "");
        if (text.Length == 0) return null;
        try { return JsonSerializer.Deserialize<T>(text, SaveJson.Options); }
        catch (JsonException) { return null; }
    }
}
