/*
 * Pins down how per-run values behave: a HostSlot or HostState is one shared object, but what it
 * holds depends on the HostContext current in the calling flow. HostContext.Begin starts a fresh
 * run, making a SceneHost joins or replaces the current run, and stepping a host switches to that
 * host's run for the length of the step. The tests call Begin first because the static slots are
 * shared between them.
 */
using Phalanx.Host.Scene;

namespace Phalanx.Host.Tests.Scene;

public class HostContextTests
{
    private static readonly HostSlot<string> Owner = new();
    private static readonly HostSlot<string> Machine = new(machine: true);

    /// <summary>Writes down what the run it is stepped in holds.</summary>
    private sealed class Reader : Component
    {
        public readonly List<string?> Seen = new();
        protected override void Tick() => Seen.Add(Owner.Value);
    }

    [Fact]
    public void A_host_made_where_none_runs_keeps_what_its_run_held_and_a_second_host_starts_clean()
    {
        HostContext.Begin();
        Owner.Value = "set before the host";
        var first = new SceneHost();
        Assert.Equal("set before the host", Owner.Value);
        Assert.Same(first, SceneHost.Current);

        // The first host took over the run already begun; this one finds a host there, so it gets
        // a context of its own and becomes current.
        var second = new SceneHost();
        Assert.NotSame(first.Context, second.Context);
        Assert.Same(second, SceneHost.Current);
        Assert.Null(Owner.Value);
        Assert.Equal("set before the host", Owner.In(first.Context));
    }

    [Fact]
    public void The_next_run_and_a_cleared_run_keep_what_the_machine_holds_and_forget_the_games()
    {
        HostContext.Begin();
        var first = new SceneHost();
        (Owner.Value, Machine.Value) = ("game", "store");

        // Clearing empties the ordinary slot but leaves the machine slot and the current host in
        // place.
        first.Context.ClearSlots();
        Assert.Same(first, SceneHost.Current);
        Assert.Equal((null, "store"), (Owner.Value, Machine.Value));

        Owner.Value = "game";
        _ = new SceneHost();
        Assert.Equal((null, "store"), (Owner.Value, Machine.Value));
        Assert.Equal("game", Owner.In(first.Context));

        HostContext.Begin();
        Assert.Null(Machine.Value); // a fresh run is another machine's
    }

    [Fact]
    public void A_stepped_host_reads_its_own_run_while_another_run_is_the_flows()
    {
        HostContext.Begin();
        var old = new SceneHost();
        Owner.Value = "old";
        var reader = old.CreateObject("r").AddComponent<Reader>();
        var fresh = new SceneHost();
        Owner.Value = "fresh";

        // Owner reads "old" inside the step, then the flow gets "fresh" back once the step
        // returns.
        old.Step();
        Assert.Equal(new[] { "old" }, reader.Seen);
        Assert.Equal("fresh", Owner.Value);
        Assert.Same(fresh, SceneHost.Current);
    }

    [Fact]
    public async Task Runs_begun_on_two_threads_at_once_never_see_each_others_values()
    {
        // Neither thread reads until both have written, so a store shared by the two would show
        // one of them the other's name.
        using var bothSet = new Barrier(2);
        string?[] Run(string name)
        {
            HostContext.Begin();
            var host = new SceneHost();
            var reader = host.CreateObject("r").AddComponent<Reader>();
            Owner.Value = name;
            bothSet.SignalAndWait();
            host.Step();
            return new[] { Owner.Value, reader.Seen.Single(), SceneHost.Current == host ? name : "another host" };
        }
        // LongRunning asks for a thread apart from the pool, since each run blocks at the barrier
        // until the other arrives.
        var a = Task.Factory.StartNew(() => Run("a"), TaskCreationOptions.LongRunning);
        var b = Task.Factory.StartNew(() => Run("b"), TaskCreationOptions.LongRunning);
        Assert.Equal(new[] { "a", "a", "a" }, await a);
        Assert.Equal(new[] { "b", "b", "b" }, await b);
    }

    [Fact]
    public void A_state_object_is_made_once_per_run()
    {
        var state = new HostState<List<int>>();
        HostContext.Begin();
        state.Value.Add(1);
        Assert.Equal(new[] { 1 }, state.Value);
        var first = HostContext.Current;
        HostContext.Begin();
        Assert.Empty(state.Value);
        // Going back into the first run finds the same list with its 1, so the second Begin
        // replaced the current run without wiping the earlier one.
        using (first.Enter()) Assert.Equal(new[] { 1 }, state.Value);
    }
}
