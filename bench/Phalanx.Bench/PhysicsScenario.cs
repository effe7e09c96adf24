/*
 * Builds one seeded scene in a headless host and steps it through two equal runs of frames, the
 * first untimed and the second measured. Run places walls, walkers and bullets, and only then
 * builds the navigation grid, which is read from the physics world and so needs the walls in
 * place. After that the host's steps drive Walker.Tick and Bouncer.FixedTick, while the local
 * Frame function hands the agent its goals.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Phalanx.Host.Navigation;
using Phalanx.Host.Physics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Bench;

/// <summary>
/// The engine layer under battle-like load: sliding characters that cast rays and query spheres every
/// frame, bullets crossing triggers, walls, a navigation agent re-planning. Prints frame time and
/// allocation per frame once everything has warmed up.
/// </summary>
public static class PhysicsScenario
{
    private sealed class Walker : Component, IContactHandler
    {
        /// <summary>
        /// Tick uses this without a null check, so Run must set it before the first step.
        /// </summary>
        public CharacterController Controller = null!;
        public Vector3 Dir;
        /// <summary>
        /// Both lists are handed to the queries again each tick, so their grown capacity is kept
        /// instead of being allocated anew.
        /// </summary>
        public readonly List<RaycastHit> Hits = new();
        public readonly List<Collider> Near = new();

        protected override void Tick()
        {
            Controller.Move(Dir * 0.1f);
            var world = PhysicsWorld.Of(Host);
            world.RaycastAll(Transform.Position + Vector3.UnitY, Dir, Hits, 10f);
            world.OverlapSphere(Transform.Position, 3f, Near);
            var p = Transform.Position;
            if (MathF.Abs(p.X) > 40f || MathF.Abs(p.Z) > 40f) Dir = -Dir;
        }

        public void OnContactEnter(Collider other) { }
        public void OnContactExit(Collider other) { }
    }

    private sealed class Bouncer : Component
    {
        public RigidBody Body = null!;
        protected override void FixedTick()
        {
            var p = Transform.Position;
            var v = Body.Velocity;
            // The sign comes from the position, not from a plain flip: at X = 46 a speed of 3 or
            // -3 both give -3, so a bullet still outside on the next step keeps heading inward.
            if (MathF.Abs(p.X) > 45f) v.X = -MathF.CopySign(MathF.Abs(v.X), p.X);
            if (MathF.Abs(p.Z) > 45f) v.Z = -MathF.CopySign(MathF.Abs(v.Z), p.Z);
            Body.Velocity = v;
        }
    }

    public static void Run(int units = 200, int bullets = 60, int frames = 900)
    {
        var run = new HeadlessHost();
        var host = run.Host;
        // The fixed seed repeats the layout; an added or removed draw shifts all the values drawn
        // after it.
        var rnd = new Random(1);
        for (int i = 0; i < 20; i++)
        {
            var wall = host.CreateObject("wall");
            wall.Tag = "Environment";
            wall.Transform.Position = new Vector3(rnd.Next(-40, 40), 1, rnd.Next(-40, 40));
            wall.Transform.EulerAngles = new Vector3(0, rnd.Next(0, 180), 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(3, 2, 1);
        }
        for (int i = 0; i < units; i++)
        {
            var u = host.CreateObject("unit");
            u.Tag = "BattleUnit";
            u.Transform.Position = new Vector3(rnd.Next(-40, 40), 0, rnd.Next(-40, 40));
            var w = u.AddComponent<Walker>();
            w.Controller = u.AddComponent<CharacterController>();
            // The half keeps X between -9.5 and 9.5 but never zero, so Normalize cannot divide by
            // a zero length when Z is drawn as 0.
            w.Dir = Vector3.Normalize(new Vector3(rnd.Next(-10, 10) + 0.5f, 0, rnd.Next(-10, 10)));
            u.AddComponent<Animator>().SetInteger("state", 1);
            u.AddComponent<ShapeRenderer>();
        }
        for (int i = 0; i < bullets; i++)
        {
            var b = host.CreateObject("bullet");
            b.Transform.Position = new Vector3(rnd.Next(-40, 40), 1, rnd.Next(-40, 40));
            var s = b.AddComponent<SphereCollider>();
            s.IsTrigger = true;
            s.Radius = 0.2f;
            var body = b.AddComponent<RigidBody>();
            body.Velocity = new Vector3(rnd.Next(-10, 10), 0, rnd.Next(-10, 10));
            b.AddComponent<Bouncer>().Body = body;
        }
        // The area reaches past the -40 to 39 range of the goals, so each one falls inside it.
        NavWorld.Of(host).Grid = NavGrid.FromWorld(PhysicsWorld.Of(host), new Vector2(-50, -50), new Vector2(50, 50), 0.5f, 0.5f, tag: "Environment");
        var cam = host.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 30, -30);
        cam.Transform.EulerAngles = new Vector3(45, 0, 0);
        cam.AddComponent<Camera>();
        var agent = host.CreateObject("legion").AddComponent<NavAgent>();
        var goals = new Vector3[16];
        for (int i = 0; i < goals.Length; i++) goals[i] = new Vector3(rnd.Next(-40, 40), 0, rnd.Next(-40, 40));

        void Frame(int f)
        {
            // A new goal every 30 frames: frame 30 takes goals[1], and frame 480 wraps to
            // goals[0].
            if (f % 30 == 0) agent.SetDestination(goals[f / 30 % goals.Length]);
            run.Step();
        }

        for (int f = 0; f < frames; f++) Frame(f);   // warm-up: lists and buckets reach their sizes
        var times = new double[frames];
        // Read after the times array is made, which keeps that array out of the count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            sw.Restart();
            Frame(f);
            times[f] = sw.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Sorting loses frame order but lets percentiles be read by index: 900 frames give 450,
        // 855 and 899. At least one frame is required.
        Array.Sort(times);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv,
            "physics: {0} characters, {1} bullets, {2} frames: p50 {3:F3} ms, p95 {4:F3} ms, max {5:F3} ms, {6:F1} bytes allocated per frame",
            units, bullets, frames, times[frames / 2], times[frames * 95 / 100], times[^1], (double)allocated / frames));
    }
}
