/*
 * Parses a unit record into a checked Setup and builds scene objects from it. Parse refuses
 * unknown fields, reads the values, applies the range checks and returns a Template; each Build
 * then creates the node, its collision, navigation and animation components, a "HitPoint" child
 * with a trigger box, and a BattleActor that holds the emitters. The Setup is shared by all builds
 * of a template, and the animator controller by all units with the same two death lengths, so
 * neither may be changed after it is made.
 */
using System.Numerics;
using System.Text.Json;
using Phalanx.Game.Battle.Figures;
using Phalanx.Host.Navigation;
using Phalanx.Host.Physics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;
using HostScene = Phalanx.Host.Scene.Scene;

namespace Phalanx.Game.Battle.Templates;

/// <summary>Heroes and soldiers: "kind": "unit".</summary>
public sealed class UnitTemplateBuilder : ITemplateBuilder
{
    public const string KindName = "unit";
    /// <summary>
    /// Extra child slots reserved at the end of Build, beyond the children the unit already has.
    /// </summary>
    private const int CarriedEffects = 4;
    public string Kind => KindName;

    /// <summary>
    /// Every name read in Parse must stand here, or RejectUnknown throws on records that use it.
    /// </summary>
    private static readonly string[] Fields =
    {
        "character", "aiOpen", "radius", "height", "shape", "shootSfx", "deadVfx", "deadTime", "hitVfx", "hitPoint",
        "hitBox", "weapon", "skillWeapon", "bornVfx", FigureLook.Field,
    };

    public ObjectTemplate Parse(string name, JsonElement record)
    {
        var f = new TemplateFields(record, name, Fields);
        f.RejectUnknown();
        var node = TemplateNode.Parse(record, name, name);
        // The two lengths become the clips Dead1 and Dead2, in that order. A single number in the
        // list is refused, not used for both.
        var deadTime = f.Floats("deadTime", [1f, 1f]);
        if (deadTime.Length != 2 || deadTime.Any(t => t <= 0f)) throw new TemplateFormatException($"{name}: 'deadTime' must be two lengths above 0");
        var hit = new List<(EDamageTP, List<string>)>();
        // The allowed keys are the names of EDamageTP, so a new damage type is accepted here
        // without further change, and a misspelt one is refused.
        if (f.Object("hitVfx", Enum.GetNames<EDamageTP>()) is { } h)
            foreach (var tp in Enum.GetValues<EDamageTP>())
                if (h.Has(tp.ToString())) hit.Add((tp, h.Strings(tp.ToString())));
        // Required, unlike "skillWeapon", whose absence leaves SkillWeapon null and the unit
        // without a skill emitter.
        var weapon = f.Object("weapon", EmitterSetup.Fields) ?? throw new TemplateFormatException($"{name}: a unit needs a 'weapon'");
        var skill = f.Object("skillWeapon", EmitterSetup.Fields);
        var setup = new Setup(
            f.Int("character", 0), f.Bool("aiOpen", true), f.Float("radius", 0.5f), f.Float("height", 2f),
            ShapeSetup.Parse(f, ShapeKind.Capsule), f.String("shootSfx"), f.String("deadVfx", "Effect_DeadBlood"), deadTime,
            hit, f.Vec("hitPoint", new Vector3(0, 1, 0)), f.Vec("hitBox", new Vector3(0.6f, 1f, 0.6f)),
            EmitterSetup.Parse(weapon), skill is { } s ? EmitterSetup.Parse(s) : null, f.Bool("bornVfx", true),
            FigureLook.Read(record, name) ?? FigureLook.Plain);
        // The default of 0 fails too, which makes "character" a required field.
        if (setup.Character <= 0) throw new TemplateFormatException($"{name}: 'character' must be a character id");
        if (setup.Radius <= 0f || setup.Height <= 0f) throw new TemplateFormatException($"{name}: 'radius' and 'height' must be above 0");
        return new Template(name, node, setup);
    }

    /// <summary>
    /// Filled by position in Parse, so keep both orders alike: Radius and Height, or HitPoint and
    /// HitBox, would swap without a compile error.
    /// </summary>
    internal sealed record Setup(
        int Character, bool AiOpen, float Radius, float Height, ShapeSetup? Shape, string ShootSfx, string DeadVfx,
        float[] DeadTime, List<(EDamageTP Tp, List<string> Names)> HitVfx, Vector3 HitPoint, Vector3 HitBox,
        EmitterSetup Weapon, EmitterSetup? SkillWeapon, bool BornVfx, FigureLook Figure);

    /// <summary>The animation states a unit's "state" integer selects.</summary>
    // A controller is a read-only description that every unit's animator shares; units of one kind share one.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(float, float), AnimatorController> controllers = new();

    /// <summary>
    /// Keyed by the two death lengths, the only values that differ between unit controllers: units
    /// that leave "deadTime" out all share the one for (1, 1). If two threads miss at once, both
    /// may build one, but both get the stored one back.
    /// </summary>
    internal static AnimatorController Controller(float dead1, float dead2) =>
        controllers.GetOrAdd((dead1, dead2), static k => BuildController(k.Item1, k.Item2));

    private static AnimatorController BuildController(float dead1, float dead2)
    {
        var c = new AnimatorController("Unit") { DefaultState = "Idle" };
        c.AddParameter("state", AnimatorParameterType.Int).AddParameter("movingatk", AnimatorParameterType.Bool)
         .AddParameter("angle", AnimatorParameterType.Float);
        // Value is the number that "state" must hold to select the row, so whatever sets the
        // parameter must use the same numbers: 3 plays Dead1, 5 Attack. The two death clips are
        // the ones that do not loop.
        var states = new (string Name, int Value, AnimationClip Clip)[]
        {
            ("Idle", 0, new AnimationClip("Idle", 1f, loop: true)),
            ("MoveF", 1, new AnimationClip("Run", 0.6f, loop: true)),
            ("MoveB", 2, new AnimationClip("RunBack", 0.6f, loop: true)),
            ("Dead1", 3, new AnimationClip("Dead1", dead1)),
            ("Dead2", 4, new AnimationClip("Dead2", dead2)),
            ("Attack", 5, new AnimationClip("Attack", 0.5f, loop: true)),
            ("Neutral", 6, new AnimationClip("Neutral", 1f, loop: true)),
        };
        foreach (var (n, v, clip) in states)
        {
            c.AddState(new AnimatorState(n, clip));
            // The transition has no source state and tests only "state"; "movingatk" and "angle"
            // are declared above but select nothing here. Idle gets one too, so setting 0 leads
            // back to it.
            c.AddTransition(new AnimatorTransition(null, n, new AnimatorCondition("state", ConditionMode.Equals, v)));
        }
        return c;
    }

    internal sealed class Template(string name, TemplateNode node, Setup setup) : ObjectTemplate(name, KindName)
    {
        public Setup Settings => setup;

        protected override SceneObject Build(SceneHost host, Transform? parent, HostScene? scene)
        {
            var obj = node.Create(host, parent, scene);
            obj.Tag = BattleUnit.UnitTag;
            BattleLayers.MarkUnit(obj);
            var cc = obj.AddComponent<CharacterController>();
            cc.Radius = setup.Radius;
            cc.Height = setup.Height;
            // Half the height puts the foot of the controller at the object's origin: a height of
            // 2 gives a centre at 1, reaching from 0 to 2.
            cc.Center = new Vector3(0, setup.Height / 2f, 0);
            obj.AddComponent<NavAgent>();
            var anim = obj.AddComponent<Animator>();
            anim.Controller = Controller(setup.DeadTime[0], setup.DeadTime[1]);
            // The box sits on a child of its own, so "hitPoint" can place it apart from the unit's
            // origin.
            var hitObj = host.CreateObject("HitPoint", obj.Transform);
            hitObj.Transform.LocalPosition = setup.HitPoint;
            var box = hitObj.AddComponent<BoxCollider>();
            box.Size = setup.HitBox;
            box.IsTrigger = true;
            var actor = new BattleActor
            {
                CharacterID = setup.Character, AIOpen = setup.AiOpen, ShootSFX = setup.ShootSfx, DeadVFX = setup.DeadVfx,
                BornVFX = setup.BornVfx,
            };
            // Each actor gets its own copy of the names, so a change to one unit's list does not
            // reach the Setup and later units.
            foreach (var (tp, names) in setup.HitVfx) actor.HitVFXS.Add(new HitVFXData { TP = tp, VFXS = new List<string>(names) });
            // The renderer is also listed with the actor's colour renderers; a unit without a
            // shape adds none.
            if (setup.Shape != null) actor.mColorRenderers.Add(setup.Shape.AddTo(obj));
            // Both emitters are set before the actor is attached below, so it joins the object
            // with its weapons in place.
            actor.NormalEmitter = setup.Weapon.Create(host, obj.Transform, "Gun");
            actor.SkillEmitter = setup.SkillWeapon?.Create(host, obj.Transform, "SkillGun");
            obj.AddComponent(actor);
            obj.AddComponent(new UnitFigure { Look = setup.Figure });
            // Room for the effects a unit carries in a fight besides its own parts (a recruit's, a burn's), with some to spare.
            obj.Transform.ReserveChildren(obj.Transform.ChildCount + CarriedEffects);
            return obj;
        }
    }
}
