namespace Phalanx.Host.Storage;

/// <summary>
/// What every store shares: committed values in memory, writes waiting over them until <see cref="Save"/>, and
/// batches that leave no write of theirs behind when they fail. A store says how it commits.
/// </summary>
public abstract class BufferedPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, object> committed = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, object?> pending = new(StringComparer.Ordinal);
    protected bool pendingClear;

    public bool HasKey(string key) => Lookup(key) != null;
    public int GetInt(string key, int defaultValue = 0) => Lookup(key) is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => Lookup(key) is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => Lookup(key) is string s ? s : defaultValue;
    public void SetInt(string key, int value) => pending[CheckKey(key)] = value;
    public void SetFloat(string key, float value) => pending[CheckKey(key)] = value;
    public void SetString(string key, string value) => pending[CheckKey(key)] = value ?? "";
    public void DeleteKey(string key) => pending[CheckKey(key)] = null;

    public void DeleteAll()
    {
        pending.Clear();
        pendingClear = true;
    }

    public abstract void Save();

    public abstract string? Backup(string? path = null);

    public virtual void CheckWritable() { }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing) { }

    /// <summary>Runs the writes and commits them with whatever was pending. When the writes or the commit fail,
    /// none of the batch's writes remain and the error is thrown.</summary>
    public void Batch(Action<IPreferenceStore> writes)
    {
        var snapshotPending = new Dictionary<string, object?>(pending, StringComparer.Ordinal);
        var snapshotClear = pendingClear;
        try
        {
            writes(this);
            Save();
        }
        catch
        {
            pending.Clear();
            foreach (var (k, v) in snapshotPending) pending[k] = v;
            pendingClear = snapshotClear;
            throw;
        }
    }

    /// <summary>Moves the pending writes into the committed values, once the store has written them.</summary>
    protected void ApplyPending()
    {
        if (pendingClear) committed.Clear();
        foreach (var (k, v) in pending)
        {
            if (v == null) committed.Remove(k); else committed[k] = v;
        }
        pending.Clear();
        pendingClear = false;
    }

    private object? Lookup(string key)
    {
        if (pending.TryGetValue(key, out var p)) return p;
        if (pendingClear) return null;
        return committed.TryGetValue(key, out var c) ? c : null;
    }

    private static string CheckKey(string key) => key ?? throw new ArgumentNullException(nameof(key));
}
