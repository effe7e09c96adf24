using System.Diagnostics;
using System.Globalization;
using Phalanx.Desktop;
using Phalanx.Desktop.Rendering;
using Phalanx.Desktop.Ui;
using Phalanx.Game.Battle.Figures;
using Raylib_cs;

namespace Phalanx.Bench;

/// <summary>
/// The battle drawn in a window: the standard battle played and drawn frame by frame, then the same map drawn with
/// its units taken away, in one run; and the melee at 600 units, to show what a crowd adds. Needs a display: without
/// one it runs itself again under xvfb-run.
/// </summary>
public static class RenderScenario
{
    public static void Run(int frames, int seed, string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            RunUnderXvfb(args);
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Measure(BattleScenario.OpenStandard(seed), frames, steer: true);
        Measure(BattleScenario.Toughened(BattleScenario.OpenMelee(600, seed)), frames, steer: false);
    }


    private static void RunUnderXvfb(string[] args)
    {
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1600x24", Environment.ProcessPath!, Environment.GetCommandLineArgs()[0] })
            psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A bare executable has no separate entry assembly argument.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) != "dotnet") psi.ArgumentList.RemoveAt(4);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            if (p.ExitCode != 0) Environment.ExitCode = p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine("scenario=render needs a display: set DISPLAY or install xvfb (xvfb-run).");
            Environment.ExitCode = 2;
        }
    }

    private static void Measure(BattleScenario.World w, int frames, bool steer)
    {
        var host = w.Headless.Host;
        using var window = new DesktopWindow(host);
        window.Open("Phalanx render bench");
        var battle = new BattleRenderLayer(host);
        if (ThreadClock.Available) battle.DrawerClock = ThreadClock.Milliseconds;
        window.Layers.Add(battle);
        // The drawing thread's own CPU time from the first layer to the flush of the last, the swap left out: the
        // share of a frame the crowd adds that the machine's load does not stretch.
        double layersFrom = 0, layersCpu = 0;
        long worldFrom = 0, worldBytes = 0;
        window.Layers.Add(new Mark(int.MinValue, () =>
        {
            layersFrom = ThreadClock.Milliseconds();
            worldFrom = GC.GetAllocatedBytesForCurrentThread();
        }));
        // The world's own allocations, apart from the head-up displays' drawn over it.
        window.Layers.Add(new Mark(RenderOrder.World + 1, () => worldBytes = GC.GetAllocatedBytesForCurrentThread() - worldFrom));
        window.Layers.Add(new Mark(int.MaxValue, () =>
        {
            Rlgl.DrawRenderBatchActive();
            layersCpu = ThreadClock.Milliseconds() - layersFrom;
        }));
        using var ui = UiRenderLayer.TryCreate();
        if (ui != null)
        {
            ui.ReadInput = false;
            ui.Over(battle);
            window.Layers.Add(ui);
        }
        var thumb = steer ? new BattleScenario.Steer() : null;
        var warm = Math.Min(60, Math.Max(1, frames / 4));
        var draw = new double[frames];
        var whole = new double[frames];
        var cpu = new double[frames];
        long allocated = 0, worldAllocated = 0;
        int allocatingFrames = 0;
        int draws = 0, units = 0;
        var drawerMs = new double[battle.Drawers.Count];
        var drawCpu = new double[frames];
        var figures = new double[frames];
        var vertices = new double[frames];
        var triangles = new double[frames];
        var mapTriangles = new double[frames];
        for (int i = -warm; i < frames; i++)
        {
            thumb?.Step(w.Manager);
            units = Math.Max(units, w.Manager.RegisteredCount);
            w.Frame();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var cpuBefore = ThreadClock.ProcessMilliseconds();
            var (d, f) = window.DrawTimed();
            if (i < 0) continue;
            cpu[i] = ThreadClock.ProcessMilliseconds() - cpuBefore;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += bytes;
            if (bytes > 0) allocatingFrames++;
            worldAllocated += worldBytes;
            draw[i] = d * 1000.0;
            whole[i] = f * 1000.0;
            draws = Math.Max(draws, battle.LastDraws);
            drawCpu[i] = layersCpu;
            var spent = battle.DrawerMilliseconds;
            if (drawerMs.Length < spent.Length) Array.Resize(ref drawerMs, spent.Length);
            for (int k = 0; k < spent.Length; k++) drawerMs[k] += spent[k];
            figures[i] = battle.Figures.LastFigures;
            vertices[i] = battle.Figures.LastVertices;
            triangles[i] = battle.Figures.LastTriangles;
            mapTriangles[i] = battle.Field?.Map.DrawnTriangles ?? 0;
            units = Math.Max(units, w.Manager.RegisteredCount);
        }
        var course = BattleScenario.Course(w.Manager);

        // The same map without its people: every figure's object put away, the world left standing still.
        foreach (var fig in FigureRegistry.Of(host).Figures.ToArray()) fig.SceneObject.SetActive(false);
        var empty = new double[Math.Max(1, frames / 2)];
        var emptyCpu = new double[empty.Length];
        var emptyDrawCpu = new double[empty.Length];
        for (int i = -warm; i < empty.Length; i++)
        {
            var cpuBefore = ThreadClock.ProcessMilliseconds();
            var (d, _) = window.DrawTimed();
            if (i < 0) continue;
            empty[i] = d * 1000.0;
            emptyCpu[i] = ThreadClock.ProcessMilliseconds() - cpuBefore;
            emptyDrawCpu[i] = layersCpu;
        }

        var inv = CultureInfo.InvariantCulture;
        // The targets: the full battle costs at most three times the empty map, and a drawn frame allocates nothing.
        var fullVsEmpty = Percentile(draw, 0.5) / Math.Max(1e-9, Percentile(empty, 0.5));
        var cpuFullVsEmpty = Percentile(drawCpu, 0.5) / Math.Max(1e-9, Percentile(emptyDrawCpu, 0.5));
        var perDrawer = string.Join(",", battle.Drawers.Select((d, k) => string.Format(inv, "{0}:{1:F3}", d.Name,
            k < drawerMs.Length ? drawerMs[k] / frames : 0)));
        Console.WriteLine(string.Format(inv,
            "scenario=render units={0} frames={1} draw_ms_p50={2:F3} draw_ms_p99={3:F3} empty_ms_p50={4:F3} alloc_bytes_per_frame={5:F1} world_alloc_bytes_per_frame={18:F1} " +
            "alloc_bytes={19} allocating_frames={20} full_vs_empty={21:F2} cpu_full_vs_empty={22:F2} " +
            "draws_per_frame={6} frame_ms={7:F3} frame_cpu_ms_p50={8:F3} empty_cpu_ms_p50={9:F3} draw_cpu_ms_p50={10:F3} " +
            "empty_draw_cpu_ms_p50={11:F3} figures_p50={12:F0} figure_vertices_p50={13:F0} figure_triangles_p50={14:F0} map_triangles_p50={23:F0} drawer_cpu_ms={15} load={16:F2} course={17:x16}",
            units, frames, Percentile(draw, 0.5), Percentile(draw, 0.99), Percentile(empty, 0.5), allocated / (double)frames, draws,
            Percentile(whole, 0.5), Percentile(cpu, 0.5), Percentile(emptyCpu, 0.5), Percentile(drawCpu, 0.5), Percentile(emptyDrawCpu, 0.5),
            Percentile(figures, 0.5), Percentile(vertices, 0.5), Percentile(triangles, 0.5), perDrawer, BattleScenario.LoadAverage(), course, worldAllocated / (double)frames,
            allocated, allocatingFrames, fullVsEmpty, cpuFullVsEmpty, Percentile(mapTriangles, 0.5)));
    }

    /// <summary>A layer that draws nothing and runs <paramref name="at"/> in its place in the frame.</summary>
    private sealed class Mark(int order, Action at) : IRenderLayer
    {
        public int Order => order;
        public void Draw(RenderFrame frame) => at();
    }

    private static double Percentile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
    }
}
