using System.Collections.Concurrent;

namespace Phalanx.Server;

/// <summary>
/// Token buckets by key (an account, an address): each holds up to <c>burst</c> requests and refills at
/// <c>perMinute</c> a minute on the server clock. Buckets that have refilled completely are forgotten
/// now and then, so a stream of new addresses cannot grow the table without end.
/// </summary>
public sealed class RequestLimiter
{
    private sealed class Bucket
    {
        public double Tokens;
        public long LastMs;
    }

    private const int PruneAbove = 10_000;

    private readonly ConcurrentDictionary<string, Bucket> buckets = new(StringComparer.Ordinal);
    private readonly double burst;
    private readonly double perMs;
    private long lastPruneMs;

    public RequestLimiter(int burst, int perMinute)
    {
        this.burst = Math.Max(1, burst);
        perMs = Math.Max(0, perMinute) / 60_000.0;
    }

    /// <summary>Takes one request from the key's bucket; false when it is empty.</summary>
    public bool TryTake(string key, long nowMs)
    {
        var bucket = buckets.GetOrAdd(key, _ => new Bucket { Tokens = burst, LastMs = nowMs });
        bool taken;
        lock (bucket)
        {
            Refill(bucket, nowMs);
            taken = bucket.Tokens >= 1;
            if (taken) bucket.Tokens -= 1;
        }
        if (buckets.Count > PruneAbove) Prune(nowMs);
        return taken;
    }

    private void Refill(Bucket bucket, long nowMs)
    {
        if (nowMs > bucket.LastMs)
        {
            bucket.Tokens = Math.Min(burst, bucket.Tokens + (nowMs - bucket.LastMs) * perMs);
            bucket.LastMs = nowMs;
        }
    }

    private void Prune(long nowMs)
    {
        // One pass a second at most, whoever gets here first.
        var last = Interlocked.Read(ref lastPruneMs);
        if (nowMs - last < 1000 || Interlocked.CompareExchange(ref lastPruneMs, nowMs, last) != last) return;
        foreach (var (key, bucket) in buckets)
        {
            bool full;
            lock (bucket)
            {
                Refill(bucket, nowMs);
                full = bucket.Tokens >= burst;
            }
            if (full) buckets.TryRemove(key, out _);
        }
    }
}
