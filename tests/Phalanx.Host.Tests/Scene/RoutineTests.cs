/*
 * Exercises coroutines and component start-up on a host stepped by hand. Routines.Start runs a
 * body up to its first unfinished wait at once; later frames, driven by Step, StepFrames or
 * StepSeconds, resume it when that wait is over. Bodies append to lists or counters, so the
 * asserts between steps show in which frame a piece of code ran. Routines started through a
 * component also depend on that component's object.
 */
using System.Collections;
using Phalanx.Host.Scene;
using HostScene = Phalanx.Host.Scene.Scene;

namespace Phalanx.Host.Tests.Scene;

public class RoutineTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> Seen = new();
        protected override void OnWake() => Seen.Add("wake");
        protected override void OnStart() => Seen.Add("start");
        protected override void Tick() => Seen.Add("tick");
    }

    [Fact]
    public void Component_wakes_at_once_and_starts_before_its_first_tick()
    {
        var host = new HeadlessHost();
        var probe = host.Host.CreateObject("p").AddComponent<Probe>();
        // Waking happens inside AddComponent, while start is held back until the first frame.
        Assert.Equal(new[] { "wake" }, probe.Seen);
        host.Step();
        Assert.Equal(new[] { "wake", "start", "tick" }, probe.Seen);
    }

    [Fact]
    public void Scaled_wait_follows_the_time_scale_and_realtime_wait_does_not()
    {
        // At half scale, 1.05 real seconds give 0.525 scaled ones, enough only for the realtime
        // wait. After 2.10 real seconds the scaled clock stands at 1.05 and the other wait ends
        // too.
        var host = new HeadlessHost();
        host.Host.Clock.TimeScale = 0.5f;
        var marks = new List<string>();
        IEnumerator Body(string tag, IRoutineWait wait) { yield return wait; marks.Add(tag); }
        host.Host.Routines.Start(Body("scaled", new WaitForSeconds(1f)));
        host.Host.Routines.Start(Body("real", new WaitForSecondsRealtime(1f)));
        host.StepSeconds(1.05f);
        Assert.Equal(new[] { "real" }, marks);
        host.StepSeconds(1.05f);
        Assert.Equal(new[] { "real", "scaled" }, marks);
    }

    private sealed class Owner : Component { }

    /// <summary>
    /// As an iterator, this does nothing until the host advances it; the tag is added only once the
    /// wait has ended.
    /// </summary>
    private static IEnumerator Mark(List<string> marks, string tag, object? wait)
    {
        yield return wait;
        marks.Add(tag);
    }

    [Fact]
    public void Nested_iterators_run_inline_and_a_routine_can_wait_for_another()
    {
        var host = new HeadlessHost();
        var marks = new List<string>();
        IEnumerator Inner() { marks.Add("inner 1"); yield return null; marks.Add("inner 2"); }
        IEnumerator Outer()
        {
            // Yielding a bare iterator runs it as part of this routine: "inner 1" is marked during
            // Start, and "after inner" follows "inner 2" in the same frame.
            yield return Inner();
            marks.Add("after inner");
            var other = host.Host.Routines.Start(Mark(marks, "other", new WaitForSeconds(0.5f)));
            // Waiting on a routine handle differs from nesting: "other" finishes in one frame and
            // this body goes on in the next, which is why a further Step is needed below.
            yield return other;
            marks.Add("after other");
        }
        host.Host.Routines.Start(Outer());
        Assert.Equal(new[] { "inner 1" }, marks);
        host.Step();
        Assert.Equal(new[] { "inner 1", "inner 2", "after inner" }, marks);
        host.StepSeconds(0.5f);
        Assert.Equal(new[] { "inner 1", "inner 2", "after inner", "other" }, marks);
        host.Step();
        Assert.Equal("after other", marks[^1]);
    }

    [Fact]
    public void A_wait_instance_can_be_yielded_again()
    {
        var host = new HeadlessHost();
        var wait = new WaitForSeconds(0.1f);
        int laps = 0;
        IEnumerator Loop() { while (true) { yield return wait; laps++; } }
        host.Host.Routines.Start(Loop());
        host.StepSeconds(1f);
        // Ten laps of 0.1 s, give or take the frame the last one lands on; a reused deadline would lap every frame.
        Assert.InRange(laps, 9, 10);
    }

    [Fact]
    public void Timed_waits_take_at_least_a_frame_and_conditions_are_checked_at_once()
    {
        var host = new HeadlessHost();
        var marks = new List<string>();
        // The zero wait still costs a frame, while the condition is tested within Start, so the
        // routine started second marks first.
        host.Host.Routines.Start(Mark(marks, "zero seconds", new WaitForSeconds(0f)));
        host.Host.Routines.Start(Mark(marks, "true condition", new WaitUntil(() => true)));
        Assert.Equal(new[] { "true condition" }, marks);
        host.Step();
        Assert.Equal(new[] { "true condition", "zero seconds" }, marks);
    }

    [Fact]
    public void Owned_routines_end_with_their_object_but_outlive_a_disabled_component()
    {
        var host = new HeadlessHost();
        var obj = host.Host.CreateObject("o");
        var owner = obj.AddComponent<Owner>();
        int frames = 0;
        IEnumerator Count() { while (true) { frames++; yield return null; } }
        // Start counts 1 and the two frames bring it to 3, although the component is disabled.
        var r = owner.StartRoutine(Count());
        owner.Enabled = false;
        host.StepFrames(2);
        Assert.Equal(3, frames);
        obj.SetActive(false);
        host.Step();
        Assert.True(r.IsDone);
        // Deactivation ended the routine for good; turning the object on again doesn't resume it,
        // so the count stays 3.
        obj.SetActive(true);
        host.Step();
        Assert.Equal(3, frames);

        var r2 = owner.StartRoutine(Count());
        host.Host.Destroy(obj);
        host.StepFrames(2);
        Assert.True(r2.IsDone);
        // A finished routine must also leave the scheduler's count, not just report that it is
        // done.
        Assert.Equal(0, host.Host.Routines.Count);
    }

    [Fact]
    public void An_inactive_object_cannot_start_a_routine()
    {
        using var log = new LogCapture();
        var host = new HeadlessHost();
        var obj = host.Host.CreateObject("sleeping");
        var owner = obj.AddComponent<Owner>();
        obj.SetActive(false);
        bool ran = false;
        IEnumerator Body() { ran = true; yield break; }
        // The refused start still returns a handle, already done, and the body doesn't run even to
        // its first yield. The error line names the object.
        var r = owner.StartRoutine(Body());
        Assert.True(r.IsDone);
        Assert.False(ran);
        Assert.Contains(log.Errors, e => e.Contains("sleeping"));
    }

    [Fact]
    public void A_throwing_routine_stops_with_an_error_line_and_others_go_on()
    {
        using var log = new LogCapture();
        var host = new HeadlessHost(new SceneHost());
        var marks = new List<string>();
        // The yield puts the throw inside a later frame instead of inside Start, so it is the
        // stepping loop that has to contain it.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine broke"); }
        var bad = host.Host.Routines.Start(Bad());
        host.Host.Routines.Start(Mark(marks, "good", new WaitForSeconds(0.1f)));
        host.StepSeconds(0.2f);
        Assert.True(bad.IsDone);
        Assert.Equal(new[] { "good" }, marks);
        Assert.Contains(log.Errors, e => e.Contains("routine broke"));
    }

    [Fact]
    public void A_scene_load_can_be_waited_on()
    {
        var host = new HeadlessHost();
        host.Host.AddSceneSource(new NamedSource("Level"));
        HostScene? loaded = null;
        IEnumerator Load()
        {
            var op = host.Host.LoadSceneAdditive("Level");
            // The load operation can itself be yielded, and its Scene is set by the time the body
            // resumes. The two frames below leave room for the load and for the resume.
            yield return op;
            loaded = op.Scene;
        }
        host.Host.Routines.Start(Load());
        host.StepFrames(2);
        Assert.Equal("Level", loaded?.Name);
    }

    private sealed class NamedSource(string name) : ISceneSource
    {
        /// <summary>
        /// Accepting the name without adding anything is enough: the load succeeds with an empty
        /// scene that carries the requested name.
        /// </summary>
        public bool TryBuild(string n, HostScene scene) => n == name;
    }
}
