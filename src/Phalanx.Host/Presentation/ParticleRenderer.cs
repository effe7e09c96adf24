using Phalanx.Host.Scene;

namespace Phalanx.Host.Presentation;

/// <summary>Draws a particle system on the same object; holds the shared material the effects bind.</summary>
public sealed class ParticleRenderer : Renderer
{
    private ParticleSystem? system;

    public override float BoundsRadius
    {
        get
        {
            // Asked for every effect at every frame's end: the system is looked up again only once it has gone.
            var ps = system is { Gone: false } ? system : system = GetComponent<ParticleSystem>();
            if (ps == null) return 1f;
            var s = Transform.LossyScale;
            float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            return (ps.ShapeRadius + ps.StartSize + ps.StartSpeed * ps.StartLifetime * 0.5f) * scale;
        }
    }
}
