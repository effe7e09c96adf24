/*
 * Drives an inner interval action with progress reshaped by Eases.QuintOut, over the inner
 * action's duration.
 */
using Phalanx.Host.Tweening;

namespace Phalanx.Game.Foundation.Actions;

public class EaseQuintOut : ActionEase
{
    public EaseQuintOut(ActionInterval inner) : base(inner) { }
    public static EaseQuintOut Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.QuintOut(progress);
}
