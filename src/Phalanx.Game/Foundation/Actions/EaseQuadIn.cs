/*
 * Drives an inner interval action with progress reshaped by Eases.QuadIn, over the inner action's
 * duration.
 */
using Phalanx.Host.Tweening;

namespace Phalanx.Game.Foundation.Actions;

public class EaseQuadIn : ActionEase
{
    public EaseQuadIn(ActionInterval inner) : base(inner) { }
    public static EaseQuadIn Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.QuadIn(progress);
}
