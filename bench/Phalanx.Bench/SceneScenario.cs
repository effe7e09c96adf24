/*
 * Builds the object trees once, then drives the host through one local frame step that makes
 * template copies, destroys the oldest and advances the host. The step runs untimed for the full
 * number of frames and then timed for as many again, so with the default counts the measured half
 * starts with the copy queue already full. Frame times are sorted to read off percentiles, while
 * allocation is one difference taken across the whole measured half.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;

namespace Phalanx.Bench;

/// <summary>
/// The scene host alone under battle-like churn: a few thousand objects in small trees ticking, late-ticking and
/// fixed-ticking, routines waiting on time, and copies of a template made and destroyed every frame. Prints
/// frame time and allocation per frame after a warm-up.
/// </summary>
public static class SceneScenario
{
    private sealed class Spinner : Component
    {
        public float Speed;
        protected override void Tick() => Transform.LocalEulerAngles += new Vector3(0, Speed * Host.Clock.DeltaTime, 0);
        protected override void LateTick() => _ = Transform.Position;
        protected override void FixedTick() => Transform.LocalPosition += new Vector3(0.001f, 0, 0);
    }

    private sealed class Pulse : Component
    {
        public int Beats;
        protected override void OnStart() => StartRoutine(Beat());
        private IEnumerator Beat()
        {
            // One wait object serves all beats, so the loop creates no new wait each time round.
            var wait = new WaitForSeconds(0.25f);
            while (true) { yield return wait; Beats++; }
        }
    }

    public static void Run(int roots = 600, int churnPerFrame = 10, int frames = 900)
    {
        var run = new HeadlessHost();
        var host = run.Host;
        var lib = new TemplateLibrary();
        lib.AddJson("SceneElements/Bullet/Spark", """{ "name": "Spark", "children": [ { "name": "Glow" }, { "name": "Trail", "position": [0, 0, -1] } ] }""");
        for (int i = 0; i < roots; i++)
        {
            var root = host.CreateObject("unit");
            root.AddComponent(new Spinner { Speed = 30 + i % 7 });
            root.AddComponent<Pulse>();
            for (int c = 0; c < 3; c++)
            {
                var child = host.CreateObject("part", root.Transform);
                child.Transform.LocalPosition = new Vector3(c, 0, 0);
                child.AddComponent(new Spinner { Speed = 90 });
            }
        }
        var live = new Queue<SceneObject>();

        void Frame()
        {
            for (int i = 0; i < churnPerFrame; i++) live.Enqueue(lib.Instantiate("Spark", host)!);
            while (live.Count > churnPerFrame * 3) host.Destroy(live.Dequeue());
            run.Step();
        }

        for (int f = 0; f < frames; f++) Frame();
        var times = new double[frames];
        // Read after the times array exists, so that array is not charged to the frames. The
        // counter covers this thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            sw.Restart();
            Frame();
            times[f] = sw.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        // The sorted times are indexed directly: 900 frames give index 450 for p50 and 855 for
        // p95. At least one frame is needed, as an empty array has no such element.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "scene: {0} trees of 4 objects, {1} template copies made and destroyed per frame, {2} frames: p50 {3:F3} ms, p95 {4:F3} ms, max {5:F3} ms, {6:F1} bytes allocated per frame",
            roots, churnPerFrame, frames, times[frames / 2], times[frames * 95 / 100], times[^1], (double)allocated / frames));
    }
}
