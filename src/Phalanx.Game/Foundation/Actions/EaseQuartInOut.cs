/*
 * Drives an inner interval action with progress reshaped by Eases.QuartInOut, over the inner
 * action's duration.
 */
using Phalanx.Host.Tweening;

namespace Phalanx.Game.Foundation.Actions;

public class EaseQuartInOut : ActionEase
{
    public EaseQuartInOut(ActionInterval inner) : base(inner) { }
    public static EaseQuartInOut Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.QuartInOut(progress);
}
