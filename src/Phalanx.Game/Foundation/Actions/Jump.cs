namespace Phalanx.Game.Foundation.Actions;

/// <summary>Jump arcs: a parabola of the given peak above the straight line for each jump.</summary>
internal static class Jump
{
    public static float Lift(float height, int jumps, float progress)
    {
        var f = jumps * progress % 1f;
        if (f < 0f) f += 1f;
        return 4f * height * f * (1f - f);
    }
}
