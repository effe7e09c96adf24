namespace Phalanx.Host.Storage;

/// <summary>
/// The key-value preference store: integers, floats and strings by key. Writes are buffered until
/// <see cref="Save"/>; a batch commits several writes in one transaction, so a crash never leaves half.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Commits every pending write in one transaction.</summary>
    void Save();

    /// <summary>Runs <paramref name="writes"/> and commits them together, or none of them when it throws.</summary>
    void Batch(Action<IPreferenceStore> writes);

    /// <summary>
    /// Copies what the store has committed (pending writes are not part of it) to <paramref name="path"/>, or
    /// beside the store under a timestamped name when none is given; returns where the copy went, or null when
    /// this store keeps no copies. Taken before any wipe of the save.
    /// </summary>
    string? Backup(string? path = null) => null;

    /// <summary>Tries a write that is undone at once, so a store that cannot save is found before play starts.
    /// Throws <see cref="PreferenceStoreException"/> as <see cref="Save"/> would.</summary>
    void CheckWritable() { }
}
