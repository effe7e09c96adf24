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

/// <summary>The store in memory: tests and headless runs.</summary>
public sealed class MemoryPreferenceStore : BufferedPreferenceStore
{
    /// <summary>When set, the next commit throws after writing this many keys (tests of a failed save).</summary>
    public int? FailCommitAfter { get; set; }

    /// <summary>While set, every commit and write check fails with this fault (tests of a store that cannot save).</summary>
    public StoreFault? FailSaves { get; set; }

    /// <summary>Commits tried so far, failed ones included.</summary>
    public int SaveAttempts { get; private set; }

    public override void CheckWritable()
    {
        if (FailSaves is { } fault) throw new PreferenceStoreException(fault, $"simulated store fault: {fault}");
    }

    public IReadOnlyDictionary<string, object> Committed => committed;

    /// <summary>Copies taken by <see cref="Backup"/>, oldest first.</summary>
    public List<(string Name, Dictionary<string, object> Values)> Backups { get; } = new();

    public override string? Backup(string? path = null)
    {
        var name = path ?? $"memory-backup-{Backups.Count + 1}";
        Backups.Add((name, new Dictionary<string, object>(committed)));
        return name;
    }

    public override void Save()
    {
        SaveAttempts++;
        CheckWritable();
        if (FailCommitAfter is int n)
        {
            FailCommitAfter = null;
            if (pending.Count > n)
            {
                pending.Clear();
                pendingClear = false;
                throw new IOException("simulated failure while committing the store");
            }
        }
        ApplyPending();
    }
}
