/*
 * Drives an inner interval action with progress reshaped by Eases.CubicInOut, over the inner
 * action's duration.
 */
using Phalanx.Host.Tweening;

namespace Phalanx.Game.Foundation.Actions;

public class EaseCubicInOut : ActionEase
{
    public EaseCubicInOut(ActionInterval inner) : base(inner) { }
    public static EaseCubicInOut Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.CubicInOut(progress);
}
