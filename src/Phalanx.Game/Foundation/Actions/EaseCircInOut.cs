/*
 * Drives an inner interval action with progress reshaped by Eases.CircInOut, over the inner
 * action's duration.
 */
using Phalanx.Host.Tweening;

namespace Phalanx.Game.Foundation.Actions;

public class EaseCircInOut : ActionEase
{
    public EaseCircInOut(ActionInterval inner) : base(inner) { }
    public static EaseCircInOut Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.CircInOut(progress);
}
