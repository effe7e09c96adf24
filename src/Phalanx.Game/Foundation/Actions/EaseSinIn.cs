/*
 * Drives an inner interval action with progress reshaped by Eases.SinIn, over the inner action's
 * duration.
 */
using Phalanx.Host.Tweening;

namespace Phalanx.Game.Foundation.Actions;

public class EaseSinIn : ActionEase
{
    public EaseSinIn(ActionInterval inner) : base(inner) { }
    public static EaseSinIn Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.SinIn(progress);
}
