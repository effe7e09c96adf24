/*
 * Drives an inner interval action with progress reshaped by Eases.ExpoInOut, over the inner
 * action's duration.
 */
using Phalanx.Host.Tweening;

namespace Phalanx.Game.Foundation.Actions;

public class EaseExpoInOut : ActionEase
{
    public EaseExpoInOut(ActionInterval inner) : base(inner) { }
    public static EaseExpoInOut Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.ExpoInOut(progress);
}
