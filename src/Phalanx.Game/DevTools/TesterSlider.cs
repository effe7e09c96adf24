namespace Phalanx.Game.DevTools;

/// <summary>A 0..1 value a developer panel's slider sets.</summary>
public sealed class TesterSlider
{
    public float value;
}
