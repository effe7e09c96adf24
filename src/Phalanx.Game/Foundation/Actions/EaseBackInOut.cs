/*
 * Drives an inner interval action with progress reshaped by Eases.BackInOut and the stored
 * overshoot; the result is passed on unclamped.
 */
using Phalanx.Host.Tweening;

namespace Phalanx.Game.Foundation.Actions;

public class EaseBackInOut : ActionEase
{
    protected float _overShoot;

    public EaseBackInOut(ActionInterval inner, float overShoot) : base(inner) => _overShoot = overShoot;
    public static EaseBackInOut Create(ActionInterval inner, float overShoot) => new(inner, overShoot);
    public override float ease(float progress) => Eases.BackInOut(progress, _overShoot);
}
