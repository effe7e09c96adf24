/*
 * Drives an inner interval action with progress reshaped by Eases.CircOut, over the inner action's
 * duration.
 */
using Phalanx.Host.Tweening;

namespace Phalanx.Game.Foundation.Actions;

public class EaseCircOut : ActionEase
{
    public EaseCircOut(ActionInterval inner) : base(inner) { }
    public static EaseCircOut Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.CircOut(progress);
}
