/*
 * Drives an inner interval action with progress reshaped by Eases.QuartOut, over the inner
 * action's duration.
 */
using Phalanx.Host.Tweening;

namespace Phalanx.Game.Foundation.Actions;

public class EaseQuartOut : ActionEase
{
    public EaseQuartOut(ActionInterval inner) : base(inner) { }
    public static EaseQuartOut Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.QuartOut(progress);
}
