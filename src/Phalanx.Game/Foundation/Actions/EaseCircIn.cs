/*
 * Drives an inner interval action with progress reshaped by Eases.CircIn, over the inner action's
 * duration.
 */
using Phalanx.Host.Tweening;

namespace Phalanx.Game.Foundation.Actions;

public class EaseCircIn : ActionEase
{
    public EaseCircIn(ActionInterval inner) : base(inner) { }
    public static EaseCircIn Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.CircIn(progress);
}
