/*
 * Specifies the scene host's frame loop and object lifetime: the order of wake, start, fixed,
 * tick, routine and late calls, deferred destruction, scene loading, activation, and the order of
 * roots and components. Most tests build a tree through the host, change it, step frames by hand
 * and compare what was heard. Recorder components write to one static log, so the order across
 * objects is visible, and the test constructor clears that log before each case. Calls made
 * between steps matter, because destruction and queued loads take effect only within a step.
 */
using Phalanx.Host.Scene;
using HostScene = Phalanx.Host.Scene.Scene;

namespace Phalanx.Host.Tests.Scene;

public class SceneHostTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static so that entries from several recorders fall into one sequence. That works because
        /// xUnit runs the tests of one class one after another.
        /// </summary>
        public static readonly List<string> Log = new();
        public string Label = "";
        public int Ticks, FixedTicks;
        public HostScene? LoadedScene;
        public string? ChildSeenAtWake;

        protected override void OnWake()
        {
            // Remembers whether the tree below was already built at the moment of waking: the
            // first child's name, or null if there was none yet.
            ChildSeenAtWake = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.Name : null;
            Log.Add(Label + ":wake");
        }
        protected override void OnStart() => Log.Add(Label + ":start");
        protected override void Tick() { Ticks++; Log.Add(Label + ":tick"); }
        protected override void LateTick() => Log.Add(Label + ":late");
        protected override void FixedTick() { FixedTicks++; Log.Add(Label + ":fixed"); }
        protected override void OnDestroyed() => Log.Add(Label + ":destroyed");
        protected override void OnSceneLoaded(HostScene scene) { LoadedScene = scene; Log.Add(Label + ":loaded " + scene.Name); }
    }

    private sealed class Other : Component { }

    private sealed class Thrower : Component
    {
        protected override void Tick() => throw new InvalidOperationException("boom");
    }

    /// <summary>Builds "Arena": a root with one child carrying a recorder.</summary>
    private sealed class ArenaSource : ISceneSource
    {
        public bool TryBuild(string name, HostScene scene)
        {
            if (name != "Arena") return false;
            var host = scene.Host;
            var root = host.CreateObject("ArenaRoot", scene: scene);
            var rec = new Recorder { Label = "arena" };
            // The recorder goes on before "Spawn" exists. It can see that child on waking only if
            // the host holds wakes back until the whole scene is built.
            root.AddComponent(rec);
            host.CreateObject("Spawn", root.Transform);
            return true;
        }
    }

    private static Recorder Add(SceneHost host, string label, Transform? parent = null)
    {
        // The label is set before AddComponent, because waking happens inside that call and
        // already writes the label.
        var r = new Recorder { Label = label };
        host.CreateObject(label, parent).AddComponent(r);
        return r;
    }

    /// <summary>
    /// A new test instance is made for each case, so this runs before each one and no entries leak
    /// from the last.
    /// </summary>
    public SceneHostTests() => Recorder.Log.Clear();

    [Fact]
    public void A_frame_runs_fixed_steps_then_ticks_then_routines_then_late_ticks()
    {
        var h = new HeadlessHost();
        var rec = Add(h.Host, "a");
        // The body runs to its first yield here, before any frame, so "routine first" comes ahead
        // of the start. Its second half falls between tick and late tick.
        h.Host.Routines.Start(Routine());
        h.Step();
        Assert.Equal(new[] { "a:wake", "routine first", "a:start", "a:fixed", "a:tick", "routine resumed", "a:late" }, Recorder.Log);

        static System.Collections.IEnumerator Routine()
        {
            Recorder.Log.Add("routine first");
            yield return null;
            Recorder.Log.Add("routine resumed");
        }
    }

    [Theory]
    // time scale, frames, frame seconds, fixed steps expected over all frames
    [InlineData(1f, 3, 1f / 30f, 5)]      // 0.1 s of scaled time gives five 0.02 s steps
    [InlineData(0.5f, 6, 1f / 30f, 5)]
    [InlineData(0f, 10, 1f / 30f, 0)]
    [InlineData(1f, 1, 1f, 8)]            // a long frame is capped
    [InlineData(2f, 3, 1f / 30f, 10)]
    public void Fixed_steps_follow_scaled_time_in_slices_of_two_hundredths(float scale, int frames, float dt, int expected)
    {
        var h = new HeadlessHost();
        var rec = Add(h.Host, "f");
        h.Host.Clock.TimeScale = scale;
        h.StepFrames(frames, dt);
        // Scaled time divided by 0.02 gives the count: six frames of 1/30 s at half speed make 0.1
        // s, so 5; three at double speed make 0.2 s, so 10. A scale of zero gathers no time, and
        // one frame runs at most 8 steps.
        Assert.Equal(expected, rec.FixedTicks);
    }

    [Fact]
    public void Time_beyond_the_fixed_step_cap_is_dropped_not_carried_into_later_frames()
    {
        var h = new HeadlessHost();
        var rec = Add(h.Host, "f");
        // One second holds fifty slices of 0.02 s, of which 8 run and the rest are thrown away.
        // Were they kept, the short frame that follows would run more than its single step and the
        // total would pass 9.
        h.Step(1f);
        Assert.Equal(8, rec.FixedTicks);
        h.Step(0.02f);
        Assert.Equal(9, rec.FixedTicks);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_takes_the_children()
    {
        var h = new HeadlessHost();
        var parent = Add(h.Host, "parent");
        var child = Add(h.Host, "child", parent.Transform);
        h.Step();
        Recorder.Log.Clear();

        h.Host.Destroy(parent.SceneObject);
        // Scheduling the same object twice must count as once; the log below holds one destroyed
        // entry for it.
        h.Host.Destroy(parent.SceneObject);
        Assert.False(parent.SceneObject.IsDestroyed);
        // Lookups stop finding a scheduled object and its children at once, though IsDestroyed
        // stays false until the frame ends.
        Assert.Null(h.Host.FindObjectOfType<Recorder>());
        Assert.Null(h.Host.Find("child"));

        h.Step();
        Assert.True(parent.SceneObject.IsDestroyed);
        Assert.True(child.SceneObject.IsDestroyed);
        // Scheduled objects are no longer stepped; each hears OnDestroyed once, children first.
        Assert.Equal(new[] { "child:destroyed", "parent:destroyed" }, Recorder.Log);
        Assert.Empty(h.Host.ActiveScene.Roots);
    }

    [Fact]
    public void A_copy_destroyed_before_its_first_frame_never_starts()
    {
        var h = new HeadlessHost();
        var rec = Add(h.Host, "copy");
        // The copy woke inside Add but is scheduled before any frame. The step passes over it for
        // start and ticks and then destroys it, leaving just two entries.
        h.Host.Destroy(rec.SceneObject);
        h.Step();
        Assert.Equal(new[] { "copy:wake", "copy:destroyed" }, Recorder.Log);
    }

    [Fact]
    public void Destroying_a_component_removes_it_at_the_end_of_the_frame()
    {
        var h = new HeadlessHost();
        var rec = Add(h.Host, "a");
        var other = rec.SceneObject.AddComponent<Other>();
        h.Host.Destroy(other);
        // GetComponent hides the scheduled component at once, while the Components list keeps it
        // until the end of the frame. The object itself is untouched.
        Assert.Null(rec.SceneObject.GetComponent<Other>());
        Assert.Contains(other, rec.SceneObject.Components);
        h.Step();
        Assert.DoesNotContain(other, rec.SceneObject.Components);
        Assert.True(other.IsDestroyed);
        Assert.False(rec.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Find_by_type_skips_inactive_objects_unless_asked()
    {
        var h = new HeadlessHost();
        var parent = h.Host.CreateObject("parent");
        var rec = new Recorder { Label = "hidden" };
        h.Host.CreateObject("hidden", parent.Transform).AddComponent(rec);
        parent.SetActive(false);
        var visible = Add(h.Host, "visible");

        Assert.Same(visible, h.Host.FindObjectOfType<Recorder>());
        // With inactive ones included, results come in creation order here, even though the hidden
        // one is inactive only through its parent.
        Assert.Equal(new[] { rec, visible }, h.Host.FindObjectsOfType<Recorder>(includeInactive: true));
        Assert.Null(h.Host.FindObjectOfType<Other>(includeInactive: true));
    }

    [Fact]
    public void Persistent_objects_survive_unloading_the_scene_they_came_from_and_hear_every_load()
    {
        var h = new HeadlessHost();
        h.Host.AddSceneSource(new ArenaSource());
        var keeper = Add(h.Host, "keeper");
        var plain = Add(h.Host, "plain");
        // This moves the keeper into the persistent scene, so unloading the scene it was made in
        // no longer reaches it.
        h.Host.DontDestroyOnLoad(keeper.SceneObject);

        var op = h.Host.LoadSceneAdditive("Arena");
        // LoadSceneAdditive only queues the load; the next step builds the scene, wakes its
        // objects and then tells components about it.
        Assert.False(op.IsDone);
        h.Step();
        Assert.True(op.IsDone);
        Assert.False(op.Failed);
        var arena = op.Scene!;
        Assert.Same(arena, keeper.LoadedScene);
        var arenaRec = arena.Find("ArenaRoot")!.GetComponent<Recorder>()!;
        // The scene's own objects woke with the whole scene built, and hear the load too.
        Assert.Equal("Spawn", arenaRec.ChildSeenAtWake);
        Assert.Same(arena, arenaRec.LoadedScene);
        Assert.Contains("arena:wake", Recorder.Log);
        Assert.True(Recorder.Log.IndexOf("arena:wake") < Recorder.Log.IndexOf("keeper:loaded Arena"));

        // Held in a variable because both scenes are unloaded in turn; their objects are gone
        // after the step that follows.
        var main = h.Host.ActiveScene;
        h.Host.UnloadScene(main);
        h.Host.UnloadScene(arena);
        h.Step();
        Assert.True(plain.SceneObject.IsDestroyed);
        Assert.True(arenaRec.SceneObject.IsDestroyed);
        Assert.False(keeper.SceneObject.IsDestroyed);
        Assert.Same(h.Host.PersistentScene, keeper.SceneObject.OwningScene);
        Assert.Same(keeper, h.Host.FindObjectOfType<Recorder>());
        // Both ticked in the first frame. In the second, the plain object was already leaving with
        // its scene, so only the keeper ticked.
        Assert.Equal(keeper.Ticks, plain.Ticks + 1);

        // Loading again after the unload gives a fresh copy and the persistent object hears it.
        Assert.NotNull(h.Host.LoadSceneNow("Arena"));
        Assert.Equal(2, Recorder.Log.Count(l => l == "keeper:loaded Arena"));
    }

    [Fact]
    public void A_child_of_a_persistent_object_is_kept_with_it()
    {
        var h = new HeadlessHost();
        var root = h.Host.CreateObject("root");
        var child = h.Host.CreateObject("child", root.Transform);
        // Persistence belongs to a whole tree: naming the child moves its root as well, so the two
        // stay together in the persistent scene.
        h.Host.DontDestroyOnLoad(child);
        h.Host.UnloadScene(h.Host.ActiveScene);
        Assert.False(root.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.Same(h.Host.PersistentScene, child.Scene);
    }

    [Fact]
    public void An_unknown_scene_fails_its_load_with_an_error_line()
    {
        using var log = new LogCapture();
        var h = new HeadlessHost();
        var op = h.Host.LoadSceneAdditive("Nowhere");
        // The failure doesn't throw out of the step. It shows in the operation, which ends as done
        // and failed with no scene, and in an error line naming the scene.
        h.Step();
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        Assert.Null(op.Scene);
        Assert.Contains(log.Errors, e => e.Contains("Nowhere"));
    }

    [Fact]
    public void Deferred_wakes_run_in_order_once_the_tree_is_whole()
    {
        var h = new HeadlessHost();
        Recorder top;
        // While this scope is open, AddComponent queues wakes instead of running them. Disposing
        // it runs them in the order the components were added, so "top" already sees its child.
        using (h.Host.DeferWakes())
        {
            top = Add(h.Host, "top");
            Add(h.Host, "inner", top.Transform);
            Assert.Empty(Recorder.Log);
        }
        Assert.Equal(new[] { "top:wake", "inner:wake" }, Recorder.Log);
        Assert.Equal("inner", top.ChildSeenAtWake);
    }

    /// <summary>Builds a small tree of its own when it wakes, as a spawner copying a template would.</summary>
    private sealed class Spawner : Component
    {
        protected override void OnWake()
        {
            Recorder.Log.Add("spawner:wake");
            // This scope opens while an outer one is being emptied. Its own queue must be run at
            // its own end, leaving the rest of the outer queue for afterwards.
            using (Host.DeferWakes())
            {
                var made = Add(Host, "spawned");
                Add(Host, "spawned child", made.Transform);
            }
        }
    }

    [Fact]
    public void A_wake_that_builds_another_tree_wakes_it_whole_and_the_outer_tree_still_wakes()
    {
        var h = new HeadlessHost();
        using (h.Host.DeferWakes())
        {
            h.Host.CreateObject("spawner").AddComponent<Spawner>();
            Add(h.Host, "after");
        }
        // The outer scope wakes the spawner, whose inner scope wakes its two objects before
        // control returns to the outer queue and "after".
        Assert.Equal(new[] { "spawner:wake", "spawned:wake", "spawned child:wake", "after:wake" }, Recorder.Log);
    }

    private sealed class Switch : Component
    {
        public readonly List<string> Heard = new();
        protected override void OnWake() => Heard.Add("wake");
        protected override void OnEnabled() => Heard.Add("enabled");
        protected override void OnDisabled() => Heard.Add("disabled");
        protected override void OnStart() => Heard.Add("start");
    }

    [Fact]
    public void A_component_disabled_before_its_wake_wakes_quietly_and_starts_once_enabled()
    {
        var h = new HeadlessHost();
        Switch sw;
        using (h.Host.DeferWakes())
        {
            sw = h.Host.CreateObject("s").AddComponent<Switch>();
            // Switching before the wake is not announced; only the final state, disabled, counts.
            // The component then wakes without an enabled or start call, and gets both only after
            // it is enabled later.
            sw.Enabled = false;
            sw.Enabled = true;
            sw.Enabled = false;
        }
        h.Step();
        Assert.Equal(new[] { "wake" }, sw.Heard);
        sw.Enabled = true;
        h.Step();
        Assert.Equal(new[] { "wake", "enabled", "start" }, sw.Heard);
    }

    [Fact]
    public void A_throwing_tick_is_logged_and_the_frame_goes_on()
    {
        using var log = new LogCapture();
        var h = new HeadlessHost(new SceneHost());
        h.Host.CreateObject("bad").AddComponent<Thrower>();
        var good = Add(h.Host, "good");
        h.StepFrames(2);
        Assert.Equal(2, good.Ticks);
        // Two lines for two frames show that a component which throws is ticked again in the next
        // frame. Each line carries the message and the object's name in quotes.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("boom") && e.Contains("'bad'")));
    }

    [Fact]
    public void Inactive_objects_wake_on_first_activation_and_start_before_their_first_tick()
    {
        var h = new HeadlessHost();
        var obj = h.Host.CreateObject("late");
        // Deactivating before the component is added is what holds the wake back; on an active
        // object, AddComponent would wake it at once.
        obj.SetActive(false);
        var rec = new Recorder { Label = "late" };
        obj.AddComponent(rec);
        h.Step();
        Assert.Empty(Recorder.Log);
        obj.SetActive(true);
        Assert.Equal(new[] { "late:wake" }, Recorder.Log);
        h.Step();
        // Fixed steps are filtered out, so the check doesn't depend on how many of them fit into
        // the frame.
        Assert.Equal(new[] { "late:wake", "late:start", "late:tick", "late:late" }, Recorder.Log.Where(l => l != "late:fixed"));
    }

    /// <summary>
    /// These texts are matched word for word by the switch in the test, so the two must change
    /// together.
    /// </summary>
    public static TheoryData<string> Removals => new() { "destroy the object", "destroy the component", "destroy at once", "unload the scene" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Listeners_hear_each_component_join_and_leave_once_whatever_removes_it(string how)
    {
        var host = new SceneHost();
        var scene = host.CreateScene("Field");
        // Added before the listeners subscribe, this component is reported by ForEachComponent but
        // not by ComponentAdded. It shares the scene, so unloading that scene removes it too.
        var before = host.CreateObject("Before", scene: scene).AddComponent<Other>();
        var added = new List<Component>();
        var removed = new List<Component>();
        host.ComponentAdded += added.Add;
        host.ComponentRemoved += removed.Add;
        var seen = new List<Component>();
        host.ForEachComponent(seen.Add);
        Assert.Contains(before, seen);

        var obj = host.CreateObject("Thing", scene: scene);
        var a = obj.AddComponent<Other>();
        var b = host.CreateObject("Child", obj.Transform).AddComponent<Other>();
        Assert.Equal(new Component[] { a, b }, added);

        switch (how)
        {
            case "destroy the object": host.Destroy(obj); break;
            case "destroy the component": host.Destroy(a); host.Destroy(b); break;
            case "destroy at once": host.DestroyImmediate(obj); break;
            case "unload the scene": host.UnloadScene(scene); break;
        }
        // A scheduled destroy is heard when it happens, at the end of the frame.
        host.Step();
        // A second frame gives any repeated removal a chance to show up.
        host.Step();
        // Unloading also takes "Before", making three; the other ways remove just a and b.
        Assert.Equal(how == "unload the scene" ? 3 : 2, removed.Count);
        Assert.Contains(a, removed);
        Assert.Contains(b, removed);
        Assert.Equal(removed.Count, removed.Distinct().Count());
    }

    [Fact]
    public void Roots_keep_the_order_they_joined_in_while_many_leave_come_back_and_go()
    {
        // Enough roots that the scene drops its left-over entries along the way, as a battle's pools make it do.
        var host = new SceneHost();
        var scene = host.ActiveScene;
        var holder = host.CreateObject("holder");
        var expected = new List<SceneObject> { holder };
        var objs = new List<SceneObject>();
        for (int i = 0; i < 300; i++)
        {
            // The expected list repeats each change by hand: append on joining the roots, remove
            // on leaving. Names are unique, so comparing names is enough to compare order.
            var o = host.CreateObject("o" + i);
            objs.Add(o);
            expected.Add(o);
        }
        for (int i = 0; i < 300; i += 2)
        {
            // The 150 even-numbered objects leave the roots for the holder, opening gaps between
            // the odd ones that stay.
            objs[i].Transform.SetParent(holder.Transform);
            expected.Remove(objs[i]);
        }
        for (int i = 0; i < 300; i += 6)
        {
            // Back to the roots, at the end, as a parked copy does.
            objs[i].Transform.SetParent(null);
            expected.Add(objs[i]);
        }
        for (int i = 1; i < 300; i += 3)
        {
            // Of these 100, the odd ones are roots and the even ones, such as 4 and 10, sit under
            // the holder. Removing the latter from the expected list changes nothing.
            host.DestroyImmediate(objs[i]);
            expected.Remove(objs[i]);
        }
        Assert.Equal(expected.Select(o => o.Name), scene.Roots.Select(o => o.Name));
        // The index counts live roots only: the holder is at 0, the 100 surviving odd objects fill
        // 1 to 100, o0 is at 101 and o6 at 102.
        Assert.Equal(expected.IndexOf(objs[6]), objs[6].Transform.GetSiblingIndex());
        Assert.Same(objs[12], scene.Find("o12"));
        host.DontDestroyOnLoad(objs[6]);
        Assert.DoesNotContain(objs[6], scene.Roots);
        Assert.Contains(objs[6], host.PersistentScene.Roots);
    }

    /// <summary>
    /// Each row pairs a change with whether the leaf's component should still step afterwards. The
    /// text selects a case in the test's switch, so it must match that case exactly.
    /// </summary>
    public static TheoryData<string, bool> TreeChanges => new()
    {
        { "the root turns off", false },
        { "the root turns off and on again", true },
        { "the leaf and then the root turn off, and the root on", false },
        { "the middle is scheduled for destruction", false },
        { "the leaf moves from under an inactive root to an active one", true },
        { "the leaf moves under an inactive root", false },
        { "the middle leaves the root for the scene's roots after the root turned off", true },
        { "the component is disabled", false },
        { "the component is disabled and enabled again", true },
        { "the component is disabled while the root is off, and the root turns on", false },
        { "the component is scheduled for destruction", false },
    };

    [Theory]
    [MemberData(nameof(TreeChanges))]
    public void A_component_steps_only_while_it_is_enabled_and_every_object_above_it_is_active_and_staying(string change, bool steps)
    {
        var h = new HeadlessHost();
        var root = h.Host.CreateObject("root");
        var middle = h.Host.CreateObject("middle", root.Transform);
        var leaf = h.Host.CreateObject("leaf", middle.Transform);
        var rec = new Recorder { Label = "leaf" };
        leaf.AddComponent(rec);
        var other = h.Host.CreateObject("other");
        // One frame first, so the component has started and is already ticking when the change is
        // made.
        h.Step();
        switch (change)
        {
            case "the root turns off": root.SetActive(false); break;
            case "the root turns off and on again": root.SetActive(false); root.SetActive(true); break;
            case "the leaf and then the root turn off, and the root on":
                // Turning the root on again doesn't undo the leaf's own inactive state.
                leaf.SetActive(false); root.SetActive(false); root.SetActive(true); break;
            case "the middle is scheduled for destruction": h.Host.Destroy(middle); break;
            case "the leaf moves from under an inactive root to an active one":
                root.SetActive(false); leaf.Transform.SetParent(other.Transform); break;
            case "the leaf moves under an inactive root":
                other.SetActive(false); leaf.Transform.SetParent(other.Transform); break;
            case "the middle leaves the root for the scene's roots after the root turned off":
                // Once the middle is a root itself, the inactive object no longer stands above it,
                // so the leaf steps again.
                root.SetActive(false); middle.Transform.SetParent(null); break;
            case "the component is disabled": rec.Enabled = false; break;
            case "the component is disabled and enabled again": rec.Enabled = false; rec.Enabled = true; break;
            case "the component is disabled while the root is off, and the root turns on":
                // Disabling takes hold even while the object is inactive, so reactivating the root
                // must not bring the component back.
                root.SetActive(false); rec.Enabled = false; root.SetActive(true); break;
            case "the component is scheduled for destruction": h.Host.Destroy(rec); break;
        }
        int before = rec.Ticks;
        h.Step();
        Assert.Equal(steps, rec.Ticks > before);
        Assert.Equal(steps, rec.IsActiveAndEnabled);
        // Changes to the component leave its object active, so the object's state is compared only
        // for changes made to the tree.
        if (!change.StartsWith("the component", StringComparison.Ordinal)) Assert.Equal(steps, leaf.ActiveInHierarchy);
    }

    private sealed class Starter : Component
    {
        public readonly List<SceneObject> Wakes = new();
        protected override void OnStart()
        {
            Recorder.Log.Add("starter:start");
            // Activation happens in the middle of the host's start pass, which is what lets the
            // test see whether that pass picks up newcomers.
            foreach (var o in Wakes) o.SetActive(true);
        }
    }

    [Fact]
    public void Components_start_in_the_order_they_woke_whenever_they_became_ready()
    {
        var h = new HeadlessHost();
        SceneObject Parked(string label)
        {
            var o = h.Host.CreateObject(label);
            // The recorder is added while the object is active, so it wakes now and takes its
            // place in the order. Deactivating it right after leaves its start pending.
            o.AddComponent(new Recorder { Label = label });
            o.SetActive(false);
            return o;
        }
        var (a, b) = (Parked("a"), Parked("b"));
        var early = Parked("early");
        var starter = h.Host.CreateObject("starter").AddComponent<Starter>();
        var late = Parked("late");
        // Brought back in the opposite order, they still start in the order they woke.
        b.SetActive(true);
        a.SetActive(true);
        // A start that brings back one that woke after it starts it in the same pass; one that woke before waits a frame.
        starter.Wakes.AddRange(new[] { late, early });
        Recorder.Log.Clear();
        h.Step();
        Recorder.Log.Add("|");
        h.Step();
        // The wake order is a, b, early, starter, late. When the starter runs, late still lies
        // ahead in the pass and starts in it, while early lies behind and waits for the next
        // frame.
        Assert.Equal(new[] { "a:start", "b:start", "starter:start", "late:start", "|", "early:start" },
            Recorder.Log.Where(l => l.EndsWith(":start", StringComparison.Ordinal) || l == "|"));
    }

    [Fact]
    public void A_renewed_object_starts_again_and_steps_where_a_copy_made_then_would_after_every_older_one()
    {
        var h = new HeadlessHost();
        var zone = Add(h.Host, "zone");
        Add(h.Host, "zone.child", zone.Transform);
        var after = Add(h.Host, "after");
        h.Step();
        zone.SceneObject.SetActive(false);
        // Renewing while the object is inactive makes its whole tree due for another start and
        // moves it behind "after" in the stepping order.
        h.Host.Renew(zone.SceneObject);
        zone.SceneObject.SetActive(true);
        // Made after the renewal, so it must step after the renewed tree, just as it would after a
        // copy made at that point.
        Add(h.Host, "fresh");
        Recorder.Log.Clear();
        h.Step();
        Recorder.Log.Add("|");
        // The places the move left behind are dropped with a destroyed component's, and the order holds.
        h.Host.Destroy(after.SceneObject);
        h.Step();
        Recorder.Log.Add("|");
        h.Step();
        Assert.Equal(new[]
        {
            "zone:start", "zone.child:start", "fresh:start", "after:tick", "zone:tick", "zone.child:tick", "fresh:tick", "|",
            "zone:tick", "zone.child:tick", "fresh:tick", "|", "zone:tick", "zone.child:tick", "fresh:tick",
        }, Recorder.Log.Where(l => l.EndsWith(":start", StringComparison.Ordinal) || l.EndsWith(":tick", StringComparison.Ordinal) || l == "|"));
    }
}
