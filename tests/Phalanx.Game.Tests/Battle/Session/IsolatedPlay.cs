using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.Loader;
using Phalanx.Game.DevTools;

namespace Phalanx.Game.Tests.Battle.Session;

/// <summary>
/// Plays measured battles on several threads at once. The game keeps its state in process-wide singletons, so each
/// thread loads its own copy of the game's assemblies (and with them its own singletons) into a load context of its
/// own, and plays its share of the battles there one after another, as a fresh process would.
/// </summary>
internal static class IsolatedPlay
{
    public static List<PlayOutcome> Run(IReadOnlyList<(int Seed, int Stage, PlayStyle Style)> battles, int workers)
    {
        var results = new PlayOutcome?[battles.Count];
        var queue = new ConcurrentQueue<int>(Enumerable.Range(0, battles.Count));
        var failures = new ConcurrentQueue<Exception>();
        var threads = Enumerable.Range(0, Math.Clamp(workers, 1, battles.Count)).Select(i => new Thread(() =>
        {
            try
            {
                var play = PlayIn(new GameContext($"measured-play-{i}"));
                while (failures.IsEmpty && queue.TryDequeue(out var k)) results[k] = play(battles[k]);
            }
            catch (TargetInvocationException e) when (e.InnerException != null) { failures.Enqueue(e.InnerException); }
            catch (Exception e) { failures.Enqueue(e); }
        }, 16 << 20) { IsBackground = true }).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        if (!failures.IsEmpty) throw new AggregateException(failures);
        return results.Select(r => r!).ToList();
    }

    /// <summary>The measured player of the game loaded into <paramref name="context"/>, its outcome copied back into this context's type.</summary>
    private static Func<(int Seed, int Stage, PlayStyle Style), PlayOutcome> PlayIn(AssemblyLoadContext context)
    {
        var game = context.LoadFromAssemblyName(typeof(MeasuredPlay).Assembly.GetName());
        var play = game.GetType(typeof(MeasuredPlay).FullName!, throwOnError: true)!.GetMethod(nameof(MeasuredPlay.Play))!;
        var style = game.GetType(typeof(PlayStyle).FullName!, throwOnError: true)!;
        var copy = typeof(PlayOutcome).GetConstructors().Single(c => c.GetParameters().Length > 1);
        return b =>
        {
            var o = play.Invoke(null, new[] { b.Seed, b.Stage, Enum.ToObject(style, (int)b.Style), play.GetParameters()[3].DefaultValue })!;
            var t = o.GetType();
            var args = copy.GetParameters().Select(p =>
            {
                var v = t.GetProperty(p.Name!)!.GetValue(o)!;
                return p.ParameterType.IsEnum ? Enum.ToObject(p.ParameterType, (int)v) : v;
            }).ToArray();
            return (PlayOutcome)copy.Invoke(args);
        };
    }

    /// <summary>Loads the game's own assemblies afresh from the test's folder; everything else is shared with the default context.</summary>
    private sealed class GameContext : AssemblyLoadContext
    {
        private static readonly string Folder = Path.GetDirectoryName(typeof(MeasuredPlay).Assembly.Location)!;

        public GameContext(string name) : base(name) { }

        protected override Assembly? Load(AssemblyName name)
        {
            if (name.Name == null || !name.Name.StartsWith("Phalanx.", StringComparison.Ordinal)) return null;
            var path = Path.Combine(Folder, name.Name + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}
