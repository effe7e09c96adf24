/*
 * Serves many kinds of battle object from one table, in which each kind has its field names and a
 * reader. All makes one builder per table entry, and Parse uses the builder's kind to pick the
 * entry. The reader checks the values at once and returns an action that holds them;
 * Template.Build creates the node, adds the shape and then runs that action on the new object.
 * Settings held by an action are shared by every object it builds, so components are created
 * inside the action and not outside it.
 */
using System.Text.Json;
using Phalanx.Host.Physics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;
using HostScene = Phalanx.Host.Scene.Scene;
using Phalanx.Game.Battle.Combat;
using Phalanx.Game.Battle.Pickups;

namespace Phalanx.Game.Battle.Templates;

/// <summary>
/// Chests, airdrops, pickups, hazards, skill objects and the map's hazard and airdrop managers. Each kind reads its
/// record once (so bad data fails at load) and builds a fresh object from the checked settings.
/// </summary>
public sealed class PickupTemplateBuilder : ITemplateBuilder
{
    /// <summary>
    /// Works in two steps. The outer call runs once in Parse and may throw on bad data; the action
    /// it returns runs for every object built and should only use values already read.
    /// </summary>
    private delegate Action<SceneHost, SceneObject> Reader(TemplateFields f);

    /// <summary>
    /// Fields must cover all that Read asks for. Whether it contains "shape" also decides if Parse
    /// looks for a shape.
    /// </summary>
    private sealed record KindSetup(string[] Fields, Reader Read);

    /// <summary>
    /// Has to stay above Kinds. Static fields are initialised from top to bottom, and With uses
    /// this one while Kinds is being filled; below it, Concat would receive null and throw.
    /// </summary>
    private static readonly string[] ShapeField = { "shape" };

    private static string[] With(params string[] f) => f.Concat(ShapeField).ToArray();

    /// <summary>
    /// The keys are the "kind" names. A new entry is picked up by KindNames and All without further
    /// registration.
    /// </summary>
    private static readonly Dictionary<string, KindSetup> Kinds = new()
    {
        ["chest"] = new(With("dropEffect", "dropSfx", "claimTime"), f =>
        {
            var (fx, sfx, t) = (f.String("dropEffect", "Effect_Chest1"), f.String("dropSfx", "ding"), Positive(f, "claimTime", 2f));
            return (h, o) => o.AddComponent(new ChestObj { DropEffect = fx, DropSFX = sfx, FixRecruitTime = t });
        }),
        ["airdrop_box"] = new(With("fallTime", "stayTime"), f =>
        {
            // The fall must take some time, but a stay of 0 is accepted.
            var (fall, stay) = (Positive(f, "fallTime", 4f), NotNegative(f, "stayTime", 0.75f));
            return (h, o) => o.AddComponent(new KongtouObj { FixTimer = fall, DelayTimer = stay });
        }),
        ["buff_pickup"] = new(With("buff", "effect", "sfx", "unitType", "legionEffect", "radius"), f =>
        {
            // The fallback of 0 is invalid on purpose of the check that follows, which makes
            // "buff" a required field.
            var buff = f.Int("buff", 0);
            if (buff <= 0) throw new TemplateFormatException($"{f.Where}: 'buff' must be a buff id");
            var (fx, sfx, ut, follow, r) = (f.String("effect"), f.String("sfx"), f.Int("unitType", 1), f.String("legionEffect"), Positive(f, "radius", 0.8f));
            return (h, o) =>
            {
                // A kinematic body is not moved by forces, and the trigger reports contact without
                // blocking anyone who walks into the pickup.
                o.AddComponent<RigidBody>().IsKinematic = true;
                var c = o.AddComponent<SphereCollider>();
                c.Radius = r;
                c.IsTrigger = true;
                o.AddComponent(new BuffObj { buffID = buff, ExcuteEffect = fx, ExcuteSFX = sfx, UnitType = ut, AddToLegionBuff = follow });
            };
        }),
        ["trap"] = new(With("range", "lifeTime", "interval", "buff", "damage"), f =>
        {
            // Buff and damage are not range-checked, and their fallbacks are -1 and 0. The three
            // others must be above 0.
            var (range, life, itv, buff, dmg) = (Positive(f, "range", 10f), Positive(f, "lifeTime", 5f), Positive(f, "interval", 1f), f.Int("buff", -1), f.Float("damage", 0f));
            // DamageData is created inside the action, so each trap has its own.
            return (h, o) => o.AddComponent(new Trap
            {
                Range = range, LifeTime = life, Interval = itv, BuffID = buff,
                Damage = new DamageData { DamageValue = dmg, ValueOrPercentage = true },
            });
        }),
        ["skill_zone"] = new(With("lifeTime", "interval", "range", "helps", "attribute", "parm1", "parm2"), f =>
        {
            // Unlike a trap's, this interval may be 0.
            var (life, itv, range, helps, attr) = (Positive(f, "lifeTime", 5f), NotNegative(f, "interval", 0f), Positive(f, "range", 10f), f.Bool("helps", true), f.Enum("attribute", EAttrType.HP));
            var (p1, p2) = (f.Float("parm1", 18f), f.Float("parm2", 15f));
            return (h, o) => o.AddComponent(new SpecialArea
            {
                LifeTime = life, Interval = itv, Range = range, BuffOrDebuff = helps, Attribute = attr, FormulaParm1 = p1, FormulaParm2 = p2,
            });
        }),
        ["mine_layer"] = new(With("mine", "count", "interval", "spread", "triggerRadius", "blastRadius", "lifeTime"), f =>
        {
            // String gives no useful fallback for a required name, so the mine is checked by hand
            // for being empty.
            var mine = f.String("mine");
            if (mine.Length == 0) throw new TemplateFormatException($"{f.Where}: a mine layer needs a 'mine'");
            var (n, itv, spread, check, blast, life) = (f.Int("count", 3), Positive(f, "interval", 0.5f), NotNegative(f, "spread", 2f),
                Positive(f, "triggerRadius", 1f), Positive(f, "blastRadius", 2.5f), Positive(f, "lifeTime", 15f));
            return (h, o) => o.AddComponent(new LandmineTrap
            {
                LandmineObj = mine, Num = n, AppearItv = itv, AppearR = spread, BombCheckR = check, BombR = blast, LifeTime = life,
            });
        }),
        ["mine"] = new(With("blastVfx", "damageKind"), f =>
        {
            var (vfx, tp) = (f.String("blastVfx"), f.Enum("damageKind", EDamageTP.Bomb));
            return (h, o) => o.AddComponent(new LandmineObj { BombHitVfx = vfx, DamageTP = tp });
        }),
        ["line_strike"] = new(With("follow", "fade", "radius"), f =>
        {
            var (follow, fade, r) = (Positive(f, "follow", 1.2f), NotNegative(f, "fade", 0.6f), Positive(f, "radius", 1.5f));
            return (h, o) => o.AddComponent(new LineRaysTrap { mDelayTime = follow, mDelayDestoryTime = fade, mDamageAreaR = r });
        }),
        ["fire_launcher"] = new(With("flyVfx", "wall", "delay", "distance", "duration", "length", "width"), f =>
        {
            var (fly, wall, delay) = (f.String("flyVfx"), f.String("wall"), NotNegative(f, "delay", 2f));
            var (d, dur, l, w) = (f.Float("distance", 4f), Positive(f, "duration", 5f), Positive(f, "length", 2f), Positive(f, "width", 6f));
            return (h, o) => o.AddComponent(new TmodeFireObj { FlyVFX = fly, FirewallVFX = wall, FireDelayTime = delay, mDistance = d, mDurTime = dur, Length = l, Width = w });
        }),
        ["fire_wall"] = new(ShapeField, f => (h, o) => o.AddComponent(new TmodeFireWall())),
        ["follower"] = new(With("lerp"), f =>
        {
            var lerp = Positive(f, "lerp", 12f);
            return (h, o) => o.AddComponent(new VfxFollower { mLerpSpeed = lerp });
        }),
        ["meteor_shower"] = new(With("centreRadius", "impactRadius", "minShots", "maxShots", "delay", "markTime", "mark", "damage", "emitters"), f =>
        {
            var (r1, r2, min, max) = (NotNegative(f, "centreRadius", 3f), NotNegative(f, "impactRadius", 3f), f.Int("minShots", 3), f.Int("maxShots", 5));
            // Each value is checked against the other's fallback when just one is given:
            // "minShots": 6 alone is refused because maxShots is then 5. Equal values pass and fix
            // the number.
            if (min < 1 || max < min) throw new TemplateFormatException($"{f.Where}: 'minShots' must be at least 1 and at most 'maxShots'");
            var (delay, markTime, mark, dmg) = (NotNegative(f, "delay", 3f), NotNegative(f, "markTime", 4f), f.String("mark"), f.Float("damage", 0f));
            // ToList runs EmitterSetup.Parse for each block now, so a faulty weapon stops the load
            // instead of the first build.
            var emitters = f.Objects("emitters", nodeFields: false, EmitterSetup.Fields).Select(EmitterSetup.Parse).ToList();
            if (emitters.Count == 0) throw new TemplateFormatException($"{f.Where}: a meteor shower needs 'emitters'");
            return (h, o) =>
            {
                // The emitters become children Emitter0, Emitter1 and so on before the shower is
                // attached, so they already exist when it arrives.
                for (int i = 0; i < emitters.Count; i++) emitters[i].Create(h, o.Transform, $"Emitter{i}");
                var shower = new AerolithBev
                {
                    emitRadius1 = r1, emitRadius2 = r2, emitNumMin = min, emitNumMax = max, emitDelay = delay, effectDestroyDelay = markTime,
                    arrowEffect = mark, dmgData = new DamageData { DamageValue = dmg, ValueOrPercentage = true },
                };
                o.AddComponent(shower);
                // Called after attaching, with the number of emitters just created.
                shower.MakeRoom(emitters.Count);
            };
        }),
        ["tornado"] = new(With("team", "lifeTime", "speed", "leash", "reach", "spin", "lift", "bornIn", "bornOut", "killHeight", "moveSfx", "warning"), f =>
        {
            // This instance only carries the checked values and is never attached to an object.
            // The action copies from it, so a field added here must be copied below too or it is
            // lost.
            var t = new TornadoBev
            {
                TeamID = f.Int("team", -1), lifeTime = Positive(f, "lifeTime", 10f), moveSP = NotNegative(f, "speed", 2f),
                moveCircleR = Positive(f, "leash", 8f), atkR = Positive(f, "reach", 1.5f), rotSP = f.Float("spin", 3f),
                upSP = Positive(f, "lift", 0.5f), bornInR = NotNegative(f, "bornIn", 10f), bornOutR = NotNegative(f, "bornOut", 15f),
                flyHeight = Positive(f, "killHeight", 5f), MoveSFX = f.String("moveSfx"), warnTime = NotNegative(f, "warning", 3f),
            };
            // Equal radii pass. Setting only "bornIn" to 20 fails, because bornOut falls back to
            // 15.
            if (t.bornOutR < t.bornInR) throw new TemplateFormatException($"{f.Where}: 'bornOut' must not be below 'bornIn'");
            return (h, o) =>
            {
                o.AddComponent<RigidBody>().IsKinematic = true;
                var c = o.AddComponent<CapsuleCollider>();
                c.IsTrigger = true;
                // The collider takes the same radius as the tornado's own reach, so the two stay
                // in step.
                c.Radius = t.atkR;
                c.Height = 12f;
                // Made before the tornado because its transform is passed in as rotRoot.
                var rot = h.CreateObject("Spin", o.Transform);
                // A new component per object, since trigger and rotRoot belong to this one object
                // and cannot be shared through t.
                o.AddComponent(new TornadoBev
                {
                    TeamID = t.TeamID, lifeTime = t.lifeTime, moveSP = t.moveSP, moveCircleR = t.moveCircleR, atkR = t.atkR, rotSP = t.rotSP,
                    upSP = t.upSP, bornInR = t.bornInR, bornOutR = t.bornOutR, flyHeight = t.flyHeight, MoveSFX = t.MoveSFX,
                    warnTime = t.warnTime, trigger = c, rotRoot = rot.Transform,
                });
            };
        }),
        ["hazard_manager"] = new(new[] { "meteorWeight", "tornadoWeight", "baseChance", "chanceStep", "range", "tick", "meteor", "tornado", "maxTornadoes", "grace" }, f =>
        {
            // Again just a holder for checked values, copied into a new manager on each build.
            // This kind lists no "shape", so none is read or added.
            var m = new EnviromentTrapMgr
            {
                aerolithP = NotNegative(f, "meteorWeight", 10f), tornadoP = NotNegative(f, "tornadoWeight", 10f), baseP = f.Float("baseChance", 5f),
                adtivePSec = f.Float("chanceStep", 5f), maxP = Positive(f, "range", 200f), tick = Positive(f, "tick", 1f),
                go1 = f.String("meteor", "Hazard_Meteor"), go2 = f.String("tornado", "Hazard_Tornado"), maxTornadoNum = f.Int("maxTornadoes", 2),
                graceTime = NotNegative(f, "grace", 30f),
            };
            return (h, o) => o.AddComponent(new EnviromentTrapMgr
            {
                aerolithP = m.aerolithP, tornadoP = m.tornadoP, baseP = m.baseP, adtivePSec = m.adtivePSec, maxP = m.maxP, tick = m.tick,
                go1 = m.go1, go2 = m.go2, maxTornadoNum = m.maxTornadoNum, graceTime = m.graceTime,
            });
        }),
        // How far from the camera a neutral marker in the poison must be before it is cleared: the camera's field of
        // view times this factor, a distance that should lie beyond the farthest ground the screen shows.
        ["soldier_refresher"] = new(new[] { "destroyDis" }, f =>
        {
            var far = Positive(f, "destroyDis", 1f);
            return (h, o) => o.AddComponent(new SoldierRefresh { DestroyDis = far });
        }),
        // Its last five seconds before a wave are counted down on the HUD, so a short wait keeps that countdown up for good.
        ["big_soldier_refresher"] = new(new[] { "destroyDis", "refreshTime" }, f =>
        {
            var far = Positive(f, "destroyDis", 1f);
            var wait = Positive(f, "refreshTime", 5f);
            return (h, o) => o.AddComponent(new BigSoldierRefresh { DestroyDis = far, RefreshTime = wait });
        }),
        ["poison_phases"] = new(new[] { "start", "speed", "waits", "radii" }, f =>
        {
            // The arrays are passed on to each built object without being copied here, so they
            // should be treated as read-only.
            var p = new PoisonPhases
            {
                StartRadius = Positive(f, "start", 90f), Speed = Positive(f, "speed", 1.5f),
                Waits = f.Floats("waits", new[] { 15f, 10f, 5f }), Radii = f.Floats("radii", new[] { 30f, 20f, 10f }),
            };
            // Waits and radii are paired by position. A record that gives two radii but no waits
            // is refused, since the fallback has three waits.
            if (p.Waits.Length != p.Radii.Length || p.Radii.Length == 0)
                throw new TemplateFormatException($"{f.Where}: 'waits' and 'radii' must name the same phases, at least one");
            // Starts at the opening radius and steps inward. With the fallbacks, 30 is below 90,
            // 20 below 30 and 10 below 20; radii of 30, 30 would fail at the second. A radius of 0
            // can only come last, as nothing valid is below it.
            var last = p.StartRadius;
            foreach (var r in p.Radii)
            {
                // A phase that is not smaller than the one before would grow the circle or stall it.
                if (r < 0f || r >= last) throw new TemplateFormatException($"{f.Where}: each of 'radii' must be below 'start' and the radius before it, and not negative");
                last = r;
            }
            if (p.Waits.Any(w => w < 0f)) throw new TemplateFormatException($"{f.Where}: 'waits' must not be negative");
            return (h, o) => o.AddComponent(new PoisonPhases { StartRadius = p.StartRadius, Speed = p.Speed, Waits = p.Waits, Radii = p.Radii });
        }),
        ["airdrop_manager"] = new(new[] { "groups", "chance", "chanceStep", "interval", "count", "innerRadius", "outerRadius" }, f =>
        {
            // Read into a list here so the checks and every later build use the same values. A
            // missing "pickup" shows up as an empty name and is refused next.
            var groups = f.Objects("groups", nodeFields: false, "weight", "pickup")
                .Select(g => (W: g.Float("weight", 1f), Name: g.String("pickup"))).ToList();
            if (groups.Count == 0 || groups.Any(g => g.W < 0f || g.Name.Length == 0))
                throw new TemplateFormatException($"{f.Where}: 'groups' must list pickups with weights of 0 or more");
            var (p, step, itv, n, inR, outR) = (f.Float("chance", 12f), f.Float("chanceStep", 0.5f), Positive(f, "interval", 10f), f.Int("count", 1),
                NotNegative(f, "innerRadius", 5f), NotNegative(f, "outerRadius", 10f));
            // Equal radii pass. An "innerRadius" of 12 alone fails against the outer fallback of
            // 10.
            if (outR < inR) throw new TemplateFormatException($"{f.Where}: 'outerRadius' must not be below 'innerRadius'");
            return (h, o) =>
            {
                // Manager and groups are new for each build, and the groups are filled in before
                // the manager is attached.
                var m = new BuffObjMgr { rfsP = p, addPsec = step, rfsInterval = itv, rfsNum = n, inR = inR, outR = outR };
                foreach (var g in groups) m.groups.Add(new BufferGroup { P = g.W, buff = g.Name });
                o.AddComponent(m);
            };
        }),
    };

    public static IEnumerable<string> KindNames => Kinds.Keys;

    private readonly string kind;

    /// <summary>
    /// Private so that All, which passes only keys of Kinds, is the one place that creates
    /// builders; the lookup in Parse relies on this.
    /// </summary>
    private PickupTemplateBuilder(string kind) => this.kind = kind;

    /// <summary>
    /// Evaluated lazily: each pass over the result creates new builders, which hold nothing but
    /// their kind.
    /// </summary>
    public static IEnumerable<ITemplateBuilder> All() => Kinds.Keys.Select(k => new PickupTemplateBuilder(k));

    public string Kind => kind;

    /// <summary>
    /// Reads a number and throws unless it is above 0. The fallback goes through the same test, and
    /// NaN fails as well because no comparison with it is true.
    /// </summary>
    private static float Positive(TemplateFields f, string field, float fallback)
    {
        var v = f.Float(field, fallback);
        return v > 0f ? v : throw new TemplateFormatException($"{f.Where}: '{field}' must be above 0");
    }

    /// <summary>
    /// As Positive, but 0 is accepted.
    /// </summary>
    private static float NotNegative(TemplateFields f, string field, float fallback)
    {
        var v = f.Float(field, fallback);
        return v >= 0f ? v : throw new TemplateFormatException($"{f.Where}: '{field}' must not be negative");
    }

    /// <summary>
    /// Unknown fields are refused before anything is read, and the kind's reader then does its own
    /// checks, so a template exists only if all of them passed.
    /// </summary>
    public ObjectTemplate Parse(string name, JsonElement record)
    {
        var setup = Kinds[kind];
        var f = new TemplateFields(record, name, setup.Fields);
        f.RejectUnknown();
        var node = TemplateNode.Parse(record, name, name);
        var build = setup.Read(f);
        // Only kinds that list "shape" are asked for one, with Box as the default form. For the
        // others shape is null and Build skips it.
        var shape = setup.Fields.Contains("shape") ? ShapeSetup.Parse(f, ShapeKind.Box) : null;
        return new Template(name, kind, node, build, shape);
    }

    private sealed class Template(string name, string kind, TemplateNode node, Action<SceneHost, SceneObject> build, ShapeSetup? shape)
        : ObjectTemplate(name, kind)
    {
        /// <summary>
        /// The shape goes on before the kind's own components, so those are attached to an object
        /// that already has it.
        /// </summary>
        protected override SceneObject Build(SceneHost host, Transform? parent, HostScene? scene)
        {
            var obj = node.Create(host, parent, scene);
            shape?.AddTo(obj);
            build(host, obj);
            return obj;
        }
    }
}
