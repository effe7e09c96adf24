using System.Collections;
using Phalanx.Host.Scene;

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
        Assert.Equal(new[] { "wake" }, probe.Seen);
        host.Step();
        Assert.Equal(new[] { "wake", "start", "tick" }, probe.Seen);
    }

    [Fact]
    public void Scaled_wait_follows_the_time_scale_and_realtime_wait_does_not()
    {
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
}
