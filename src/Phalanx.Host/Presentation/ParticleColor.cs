namespace Phalanx.Host.Presentation;

/// <summary>A start colour: one colour, two to pick between, or gradients (kept as their end colours).</summary>
public readonly record struct ParticleColor(ParticleColorMode Mode, Color Color, Color ColorMin, Color ColorMax)
{
    public static ParticleColor Single(Color c) => new(ParticleColorMode.Color, c, c, c);
    public static ParticleColor Between(Color min, Color max) => new(ParticleColorMode.TwoColors, max, min, max);
    public static implicit operator ParticleColor(Color c) => Single(c);
}
