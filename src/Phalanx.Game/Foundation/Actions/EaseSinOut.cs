/*
 * Drives an inner interval action with progress reshaped by Eases.SinOut, over the inner action's
 * duration.
 */
using Phalanx.Host.Tweening;

namespace Phalanx.Game.Foundation.Actions;

public class EaseSinOut : ActionEase
{
    public EaseSinOut(ActionInterval inner) : base(inner) { }
    public static EaseSinOut Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.SinOut(progress);
}
