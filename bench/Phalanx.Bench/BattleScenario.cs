using Phalanx.Host.Ui;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Cameras;
using Phalanx.Game.Battle.Combat;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Config;
using Phalanx.Game.DevTools;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Randomness;
using Phalanx.Host.Resources;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;

namespace Phalanx.Bench;

/// <summary>
/// Headless battles of the shipped content, timed frame by frame: "standard" is a stage's battle as matching
/// makes it; "melee" puts twelve full legions in the middle, toughened so that all 600 keep fighting; "sweep" runs
/// the melee rules at growing unit counts.
/// </summary>
public static class BattleScenario
{
    public static void Run(string which, int frames, int seed, int[]? sweepUnits = null)
    {
        switch (which)
        {
            case "standard":
                Standard(frames, seed);
                break;
            case "melee":
                Melee("melee", 49 * 12, frames, seed);
                break;
            case "sweep":
                foreach (var n in sweepUnits ?? new[] { 250, 500, 1000, 2000, 4000 }) Melee("sweep", n, frames, seed);
                break;
        }
    }

    internal sealed class World
    {
        public readonly HeadlessHost Headless;
        public readonly BattleManager Manager;

        public World(int seed, int maxGroup)
        {
            MeasuredPlay.ResetForBattle(seed);
            if (maxGroup > 0) CommonData.Instance.MAX_GROUPNUM = maxGroup;
            Player.Inst.PlayerData = MeasuredPlay.AccountAt(0);
            Headless = new HeadlessHost();
            var host = Headless.Host;
            host.FrameStarted += () => CommonDefine.DeltaTime = host.Clock.DeltaTime * CommonDefine.TimeScale;
            var obj = host.CreateObject("BattleManager");
            host.DontDestroyOnLoad(obj);
            Manager = obj.AddComponent<BattleManager>();
        }

        public void Frame()
        {
            Headless.StepFrames(1);
            // The game's main tick runs these inside the host's frame, so in the host's run.
            using var run = Headless.Host.Context.Enter();
            var phase = FrameProfiler.Enter(FrameProfiler.Phase.Ui);
            if (UIManager.IsOnDestroy()) UIManager.Inst.OnUpdate();
            FrameProfiler.Enter(FrameProfiler.Phase.Ai);
            Manager.OnUpdate();
            FrameProfiler.Leave(phase);
        }

        /// <summary>Matching, the map load and the opening, up to the frame the battle is released.</summary>
        public void Open()
        {
            Matching.Instance.ShowPanel();
            for (int i = 0; i < 30 * 60 && !Manager.IsGameStartAndNoPause(); i++) Frame();
            if (!Manager.IsGameStartAndNoPause()) throw new InvalidOperationException("the battle never opened");
        }
    }

    private static void Standard(int frames, int seed)
    {
        var first = OpenStandard(seed + ColdSeedOffset);
        var firstSteer = new Steer();
        var cold = Cold(first, frames, () => firstSteer.Step(first.Manager));
        Measure("standard", () =>
        {
            var w = OpenStandard(seed);
            var steer = new Steer();
            return (w, () => steer.Step(w.Manager));
        }, frames, cold: cold);
    }

    /// <summary>Twelve legions at the centre, their followers split evenly to reach <paramref name="units"/>; the sweep
    /// spreads each legion over the ground its formation covers.</summary>
    private static void Melee(string name, int units, int frames, int seed)
    {
        var spread = name == "sweep";
        // Packed and unhurt, the pile's area weapons kill four in five followers in its first frame, and the frames
        // measured would be a hundred fighters among sinking bodies; the melee is measured as 600 fighting.
        World Open(int s) => spread ? OpenMelee(units, s, spread) : Toughened(OpenMelee(units, s));
        var cold = Cold(Open(seed + ColdSeedOffset), frames, null);
        Measure(name, () => (Open(seed), null), frames, countUnits: true, cold);
    }

    private const int ColdSeedOffset = 1000;
    private const int ColdFrames = 300;

    /// <summary>
    /// Plays the first frames of a battle like the measured one (another seed) and gives their thread-time
    /// percentiles. The runtime compiles each method on its first call, quickly and unoptimised at first and again
    /// optimised once it is called often, so a process's first battle runs slower, with a frame of compiling
    /// wherever a rare path (a skill, a legion's new state) runs for the first time. That is the player's first
    /// battle of a session; the measured battle after it is every later one.
    /// </summary>
    private static string Cold(World w, int frames, Action? perFrame)
    {
        var cpu = new double[Math.Min(frames, ColdFrames)];
        for (int i = 0; i < cpu.Length; i++)
        {
            perFrame?.Invoke();
            var before = ThreadClock.Milliseconds();
            w.Frame();
            cpu[i] = ThreadClock.Milliseconds() - before;
        }
        return string.Format(CultureInfo.InvariantCulture, "cold_frames={0} cold_cpu_ms_p50={1:F3} cold_cpu_ms_p99={2:F3}",
            cpu.Length, Percentile(cpu, 0.50), Percentile(cpu, 0.99));
    }

    /// <summary>A standard battle, opened and ready to play.</summary>
    internal static World OpenStandard(int seed)
    {
        var w = new World(seed, 0);
        w.Open();
        return w;
    }

    /// <summary>Twelve legions set in the centre with <paramref name="units"/> units between them, opened. Packed, each
    /// legion's followers stand in a 4 m square round it (a melee at its densest); spread, each legion stands on a
    /// disc as big as its formation (one unit per formation gap squared) and the discs ring the centre side by side
    /// as far as the map allows, as a battle of that many units would stand.</summary>
    internal static World OpenMelee(int units, int seed, bool spread = false)
    {
        var perLegion = Math.Max(0, units / 12 - 1);
        var w = new World(seed, perLegion + 1);
        w.Open();
        var bm = w.Manager;
        var tm = TavManager.GetSingleton();
        var centre = bm.BattleCenter;
        var legions = bm.GetLegionList();
        // No new neutrals, no circle and no opening truce: the fight itself is what is measured.
        bm.Truce.End();
        if (bm.mSolierRefresh != null) bm.mSolierRefresh.RefreshTime = float.MaxValue;
        if (bm.mBigSolierRefresh != null) bm.mBigSolierRefresh.RefreshTime = float.MaxValue;
        if (bm.mPoisonCircle != null) bm.mPoisonCircle.arrDelayTime = new[] { float.MaxValue };
        if (bm.mPoisonCircle != null) bm.mPoisonCircle.timeLeft = float.MaxValue;
        var rng = new Random(seed);
        var cd = CommonData.Instance;
        var disc = MathF.Sqrt(perLegion * cd.gap * cd.gap / MathF.PI);
        var ring = spread && legions.Count > 1
            ? MathF.Max(6f, MathF.Min(disc / MathF.Sin(MathF.PI / legions.Count), cd.MapAera * 0.5f - disc - 2f))
            : 6f + units / 400f;
        for (int i = 0; i < legions.Count; i++)
        {
            var l = legions[i];
            var a = MathF.Tau * i / legions.Count;
            var at = centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * ring;
            l.Transform.Position = at;
            l.Agent?.Warp(at);
            if (l.Hero != null) l.Hero.Transform.Position = at;
            for (int k = l.Group.Count; k < perLegion; k++)
            {
                var id = 201 + rng.Next(5);
                var row = tm.CharacterTable!.GetDataByID(id)!;
                var s = bm.CreatePooledObject<BattleActor>(row.UnitTemplate)!;
                s.CharacterID = id;
                s.Q = row.weight;
                s.Transform.Position = at + (spread ? InDisc(rng, disc) : new Vector3(rng.NextSingle() * 4 - 2, 0, rng.NextSingle() * 4 - 2));
                s.Initialize(l.Team, EUnitType.SOLDIER, -1);
                l.AddSolider2Group(s);
            }
        }
        return w;
    }

    /// <summary>Every hit taken at a fiftieth of its weight, so a dense melee stays on the field, fighting, flashing and
    /// throwing effects, for a whole measured run instead of thinning out within a few seconds.</summary>
    internal static World Toughened(World w)
    {
        foreach (var legion in w.Manager.GetLegionList())
        {
            if (legion.Hero != null) legion.Hero.BaseAttrs[EAttrType.AVOID_INJURY] = 0.98f;
            foreach (var soldier in legion.Group) soldier.BaseAttrs[EAttrType.AVOID_INJURY] = 0.98f;
        }
        return w;
    }

    /// <summary>A point spread evenly over a disc of radius <paramref name="r"/> on the ground.</summary>
    private static Vector3 InDisc(Random rng, float r)
    {
        var d = r * MathF.Sqrt(rng.NextSingle());
        var a = MathF.Tau * rng.NextSingle();
        return new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d);
    }

    /// <summary>The frames of one pass over a battle, and what they cost.</summary>
    private sealed class Pass
    {
        public double[] Times = Array.Empty<double>(), Cpu = Array.Empty<double>();
        public int[] FrameGcs = Array.Empty<int>();
        public double[,] FramePhaseMs = new double[0, 0];
        public readonly double[] PhaseMs = new double[FrameProfiler.PhaseCount];
        public readonly long[] PhaseBytes = new long[FrameProfiler.PhaseCount];
        public long Allocated;
        public int Collections, MaxUnits, Standing;
        public ulong Course;
    }

    /// <summary>
    /// Plays the battle <paramref name="open"/> makes twice, each time freshly opened: once with the frame profiler off,
    /// for the times, collections and bytes a player's frame costs (the profiler reads the clock at every change of
    /// phase, thousands of times a frame in a crowd, and a player's game never runs it), and once with it on, for where
    /// the time and bytes went. Both passes play the same course, which the line says when they do not.
    /// </summary>
    private static void Measure(string name, Func<(World World, Action? PerFrame)> open, int frames, bool countUnits = false,
        string cold = "")
    {
        var timed = Play(open(), frames, profiled: false, countUnits);
        var split = Play(open(), frames, profiled: true, countUnits);
        var alloc = timed.Allocated / (double)frames;
        long uiBytes = split.PhaseBytes[(int)FrameProfiler.Phase.Ui] + split.PhaseBytes[(int)FrameProfiler.Phase.Tweens];
        var inv = CultureInfo.InvariantCulture;
        var phases = string.Join(",", Enumerable.Range(0, FrameProfiler.PhaseCount).Select(p =>
            string.Format(inv, "{0}:{1:F3}", ((FrameProfiler.Phase)p).ToString().ToLowerInvariant(), split.PhaseMs[p] / frames)));
        var phaseAlloc = string.Join(",", Enumerable.Range(0, FrameProfiler.PhaseCount).Select(p =>
            string.Format(inv, "{0}:{1:F0}", ((FrameProfiler.Phase)p).ToString().ToLowerInvariant(), split.PhaseBytes[p] / (double)frames)));
        var same = split.Course == timed.Course ? "" : string.Format(inv, " profiled_course={0:x16}", split.Course);
        Console.WriteLine(string.Format(inv,
            "scenario={0} units={1} frames={2} sim_ms_p50={3:F3} sim_ms_p99={4:F3} cpu_ms_p50={5:F3} cpu_ms_p99={6:F3} " +
            "alloc_bytes_per_frame={7:F0} sim_alloc_bytes_per_frame={8:F0} ui_alloc_bytes_per_frame={9:F0} gc0={10} " +
            "standing={16} phase_ms={11} phase_bytes={12} {17} {15} " +
            "load={13:F2} course={14:x16}{18}",
            name, timed.MaxUnits, frames, Percentile(timed.Times, 0.50), Percentile(timed.Times, 0.99), Percentile(timed.Cpu, 0.50),
            Percentile(timed.Cpu, 0.99), alloc, (split.Allocated - uiBytes) / (double)frames, uiBytes / (double)frames,
            timed.Collections, phases, phaseAlloc, LoadAverage(), timed.Course, cold, timed.Standing,
            Tail(timed.Times, split.FramePhaseMs, timed.FrameGcs), same));
    }

    private static Pass Play((World World, Action? PerFrame) battle, int frames, bool profiled, bool countUnits)
    {
        var (w, perFrame) = battle;
        // A set crowd is counted as it was set, before the warm-up's first blows thin it.
        var setUnits = countUnits ? w.Manager.RegisteredCount : 0;
        var warm = Math.Min(60, frames / 4);
        // The profiler's first look at each kind of component, in a profiled pass, is its cost, not the battle's.
        if (profiled)
        {
            FrameProfiler.Learn(typeof(SceneHost).Assembly);
            FrameProfiler.Learn(typeof(BattleManager).Assembly);
        }
        FrameProfiler.Enabled = profiled;
        for (int i = 0; i < warm; i++) { perFrame?.Invoke(); w.Frame(); }
        FrameProfiler.Enabled = false;
        var pass = new Pass
        {
            Times = new double[frames],
            Cpu = new double[frames],
            FrameGcs = new int[frames],
            // Each frame's own split, to say what the slowest frames spent their time on.
            FramePhaseMs = new double[frames, FrameProfiler.PhaseCount],
            MaxUnits = setUnits,
        };
        var sw = new Stopwatch();
        int collections = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            // Only the game's frame is counted: the scripted thumb's own searches are not the battle's cost.
            perFrame?.Invoke();
            FrameProfiler.Enabled = profiled;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var gcBefore = GC.CollectionCount(0);
            var cpuBefore = ThreadClock.Milliseconds();
            sw.Restart();
            w.Frame();
            pass.Times[i] = sw.Elapsed.TotalMilliseconds;
            pass.Cpu[i] = ThreadClock.Milliseconds() - cpuBefore;
            pass.Allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            pass.FrameGcs[i] = GC.CollectionCount(0) - gcBefore;
            if (profiled)
            {
                FrameProfiler.Flush();
                for (int p = 0; p < FrameProfiler.PhaseCount; p++)
                {
                    pass.FramePhaseMs[i, p] = FrameProfiler.Milliseconds((FrameProfiler.Phase)p);
                    pass.PhaseMs[p] += pass.FramePhaseMs[i, p];
                    pass.PhaseBytes[p] += FrameProfiler.Bytes((FrameProfiler.Phase)p);
                }
                FrameProfiler.Enabled = false;
            }
            if (!countUnits) pass.MaxUnits = Math.Max(pass.MaxUnits, w.Manager.RegisteredCount);
        }
        pass.Collections = GC.CollectionCount(0) - collections;
        pass.Course = Course(w.Manager);
        pass.Standing = Standing(w.Manager);
        return pass;
    }

    /// <summary>What the slowest 1% of frames (at least one) spent their time on: their mean phase split, how many of
    /// them held a collection, and the frame index of the slowest.</summary>
    private static string Tail(double[] times, double[,] framePhaseMs, int[] frameGcs)
    {
        var order = Enumerable.Range(0, times.Length).OrderByDescending(i => times[i]).ToArray();
        var n = Math.Max(1, times.Length / 100);
        var inv = CultureInfo.InvariantCulture;
        var split = string.Join(",", Enumerable.Range(0, FrameProfiler.PhaseCount).Select(p =>
            string.Format(inv, "{0}:{1:F3}", ((FrameProfiler.Phase)p).ToString().ToLowerInvariant(),
                order.Take(n).Average(i => framePhaseMs[i, p]))));
        return string.Format(inv, "tail_frames={0} tail_ms={1:F3} tail_with_gc={2} tail_phase_ms={3} slowest_frame={4}",
            n, order.Take(n).Average(i => times[i]), order.Take(n).Count(i => frameGcs[i] > 0), split, order[0]);
    }

    /// <summary>Living heroes and followers when the measured frames end: a crowd is only as big as what still fights.</summary>
    private static int Standing(BattleManager bm) =>
        bm.GetLegionList().Sum(l => (l.Hero is { mIsDead: false } ? 1 : 0) + l.Group.Count(m => !m.mIsDead));

    private static double Percentile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
    }

    /// <summary>The one-minute load average: absolute figures mean something only on a quiet machine.</summary>
    internal static double LoadAverage()
    {
        try
        {
            var text = File.ReadAllText("/proc/loadavg");
            return double.Parse(text.Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return double.NaN;
        }
    }

    /// <summary>A fingerprint of where the battle got to: every legion's power and every member's place and health.
    /// A change meant only to make the frame cheaper must leave it as it was for the same seed and frame count.</summary>
    internal static ulong Course(BattleManager bm)
    {
        var h = 14695981039346656037UL;
        void Mix(long v) { h ^= (ulong)v; h *= 1099511628211UL; }
        void Unit(BattleActor? a)
        {
            if (a == null) { Mix(-1); return; }
            var p = a.Transform.Position;
            Mix(BitConverter.SingleToInt32Bits(p.X));
            Mix(BitConverter.SingleToInt32Bits(p.Z));
            Mix(BitConverter.SingleToInt32Bits(a.GetAttr(EAttrType.HP)));
        }
        foreach (var l in bm.GetLegionList())
        {
            Mix(l.Team);
            Mix(l.UIData.Fight);
            Mix(l.Group.Count);
            Unit(l.Hero);
            foreach (var m in l.Group) Unit(m);
        }
        Mix(bm.RegisteredCount);
        return h;
    }

    /// <summary>The player's thumb: a fixed tour of directions, heading back in near the circle's rim.</summary>
    internal sealed class Steer
    {
        private static readonly Vector2[] Tour = { new(0, 1), new(1, 0), new(0, -1), new(-1, 0) };
        private int frame;

        public void Step(BattleManager bm)
        {
            var act = JoystickPanel.JoysticAction;
            var legion = bm.GetPlayerLegion();
            if (act == null || legion == null || !legion.IsAlive()) return;
            frame++;
            var dir = Tour[(frame / 60) % Tour.Length];
            var c = PoisonCircle.Instance;
            if (c != null)
            {
                var away = legion.Transform.Position - c.Transform.Position;
                away.Y = 0f;
                if (away.Length() > c.PoisonRadius * 0.6f)
                {
                    dir = ScreenTurn.ToScreen(bm.MainCamera, -Vector3.Normalize(away));
                }
            }
            // A thumb watching the screen walks round a tornado rather than into it: it takes the hero at once.
            if (frame % 15 == 1) tornadoes = legion.Host.FindObjectsOfType<TornadoBev>();
            var flee = Vector3.Zero;
            var at = legion.Hero?.Transform.Position ?? legion.Transform.Position;
            foreach (var t in tornadoes)
            {
                if (!t.SceneObject.ActiveInHierarchy || t.state is TornadoState.Nono or TornadoState.OnDead) continue;
                var off = at - t.Transform.Position;
                off.Y = 0f;
                var d = off.Length();
                if (d < t.atkR + SafeGap && d > 1e-3f) flee += off / (d * d);
            }
            if (flee != Vector3.Zero)
            {
                dir = ScreenTurn.ToScreen(bm.MainCamera, Vector3.Normalize(flee));
            }
            act(JoysticState.Move, dir);
        }

        private const float SafeGap = 6f;
        private List<TornadoBev> tornadoes = new();
    }
}
