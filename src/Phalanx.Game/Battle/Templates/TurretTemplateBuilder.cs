/*
 * Parses a turret record into a checked Setup and builds scene objects from it. Parse runs once
 * per record and returns a Template holding the node and the Setup; each Build then makes a base
 * object, a "Gun" child above it and the barrels under the gun, so that they follow the gun's
 * transform. The base and the gun each have an animator with the same states, both handed to one
 * MachineGun. Format errors are thrown in Parse, before any object is made.
 */
using System.Numerics;
using System.Text.Json;
using Phalanx.Game.Battle.Figures;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;
using HostScene = Phalanx.Host.Scene.Scene;

namespace Phalanx.Game.Battle.Templates;

/// <summary>Summoned turrets: "kind": "turret".</summary>
public sealed class TurretTemplateBuilder : ITemplateBuilder
{
    public const string KindName = "turret";
    public string Kind => KindName;

    /// <summary>
    /// A field read in Parse must be listed here as well, or RejectUnknown refuses records that use
    /// it.
    /// </summary>
    private static readonly string[] Fields =
    {
        "barrels", "lifeTime", "lifeBarY", "shootSfx", "deadSfx", "deployTime", "shutDownTime", "shape", "gunShape", "gunHeight",
        FigureLook.Field,
    };

    /// <summary>
    /// Filled by position in Parse. Neighbours of one type, such as ShootSfx and DeadSfx, would
    /// swap without a compile error if the order changed in one place only.
    /// </summary>
    internal sealed record Setup(
        List<EmitterSetup> Barrels, float LifeTime, float LifeBarY, string ShootSfx, string DeadSfx, float Deploy, float ShutDown,
        ShapeSetup? Shape, ShapeSetup? GunShape, float GunHeight, FigureLook Figure);

    public ObjectTemplate Parse(string name, JsonElement record)
    {
        var f = new TemplateFields(record, name, Fields);
        // Checked before the values, so a misspelt "barrels" is reported as an unknown field and
        // not as a turret without barrels.
        f.RejectUnknown();
        var node = TemplateNode.Parse(record, name, name);
        var barrels = f.Objects("barrels", nodeFields: false, EmitterSetup.Fields).Select(EmitterSetup.Parse).ToList();
        // Covers both a missing "barrels" field and an empty list, as Objects returns an empty
        // list for either.
        if (barrels.Count == 0) throw new TemplateFormatException($"{name}: a turret needs at least one barrel");
        // ShapeSetup.Parse reads only the field "shape", so "gunShape" is read out here with the
        // same four fields, a box being its default kind.
        var setup = new Setup(barrels, f.Float("lifeTime", -1f), f.Float("lifeBarY", 0f), f.String("shootSfx"), f.String("deadSfx"),
            f.Float("deployTime", 0.5f), f.Float("shutDownTime", 0.5f), ShapeSetup.Parse(f, ShapeKind.Cylinder),
            f.Object("gunShape", "kind", "size", "offset", "color") is { } g ? new ShapeSetup(g.Enum("kind", ShapeKind.Box),
                g.Vec("size", Vector3.One), g.Vec("offset", Vector3.Zero), g.Color("color", Color.White)) : null,
            f.Float("gunHeight", 1f), FigureLook.Read(record, name) ?? TurretLook);
        // These become the lengths of the Deploy and ShutDown clips. Both default to 0.5, so only
        // a value written in the record can fail.
        if (setup.Deploy <= 0f || setup.ShutDown <= 0f) throw new TemplateFormatException($"{name}: 'deployTime' and 'shutDownTime' must be above 0");
        return new Template(name, node, setup);
    }

    private static readonly FigureLook TurretLook = FigureLook.Plain with { Body = FigureBody.Turret };

    /// <summary>Deploy, stand by, fire and shut down, selected by the turret's "State".</summary>
    internal static AnimatorController Controller(float deploy, float shutDown)
    {
        // Active is entered as the default state and has no transition leading to it, so the
        // deploy clip belongs to the start. The other three states are each reached by a
        // transition without a source state, on their own value of "State".
        var c = new AnimatorController("Turret") { DefaultState = "Active" };
        c.AddParameter("State", AnimatorParameterType.Int, (int)MachineGunState.ACTIVE);
        // The Deploy and ShutDown clips are not marked as looping, unlike Standby and Fire, which
        // last as long as their state does.
        c.AddState(new AnimatorState("Active", new AnimationClip("Deploy", deploy)));
        c.AddState(new AnimatorState("Standby", new AnimationClip("Standby", 1f, loop: true)));
        c.AddState(new AnimatorState("Attack", new AnimationClip("Fire", 0.2f, loop: true)));
        c.AddState(new AnimatorState("Disactive", new AnimationClip("ShutDown", shutDown)));
        c.AddTransition(new AnimatorTransition(null, "Standby", new AnimatorCondition("State", ConditionMode.Equals, (int)MachineGunState.STANDBY)));
        c.AddTransition(new AnimatorTransition(null, "Attack", new AnimatorCondition("State", ConditionMode.Equals, (int)MachineGunState.ATTACK)));
        c.AddTransition(new AnimatorTransition(null, "Disactive", new AnimatorCondition("State", ConditionMode.Equals, (int)MachineGunState.INACTIVE)));
        return c;
    }

    /// <summary>
    /// One template serves many builds, which all read the same Setup, so Build must not change it.
    /// </summary>
    internal sealed class Template(string name, TemplateNode node, Setup setup) : ObjectTemplate(name, KindName)
    {
        public Setup Settings => setup;
        protected override SceneObject Build(SceneHost host, Transform? parent, HostScene? scene)
        {
            var obj = node.Create(host, parent, scene);
            setup.Shape?.AddTo(obj);
            var baseAnim = obj.AddComponent<Animator>();
            // Base and gun get separate controller instances with equal timings, so their clips
            // run for the same lengths.
            baseAnim.Controller = Controller(setup.Deploy, setup.ShutDown);
            var gunObj = host.CreateObject("Gun", obj.Transform);
            gunObj.Transform.LocalPosition = new Vector3(0, setup.GunHeight, 0);
            setup.GunShape?.AddTo(gunObj);
            var gunAnim = gunObj.AddComponent<Animator>();
            gunAnim.Controller = Controller(setup.Deploy, setup.ShutDown);
            var turret = new MachineGun
            {
                AnimatorGun = gunAnim, AnimatorBase = baseAnim, LifeTime = setup.LifeTime, HLifeUIPosY = setup.LifeBarY,
                ShootSFX = setup.ShootSfx, DeadSFX = setup.DeadSfx,
            };
            for (int i = 0; i < setup.Barrels.Count; i++)
            {
                // Emitters and EmittingDelay are parallel lists: entry i of both belongs to barrel
                // i, so they must be filled together.
                turret.Emitters.Add(setup.Barrels[i].Create(host, gunObj.Transform, $"Barrel{i}"));
                turret.EmittingDelay.Add(setup.Barrels[i].Delay);
            }
            obj.AddComponent(turret);
            obj.AddComponent(new UnitFigure { Look = setup.Figure, Gun = gunObj.Transform });
            // Runs last, when all barrels are listed and the turret is attached to its object,
            // since each emitter is handed the turret.
            foreach (var e in turret.Emitters) e.Initialize(null, null, null, turret);
            return obj;
        }
    }
}
