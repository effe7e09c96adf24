/*
 * Drives an inner interval action with progress reshaped by Eases.QuintIn, over the inner action's
 * duration.
 */
using Phalanx.Host.Tweening;

namespace Phalanx.Game.Foundation.Actions;

public class EaseQuintIn : ActionEase
{
    public EaseQuintIn(ActionInterval inner) : base(inner) { }
    public static EaseQuintIn Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.QuintIn(progress);
}
