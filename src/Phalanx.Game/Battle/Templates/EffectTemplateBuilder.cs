/*
 * Builds particle effects from a record, with optional parts added only when the record asks for
 * them. Parse reads and checks the settings once, and Template.Build applies them to a new
 * particle system each time. The loop setting decides the object's end of life: a one-shot effect
 * gets a PoolObjRestore, a looping one does not. Texture, random rotation, scaler and shape are
 * independent of each other and are skipped when absent.
 */
using System.Numerics;
using System.Text.Json;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;
using HostScene = Phalanx.Host.Scene.Scene;

namespace Phalanx.Game.Battle.Templates;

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

    /// <summary>
    /// Spin is null when the record has no "randomRotation", and Shape may be null too; Build takes
    /// null as leaving that part out. Restore and Delay only reach effects that do not loop.
    /// </summary>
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
        // Axes not named stay off and both ends default to zero. A block holding only "y": true
        // gives (false, true, false, zero, zero), so the component is still added but with an
        // empty range.
        if (f.Object("randomRotation", "x", "y", "z", "from", "to") is { } r)
            spin = (r.Bool("x", false), r.Bool("y", false), r.Bool("z", false), r.Vec("from", Vector3.Zero), r.Vec("to", Vector3.Zero));
        var setup = new Setup(
            f.Enum("restore", PoolObjTP.VFX), f.Float("delay", 1f), f.Float("duration", 1f), f.Bool("loop", false), f.Float("lifetime", 0.5f),
            f.Float("size", 1f), f.Color("color", Color.White), f.String("texture"), f.String("shader"), spin,
            f.Bool("scaler", false), ShapeSetup.Parse(f, ShapeKind.Sphere),
            // Particles a second, how far from the effect's centre they start and how fast they fly out.
            f.Float("rate", 10f), f.Float("radius", 1f), f.Float("speed", 5f));
        // Both are checked for looping effects as well, even though Build uses the delay only for
        // one-shot ones. Leaving the fields out passes, as both default to 1.
        if (setup.Duration <= 0f || setup.Delay <= 0f) throw new TemplateFormatException($"{name}: 'duration' and 'delay' must be above 0");
        // Zero is allowed for all three; a radius of 0, for instance, starts the particles at the
        // centre.
        if (setup.Rate < 0f || setup.Radius < 0f || setup.Speed < 0f) throw new TemplateFormatException($"{name}: 'rate', 'radius' and 'speed' must not be below 0");
        return new Template(name, node, setup);
    }

    internal sealed class Template(string name, TemplateNode node, Setup setup) : ObjectTemplate(name, KindName)
    {
        protected override SceneObject Build(SceneHost host, Transform? parent, HostScene? scene)
        {
            var obj = node.Create(host, parent, scene);
            // Kept in a variable because the scaler further down needs this same particle system.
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
            ps.StopAction = ParticleStopAction.Callback;
            obj.AddComponent<ParticleRenderer>();
            setup.Shape?.AddTo(obj);
            // The shader name travels with the texture, so a record that sets "shader" without
            // "texture" gets no loader and its shader is not applied.
            if (setup.Texture.Length > 0) obj.AddComponent(new ParticleLoader { TextureName = setup.Texture, ShaderName = setup.Shader });
            if (setup.Spin is { } s) obj.AddComponent(new RandomRotOnEnable { x = s.X, y = s.Y, z = s.Z, xyzStart = s.From, xyzEnd = s.To });
            // The scaler is given just the system made above, not any that the node's children may
            // hold.
            if (setup.Scaler) obj.AddComponent(new ParticleScaler { Trans = new ParticleSystem?[] { ps } });
            // Without this component a looping effect has nothing here that hands it back, which
            // is why its owner must park it.
            if (!setup.Loop) obj.AddComponent(new PoolObjRestore { TP = setup.Restore, DelayFix = setup.Delay });
            return obj;
        }
    }
}
