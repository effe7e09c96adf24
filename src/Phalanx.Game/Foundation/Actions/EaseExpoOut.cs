/*
 * Drives an inner interval action with progress reshaped by Eases.ExpoOut, over the inner action's
 * duration.
 */
using Phalanx.Host.Tweening;

namespace Phalanx.Game.Foundation.Actions;

public class EaseExpoOut : ActionEase
{
    public EaseExpoOut(ActionInterval inner) : base(inner) { }
    public static EaseExpoOut Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.ExpoOut(progress);
}
