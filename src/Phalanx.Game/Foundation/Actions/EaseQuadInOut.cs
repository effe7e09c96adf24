/*
 * Drives an inner interval action with progress reshaped by Eases.QuadInOut, over the inner
 * action's duration.
 */
using Phalanx.Host.Tweening;

namespace Phalanx.Game.Foundation.Actions;

public class EaseQuadInOut : ActionEase
{
    public EaseQuadInOut(ActionInterval inner) : base(inner) { }
    public static EaseQuadInOut Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.QuadInOut(progress);
}
