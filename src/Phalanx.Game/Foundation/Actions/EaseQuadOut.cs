/*
 * Drives an inner interval action with progress reshaped by Eases.QuadOut, over the inner action's
 * duration.
 */
using Phalanx.Host.Tweening;

namespace Phalanx.Game.Foundation.Actions;

public class EaseQuadOut : ActionEase
{
    public EaseQuadOut(ActionInterval inner) : base(inner) { }
    public static EaseQuadOut Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.QuadOut(progress);
}
