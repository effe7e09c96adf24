/*
 * Drives an inner interval action with progress reshaped by Eases.ElasticInOut, returning 0 and 1
 * untouched so the run starts and ends exactly on the inner action's end states.
 */
using Phalanx.Host.Tweening;

namespace Phalanx.Game.Foundation.Actions;

/// <summary>A period of 0 becomes 0.45 at the first use.</summary>
public class EaseElasticInOut : ActionEase
{
    protected float _period;

    public EaseElasticInOut(ActionInterval inner, float period) : base(inner) => _period = period;
    public static EaseElasticInOut Create(ActionInterval inner, float period) => new(inner, period);

    public override float ease(float progress)
    {
        if (progress == 0f || progress == 1f) return progress;
        if (_period == 0f) _period = 0.45f;
        return Eases.ElasticInOut(progress, _period);
    }
}
