/*
 * Pins scene components by running them in a host and reading the transform or render setting they
 * leave behind. Frames advance only through Step and StepFrames, so a test decides exactly how
 * much time passes.
 */
using System.Numerics;
using Phalanx.Game.Foundation;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Tests.Foundation;

public class SceneComponentTests
{
    private sealed class Mover : Component
    {
        public Vector3 To;
        /// <summary>
        /// Writes the position anew every frame, so the lock has something to undo.
        /// </summary>
        protected override void Tick() => Transform.Position = To;
    }

    [Fact]
    public void A_locked_axis_is_put_back_in_the_same_frame()
    {
        var run = new HeadlessHost();
        var o = run.Host.CreateObject("unit");
        o.AddComponent<Mover>().To = new Vector3(4, 7, 2);
        var lockY = o.AddComponent<LockXYZ>();
        lockY.y = true;
        // Only y is locked; the nines on x and z must have no effect. Mover writes (4, 7, 2), and
        // the lock has to act after it for the frame to end at (4, 1, 2).
        lockY.xyz = new Vector3(9, 1, 9);

        run.Step();

        Assert.Equal(new Vector3(4, 1, 2), o.Transform.Position);
    }

    [Fact]
    public void Spinning_and_circling_follow_the_host_time_scale()
    {
        var run = new HeadlessHost();
        run.Host.Clock.TimeScale = 0.5f;
        var spinner = run.Host.CreateObject("spinner").AddComponent<RotationUpdater>();
        spinner.DeltaRot = new Vector3(0, 90, 0);
        var pivot = run.Host.CreateObject("pivot");
        var orbit = run.Host.CreateObject("orbit").AddComponent<LookRotation>();
        orbit.target = pivot.Transform;
        orbit.speed = 90f;
        orbit.Transform.Position = new Vector3(0, 0, 5);

        run.StepFrames(60);   // 2 s of frames, 1 s of scaled time

        Assert.Equal(90f, spinner.Transform.LocalEulerAngles.Y, 1);
        var p = orbit.Transform.Position;
        Assert.Equal(5f, p.X, 2);   // a quarter turn about up takes +z to +x
        Assert.Equal(0f, p.Z, 2);
        // The orbiting object turns as it circles: at +x from the pivot it also faces +x, away
        // from the centre.
        Assert.True(Vector3.Dot(orbit.Transform.Forward, Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void The_shadow_distance_is_set_when_the_object_wakes()
    {
        var host = new SceneHost();
        host.CreateObject("sun").AddComponent<ShadowDistance>();
        // No frame has been stepped, so adding the component must be enough to set the value.
        Assert.Equal(2000f, RenderSettings.ShadowDistance);
    }
}
