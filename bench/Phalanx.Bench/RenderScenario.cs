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
        Measure(BattleScenario.OpenMelee(600, seed), frames, steer: false);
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
        window.Layers.Add(battle);
        using var ui = UiRenderLayer.TryCreate();
        if (ui != null)
        {
            ui.ReadInput = false;
            ui.WorldToDesign = battle.WorldToDesign;
            window.Layers.Add(ui);
        }
        var thumb = steer ? new BattleScenario.Steer() : null;
        var warm = Math.Min(60, Math.Max(1, frames / 4));
        var draw = new double[frames];
        var whole = new double[frames];
        var cpu = new double[frames];
        long allocated = 0;
        int draws = 0, units = 0;
        for (int i = -warm; i < frames; i++)
        {
            thumb?.Step(w.Manager);
            w.Frame();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var cpuBefore = ThreadClock.ProcessMilliseconds();
            var (d, f) = window.DrawTimed();
            if (i < 0) continue;
            cpu[i] = ThreadClock.ProcessMilliseconds() - cpuBefore;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            draw[i] = d * 1000.0;
            whole[i] = f * 1000.0;
            draws = Math.Max(draws, battle.LastDraws);
            units = Math.Max(units, w.Manager.RegisteredCount);
        }
        var course = BattleScenario.Course(w.Manager);

        // The same map without its people: every figure's object put away, the world left standing still.
        foreach (var fig in FigureRegistry.Of(host).Figures.ToArray()) fig.SceneObject.SetActive(false);
        var empty = new double[Math.Max(1, frames / 2)];
        var emptyCpu = new double[empty.Length];
        for (int i = -warm; i < empty.Length; i++)
        {
            var cpuBefore = ThreadClock.ProcessMilliseconds();
            var (d, _) = window.DrawTimed();
            if (i < 0) continue;
            empty[i] = d * 1000.0;
            emptyCpu[i] = ThreadClock.ProcessMilliseconds() - cpuBefore;
        }

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv,
            "scenario=render units={0} frames={1} draw_ms_p50={2:F3} draw_ms_p99={3:F3} empty_ms_p50={4:F3} alloc_bytes_per_frame={5:F0} draws_per_frame={6} frame_ms={7:F3} frame_cpu_ms_p50={8:F3} empty_cpu_ms_p50={9:F3} load={10:F2} course={11:x16}",
            units, frames, Percentile(draw, 0.5), Percentile(draw, 0.99), Percentile(empty, 0.5), allocated / (double)frames, draws,
            Percentile(whole, 0.5), Percentile(cpu, 0.5), Percentile(emptyCpu, 0.5), BattleScenario.LoadAverage(), course));
    }

    private static double Percentile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
    }
}
