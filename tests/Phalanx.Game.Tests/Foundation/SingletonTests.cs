/*
 * Checks the holders that hand out one shared instance, two for plain objects and two for scene
 * components. Constructing a HeadlessHost makes its host current, and a holder answers for the
 * current host, so each test starts with empty holders. The nested types are the smallest possible
 * subclasses, some of which count constructor and set-up calls.
 */
using Phalanx.Game.Foundation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Tests.Foundation;

public class SingletonTests
{
    private readonly HeadlessHost headless = new();

    private sealed class Manager : NormalSingleton<Manager>
    {
        /// <summary>
        /// Static, so it outlives the host of one test and must be set to zero before it is read.
        /// </summary>
        public static int Created;
        public int Inits;
        public Manager? SeenInInite;
        public Manager() => Created++;
        public override void Inite()
        {
            Inits++;
            // Reading Inst here gives this same object only if the holder is filled before Inite
            // runs.
            SeenInInite = Inst;
        }
    }

    private sealed class Plain : CSingleton<Plain>, InterfaceSingleton
    {
        public int Inits;
        public void Inite() => Inits++;
    }

    private sealed class Found : SceneSingleton<Found> { }

    private sealed class Kept : PersistentSceneSingleton<Kept> { }

    [Fact]
    public void Plain_holders_make_one_object_and_only_the_normal_one_runs_its_set_up_once()
    {
        Manager.Created = 0;
        var m = Manager.Inst;
        Assert.Same(m, Manager.Inst);
        Assert.Equal(1, Manager.Created);
        Assert.Equal(1, m.Inits);
        Assert.Same(m, m.SeenInInite);

        Assert.Same(Plain.GetSingleton(), Plain.GetSingleton());
        // Plain has an Inite, yet GetSingleton does not call it; a type on this holder must be set
        // up by its user.
        Assert.Equal(0, Plain.GetSingleton().Inits);
    }

    [Fact]
    public void A_new_host_starts_with_new_holders_and_the_old_host_keeps_its_own()
    {
        var (oldManager, oldPlain) = (Manager.Inst, Plain.GetSingleton());
        var next = new HeadlessHost();
        Assert.NotSame(oldManager, Manager.Inst);
        Assert.NotSame(oldPlain, Plain.GetSingleton());
        // Entering the old context makes that host current for this one statement; leaving it
        // brings the newer host back.
        using (headless.Host.Context.Enter()) Assert.Same(oldManager, Manager.Inst);
        Assert.Same(next.Host, SceneHost.Current);
    }

    [Fact]
    public void A_scene_singleton_is_found_never_made_and_keeps_the_last_one_found()
    {
        Assert.Null(Found.Inst);
        Assert.False(Found.IsOnDestroy());
        Assert.Empty(headless.Host.FindObjectsOfType<Found>());

        var first = headless.Host.CreateObject("a").AddComponent<Found>();
        var second = headless.Host.CreateObject("b").AddComponent<Found>();
        Assert.Same(first, Found.Inst); // registered when it woke
        // Forgets what registered on waking, so the next read of Inst has to search the scene.
        HostContext.Current.ClearSlots();

        var kept = Found.Inst;
        headless.Step();
        // The component that the search did not choose is gone after one step.
        Assert.Single(headless.Host.FindObjectsOfType<Found>());
        Assert.Same(kept, Found.Inst);
        Assert.False(kept!.SceneObject.IsDestroyed);

        headless.Host.DestroyImmediate(kept.SceneObject);
        Assert.False(Found.IsOnDestroy());
        Assert.Null(Found.Inst);
    }

    [Fact]
    public void A_persistent_singleton_is_made_when_missing_survives_scene_unloads_and_keeps_its_first_instance()
    {
        var made = Kept.Inst;
        Assert.Equal("Kept", made.SceneObject.Name);
        Assert.Same(headless.Host.PersistentScene, made.SceneObject.OwningScene);

        var map = headless.Host.CreateScene("Map");
        var copy = headless.Host.CreateObject("copy", scene: map).AddComponent<Kept>();
        headless.Step();
        Assert.True(copy.SceneObject.IsDestroyed); // a later copy goes at its wake; exactly one runs
        Assert.Same(made, Kept.Inst);

        headless.Host.UnloadScene(map);
        headless.Step();
        Assert.Same(made, Kept.Inst);
        Assert.False(made.SceneObject.IsDestroyed);
        Assert.Single(headless.Host.FindObjectsOfType<Kept>());

        headless.Host.DestroyImmediate(made.SceneObject);
        Assert.False(Kept.IsOnDestroy());
        // With IsOnDestroy still false, reading Inst makes a replacement instead of returning the
        // destroyed component.
        Assert.NotSame(made, Kept.Inst);
    }
}
