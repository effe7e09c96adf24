/*
 * Drives an inner interval action with progress reshaped by Eases.CubicIn, over the inner action's
 * duration.
 */
using Phalanx.Host.Tweening;

namespace Phalanx.Game.Foundation.Actions;

public class EaseCubicIn : ActionEase
{
    public EaseCubicIn(ActionInterval inner) : base(inner) { }
    public static EaseCubicIn Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.CubicIn(progress);
}
