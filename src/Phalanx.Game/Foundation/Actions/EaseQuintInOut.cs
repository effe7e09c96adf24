/*
 * Drives an inner interval action with progress reshaped by Eases.QuintInOut, over the inner
 * action's duration.
 */
using Phalanx.Host.Tweening;

namespace Phalanx.Game.Foundation.Actions;

public class EaseQuintInOut : ActionEase
{
    public EaseQuintInOut(ActionInterval inner) : base(inner) { }
    public static EaseQuintInOut Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.QuintInOut(progress);
}
