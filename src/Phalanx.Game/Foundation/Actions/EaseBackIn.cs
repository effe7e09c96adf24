/*
 * Drives an inner interval action with progress reshaped by Eases.BackIn and the stored overshoot;
 * the result is passed on unclamped.
 */
using Phalanx.Host.Tweening;

namespace Phalanx.Game.Foundation.Actions;

public class EaseBackIn : ActionEase
{
    protected float _overShoot;

    public EaseBackIn(ActionInterval inner, float overShoot) : base(inner) => _overShoot = overShoot;
    public static EaseBackIn Create(ActionInterval inner, float overShoot) => new(inner, overShoot);
    public override float ease(float progress) => Eases.BackIn(progress, _overShoot);
}
