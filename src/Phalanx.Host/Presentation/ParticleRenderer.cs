using Phalanx.Host.Scene;

namespace Phalanx.Host.Presentation;

/// <summary>Draws a particle system on the same object; holds the shared material the effects bind.</summary>
public sealed class ParticleRenderer : Renderer
{
    public override float BoundsRadius
    {
        get
        {
            var ps = GetComponent<ParticleSystem>();
            if (ps == null) return 1f;
            var s = Transform.LossyScale;
            float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            return (ps.ShapeRadius + ps.StartSize + ps.StartSpeed * ps.StartLifetime * 0.5f) * scale;
        }
    }
}
