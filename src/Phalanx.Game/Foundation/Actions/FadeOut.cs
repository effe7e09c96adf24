/*
 * Gives callers a short name for a FadeTo that ends at opacity 0.
 */
namespace Phalanx.Game.Foundation.Actions;

public static class FadeOut
{
    public static FadeTo Create(float duration) => FadeTo.FadeOut(duration);
}
