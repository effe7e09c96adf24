/*
 * Drives an inner interval action with progress reshaped by Eases.ExpoIn, over the inner action's
 * duration.
 */
using Phalanx.Host.Tweening;

namespace Phalanx.Game.Foundation.Actions;

public class EaseExpoIn : ActionEase
{
    public EaseExpoIn(ActionInterval inner) : base(inner) { }
    public static EaseExpoIn Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.ExpoIn(progress);
}
