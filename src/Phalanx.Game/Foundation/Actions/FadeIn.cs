namespace Phalanx.Game.Foundation.Actions;

/// <summary>Wraps "FadeIn" and "FadeOut" as the names callers use.</summary>
public static class FadeIn
{
    public static FadeTo Create(float duration) => FadeTo.FadeIn(duration);
}
