/*
 * Turns a bullet record into a template that can build any number of projectile objects from one
 * set of checked settings. Parse reads every setting, refuses combinations that could not fly or
 * fire, and hands the resulting Setup to a Template. Build then creates the node, adds either a
 * touchable body or a set of beams depending on the trajectory, and attaches the Bullet last. The
 * Setup is shared by all objects of one template, so Build copies from it and does not change it.
 */
using System.Text.Json;
using Phalanx.Game.Battle.Combat;
using Phalanx.Host.Physics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;
using HostScene = Phalanx.Host.Scene.Scene;

namespace Phalanx.Game.Battle.Templates;

/// <summary>Projectiles: "kind": "bullet".</summary>
public sealed class BulletTemplateBuilder : ITemplateBuilder
{
    public const string KindName = "bullet";
    public string Kind => KindName;

    /// <summary>
    /// Handed to TemplateFields before RejectUnknown runs, so a setting newly read in Parse has to
    /// be named here as well. "shape" is read through ShapeSetup.Parse, not directly.
    /// </summary>
    private static readonly string[] Fields =
    {
        "trajectory", "startVelocity", "acceleration", "maxVelocity", "parabolaY", "track", "explodingRadius", "lifeRange",
        "lifeTime", "laserInterval", "beams", "penetrate", "afterEffects", "tail", "moveSfx", "emitSfx", "upperSpeed",
        "upperTime", "downSpeed", "yOffset", "yAngleOffset", "radius", "shape",
    };

    /// <summary>
    /// Beams and LaserInterval matter to LASER bullets, while Radius only sizes the collider of the
    /// others. A null Shape means no shape is added.
    /// </summary>
    internal sealed record Setup(
        EBulletTrajectory TrajectoryType, float StartVelocity, float Acceleration, float MaxVelocity, float ParabolaY,
        bool IsTrack, float ExplodingRadius, float LifeRange, float LifeTime, float LaserInterval, int Beams,
        bool IsPenetrate, List<string> AfterEffects, string Tail, string MoveSFX, string EmittSFX, float UpperSpeed,
        float UpperTime, float DownSpeed, bool YOffset, float YAngleOffset, float Radius, ShapeSetup? Shape);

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
        if (setup.LifeTime <= 0f || setup.LifeRange <= 0f) throw new TemplateFormatException($"{name}: 'lifeTime' and 'lifeRange' must be above 0");
        // Either speed is enough: maxVelocity 0 with upperSpeed 6 passes. Trajectory defaults to
        // LINE and both speeds to 0, so a record that names none of the three is refused here.
        if (setup.TrajectoryType != EBulletTrajectory.LASER && setup.MaxVelocity <= 0f && setup.UpperSpeed <= 0f)
            throw new TemplateFormatException($"{name}: a flying bullet needs a 'maxVelocity' above 0");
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
                // Gravity is off so the physics does not pull the bullet down, and the collider is
                // a trigger so it reports overlaps without pushing what it meets.
                var body = obj.AddComponent<RigidBody>();
                body.UseGravity = false;
                var col = obj.AddComponent<SphereCollider>();
                col.Radius = setup.Radius;
                col.IsTrigger = true;
            }
            setup.Shape?.AddTo(obj);
            // Filled completely before it is attached below, so settings and beams are in place
            // when the object receives it. AfterEffects gets its own list, so a change made by one
            // bullet cannot reach the template or its other bullets.
            var b = new Bullet
            {
                TrajectoryType = setup.TrajectoryType, StartVelocity = setup.StartVelocity, Acceleration = setup.Acceleration,
                MaxVelocity = setup.MaxVelocity, ParabolaY = setup.ParabolaY, IsTrack = setup.IsTrack,
                ExplodingRadius = setup.ExplodingRadius, LifeRange = setup.LifeRange, LifeTime = setup.LifeTime,
                LaserInterval = setup.LaserInterval, IsPenetrate = setup.IsPenetrate, AfterEffects = new List<string>(setup.AfterEffects),
                Tail = setup.Tail, MoveSFX = setup.MoveSFX, EmittSFX = setup.EmittSFX, UpperSpeed = setup.UpperSpeed,
                UpperTime = setup.UpperTime, DownSpeed = setup.DownSpeed, YOffset = setup.YOffset, YAngleOffset = setup.YAngleOffset,
            };
            // Each beam is a child object with its own line. With Beams at 2 the children are
            // Beam0 and Beam1, listed in LaserLines in that order.
            if (setup.TrajectoryType == EBulletTrajectory.LASER)
                for (int i = 0; i < setup.Beams; i++)
                    b.LaserLines.Add(host.CreateObject($"Beam{i}", obj.Transform).AddComponent<LineRenderer>());
            obj.AddComponent(b);
            return obj;
        }
    }
}
