using System.Collections.Concurrent;
using Phalanx.Game.DevTools;

namespace Phalanx.Game.Tests.Battle.Session;

/// <summary>
/// Plays measured battles on several threads at once, each thread its share one after another. Every battle begins
/// a run of its own, as a fresh process of the game would, and each thread starts with no run of the test's, so no
/// two battles share a player, a table or a random stream.
/// </summary>
internal static class ParallelPlay
{
    public static List<PlayOutcome> Run(IReadOnlyList<(int Seed, int Stage, PlayStyle Style)> battles, int workers)
    {
        var results = new PlayOutcome?[battles.Count];
        var queue = new ConcurrentQueue<int>(Enumerable.Range(0, battles.Count));
        var failures = new ConcurrentQueue<Exception>();
        var threads = Enumerable.Range(0, Math.Clamp(workers, 1, battles.Count)).Select(_ => new Thread(() =>
        {
            try
            {
                while (failures.IsEmpty && queue.TryDequeue(out var k))
                    results[k] = MeasuredPlay.Play(battles[k].Seed, battles[k].Stage, battles[k].Style);
            }
            catch (Exception e) { failures.Enqueue(e); }
        }, 16 << 20) { IsBackground = true }).ToList();
        // A thread started here would begin in the test's run and carry what the test set up in it into its battles.
        using (ExecutionContext.SuppressFlow()) threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        if (!failures.IsEmpty) throw new AggregateException(failures);
        return results.Select(r => r!).ToList();
    }
}
