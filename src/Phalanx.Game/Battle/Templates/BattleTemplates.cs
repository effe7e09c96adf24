/*
 * Turns JSON template records into battle scene objects. RegisterAll hands the builders to the
 * library; a builder's Parse checks the record and stores its values in a template, and the
 * template's Build later creates an object from them, so bad values are refused at parsing and not
 * in battle. Units and turrets share EmitterSetup for their weapons, and ShapeSetup draws the
 * plain shapes. Parsed settings are shared by all objects of one template, so Build must not
 * change them. A new setting has to be added to the field list, the setup record, Parse and Build
 * together.
 */
using System.Numerics;
using System.Text.Json;
using Phalanx.Game.Battle.Combat;
using Phalanx.Game.Battle.Figures;
using Phalanx.Host.Navigation;
using Phalanx.Host.Physics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;
using HostScene = Phalanx.Host.Scene.Scene;

namespace Phalanx.Game.Battle.Templates;

/// <summary>The battle's template kinds: units, bullets, effects, turrets, pickups, hazards and skill objects.</summary>
public static class BattleTemplateKinds
{
    public static void RegisterAll(TemplateLibrary library)
    {
        library.Register(new UnitTemplateBuilder());
        library.Register(new BulletTemplateBuilder());
        library.Register(new EffectTemplateBuilder());
        library.Register(new TurretTemplateBuilder());
        library.Register(new ParticleAtlasTemplateBuilder());
        library.Register(new FigureTemplateBuilder());
        // Pickups come as a set of builders, so a further pickup kind belongs in
        // PickupTemplateBuilder.All and needs no line here.
        foreach (var b in PickupTemplateBuilder.All()) library.Register(b);
    }

    /// <summary>The trajectory of a loaded bullet template, or null when the name is not a bullet.</summary>
    public static EBulletTrajectory? TrajectoryOf(string name) =>
        TemplateLibrary.Current.Get(name) is BulletTemplateBuilder.Template t ? t.Settings.TrajectoryType : null;
}

/// <summary>A plain shape drawn for an object, tinted by its team colour when it has one.</summary>
internal sealed record ShapeSetup(ShapeKind Kind, Vector3 Size, Vector3 Offset, Color Color)
{
    /// <summary>
    /// Gives null when the record has no "shape", and callers then draw nothing. Only the kind's
    /// default depends on the caller: an empty shape object on a unit becomes a white capsule of
    /// size one at the object's origin.
    /// </summary>
    public static ShapeSetup? Parse(TemplateFields f, ShapeKind defaultKind)
    {
        var s = f.Object("shape", "kind", "size", "offset", "color");
        if (s is not { } o) return null;
        return new ShapeSetup(o.Enum("kind", defaultKind), o.Vec("size", Vector3.One), o.Vec("offset", Vector3.Zero), o.Color("color", Color.White));
    }

    /// <summary>
    /// Returns the new renderer so that a unit can list it among those tinted with its team colour;
    /// other callers ignore the result.
    /// </summary>
    public ShapeRenderer AddTo(SceneObject obj)
    {
        var r = obj.AddComponent<ShapeRenderer>();
        r.Kind = Kind;
        r.Size = Size;
        r.Offset = Offset;
        r.Color = Color;
        return r;
    }
}

/// <summary>A weapon's settings, shared by units and turrets.</summary>
internal sealed record EmitterSetup(
    EWeapinTP WeaponTP, EDamageTP DamageTP, string Bullet, string EmitEffect, string EmitSound, bool AutoShoot,
    float AutoShootInterval, float ShootDistance, bool AreaDamage, AttackArea Area, float SectorAngle, float Length,
    float Width, string AttackVfx, string ShootSfx, EChargerTP Charger, Vector3 Position, Vector3 Rotation, float Delay)
{
    /// <summary>
    /// The names a weapon or barrel object may contain. Units and turrets both pass this list when
    /// they open such an object, so a setting read in Parse but absent here is not among the names
    /// they allow.
    /// </summary>
    public static readonly string[] Fields =
    {
        "weapon", "damage", "bullet", "emitEffect", "emitSound", "autoShoot", "autoShootInterval", "shootDistance",
        "areaDamage", "area", "sectorAngle", "length", "width", "attackVfx", "shootSfx", "charger", "position",
        "rotation", "delay",
    };

    /// <summary>
    /// The arguments are positional and many neighbours share a type, so swapping two floats or two
    /// strings still compiles but silently mixes up settings. Keep this order equal to the
    /// record's.
    /// </summary>
    public static EmitterSetup Parse(TemplateFields f)
    {
        var setup = new EmitterSetup(
            f.Enum("weapon", EWeapinTP.Normal), f.Enum("damage", EDamageTP.Normal), f.String("bullet"),
            f.String("emitEffect"), f.String("emitSound"), f.Bool("autoShoot", false), f.Float("autoShootInterval", 0f),
            f.Float("shootDistance", 0f), f.Bool("areaDamage", false), f.Enum("area", AttackArea.Sector),
            f.Float("sectorAngle", 0f), f.Float("length", 0f), f.Float("width", 0f), f.String("attackVfx"),
            f.String("shootSfx"), f.Enum("charger", EChargerTP.NOCharger), f.Vec("position", Vector3.Zero),
            f.Vec("rotation", Vector3.Zero), f.Float("delay", 0f));
        // These five weapon types launch a bullet object and so must name a bullet template. The
        // remaining types hit directly and are checked by distance or area instead.
        var shoots = setup.WeaponTP is EWeapinTP.Normal or EWeapinTP.Laser or EWeapinTP.Projectile_One_XYZ
            or EWeapinTP.Projectile_One_XZ or EWeapinTP.Projectile_Two_XZ;
        if (shoots && setup.Bullet.Length == 0) throw new TemplateFormatException($"{f.Where}: a {setup.WeaponTP} weapon needs a 'bullet'");
        // An area weapon is let through without a distance, since its reach can come from the
        // sector angle, length and width.
        if (!shoots && !setup.AreaDamage && setup.ShootDistance <= 0f)
            throw new TemplateFormatException($"{f.Where}: a hit-scan weapon needs a 'shootDistance' above 0");
        if (setup.Delay < 0f) throw new TemplateFormatException($"{f.Where}: 'delay' must not be negative");
        return setup;
    }

    /// <summary>
    /// Makes a child object of the parent to carry the emitter, placed and turned relative to it,
    /// so the weapon follows its owner. Delay is not passed on here; the turret's Build reads it
    /// separately.
    /// </summary>
    public BulletEmitter Create(SceneHost host, Transform parent, string name)
    {
        var o = host.CreateObject(name, parent);
        o.Transform.LocalPosition = Position;
        o.Transform.LocalEulerAngles = Rotation;
        // The bullet's trajectory is looked up by name in the current library at this moment. It
        // stays null for a weapon without a bullet, and also when the name is not that of a loaded
        // bullet template, so bullets need loading before their shooters are built.
        var e = new BulletEmitter
        {
            WeaponTP = WeaponTP, DamageTP = DamageTP, BulletTemplate = Bullet, EmitEffect = EmitEffect, EmitSound = EmitSound,
            IsAutoShoot = AutoShoot, AutoShootInterval = AutoShootInterval, ShootDisance = ShootDistance,
            AreaDamage = AreaDamage, AreaTP = Area, SectorAngle = SectorAngle, Length = Length, Width = Width,
            AttackVFX = AttackVfx, ShootSFX = ShootSfx, ChargerTP = Charger,
            BulletTrajectory = Bullet.Length > 0 ? BattleTemplateKinds.TrajectoryOf(Bullet) : null,
        };
        o.AddComponent(e);
        return e;
    }
}

/// <summary>Heroes and soldiers: "kind": "unit".</summary>
public sealed class UnitTemplateBuilder : ITemplateBuilder
{
    public const string KindName = "unit";
    public string Kind => KindName;

    /// <summary>
    /// Top-level names a unit record may use beside those of the node. The figure's name comes from
    /// FigureLook, which reads it from the raw record itself.
    /// </summary>
    private static readonly string[] Fields =
    {
        "character", "aiOpen", "radius", "height", "shape", "shootSfx", "deadVfx", "deadTime", "hitVfx", "hitPoint",
        "hitBox", "weapon", "skillWeapon", "bornVfx", FigureLook.Field,
    };

    /// <summary>
    /// Reads and checks a unit record. Only "character" and "weapon" must be given; other settings
    /// have defaults that pass the checks below.
    /// </summary>
    public ObjectTemplate Parse(string name, JsonElement record)
    {
        var f = new TemplateFields(record, name, Fields);
        f.RejectUnknown();
        var node = TemplateNode.Parse(record, name, name);
        // The two lengths are the durations of the Dead1 and Dead2 clips, one second each by
        // default. A single number or a zero is refused, because Build reads both entries by
        // index.
        var deadTime = f.Floats("deadTime", [1f, 1f]);
        if (deadTime.Length != 2 || deadTime.Any(t => t <= 0f)) throw new TemplateFormatException($"{name}: 'deadTime' must be two lengths above 0");
        // The allowed keys are the names of EDamageTP itself, so a new damage type is accepted
        // without a change here. The list follows the enum's order, not the record's, and types
        // left out get no entry.
        var hit = new List<(EDamageTP, List<string>)>();
        if (f.Object("hitVfx", Enum.GetNames<EDamageTP>()) is { } h)
            foreach (var tp in Enum.GetValues<EDamageTP>())
                if (h.Has(tp.ToString())) hit.Add((tp, h.Strings(tp.ToString())));
        var weapon = f.Object("weapon", EmitterSetup.Fields) ?? throw new TemplateFormatException($"{name}: a unit needs a 'weapon'");
        var skill = f.Object("skillWeapon", EmitterSetup.Fields);
        var setup = new Setup(
            f.Int("character", 0), f.Bool("aiOpen", true), f.Float("radius", 0.5f), f.Float("height", 2f),
            ShapeSetup.Parse(f, ShapeKind.Capsule), f.String("shootSfx"), f.String("deadVfx", "Effect_DeadBlood"), deadTime,
            hit, f.Vec("hitPoint", new Vector3(0, 1, 0)), f.Vec("hitBox", new Vector3(0.6f, 1f, 0.6f)),
            EmitterSetup.Parse(weapon), skill is { } s ? EmitterSetup.Parse(s) : null, f.Bool("bornVfx", true),
            FigureLook.Read(record, name) ?? FigureLook.Plain);
        // The default is 0, so leaving the field out fails here too.
        if (setup.Character <= 0) throw new TemplateFormatException($"{name}: 'character' must be a character id");
        if (setup.Radius <= 0f || setup.Height <= 0f) throw new TemplateFormatException($"{name}: 'radius' and 'height' must be above 0");
        return new Template(name, node, setup);
    }

    /// <summary>
    /// DeadTime and the HitVfx lists are mutable objects held by reference, so a change made
    /// through one unit would reach all later units of the template.
    /// </summary>
    internal sealed record Setup(
        int Character, bool AiOpen, float Radius, float Height, ShapeSetup? Shape, string ShootSfx, string DeadVfx,
        float[] DeadTime, List<(EDamageTP Tp, List<string> Names)> HitVfx, Vector3 HitPoint, Vector3 HitBox,
        EmitterSetup Weapon, EmitterSetup? SkillWeapon, bool BornVfx, FigureLook Figure);

    /// <summary>The animation states a unit's "state" integer selects.</summary>
    // A controller is a read-only description that every unit's animator shares; units of one kind share one.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(float, float), AnimatorController> controllers = new();

    /// <summary>
    /// Cached by the pair of death lengths, so different unit kinds that both use 1 and 1 also
    /// share one controller. Changing a returned controller would therefore alter units of other
    /// kinds; different lengths need their own entry.
    /// </summary>
    internal static AnimatorController Controller(float dead1, float dead2) =>
        controllers.GetOrAdd((dead1, dead2), static k => BuildController(k.Item1, k.Item2));

    private static AnimatorController BuildController(float dead1, float dead2)
    {
        var c = new AnimatorController("Unit") { DefaultState = "Idle" };
        c.AddParameter("state", AnimatorParameterType.Int).AddParameter("movingatk", AnimatorParameterType.Bool)
         .AddParameter("angle", AnimatorParameterType.Float);
        // The number beside each name is the value "state" must hold to select it, so code that
        // sets 3 gets Dead1. Renumbering changes what such code plays. The two death clips do not
        // loop, unlike the rest.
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
            // The source is null instead of a named state, so one transition per target is enough:
            // 7 here, where linking each state to the others by name would take 42.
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
            // The centre sits at half the height so that the body stands on the object's origin. A
            // height of 2 puts it at y = 1 and the body spans 0 to 2; a centre of zero would sink
            // it halfway into the ground.
            cc.Center = new Vector3(0, setup.Height / 2f, 0);
            obj.AddComponent<NavAgent>();
            var anim = obj.AddComponent<Animator>();
            anim.Controller = Controller(setup.DeadTime[0], setup.DeadTime[1]);
            // Hits have their own child with a trigger box, separate from the character controller
            // on the root, so the hit area can be sized and moved without changing how the unit
            // walks or collides.
            var hitObj = host.CreateObject("HitPoint", obj.Transform);
            hitObj.Transform.LocalPosition = setup.HitPoint;
            var box = hitObj.AddComponent<BoxCollider>();
            box.Size = setup.HitBox;
            box.IsTrigger = true;
            // The actor is filled in first and added to the object only after its emitters exist,
            // so whatever runs when the component joins finds the weapons and effect lists in
            // place.
            var actor = new BattleActor
            {
                CharacterID = setup.Character, AIOpen = setup.AiOpen, ShootSFX = setup.ShootSfx, DeadVFX = setup.DeadVfx,
                BornVFX = setup.BornVfx,
            };
            // The names are copied into a new list, which keeps a unit's own changes out of the
            // shared template.
            foreach (var (tp, names) in setup.HitVfx) actor.HitVFXS.Add(new HitVFXData { TP = tp, VFXS = new List<string>(names) });
            if (setup.Shape != null) actor.mColorRenderers.Add(setup.Shape.AddTo(obj));
            actor.NormalEmitter = setup.Weapon.Create(host, obj.Transform, "Gun");
            // Stays null for a unit without a "skillWeapon", so users of SkillEmitter have to
            // allow for that.
            actor.SkillEmitter = setup.SkillWeapon?.Create(host, obj.Transform, "SkillGun");
            obj.AddComponent(actor);
            obj.AddComponent(new UnitFigure { Look = setup.Figure });
            return obj;
        }
    }
}

/// <summary>Projectiles: "kind": "bullet".</summary>
public sealed class BulletTemplateBuilder : ITemplateBuilder
{
    public const string KindName = "bullet";
    public string Kind => KindName;

    private static readonly string[] Fields =
    {
        "trajectory", "startVelocity", "acceleration", "maxVelocity", "parabolaY", "track", "explodingRadius", "lifeRange",
        "lifeTime", "laserInterval", "beams", "penetrate", "afterEffects", "tail", "moveSfx", "emitSfx", "upperSpeed",
        "upperTime", "downSpeed", "yOffset", "yAngleOffset", "radius", "shape",
    };

    /// <summary>
    /// Built by position in Parse, where long runs of floats follow each other; insert a new value
    /// at the same place in both.
    /// </summary>
    internal sealed record Setup(
        EBulletTrajectory TrajectoryType, float StartVelocity, float Acceleration, float MaxVelocity, float ParabolaY,
        bool IsTrack, float ExplodingRadius, float LifeRange, float LifeTime, float LaserInterval, int Beams,
        bool IsPenetrate, List<string> AfterEffects, string Tail, string MoveSFX, string EmittSFX, float UpperSpeed,
        float UpperTime, float DownSpeed, bool YOffset, float YAngleOffset, float Radius, ShapeSetup? Shape);

    /// <summary>
    /// Defaults alone do not make a valid bullet: the trajectory would be LINE with no speed, which
    /// the velocity check refuses.
    /// </summary>
    public ObjectTemplate Parse(string name, JsonElement record)
    {
        var f = new TemplateFields(record, name, Fields);
        f.RejectUnknown();
        var node = TemplateNode.Parse(record, name, name);
        var setup = new Setup(
            f.Enum("trajectory", EBulletTrajectory.LINE), f.Float("startVelocity", 0f), f.Float("acceleration", 0f),
            f.Float("maxVelocity", 0f), f.Float("parabolaY", 4f), f.Bool("track", false), f.Float("explodingRadius", 0f),
            f.Float("lifeRange", 10f), f.Float("lifeTime", 3f), f.Float("laserInterval", 0.1f), f.Int("beams", 1),
            f.Bool("penetrate", false), f.Strings("afterEffects"), f.String("tail"), f.String("moveSfx"), f.String("emitSfx"),
            f.Float("upperSpeed", 0f), f.Float("upperTime", 0f), f.Float("downSpeed", 0f), f.Bool("yOffset", true),
            f.Float("yAngleOffset", 30f), f.Float("radius", 0.15f), ShapeSetup.Parse(f, ShapeKind.Sphere));
        // Applies to beams as well as flying bullets, though the defaults of 3 and 10 already
        // pass.
        if (setup.LifeTime <= 0f || setup.LifeRange <= 0f) throw new TemplateFormatException($"{name}: 'lifeTime' and 'lifeRange' must be above 0");
        // Either speed is enough. A bullet with "upperSpeed" 6 and no "maxVelocity" is accepted,
        // while one with neither could not move.
        if (setup.TrajectoryType != EBulletTrajectory.LASER && setup.MaxVelocity <= 0f && setup.UpperSpeed <= 0f)
            throw new TemplateFormatException($"{name}: a flying bullet needs a 'maxVelocity' above 0");
        // Only beams use the interval as their hurting rhythm, so a zero is refused for them
        // alone.
        if (setup.TrajectoryType == EBulletTrajectory.LASER && setup.LaserInterval <= 0f)
            throw new TemplateFormatException($"{name}: 'laserInterval' must be above 0");
        return new Template(name, node, setup);
    }

    internal sealed class Template(string name, TemplateNode node, Setup setup) : ObjectTemplate(name, KindName)
    {
        public Setup Settings => setup;

        protected override SceneObject Build(SceneHost host, Transform? parent, HostScene? scene)
        {
            var obj = node.Create(host, parent, scene);
            // A beam stays at its shooter and hurts by its own interval; it gets no body to be touched by.
            if (setup.TrajectoryType != EBulletTrajectory.LASER)
            {
                var body = obj.AddComponent<RigidBody>();
                // Without this, gravity would pull the body off the path its trajectory gives it.
                body.UseGravity = false;
                var col = obj.AddComponent<SphereCollider>();
                col.Radius = setup.Radius;
                col.IsTrigger = true;
            }
            setup.Shape?.AddTo(obj);
            // AfterEffects is copied for the same reason as a unit's hit effects: each bullet owns
            // its list. The beam count is not handed over as a number but becomes line renderers
            // below.
            var b = new Bullet
            {
                TrajectoryType = setup.TrajectoryType, StartVelocity = setup.StartVelocity, Acceleration = setup.Acceleration,
                MaxVelocity = setup.MaxVelocity, ParabolaY = setup.ParabolaY, IsTrack = setup.IsTrack,
                ExplodingRadius = setup.ExplodingRadius, LifeRange = setup.LifeRange, LifeTime = setup.LifeTime,
                LaserInterval = setup.LaserInterval, IsPenetrate = setup.IsPenetrate, AfterEffects = new List<string>(setup.AfterEffects),
                Tail = setup.Tail, MoveSFX = setup.MoveSFX, EmittSFX = setup.EmittSFX, UpperSpeed = setup.UpperSpeed,
                UpperTime = setup.UpperTime, DownSpeed = setup.DownSpeed, YOffset = setup.YOffset, YAngleOffset = setup.YAngleOffset,
            };
            // Three beams give children Beam0 to Beam2, each with a line renderer in LaserLines. A
            // count of zero or less gives none, and other trajectories ignore the setting. The
            // lines are made before the bullet component joins the object.
            if (setup.TrajectoryType == EBulletTrajectory.LASER)
                for (int i = 0; i < setup.Beams; i++)
                    b.LaserLines.Add(host.CreateObject($"Beam{i}", obj.Transform).AddComponent<LineRenderer>());
            obj.AddComponent(b);
            return obj;
        }
    }
}

/// <summary>Pooled effects that return themselves: "kind": "effect".</summary>
public sealed class EffectTemplateBuilder : ITemplateBuilder
{
    public const string KindName = "effect";
    public string Kind => KindName;

    private static readonly string[] Fields =
    {
        "restore", "delay", "duration", "loop", "lifetime", "size", "color", "texture", "shader", "randomRotation", "scaler", "shape",
        "rate", "radius", "speed",
    };

    internal sealed record Setup(
        PoolObjTP Restore, float Delay, float Duration, bool Loop, float Lifetime, float Size, Color Color, string Texture,
        string Shader, (bool X, bool Y, bool Z, Vector3 From, Vector3 To)? Spin, bool Scaler, ShapeSetup? Shape,
        float Rate, float Radius, float Speed);

    public ObjectTemplate Parse(string name, JsonElement record)
    {
        var f = new TemplateFields(record, name, Fields);
        f.RejectUnknown();
        var node = TemplateNode.Parse(record, name, name);
        (bool, bool, bool, Vector3, Vector3)? spin = null;
        // Without "randomRotation" this stays null and Build adds no rotation component. An empty
        // object still adds one, with all three axes off.
        if (f.Object("randomRotation", "x", "y", "z", "from", "to") is { } r)
            spin = (r.Bool("x", false), r.Bool("y", false), r.Bool("z", false), r.Vec("from", Vector3.Zero), r.Vec("to", Vector3.Zero));
        var setup = new Setup(
            f.Enum("restore", PoolObjTP.VFX), f.Float("delay", 1f), f.Float("duration", 1f), f.Bool("loop", false), f.Float("lifetime", 0.5f),
            f.Float("size", 1f), f.Color("color", Color.White), f.String("texture"), f.String("shader"), spin,
            f.Bool("scaler", false), ShapeSetup.Parse(f, ShapeKind.Sphere),
            // Particles a second, how far from the effect's centre they start and how fast they fly out.
            f.Float("rate", 10f), f.Float("radius", 1f), f.Float("speed", 5f));
        // Checked for looping effects too, although Build uses the delay only for those that do
        // not loop.
        if (setup.Duration <= 0f || setup.Delay <= 0f) throw new TemplateFormatException($"{name}: 'duration' and 'delay' must be above 0");
        // Zero is allowed here: a rate of 0 emits no particles over time, and a speed of 0 leaves
        // them where they start.
        if (setup.Rate < 0f || setup.Radius < 0f || setup.Speed < 0f) throw new TemplateFormatException($"{name}: 'rate', 'radius' and 'speed' must not be below 0");
        return new Template(name, node, setup);
    }

    internal sealed class Template(string name, TemplateNode node, Setup setup) : ObjectTemplate(name, KindName)
    {
        protected override SceneObject Build(SceneHost host, Transform? parent, HostScene? scene)
        {
            var obj = node.Create(host, parent, scene);
            var ps = obj.AddComponent<ParticleSystem>();
            // A looping effect (a weapon's flame, a trail) is kept by its owner, which parks it itself.
            ps.Loop = setup.Loop;
            ps.Duration = setup.Duration;
            ps.StartLifetime = setup.Lifetime;
            ps.StartSize = setup.Size;
            ps.StartColor = ParticleColor.Single(setup.Color);
            ps.RateOverTime = setup.Rate;
            ps.ShapeRadius = setup.Radius;
            ps.StartSpeed = setup.Speed;
            // The end of the particles is reported by a callback and does not destroy the object,
            // which a pooled effect needs in order to be used again.
            ps.StopAction = ParticleStopAction.Callback;
            obj.AddComponent<ParticleRenderer>();
            setup.Shape?.AddTo(obj);
            // The shader name travels with the texture, so a "shader" given without a "texture"
            // has no effect.
            if (setup.Texture.Length > 0) obj.AddComponent(new ParticleLoader { TextureName = setup.Texture, ShaderName = setup.Shader });
            if (setup.Spin is { } s) obj.AddComponent(new RandomRotOnEnable { x = s.X, y = s.Y, z = s.Z, xyzStart = s.From, xyzEnd = s.To });
            if (setup.Scaler) obj.AddComponent(new ParticleScaler { Trans = new ParticleSystem?[] { ps } });
            // Only effects that end get the component that returns them to the pool, with
            // "restore" as the pool type and "delay" as its wait. Giving it to a looping effect
            // would take the object away from the owner still using it.
            if (!setup.Loop) obj.AddComponent(new PoolObjRestore { TP = setup.Restore, DelayFix = setup.Delay });
            return obj;
        }
    }
}

/// <summary>Summoned turrets: "kind": "turret".</summary>
public sealed class TurretTemplateBuilder : ITemplateBuilder
{
    public const string KindName = "turret";
    public string Kind => KindName;

    private static readonly string[] Fields =
    {
        "barrels", "lifeTime", "lifeBarY", "shootSfx", "deadSfx", "deployTime", "shutDownTime", "shape", "gunShape", "gunHeight",
        FigureLook.Field,
    };

    internal sealed record Setup(
        List<EmitterSetup> Barrels, float LifeTime, float LifeBarY, string ShootSfx, string DeadSfx, float Deploy, float ShutDown,
        ShapeSetup? Shape, ShapeSetup? GunShape, float GunHeight, FigureLook Figure);

    /// <summary>
    /// Reads a turret record, whose barrels are weapon objects checked by EmitterSetup.Parse just
    /// like a unit's weapon; one bad barrel refuses the whole turret.
    /// </summary>
    public ObjectTemplate Parse(string name, JsonElement record)
    {
        var f = new TemplateFields(record, name, Fields);
        f.RejectUnknown();
        var node = TemplateNode.Parse(record, name, name);
        var barrels = f.Objects("barrels", nodeFields: false, EmitterSetup.Fields).Select(EmitterSetup.Parse).ToList();
        if (barrels.Count == 0) throw new TemplateFormatException($"{name}: a turret needs at least one barrel");
        // The gun's shape is read in place because ShapeSetup.Parse looks only under "shape". Its
        // four field names and defaults repeat those there, apart from the box as default kind, so
        // change both together.
        var setup = new Setup(barrels, f.Float("lifeTime", -1f), f.Float("lifeBarY", 0f), f.String("shootSfx"), f.String("deadSfx"),
            f.Float("deployTime", 0.5f), f.Float("shutDownTime", 0.5f), ShapeSetup.Parse(f, ShapeKind.Cylinder),
            f.Object("gunShape", "kind", "size", "offset", "color") is { } g ? new ShapeSetup(g.Enum("kind", ShapeKind.Box),
                g.Vec("size", Vector3.One), g.Vec("offset", Vector3.Zero), g.Color("color", Color.White)) : null,
            f.Float("gunHeight", 1f), FigureLook.Read(record, name) ?? TurretLook);
        if (setup.Deploy <= 0f || setup.ShutDown <= 0f) throw new TemplateFormatException($"{name}: 'deployTime' and 'shutDownTime' must be above 0");
        return new Template(name, node, setup);
    }

    /// <summary>
    /// Used when the record gives no figure, so such a turret gets a turret's body and not the
    /// plain one.
    /// </summary>
    private static readonly FigureLook TurretLook = FigureLook.Plain with { Body = FigureBody.Turret };

    /// <summary>Deploy, stand by, fire and shut down, selected by the turret's "State".</summary>
    internal static AnimatorController Controller(float deploy, float shutDown)
    {
        // Built anew on each call, not cached as for units, so the base and the gun of one turret
        // each have their own controller.
        var c = new AnimatorController("Turret") { DefaultState = "Active" };
        // The parameter starts at ACTIVE to match the default state. No transition leads back to
        // Active, so the deploy clip plays at the start and cannot be selected again through
        // "State".
        c.AddParameter("State", AnimatorParameterType.Int, (int)MachineGunState.ACTIVE);
        c.AddState(new AnimatorState("Active", new AnimationClip("Deploy", deploy)));
        c.AddState(new AnimatorState("Standby", new AnimationClip("Standby", 1f, loop: true)));
        c.AddState(new AnimatorState("Attack", new AnimationClip("Fire", 0.2f, loop: true)));
        c.AddState(new AnimatorState("Disactive", new AnimationClip("ShutDown", shutDown)));
        c.AddTransition(new AnimatorTransition(null, "Standby", new AnimatorCondition("State", ConditionMode.Equals, (int)MachineGunState.STANDBY)));
        c.AddTransition(new AnimatorTransition(null, "Attack", new AnimatorCondition("State", ConditionMode.Equals, (int)MachineGunState.ATTACK)));
        c.AddTransition(new AnimatorTransition(null, "Disactive", new AnimatorCondition("State", ConditionMode.Equals, (int)MachineGunState.INACTIVE)));
        return c;
    }

    internal sealed class Template(string name, TemplateNode node, Setup setup) : ObjectTemplate(name, KindName)
    {
        public Setup Settings => setup;
        protected override SceneObject Build(SceneHost host, Transform? parent, HostScene? scene)
        {
            var obj = node.Create(host, parent, scene);
            setup.Shape?.AddTo(obj);
            var baseAnim = obj.AddComponent<Animator>();
            baseAnim.Controller = Controller(setup.Deploy, setup.ShutDown);
            // The gun is a child raised by "gunHeight", and the barrels are created beneath it, so
            // turning the gun carries its muzzles along while the base stays still.
            var gunObj = host.CreateObject("Gun", obj.Transform);
            gunObj.Transform.LocalPosition = new Vector3(0, setup.GunHeight, 0);
            setup.GunShape?.AddTo(gunObj);
            var gunAnim = gunObj.AddComponent<Animator>();
            // Base and gun run the same states on separate animators, so "State" must be set on
            // both to keep them in step.
            gunAnim.Controller = Controller(setup.Deploy, setup.ShutDown);
            var turret = new MachineGun
            {
                AnimatorGun = gunAnim, AnimatorBase = baseAnim, LifeTime = setup.LifeTime, HLifeUIPosY = setup.LifeBarY,
                ShootSFX = setup.ShootSfx, DeadSFX = setup.DeadSfx,
            };
            for (int i = 0; i < setup.Barrels.Count; i++)
            {
                // Emitters and EmittingDelay are parallel lists: entry i of both belongs to barrel
                // i. Add or remove in both, or barrels fire with another's delay.
                turret.Emitters.Add(setup.Barrels[i].Create(host, gunObj.Transform, $"Barrel{i}"));
                turret.EmittingDelay.Add(setup.Barrels[i].Delay);
            }
            obj.AddComponent(turret);
            obj.AddComponent(new UnitFigure { Look = setup.Figure, Gun = gunObj.Transform });
            // Runs after the turret has joined the object, and passes it to each emitter as the
            // owner in place of the three arguments left null.
            foreach (var e in turret.Emitters) e.Initialize(null, null, null, turret);
            return obj;
        }
    }
}

/// <summary>The shared particle atlas: "kind": "particle_atlas", with "atlases": [{ "material", "renderQueue", "textures": [...] }].</summary>
public sealed class ParticleAtlasTemplateBuilder : ITemplateBuilder
{
    public const string KindName = "particle_atlas";
    public string Kind => KindName;

    public ObjectTemplate Parse(string name, JsonElement record)
    {
        var f = new TemplateFields(record, name, "atlases");
        f.RejectUnknown();
        var node = TemplateNode.Parse(record, name, name);
        var atlases = new List<(string Material, int Queue, List<ParticleAtlases.TextureItem> Items)>();
        // A record without atlases is accepted and gives an empty list.
        foreach (var a in f.Objects("atlases", nodeFields: false, "material", "renderQueue", "textures"))
        {
            var items = a.Objects("textures", nodeFields: false, "name", "shader", "index", "tilesX", "tilesY", "color", "depth")
                .Select(t => new ParticleAtlases.TextureItem
                {
                    Name = t.String("name"), ShaderName = t.String("shader"), Index = t.Int("index", 0),
                    NumTilesX = t.Int("tilesX", 1), NumTilesY = t.Int("tilesY", 1), Color = t.Color("color", Color.White),
                    Depth = t.Int("depth", 0),
                }).ToList();
            // Left-out tile counts default to 1 and pass; an explicit 0 or less refuses the
            // record, with the message pointing at the atlas concerned.
            if (items.Any(i => i.NumTilesX <= 0 || i.NumTilesY <= 0)) throw new TemplateFormatException($"{a.Where}: tiles must be above 0");
            atlases.Add((a.String("material", "ParticleAtlas"), a.Int("renderQueue", 3000), items));
        }
        return new Template(name, node, atlases);
    }

    private sealed class Template(string name, TemplateNode node, List<(string Material, int Queue, List<ParticleAtlases.TextureItem> Items)> atlases)
        : ObjectTemplate(name, KindName)
    {
        protected override SceneObject Build(SceneHost host, Transform? parent, HostScene? scene)
        {
            var obj = node.Create(host, parent, scene);
            var c = obj.AddComponent<ParticleAtlases>();
            // Each built object gets new materials and new texture arrays, so replacing an entry
            // in one does not disturb the parsed lists.
            c.Atlases = atlases.Select(a => new ParticleAtlases.Atlas
            {
                Material = new Material(a.Material, a.Queue),
                Textures = a.Items.ToArray(),
            }).ToArray();
            return obj;
        }
    }
}
