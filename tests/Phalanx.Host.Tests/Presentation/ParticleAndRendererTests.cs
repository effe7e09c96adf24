/*
 * Checks when particle systems emit, run out and report that they have stopped, and how renderers
 * get their colour and learn whether a camera sees them. Effect builds one system with a StopLog
 * on the same object to count the stop callbacks. The tests then step a HeadlessHost by known
 * times and compare them with the duration and the particle lifetime. The visibility tests move a
 * shape in and out of the view and step a frame for the change to be noticed.
 */
using System.Numerics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Tests.Presentation;

public class ParticleAndRendererTests
{
    private sealed class StopLog : Component, IParticleStoppedHandler
    {
        public int Count;
        public void OnParticlesStopped() => Count++;
    }

    private static (HeadlessHost run, ParticleSystem ps, StopLog log) Effect(bool loop)
    {
        var run = new HeadlessHost();
        var o = run.Host.CreateObject("Effect_Hit");
        // The system plays as soon as it is enabled, so tests built on this start with an effect
        // already running.
        var ps = o.AddComponent<ParticleSystem>();
        ps.Loop = loop;
        ps.Duration = 1f;
        ps.StartLifetime = 0.5f;
        ps.StopAction = ParticleStopAction.Callback;
        var log = o.AddComponent<StopLog>();
        return (run, ps, log);
    }

    [Fact]
    public void A_one_shot_effect_reports_stopped_once_after_its_duration_and_the_last_particles()
    {
        var (run, ps, log) = Effect(loop: false);
        Assert.True(ps.IsPlaying);     // plays when enabled

        // Emission ends at 1 second, and particles born last live 0.5 seconds more, so the stop is
        // due at about 1.5: not yet at 1.4, but reported by 1.6.
        run.StepSeconds(1.4f);
        Assert.Equal(0, log.Count);
        Assert.False(ps.IsEmitting);
        run.StepSeconds(0.2f);
        Assert.Equal(1, log.Count);
        Assert.True(ps.IsStopped);
        run.StepSeconds(2f);
        Assert.Equal(1, log.Count);
    }

    [Fact]
    public void A_looping_effect_stops_only_when_told_and_clearing_ends_it_at_once()
    {
        var (run, ps, log) = Effect(loop: true);
        run.StepSeconds(3f);
        Assert.True(ps.IsEmitting);

        ps.Stop();
        // After 0.3 seconds the last particles, which live 0.5, are still there, so the stop has
        // not been reported. Clear removes them and the callback comes within that call, without
        // another step.
        run.StepSeconds(0.3f);
        Assert.Equal(0, log.Count);
        ps.Clear();
        Assert.Equal(1, log.Count);

        ps.Play();
        Assert.True(ps.IsEmitting);
        // Stopping with a clear also reports at once, and the restarted effect counts as a new
        // run, hence the second callback.
        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Clearing_an_effect_that_is_still_emitting_takes_its_particles_and_lets_new_ones_come()
    {
        var (run, ps, log) = Effect(loop: false);
        // What a pooled effect does each time it is taken out: it clears the last life's particles and plays.
        ps.Clear();
        ps.Play();
        run.StepSeconds(0.3f);
        Assert.True(ps.ParticleCount > 0);

        // Clear on an emitting system empties it but does not end it, so no stop is reported here
        // or at the first Clear. After 2 seconds in all, past the 1.5 of its run, there is one
        // callback.
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsEmitting);
        run.StepSeconds(0.2f);
        Assert.True(ps.ParticleCount > 0);
        run.StepSeconds(1.5f);
        Assert.Equal(1, log.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Starting_and_stopping_an_effect_reach_every_system_in_it(bool onChild)
    {
        var run = new HeadlessHost();
        var o = run.Host.CreateObject("Effect_Burn");
        var main = o.AddComponent<ParticleSystem>();
        var holder = o;
        // The second system sits either on the same object as the first or on a child of it, and
        // must behave alike in both cases.
        if (onChild)
        {
            holder = run.Host.CreateObject("Sparks");
            holder.Transform.SetParent(o.Transform, keepWorld: false);
        }
        var other = holder.AddComponent<ParticleSystem>();
        Assert.True(main.IsEmitting && other.IsEmitting);

        main.Stop();
        Assert.False(main.IsEmitting || other.IsEmitting);
        main.Play();
        Assert.True(main.IsEmitting && other.IsEmitting);
        // Without children just the system itself stops: the other one goes on even when it shares
        // the object.
        main.Stop(withChildren: false);
        Assert.False(main.IsEmitting);
        Assert.True(other.IsEmitting);
    }

    [Fact]
    public void A_team_colour_in_the_property_block_tints_the_shape()
    {
        var host = new SceneHost();
        var shape = host.CreateObject("body").AddComponent<ShapeRenderer>();
        shape.Color = new Color(0.5f, 1f, 1f);
        Assert.Equal(shape.Color, shape.DrawColor);

        var block = new PropertyBlock();
        block.SetColor(ShapeRenderer.TeamColorProperty, new Color(1f, 0f, 0.5f));
        shape.SetPropertyBlock(block);
        // The draw colour is the product of the two, channel by channel: 0.5 x 1, 1 x 0 and 1 x
        // 0.5.
        Assert.Equal(new Color(0.5f, 0f, 0.5f), shape.DrawColor);
    }

    private sealed class Sight : Component, IVisibilityHandler
    {
        public readonly List<string> Seen = new();
        public void OnShown() => Seen.Add("shown");
        public void OnHidden() => Seen.Add("hidden");
    }

    [Fact]
    public void A_renderer_is_told_when_it_comes_into_and_leaves_the_camera_view()
    {
        var run = new HeadlessHost();
        var camObj = run.Host.CreateObject("Main Camera");
        camObj.Transform.Position = new Vector3(0, 0, -10);
        camObj.AddComponent<Camera>();
        var unit = run.Host.CreateObject("unit");
        unit.Transform.Position = new Vector3(100, 0, 0);
        var shape = unit.AddComponent<ShapeRenderer>();
        var sight = unit.AddComponent<Sight>();

        run.Step();
        // A shape that starts out of view gets no "hidden" call, because it was never shown.
        Assert.Empty(sight.Seen);
        unit.Transform.Position = Vector3.Zero;
        run.Step();
        Assert.True(shape.IsVisible);
        unit.Transform.Position = new Vector3(0, 0, -20);   // behind the camera
        run.Step();
        unit.Transform.Position = Vector3.Zero;
        run.Step();
        // Switching the object off while it is in view must report "hidden" by itself, as no step
        // follows.
        unit.SetActive(false);

        Assert.Equal(new[] { "shown", "hidden", "shown", "hidden" }, sight.Seen);
    }

    [Theory]
    [InlineData("offset")]
    [InlineData("size")]
    [InlineData("parent")]
    public void A_shape_that_standing_still_reaches_into_the_view_is_shown(string change)
    {
        var run = new HeadlessHost();
        var camObj = run.Host.CreateObject("Main Camera");
        camObj.Transform.Position = new Vector3(0, 0, -10);
        camObj.AddComponent<Camera>();
        var holder = run.Host.CreateObject("holder");
        var unit = run.Host.CreateObject("unit", holder.Transform);
        unit.Transform.Position = new Vector3(100, 0, 0);
        var shape = unit.AddComponent<ShapeRenderer>();
        // Two steps let the shape settle out of view. None of the changes below touches the unit's
        // own transform, so a check that watched that alone would miss them.
        run.Step();
        run.Step();
        Assert.False(shape.IsVisible);

        // Offset and parent both bring the shape's centre from x = 100 to 0. The size of 300
        // instead stretches it from -50 to 250, across the view.
        switch (change)
        {
            case "offset": shape.Offset = new Vector3(-100, 0, 0); break;
            case "size": shape.Size = new Vector3(300, 2, 1); break;
            case "parent": holder.Transform.Position = new Vector3(-100, 0, 0); break;
        }
        run.Step();
        Assert.True(shape.IsVisible);
    }
}
