/*
 * Pins the reuse rules of the foundation's pools, the numbering of the id generators and the
 * conversions of NewList. Scene objects are popped by name from a TSceneObjectPool, which copies a
 * template supplied by TPreLoadPool when nothing usable is parked, so Init must come before the
 * first pop. The pools differ in order: scene objects come back newest first, NewObjPool records
 * oldest first. The shared fields give each test a fresh host, library and pool.
 */
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Pools;
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Resources;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;

namespace Phalanx.Game.Tests.Foundation;

public class PoolTests
{
    private readonly HeadlessHost headless = new();
    private readonly TemplateLibrary library = new();
    private readonly TSceneObjectPool pool = new();

    public PoolTests()
    {
        // The template is stored under a path, yet the tests pop it by the bare name Spark.
        library.AddJson("Effect/Spark", """{ "name": "Spark", "children": [ { "name": "Glow" } ] }""");
        pool.Init(new TPreLoadPool(library));
    }

    [Fact]
    public void A_pop_reuses_the_most_recently_parked_object_before_copying_the_template()
    {
        var a = pool.PopSceneObject("Spark")!;
        var b = pool.PopSceneObject("Spark")!;
        Assert.NotSame(a, b);
        Assert.Equal("Spark", a.Name);
        Assert.Equal("Glow", a.Transform.GetChild(0).SceneObject.Name);

        // b is pushed last and so comes back first. Pushing switches an object off and popping
        // switches it on again; once both are out, the third pop has to copy the template.
        pool.PushSceneObject(a);
        pool.PushSceneObject(b);
        Assert.False(a.ActiveSelf);
        Assert.Same(b, pool.PopSceneObject("Spark"));
        Assert.True(b.ActiveSelf);
        Assert.Same(a, pool.PopSceneObject("Spark"));
        var fresh = pool.PopSceneObject("Spark")!;
        Assert.NotSame(a, fresh);
        Assert.NotSame(b, fresh);
    }

    [Fact]
    public void A_name_parks_at_most_fifty_one_objects_and_destroys_the_rest()
    {
        // Nothing is pushed while these are popped, so they are 60 different objects. Pushing them
        // parks 51 and leaves 9 to be destroyed.
        var objects = Enumerable.Range(0, 60).Select(_ => pool.PopSceneObject("Spark")!).ToList();
        foreach (var o in objects) pool.PushSceneObject(o);
        // A frame is run before counting, so that a destruction carried out within the frame is
        // included.
        headless.Step();
        Assert.Equal(51, pool.mObjectPool["Spark"].Count);
        Assert.Equal(9, objects.Count(o => o.IsDestroyed));
    }

    [Fact]
    public void A_pushed_object_loses_its_parent_keeping_its_local_values_and_is_parked_once()
    {
        var parent = headless.Host.CreateObject("parent");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        var o = pool.PopSceneObject("Spark")!;
        // With the parent at x = 10 and the local position set to (1, 2, 3), the object stands at
        // x = 11 in the world. After the push it stands at (1, 2, 3), so the local values are what
        // survives.
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);

        pool.PushSceneObject(o);
        // A second push of a parked object must be ignored, or two later pops would hand the same
        // object to two owners.
        pool.PushSceneObject(o);
        pool.PushSceneObject(null);
        Assert.Null(o.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), o.Transform.Position);
        Assert.Single(pool.mObjectPool["Spark"]);
        Assert.Same(o, pool.PopSceneObject("Spark"));
        Assert.NotSame(o, pool.PopSceneObject("Spark"));
    }

    [Fact]
    public void Unknown_names_give_nothing_and_a_cleared_pool_forgets_without_destroying()
    {
        Assert.Null(pool.PopSceneObject("Nope"));

        var o = pool.PopSceneObject("Spark")!;
        pool.PushSceneObject(o);
        pool.Clear();
        // The frame gives a pending destruction the chance to happen, so the check below would
        // catch it.
        headless.Step();
        Assert.False(o.IsDestroyed);
        Assert.NotSame(o, pool.PopSceneObject("Spark"));
    }

    [Fact]
    public void Templates_load_by_folder_and_a_parked_object_gone_with_its_scene_is_skipped()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "SceneElements", "Trap"));
            File.WriteAllText(Path.Combine(dir.FullName, "SceneElements", "Trap", "Mine.json"), """{ "name": "Mine" }""");
            var preload = new TPreLoadPool(new TemplateLibrary(new FileResourceSource(dir.FullName)));
            // Loading a folder files each template under its bare name: the key is Mine, without
            // the folder.
            preload.LoadTemplatesToMemory("SceneElements/Trap");
            Assert.True(preload.mDic.ContainsKey("Mine"));
            var traps = new TSceneObjectPool();
            traps.Init(preload);

            var mine = traps.PopSceneObject("Mine")!;
            traps.PushSceneObject(mine);
            // Destroys the object while the pool still holds it. The next pop has to notice this
            // and copy the template instead of returning a dead object.
            headless.Host.DestroyImmediate(mine);
            var next = traps.PopSceneObject("Mine")!;
            Assert.NotSame(mine, next);
            Assert.False(next.IsDestroyed);

            preload.ClearPool();
            Assert.Empty(preload.mDic);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Logs its own lifecycle calls. The log stays with the instance, so it also shows what
    /// happened to a record in earlier uses.
    /// </summary>
    private sealed class Note : ICatchObj
    {
        public readonly List<string> Calls = new();
        public void OnInit() => Calls.Add("init");
        public void OnCatched() => Calls.Add("catched");
    }

    [Fact]
    public void Records_come_back_oldest_first_after_being_caught_and_reinitialised()
    {
        var notes = new NewObjPool<Note>();
        var first = notes.GetObj();
        var second = notes.GetObj();
        Assert.Equal(new[] { "init" }, first.Calls);
        notes.Restore(first);
        notes.Restore(second);
        Assert.Same(first, notes.GetObj());
        // The second init shows that a reused record is initialised again, so OnInit has to cope
        // with running more than once on one object.
        Assert.Equal(new[] { "init", "catched", "init" }, first.Calls);
        Assert.Same(second, notes.GetObj());
        Assert.Equal(0, notes.Count);
    }

    [Fact]
    public void Object_pools_clean_on_return_and_only_a_positive_cap_drops()
    {
        var lists = new ListPool();
        var l = lists.BorrowObject("any");
        l.Insert(new object?[] { 1, 2 });
        lists.ReturnObject(l);
        lists.ReturnObject(null);
        Assert.Equal(1, lists.Count());
        var again = lists.BorrowObject("any");
        Assert.Same(l, again);
        Assert.Empty(again);

        // A max of 1 lets two streams park: with one parked, 1 is not more than 1, so the second
        // is still taken. The third meets two and is dropped.
        var streams = new MemoryStreamPool { max = 1 };
        var s1 = streams.BorrowObject("");
        s1.Write(new byte[] { 1, 2, 3 });
        streams.ReturnObject(s1);
        Assert.Equal(0, s1.Position);
        // The stream is rewound but not truncated, so a borrower still finds the 3 old bytes
        // behind position 0.
        Assert.Equal(3, s1.Length);
        streams.ReturnObject(new MemoryStream());
        streams.ReturnObject(new MemoryStream()); // more than max already parked: dropped
        Assert.Equal(2, streams.Count());
        Assert.True(streams.TypeTrue(s1));
        Assert.False(streams.TypeTrue("text"));
    }

    [Fact]
    public void Id_counters_start_at_zero_and_again_after_a_clear()
    {
        var ids = new GUIDGeneratorWithNumber();
        Assert.Equal(new long[] { 0, 1, 2 }, new[] { ids.GetGUID(), ids.GetGUID(), ids.GetGUID() });
        ids.Clear();
        Assert.Equal(0, ids.GetGUID());
        Assert.Equal(5, new GUIDGeneratorWithNumber(5).GetGUID());
    }

    /// <summary>
    /// The multiplier is the smallest power of ten above the increase: 5 gives 10, 10 gives 100, 0
    /// gives 1. An id is seconds times multiplier plus a number starting at 1, so with 5 the ids
    /// are 10001 and 10002, then 10011 in the next second.
    /// </summary>
    [Theory]
    [InlineData(5, 10)]
    [InlineData(10, 100)]
    [InlineData(999, 1000)]
    [InlineData(0, 1)]
    public void Clock_ids_make_room_for_the_running_number_within_a_second(int increase, long multiplier)
    {
        // The clock is static, so it is put back in the finally block even when an assertion
        // fails.
        var previous = DateEx.Clock;
        try
        {
            DateEx.Clock = () => DateTimeOffset.FromUnixTimeSeconds(1000);
            var ids = new GUIDGeneratorWithTimeStamp(increase);
            Assert.Equal(1000 * multiplier + 1, ids.GetGUID());
            Assert.Equal(1000 * multiplier + 2, ids.GetGUID());
            DateEx.Clock = () => DateTimeOffset.FromUnixTimeSeconds(1001);
            Assert.Equal(1001 * multiplier + 1, ids.GetGUID());
        }
        finally
        {
            DateEx.Clock = previous;
        }
    }

    [Fact]
    public void NewList_converts_and_pages_its_items()
    {
        var list = NewList.Create(new object?[] { true, "7", 3.5, null, 9L, new NewList() });
        Assert.True(list.GetBool(0));
        Assert.Equal(7, list.GetInt(1));
        Assert.Equal(3.5, list.GetDouble(2));
        // GetLong returns a floating-point value and keeps the fraction; a true long would give 3
        // here.
        Assert.Equal(3.5, list.GetLong(2));
        Assert.Equal(0, list.GetInt(3));
        Assert.Equal("", list.GetString(3));
        Assert.Equal(9.0, list.GetLong(4));
        Assert.Same(list[5], list.GetNewList(5));
        // A null item gives a list anyway, while an item of another type, such as the string "7",
        // gives null.
        Assert.NotNull(list.GetNewList(3));
        Assert.Null(list.GetNewList(1));

        var ten = NewList.Create(Enumerable.Range(0, 10).Cast<object?>().ToArray());
        // Ten items in pages of four make three pages. Page indexes start at zero, so index 2
        // holds the last two items, and an index outside the range gives an empty page.
        Assert.Equal(3, ten.PageCount(4));
        Assert.Equal(new object?[] { 8, 9 }, ten.GetPage(2, 4));
        Assert.Empty(ten.GetPage(3, 4));
        Assert.Empty(ten.GetPage(-1, 4));
        Assert.Same(ten, NewList.Create(ten));
    }
}
