/*
 * Drives an inner interval action with progress reshaped by Eases.BackOut and the stored
 * overshoot; the result is passed on unclamped.
 */
using Phalanx.Host.Tweening;

namespace Phalanx.Game.Foundation.Actions;

public class EaseBackOut : ActionEase
{
    protected float _overShoot;

    public EaseBackOut(ActionInterval inner, float overShoot) : base(inner) => _overShoot = overShoot;
    public static EaseBackOut Create(ActionInterval inner, float overShoot) => new(inner, overShoot);
    public override float ease(float progress) => Eases.BackOut(progress, _overShoot);
}
