/*
 * Drives an inner interval action with progress reshaped by Eases.CubicOut, over the inner
 * action's duration.
 */
using Phalanx.Host.Tweening;

namespace Phalanx.Game.Foundation.Actions;

public class EaseCubicOut : ActionEase
{
    public EaseCubicOut(ActionInterval inner) : base(inner) { }
    public static EaseCubicOut Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.CubicOut(progress);
}
