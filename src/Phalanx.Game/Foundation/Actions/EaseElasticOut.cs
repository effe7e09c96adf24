/*
 * Drives an inner interval action with progress reshaped by Eases.ElasticOut; the period goes
 * through as given, with no replacement for 0.
 */
using Phalanx.Host.Tweening;

namespace Phalanx.Game.Foundation.Actions;

/// <summary>Needs a period other than 0.</summary>
public class EaseElasticOut : ActionEase
{
    protected float _period;

    public EaseElasticOut(ActionInterval inner, float period) : base(inner) => _period = period;
    public static EaseElasticOut Create(ActionInterval inner, float period) => new(inner, period);
    public override float ease(float progress) => Eases.ElasticOut(progress, _period);
}
