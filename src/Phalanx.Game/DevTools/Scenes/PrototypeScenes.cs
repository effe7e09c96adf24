/*
 * Maps scene names to builders that fill a SceneHost with objects and return one component as the
 * scene's handle. Register passes the table on to DeveloperScenes, while Open looks a name up and
 * builds at once. Every builder but those of BuffTester and CommonEmitter calls Stage first, then
 * creates shapes, adds the testers and wires their public fields by hand; those two open a battle
 * scene instead. Some scenes hold several testers, of which only one is returned. The table is the
 * only state kept here, but builders also change shared things such as the host's navigation grid
 * and the current template library.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Combat;
using Phalanx.Game.Battle.Templates;
using Phalanx.Game.DevTools.Prototypes;
using Phalanx.Host.Navigation;
using Phalanx.Host.Physics;
using Phalanx.Host.Platform;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;

namespace Phalanx.Game.DevTools.Scenes;

/// <summary>
/// The test scenes of the prototypes and testers, each opened with --scene NAME. Every scene has a camera looking
/// down on the ground from the south, the keys attached and the game clock running; the rest is the scene's own.
/// </summary>
public static class PrototypeScenes
{
    /// <summary>
    /// One entry here is enough for Names, Register and Open to know a scene. Names match by exact
    /// case, so "snaker" finds nothing, and the indexer form means a repeated name silently
    /// replaces the earlier entry.
    /// </summary>
    private static readonly Dictionary<string, Func<SceneHost, object>> Builders = new(StringComparer.Ordinal)
    {
        ["FollowerRing"] = OpenFollowerRing,
        ["UnitGrid"] = OpenUnitGrid,
        ["Snaker"] = OpenSnaker,
        ["MoveSnake"] = OpenMoveSnake,
        ["PlayerMove"] = OpenPlayerMove,
        ["CharacterMove"] = OpenCharacterMove,
        ["Projectiles"] = OpenProjectiles,
        ["NavTesters"] = OpenNavTesters,
        ["SoundTest"] = h => Single<SoundTest>(h),
        ["MusicTest"] = h => Single<MusicTest>(h),
        ["DrawCallTester"] = OpenDrawCalls,
        ["TestAnimation"] = OpenTestAnimation,
        ["AnimatorTest"] = h => WithAnimator<AnimatorTest>(h),
        ["PlayerAnimatorTest"] = h => WithAnimator<PlayerAnimatorTest>(h),
        ["SetRandomColorForChar"] = OpenRandomColor,
        ["Tester"] = OpenDissolve,
        ["CloneParticleSystem"] = OpenCloneParticles,
        ["ShakeTester"] = h => Single<ShakeTester>(h),
        ["ColliderTester"] = h => Single<ColliderTester>(h),
        ["MathTester"] = OpenMathTester,
        ["GridDraw"] = OpenGridDraw,
        ["RaycastTester"] = OpenRaycastTester,
        ["RotationTester"] = OpenRotationTester,
        ["NewBehaviourScript"] = OpenViewTester,
        ["BuffTester"] = OpenBuffTester,
        ["CommonEmitter"] = OpenCommonEmitter,
    };

    public static IEnumerable<string> Names => Builders.Keys;

    /// <summary>
    /// Each builder is wrapped in a lambda rather than called, so a scene is built only when its
    /// callback runs.
    /// </summary>
    public static void Register()
    {
        foreach (var (name, build) in Builders) DeveloperScenes.Register(name, h => build(h));
    }

    /// <summary>Builds the named scene into the host and returns its main component (or null for an unknown name).</summary>
    public static object? Open(string name, SceneHost host) => Builders.TryGetValue(name, out var build) ? build(host) : null;

    /// <summary>The camera, the keys and the game clock that every test scene has.</summary>
    public static Camera Stage(SceneHost host, float height = 18f)
    {
        KeyInput.Attach(host);
        host.CreateObject("SceneClock").AddComponent<SceneClock>();
        var cam = host.CreateObject("Main Camera");
        // Marks this camera as the main one, which testers such as NewBehaviourScript look up
        // through Camera.Main instead of being handed it.
        cam.Tag = Camera.MainCameraTag;
        // The 0.7 and the 55 degree pitch belong together: height over distance is 1 / 0.7, the
        // tangent of about 55 degrees, so the view's centre meets the ground at the origin for any
        // height. At 18 the camera stands at z = -12.6, at 24 at z = -16.8. Change one and the
        // other must follow.
        cam.Transform.Position = new Vector3(0f, height, -height * 0.7f);
        cam.Transform.EulerAngles = new Vector3(55f, 0f, 0f);
        return cam.AddComponent<Camera>();
    }

    /// <summary>
    /// For testers that need no wiring: the component sits on a capsule named after its type.
    /// </summary>
    private static T Single<T>(SceneHost host) where T : Component, new()
    {
        Stage(host);
        return Shapes.Create(host, ShapeKind.Capsule, typeof(T).Name).AddComponent<T>();
    }

    /// <summary>
    /// Returns the transform rather than the object, because the testers' fields take transforms.
    /// </summary>
    private static Transform Marker(SceneHost host, string name, Vector3 at, ShapeKind kind = ShapeKind.Sphere)
    {
        var o = Shapes.Create(host, kind, name);
        o.Transform.Position = at;
        return o.Transform;
    }

    private static Follower OpenFollowerRing(SceneHost host)
    {
        Stage(host);
        return host.CreateObject("Follower").AddComponent<Follower>();
    }

    private static UnitGridHelper OpenUnitGrid(SceneHost host)
    {
        Stage(host, 24f);
        return Shapes.Create(host, ShapeKind.Cylinder, "Leader").AddComponent<UnitGridHelper>();
    }

    private static Snaker OpenSnaker(SceneHost host)
    {
        Stage(host);
        return Shapes.Create(host, ShapeKind.Box, "Snaker").AddComponent<Snaker>();
    }

    private static MoveSnake OpenMoveSnake(SceneHost host)
    {
        Stage(host);
        // Only the head is made here, and its role is set by hand after the component is added.
        var head = Shapes.Create(host, ShapeKind.Sphere, "MoveSnake").AddComponent<MoveSnake>();
        head.Snake = SnakeTP.Head;
        return head;
    }

    private static PlayerMove OpenPlayerMove(SceneHost host)
    {
        Stage(host);
        var leader = Shapes.Create(host, ShapeKind.Capsule, "PlayerMove");
        var body = leader.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var move = leader.AddComponent<PlayerMove>();
        move.RB = body;
        move.Velocity = 4f;
        // Units holds the followers in creation order, Unit0 to Unit7.
        for (int i = 0; i < 8; i++)
        {
            var follower = Shapes.Create(host, ShapeKind.Capsule, "Unit" + i).AddComponent<Follower>();
            move.Units.Add(follower);
        }
        return move;
    }

    /// <summary>
    /// Three separate trials share this stage: the walker with a wall ahead of it at z = 4, a pair
    /// of controllers on the left, and a kinematic sphere with PlayerMove2 on the right. Only the
    /// walker's mover is returned.
    /// </summary>
    private static CharctorMover OpenCharacterMove(SceneHost host)
    {
        Stage(host);
        var walker = host.CreateObject("CharctorMover");
        walker.AddComponent<ShapeRenderer>().Kind = ShapeKind.Capsule;
        walker.AddComponent<CharacterController>();
        var mover = walker.AddComponent<CharctorMover>();
        var wall = Shapes.Create(host, ShapeKind.Box, "Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 4f);
        wall.Transform.LocalScale = new Vector3(6f, 2f, 1f);

        var tester = host.CreateObject("CharcControllerCollisionTester").AddComponent<CharcControllerCollisionTester>();
        // The tester stands exactly where chr1 does; chr2 is 4 units to the right on the same
        // line.
        tester.Transform.Position = new Vector3(-6f, 0f, -4f);
        tester.chr1 = Controller(host, "chr1", new Vector3(-6f, 0f, -4f));
        tester.chr2 = Controller(host, "chr2", new Vector3(-2f, 0f, -4f));

        var body = Shapes.Create(host, ShapeKind.Sphere, "PlayerMove2");
        body.Transform.Position = new Vector3(6f, 0f, -4f);
        body.AddComponent<RigidBody>().IsKinematic = true;
        body.AddComponent<PlayerMove2>();
        return mover;
    }

    /// <summary>
    /// The position is set before the controller is added, so the controller never exists at
    /// another place.
    /// </summary>
    private static CharacterController Controller(SceneHost host, string name, Vector3 at)
    {
        var o = host.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent<ShapeRenderer>().Kind = ShapeKind.Capsule;
        return o.AddComponent<CharacterController>();
    }

    private static ProjectileTester OpenProjectiles(SceneHost host)
    {
        Stage(host, 24f);
        var target = Shapes.Create(host, ShapeKind.Box, "Target");
        target.Transform.Position = new Vector3(8f, 0f, 10f);
        var targetBody = target.AddComponent<RigidBody>();
        var tester = host.CreateObject("ProjectileTester").AddComponent<ProjectileTester>();
        // The tester is given the target's body, not its transform, so the target needs a
        // RigidBody of its own.
        tester.mRgb = targetBody;
        // A factory, not a finished object: each call makes a new small sphere with a body and
        // homing script in the host passed to it. Being static, the lambda can't capture this
        // method's host or target.
        tester.proj = static h =>
        {
            var o = h.CreateObject("Projectile");
            var shape = o.AddComponent<ShapeRenderer>();
            shape.Kind = ShapeKind.Sphere;
            shape.Size = new Vector3(0.3f);
            o.AddComponent<RigidBody>();
            return o.AddComponent<WobblingHomingProjectile>();
        };
        // A second, independent tester in the same scene, drawn between its own two markers; the
        // caller gets only the projectile tester back.
        var curve = host.CreateObject("Parabala").AddComponent<Parabala>();
        curve.T1 = Marker(host, "T1", new Vector3(-8f, 0f, -2f));
        curve.T2 = Marker(host, "T2", new Vector3(-2f, 0f, 6f));
        return tester;
    }

    /// <summary>A 20 by 20 ground with a wall across its middle, open at both ends.</summary>
    public static NavGrid WalledGround(SceneHost host)
    {
        var grid = new NavGrid(new Vector2(-10f, -10f), new Vector2(10f, 10f), 1f);
        grid.BlockBox(Vector3.Zero, new Vector2(6f, 0.5f), 0f);
        // NavTester, NavmeshNextPosition and NewNavMesh all read the grid from here, so it must be
        // set before Space is pressed; without it they find no way and no triangles. Any grid set
        // earlier on this host is replaced.
        NavWorld.Of(host).Grid = grid;
        return grid;
    }

    private static NavTester OpenNavTesters(SceneHost host)
    {
        Stage(host, 24f);
        WalledGround(host);
        var wall = Shapes.Create(host, ShapeKind.Box, "Wall");
        // The visible wall is separate from the grid's blocked box. Its 12 by 1 is twice the 6 and
        // 0.5 that WalledGround passes as half sizes, so change both together.
        wall.Transform.LocalScale = new Vector3(12f, 1f, 1f);

        var nav = host.CreateObject("NavTester").AddComponent<NavTester>();
        // The straight line from z = -5 to z = 5 crosses the wall at the origin, so a way has to
        // bend round one of its ends.
        nav.src1 = Marker(host, "src1", new Vector3(0f, 0f, -5f));
        nav.src2 = Marker(host, "src2", new Vector3(0f, 0f, 5f));

        var next = host.CreateObject("NavmeshNextPosition").AddComponent<NavmeshNextPosition>();
        // Both testers share the same two markers: moving one changes both queries, and a single
        // Space press runs both, along with NewNavMesh's check.
        next.Target1 = nav.src1;
        next.Target2 = nav.src2;

        var mesh = host.CreateObject("NewNavMesh").AddComponent<NewNavMesh>();
        // x = -14 lies outside the ground, which ends at x = -10, so Space takes the "nearest
        // point" branch and moves tPoint. It starts on the same spot as the target, so the jump to
        // the ground's edge is easy to see.
        mesh.tTarget = Marker(host, "tTarget", new Vector3(-14f, 0f, 3f));
        mesh.tPoint = Marker(host, "tPoint", new Vector3(-14f, 0f, 3f), ShapeKind.Box);
        mesh.box = Marker(host, "box", new Vector3(5f, 0f, 6f), ShapeKind.Box);
        // The corners must be listed in order round the square, since the outline joins neighbours
        // in the array and then the last to the first. The box at (5, 6) lies inside the 3 to 8
        // square, so Q logs that it is contained.
        mesh.points = new[]
        {
            Marker(host, "p0", new Vector3(3f, 0f, 3f)), Marker(host, "p1", new Vector3(8f, 0f, 3f)),
            Marker(host, "p2", new Vector3(8f, 0f, 8f)), Marker(host, "p3", new Vector3(3f, 0f, 8f)),
        };
        return nav;
    }

    /// <summary>
    /// Builds a fresh controller on each call, so characters share no parameters.
    /// PlayerAnimatorTest sets "state" to 2..6, but Idle is the only state added here, so those
    /// values have no other state to lead to.
    /// </summary>
    private static AnimatorController TestController()
    {
        var c = new AnimatorController("Tester");
        c.AddParameter("state", AnimatorParameterType.Int).AddParameter("angle", AnimatorParameterType.Float).AddParameter("movingatk", AnimatorParameterType.Bool);
        c.AddState(new AnimatorState("Idle", new AnimationClip("Idle", 1f, loop: true)));
        c.DefaultState = "Idle";
        return c;
    }

    /// <summary>
    /// The animator sits on the child "Model", not on the named root, and it is the animator that
    /// is returned; callers that want the root go up through Transform.Parent.
    /// </summary>
    private static Animator Character(SceneHost host, string name)
    {
        var root = host.CreateObject(name);
        var model = Shapes.Create(host, ShapeKind.Capsule, "Model", root.Transform);
        var anim = model.AddComponent<Animator>();
        anim.Controller = TestController();
        return anim;
    }

    private static TestAnimation OpenTestAnimation(SceneHost host)
    {
        Stage(host);
        var anim = Character(host, "TestAnimation");
        // Unlike WithAnimator, this puts the tester on the model itself and hands it the animator
        // directly.
        var t = anim.SceneObject.AddComponent<TestAnimation>();
        t.anim = anim;
        return t;
    }

    private static T WithAnimator<T>(SceneHost host) where T : Component, new()
    {
        Stage(host);
        var anim = Character(host, typeof(T).Name);
        // The tester goes on the root, from where it can search its children for the animator. The
        // parent can't be null, as Character has just created the model under that root.
        return anim.Transform.Parent!.SceneObject.AddComponent<T>();
    }

    private static SetRandomColorForChar OpenRandomColor(SceneHost host)
    {
        Stage(host);
        var anim = Character(host, "SetRandomColorForChar");
        return anim.Transform.Parent!.SceneObject.AddComponent<SetRandomColorForChar>();
    }

    private static Tester OpenDissolve(SceneHost host)
    {
        Stage(host);
        var o = host.CreateObject("Tester");
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        var shape = o.AddComponent<ShapeRenderer>();
        shape.Kind = ShapeKind.Box;
        // Taken from the collider, so the drawn box and the collider keep one size.
        shape.Size = box.Size;
        // The root carries two materials and the child part only one, so the tester meets both
        // cases. It is added last, when the renderers and their materials are already in place.
        shape.SharedMaterials = new[] { new Material("Common"), new Material("Outline") };
        var part = Shapes.Create(host, ShapeKind.Sphere, "Part", o.Transform);
        part.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        part.GetComponent<ShapeRenderer>()!.SharedMaterial = new Material("Common");
        return o.AddComponent<Tester>();
    }

    private static CloneParticleSystem OpenCloneParticles(SceneHost host)
    {
        Stage(host);
        // The kinds are registered before the folder is loaded, so the library knows them when it
        // reads the templates. The library is shared through Current, so what is loaded here isn't
        // tied to this host.
        BattleTemplateKinds.RegisterAll(TemplateLibrary.Current);
        TemplateLibrary.Current.LoadFolder("Effect");
        var c = host.CreateObject("CloneParticleSystem").AddComponent<CloneParticleSystem>();
        c.go = "Effect_Boom";
        return c;
    }

    private static DrawCallTester OpenDrawCalls(SceneHost host)
    {
        Stage(host);
        // Registers the kinds but loads no folder, unlike OpenCloneParticles; the tester gets its
        // template by a path instead of a bare name.
        BattleTemplateKinds.RegisterAll(TemplateLibrary.Current);
        var t = host.CreateObject("DrawCallTester").AddComponent<DrawCallTester>();
        t.prefab = "Character/Prefab/Soldier_Sword";
        t.mt1 = new Material("TeamCommon");
        return t;
    }

    private static MathTester OpenMathTester(SceneHost host)
    {
        Stage(host);
        var m = Shapes.Create(host, ShapeKind.Capsule, "MathTester").AddComponent<MathTester>();
        // With the capsule at the origin, the unit vectors in XZ are (0.8, 0.6), (-0.8, 0.6) and
        // (0, -1). The sides cancel and the sum is (0, 0.2), so after Space the red line runs 20
        // units along +Z.
        m.trans1 = Marker(host, "trans1", new Vector3(-4f, 0f, -3f));
        m.trans2 = Marker(host, "trans2", new Vector3(4f, 0f, -3f));
        m.trans3 = Marker(host, "trans3", new Vector3(0f, 0f, 5f));
        return m;
    }

    private static GridDraw OpenGridDraw(SceneHost host)
    {
        Stage(host);
        var g = host.CreateObject("GridDraw").AddComponent<GridDraw>();
        g.r = 3f;
        return g;
    }

    private static RaycastTester OpenRaycastTester(SceneHost host)
    {
        Stage(host);
        var r = host.CreateObject("RaycastTester").AddComponent<RaycastTester>();
        // The two ends are bare objects rather than markers, so no shape stands on them. Near and
        // Far lie between x = -6 and 6, while Beyond, at 8, is on the same line but past the end.
        r.trans1 = host.CreateObject("trans1").Transform;
        r.trans1.Position = new Vector3(-6f, 0f, 0f);
        r.trans2 = host.CreateObject("trans2").Transform;
        r.trans2.Position = new Vector3(6f, 0f, 0f);
        Marker(host, "Near", new Vector3(-2f, 0f, 0f), ShapeKind.Box);
        Marker(host, "Far", new Vector3(3f, 0f, 0f), ShapeKind.Box);
        Marker(host, "Beyond", new Vector3(8f, 0f, 0f), ShapeKind.Box);
        return r;
    }

    private static RotationTester OpenRotationTester(SceneHost host)
    {
        Stage(host);
        var r = host.CreateObject("RotationTester").AddComponent<RotationTester>();
        r.trans1 = Marker(host, "trans1", new Vector3(-3f, 0f, 0f), ShapeKind.Cone);
        r.trans3 = Marker(host, "trans3", new Vector3(3f, 0f, 0f), ShapeKind.Cone);
        // Only trans3 is turned, so the two cones start a quarter turn apart.
        r.trans3.EulerAngles = new Vector3(0f, 90f, 0f);
        return r;
    }

    private static NewBehaviourScript OpenViewTester(SceneHost host)
    {
        Stage(host);
        // Relies on Stage having made the main camera, which the script asks for every frame.
        return Shapes.Create(host, ShapeKind.Box, "NewBehaviourScript").AddComponent<NewBehaviourScript>();
    }

    private static ShowcaseDriver OpenBuffTester(SceneHost host)
    {
        // A legion needs the whole battle: the showcase spawns the player's with its followers.
        var driver = BattleShowcase.Open(host);
        // With no battle manager or player actor at this moment the tester is skipped and the
        // driver is still returned.
        BattleManager.GetSingleton()?.GetPlayerActor()?.SceneObject.AddComponent<BuffTester>();
        return driver;
    }

    private static CommonEmitter OpenCommonEmitter(SceneHost host)
    {
        var manager = TestBattleScene.Open(host);
        var emitter = host.CreateObject("CommonEmitter").AddComponent<CommonEmitter>();
        // The wiring waits for the hook's Started callback, as it needs the battle's player. Until
        // then the returned emitter has no team, target or weapon, and it stays so if there is no
        // player.
        host.CreateObject("CommonEmitterRig").AddComponent<SceneHook>().Started = () =>
        {
            var field = manager.mTestFiled;
            var player = BattleManager.GetSingleton()?.GetPlayerActor();
            if (player == null) return;
            emitter.Transform.Position = player.Transform.Position;
            emitter.Team = player.Team;
            // The first hero in the field other than the player; null when there is no field or no
            // such hero.
            emitter.Target = field?.datas.Select(d => d.aHero).FirstOrDefault(h => h != null && h != player);
            // Its own weapon, a copy of a hero's bullet gun, so no hero's AI ever takes it over.
            var model = field?.datas.Select(d => d.aHero?.NormalEmitter).FirstOrDefault(w => w is { WeaponTP: EWeapinTP.Normal })
                ?? player.NormalEmitter;
            BulletEmitter weapon;
            // Waking is held back until the block ends, so the weapon wakes with its type,
            // template and damage already copied. With no model to copy, it keeps its defaults.
            using (host.DeferWakes())
            {
                weapon = emitter.AddComponent<BulletEmitter>();
                if (model != null)
                {
                    weapon.WeaponTP = model.WeaponTP;
                    weapon.BulletTemplate = model.BulletTemplate;
                    weapon.DamageTP = model.DamageTP;
                }
            }
            // Runs after the block, so on a weapon that is already awake; the emitter receives it
            // only once it is initialized.
            weapon.Initialize(null, null, null, emitter);
            emitter.Emitter = weapon;
        };
        return emitter;
    }
}
