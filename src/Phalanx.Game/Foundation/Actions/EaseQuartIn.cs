/*
 * Drives an inner interval action with progress reshaped by Eases.QuartIn, over the inner action's
 * duration.
 */
using Phalanx.Host.Tweening;

namespace Phalanx.Game.Foundation.Actions;

public class EaseQuartIn : ActionEase
{
    public EaseQuartIn(ActionInterval inner) : base(inner) { }
    public static EaseQuartIn Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.QuartIn(progress);
}
