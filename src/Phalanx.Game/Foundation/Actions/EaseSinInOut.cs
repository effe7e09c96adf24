/*
 * Drives an inner interval action with progress reshaped by Eases.SinInOut, over the inner
 * action's duration.
 */
using Phalanx.Host.Tweening;

namespace Phalanx.Game.Foundation.Actions;

public class EaseSinInOut : ActionEase
{
    public EaseSinInOut(ActionInterval inner) : base(inner) { }
    public static EaseSinInOut Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.SinInOut(progress);
}
