/*
 * Changes the pace of an interval action without changing its length. The wrapper is the one that
 * gets stepped: ActionInterval.Step turns its elapsed time into a progress of 0..1,
 * ActionEase.Update bends that through the subclass's ease, and the inner action shows the bent
 * value. StartWithTarget has to run before the first step, because it is what lets the inner
 * action record its starting state. The subclasses differ only in the Eases curve they call and in
 * the overshoot or period they hand to it.
 */
using Phalanx.Host.Tweening;

namespace TweenAction;

/// <summary>Drives an inner interval action with a reshaped progress; the inner action is never stepped itself.</summary>
public abstract class ActionEase : ActionInterval
{
    /// <summary>
    /// Its own Elapsed and Done are not advanced by the wrapper, which keeps the time itself; only
    /// its StartWithTarget and Update are used here.
    /// </summary>
    protected readonly ActionInterval _inner;

    /// <summary>
    /// The inner action must not be null, since its Duration is read here. The length is copied
    /// once, so changing the inner Duration afterwards does not change this run.
    /// </summary>
    protected ActionEase(ActionInterval inner)
    {
        _inner = inner;
        Duration = inner.Duration;
    }

    public override void StartWithTarget(Phalanx.Host.Scene.SceneObject? target)
    {
        base.StartWithTarget(target);
        // Without this the inner action would have no target or start values, and its Update would
        // have nothing to work from.
        _inner.StartWithTarget(target);
    }

    /// <summary>
    /// If ease(0.5) returns 0.25, an inner MoveTo from x 0 to x 10 shows 2.5 halfway through the
    /// time. The eased value is not clamped, so an inner action may be asked for a state before its
    /// start or past its end. Wrapped eases chain: the outer curve is applied first and its result
    /// goes through the inner curve.
    /// </summary>
    public override void Update(float progress) => _inner.Update(ease(progress));

    /// <summary>
    /// Receives the clamped 0..1 progress when called by way of Step, or the result of another ease
    /// when this action is itself wrapped. A run with Duration 0 asks for progress 1 only.
    /// </summary>
    public abstract float ease(float progress);
}

/// <summary>
/// The curve depends on progress alone, so one instance holds no easing state between steps.
/// </summary>
public class EaseQuadIn : ActionEase
{
    public EaseQuadIn(ActionInterval inner) : base(inner) { }
    public static EaseQuadIn Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.QuadIn(progress);
}

public class EaseQuadOut : ActionEase
{
    public EaseQuadOut(ActionInterval inner) : base(inner) { }
    public static EaseQuadOut Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.QuadOut(progress);
}

public class EaseQuadInOut : ActionEase
{
    public EaseQuadInOut(ActionInterval inner) : base(inner) { }
    public static EaseQuadInOut Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.QuadInOut(progress);
}

/// <summary>
/// Shares the timing of the other eases: the run ends when Elapsed reaches Duration, whatever value
/// the curve returns.
/// </summary>
public class EaseCubicIn : ActionEase
{
    public EaseCubicIn(ActionInterval inner) : base(inner) { }
    public static EaseCubicIn Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.CubicIn(progress);
}

public class EaseCubicOut : ActionEase
{
    public EaseCubicOut(ActionInterval inner) : base(inner) { }
    public static EaseCubicOut Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.CubicOut(progress);
}

public class EaseCubicInOut : ActionEase
{
    public EaseCubicInOut(ActionInterval inner) : base(inner) { }
    public static EaseCubicInOut Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.CubicInOut(progress);
}

public class EaseQuartIn : ActionEase
{
    public EaseQuartIn(ActionInterval inner) : base(inner) { }
    public static EaseQuartIn Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.QuartIn(progress);
}

public class EaseQuartOut : ActionEase
{
    public EaseQuartOut(ActionInterval inner) : base(inner) { }
    public static EaseQuartOut Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.QuartOut(progress);
}

public class EaseQuartInOut : ActionEase
{
    public EaseQuartInOut(ActionInterval inner) : base(inner) { }
    public static EaseQuartInOut Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.QuartInOut(progress);
}

/// <summary>
/// Like the other curves without a parameter, it adds only the choice of the Eases function to
/// ActionEase.
/// </summary>
public class EaseQuintIn : ActionEase
{
    public EaseQuintIn(ActionInterval inner) : base(inner) { }
    public static EaseQuintIn Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.QuintIn(progress);
}

public class EaseQuintOut : ActionEase
{
    public EaseQuintOut(ActionInterval inner) : base(inner) { }
    public static EaseQuintOut Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.QuintOut(progress);
}

public class EaseQuintInOut : ActionEase
{
    public EaseQuintInOut(ActionInterval inner) : base(inner) { }
    public static EaseQuintInOut Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.QuintInOut(progress);
}

public class EaseSinIn : ActionEase
{
    public EaseSinIn(ActionInterval inner) : base(inner) { }
    public static EaseSinIn Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.SinIn(progress);
}

public class EaseSinOut : ActionEase
{
    public EaseSinOut(ActionInterval inner) : base(inner) { }
    public static EaseSinOut Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.SinOut(progress);
}

public class EaseSinInOut : ActionEase
{
    public EaseSinInOut(ActionInterval inner) : base(inner) { }
    public static EaseSinInOut Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.SinInOut(progress);
}

/// <summary>
/// The inner action's last state is whatever it shows for ExpoIn(1), as Step clamps the final
/// progress to 1.
/// </summary>
public class EaseExpoIn : ActionEase
{
    public EaseExpoIn(ActionInterval inner) : base(inner) { }
    public static EaseExpoIn Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.ExpoIn(progress);
}

public class EaseExpoOut : ActionEase
{
    public EaseExpoOut(ActionInterval inner) : base(inner) { }
    public static EaseExpoOut Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.ExpoOut(progress);
}

public class EaseExpoInOut : ActionEase
{
    public EaseExpoInOut(ActionInterval inner) : base(inner) { }
    public static EaseExpoInOut Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.ExpoInOut(progress);
}

public class EaseCircIn : ActionEase
{
    public EaseCircIn(ActionInterval inner) : base(inner) { }
    public static EaseCircIn Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.CircIn(progress);
}

public class EaseCircOut : ActionEase
{
    public EaseCircOut(ActionInterval inner) : base(inner) { }
    public static EaseCircOut Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.CircOut(progress);
}

public class EaseCircInOut : ActionEase
{
    public EaseCircInOut(ActionInterval inner) : base(inner) { }
    public static EaseCircInOut Create(ActionInterval inner) => new(inner);
    public override float ease(float progress) => Eases.CircInOut(progress);
}

public class EaseBackIn : ActionEase
{
    /// <summary>
    /// Read on each ease call, so a subclass that changes it during a run alters the next step.
    /// </summary>
    protected float _overShoot;

    public EaseBackIn(ActionInterval inner, float overShoot) : base(inner) => _overShoot = overShoot;
    public static EaseBackIn Create(ActionInterval inner, float overShoot) => new(inner, overShoot);
    /// <summary>
    /// A back curve runs outside 0..1 for part of the way. MoveTo follows it past the start or end
    /// point, while RotateTo clamps it and stays within its turn.
    /// </summary>
    public override float ease(float progress) => Eases.BackIn(progress, _overShoot);
}

public class EaseBackOut : ActionEase
{
    protected float _overShoot;

    public EaseBackOut(ActionInterval inner, float overShoot) : base(inner) => _overShoot = overShoot;
    public static EaseBackOut Create(ActionInterval inner, float overShoot) => new(inner, overShoot);
    public override float ease(float progress) => Eases.BackOut(progress, _overShoot);
}

public class EaseBackInOut : ActionEase
{
    protected float _overShoot;

    public EaseBackInOut(ActionInterval inner, float overShoot) : base(inner) => _overShoot = overShoot;
    public static EaseBackInOut Create(ActionInterval inner, float overShoot) => new(inner, overShoot);
    public override float ease(float progress) => Eases.BackInOut(progress, _overShoot);
}

/// <summary>Needs a period other than 0.</summary>
public class EaseElasticIn : ActionEase
{
    /// <summary>
    /// Passed on as it stands; 0 is not replaced here as it is in EaseElasticInOut.
    /// </summary>
    protected float _period;

    public EaseElasticIn(ActionInterval inner, float period) : base(inner) => _period = period;
    public static EaseElasticIn Create(ActionInterval inner, float period) => new(inner, period);
    public override float ease(float progress) => Eases.ElasticIn(progress, _period);
}

/// <summary>Needs a period other than 0.</summary>
public class EaseElasticOut : ActionEase
{
    protected float _period;

    public EaseElasticOut(ActionInterval inner, float period) : base(inner) => _period = period;
    public static EaseElasticOut Create(ActionInterval inner, float period) => new(inner, period);
    public override float ease(float progress) => Eases.ElasticOut(progress, _period);
}

/// <summary>A period of 0 becomes 0.45 at the first use.</summary>
public class EaseElasticInOut : ActionEase
{
    protected float _period;

    public EaseElasticInOut(ActionInterval inner, float period) : base(inner) => _period = period;
    public static EaseElasticInOut Create(ActionInterval inner, float period) => new(inner, period);

    public override float ease(float progress)
    {
        // Both ends skip the curve, so the inner action gets exactly 0 or 1 and a period of 0 is
        // not yet replaced.
        if (progress == 0f || progress == 1f) return progress;
        // The replacement is stored in the field, so later steps reuse it.
        if (_period == 0f) _period = 0.45f;
        return Eases.ElasticInOut(progress, _period);
    }
}
