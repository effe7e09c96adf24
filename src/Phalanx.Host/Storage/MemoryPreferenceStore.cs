namespace Phalanx.Host.Storage;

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
