/*
 * Maps linear progress to eased progress with pure functions that keep no state. Tween.Eased hands
 * its Ease, Overshoot and Period to Evaluate, which picks the matching curve; each curve can also
 * be called directly. Progress is not clamped on the way in or out, and the back and elastic
 * curves leave the range 0 to 1 on purpose. In-out curves double p and join their two halves at
 * 0.5.
 */
namespace Phalanx.Host.Tweening;

/// <summary>
/// Ease curves over a progress p (0 at the start, 1 at the end). Powers of two, sines and cosines are
/// worked in double precision and rounded to single; the rest stays in single precision, so the action
/// system and the tween core land on the very same values.
/// </summary>
public static class Eases
{
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultPeriod = 0.3f;
    /// <summary>
    /// Being a double, it lifts p * Pi to double precision before the sine or cosine is taken.
    /// </summary>
    private const double Pi = 3.141592653589793;

    /// <summary>
    /// Only the back curves use the overshoot and only the elastic ones the period. An undefined
    /// Ease value falls back to linear. ElasticInOut called through here without a period gets 0.3,
    /// not the 0.45 its own signature gives.
    /// </summary>
    public static float Evaluate(Ease ease, float p, float overshoot = DefaultOvershoot, float period = DefaultPeriod) => ease switch
    {
        Ease.Linear => p,
        Ease.QuadIn => QuadIn(p),
        Ease.QuadOut => QuadOut(p),
        Ease.QuadInOut => QuadInOut(p),
        Ease.CubicIn => CubicIn(p),
        Ease.CubicOut => CubicOut(p),
        Ease.CubicInOut => CubicInOut(p),
        Ease.QuartIn => QuartIn(p),
        Ease.QuartOut => QuartOut(p),
        Ease.QuartInOut => QuartInOut(p),
        Ease.QuintIn => QuintIn(p),
        Ease.QuintOut => QuintOut(p),
        Ease.QuintInOut => QuintInOut(p),
        Ease.SinIn => SinIn(p),
        Ease.SinOut => SinOut(p),
        Ease.SinInOut => SinInOut(p),
        Ease.ExpoIn => ExpoIn(p),
        Ease.ExpoOut => ExpoOut(p),
        Ease.ExpoInOut => ExpoInOut(p),
        Ease.CircIn => CircIn(p),
        Ease.CircOut => CircOut(p),
        Ease.CircInOut => CircInOut(p),
        Ease.BackIn => BackIn(p, overshoot),
        Ease.BackOut => BackOut(p, overshoot),
        Ease.BackInOut => BackInOut(p, overshoot),
        Ease.ElasticIn => ElasticIn(p, period),
        Ease.ElasticOut => ElasticOut(p, period),
        Ease.ElasticInOut => ElasticInOut(p, period == 0f ? 0.45f : period),
        Ease.BounceOut => BounceOut(p),
        _ => p,
    };

    /// <summary>
    /// The exponent arrives already rounded to single; only the power itself is worked in double.
    /// </summary>
    private static float Pow2(float x) => (float)Math.Pow(2.0, x);
    private static float Sin(double x) => (float)Math.Sin(x);
    private static float Cos(double x) => (float)Math.Cos(x);

    public static float QuadIn(float p) => p * p;
    public static float QuadOut(float p) => -p * (p - 2f);

    public static float QuadInOut(float p)
    {
        // The second half shifts by 1, not by 2 as in the higher powers. For p = 0.75, t is 1.5
        // and u is 0.5, giving -(0.5 * -1.5 - 1) / 2 = 0.875.
        var t = p * 2f;
        if (t < 1f) return t * t / 2f;
        var u = t - 1f;
        return -(u * (u - 2f) - 1f) / 2f;
    }

    public static float CubicIn(float p) => p * p * p;

    public static float CubicOut(float p)
    {
        // u runs from -1 to 0, so the odd power keeps its sign and adding 1 lifts it to 0..1: p =
        // 0.5 gives -0.125 + 1 = 0.875.
        var u = p - 1f;
        return u * u * u + 1f;
    }

    public static float CubicInOut(float p)
    {
        var t = p * 2f;
        if (t < 1f) return t * t * t / 2f;
        var u = t - 2f;
        return (u * u * u + 2f) / 2f;
    }

    public static float QuartIn(float p) => p * p * p * p;

    public static float QuartOut(float p)
    {
        // An even power loses the sign of u, hence the negation: p = 0.5 gives -(0.0625 - 1) =
        // 0.9375.
        var u = p - 1f;
        return -(u * u * u * u - 1f);
    }

    public static float QuartInOut(float p)
    {
        var t = p * 2f;
        if (t < 1f) return t * t * t * t / 2f;
        var u = t - 2f;
        return -(u * u * u * u - 2f) / 2f;
    }

    public static float QuintIn(float p) => p * p * p * p * p;

    public static float QuintOut(float p)
    {
        var u = p - 1f;
        return u * u * u * u * u + 1f;
    }

    public static float QuintInOut(float p)
    {
        var t = p * 2f;
        if (t < 1f) return t * t * t * t * t / 2f;
        // u runs from -1 to 0 over the second half; at p = 0.5 it is -1 and the result (-1 + 2) /
        // 2 = 0.5 meets the first half.
        var u = t - 2f;
        return (u * u * u * u * u + 2f) / 2f;
    }

    public static float SinIn(float p) => 1f - Cos(p * Pi / 2.0);
    public static float SinOut(float p) => Sin(p * Pi / 2.0);
    public static float SinInOut(float p) => -(Cos(Pi * p) - 1f) / 2f;

    /// <summary>Never quite reaches 1: the curve ends at 0.999.</summary>
    public static float ExpoIn(float p) => p == 0f ? 0f : Pow2(10f * (p - 1f)) - 0.001f;

    /// <summary>
    /// Without the test the end would stop at 1 - 2^-10, about 0.999. The start needs none, since
    /// 2^0 is exactly 1.
    /// </summary>
    public static float ExpoOut(float p) => p == 1f ? 1f : 1f - Pow2(-10f * p);

    public static float ExpoInOut(float p)
    {
        // The formula gives about 0.0005 at 0 and 0.9995 at 1, so both ends are returned as they
        // are.
        if (p == 0f || p == 1f) return p;
        var t = 2f * p - 1f;
        return p < 0.5f ? Pow2(10f * t) / 2f : (2f - Pow2(-10f * t)) / 2f;
    }

    /// <summary>
    /// p must stay within -1..1, or the root of a negative number gives NaN. For p = 0.6 the result
    /// is 1 - 0.8 = 0.2.
    /// </summary>
    public static float CircIn(float p) => -(MathF.Sqrt(1f - p * p) - 1f);

    public static float CircOut(float p)
    {
        var u = p - 1f;
        return MathF.Sqrt(1f - u * u);
    }

    public static float CircInOut(float p)
    {
        var t = p * 2f;
        if (t < 1f) return -(MathF.Sqrt(1f - t * t) - 1f) / 2f;
        var u = t - 2f;
        return (MathF.Sqrt(1f - u * u) + 1f) / 2f;
    }

    /// <summary>
    /// With the default s the curve dips to about -0.1 near p = 0.42 before it rises; s = 0 leaves
    /// a plain cubic.
    /// </summary>
    public static float BackIn(float p, float s = DefaultOvershoot) => p * p * ((s + 1f) * p - s);

    public static float BackOut(float p, float s = DefaultOvershoot)
    {
        var u = p - 1f;
        return u * u * ((s + 1f) * u + s) + 1f;
    }

    public static float BackInOut(float p, float s = DefaultOvershoot)
    {
        var t = p * 2f;
        if (t < 1f) return t * t * ((s + 1f) * t - s) / 2f;
        // At p = 0.5, u is -1 and s cancels out, leaving -1 / 2 + 1 = 0.5, so the halves meet for
        // any overshoot.
        var u = t - 2f;
        return u * u * ((s + 1f) * u + s) / 2f + 1f;
    }

    /// <summary>The period must not be 0 here; only the in-out curve stands in 0.45 for it.</summary>
    public static float ElasticIn(float p, float period = DefaultPeriod)
    {
        // At 0 the decayed wave still leaves a small remainder, about -0.0005 with the default
        // period, so the ends are returned exactly.
        if (p == 0f || p == 1f) return p;
        var u = p - 1f;
        return -Pow2(10f * u) * Sin((u - period / 4f) * (Pi * 2.0) / period);
    }

    public static float ElasticOut(float p, float period = DefaultPeriod)
    {
        if (p == 0f || p == 1f) return p;
        // The quarter-period shift makes the sine -1 at p = 0, so the curve starts at 0. With a
        // period of 0.3 it first crosses 1 at p = 0.075, then swings around 1 ever more weakly.
        return Pow2(-10f * p) * Sin((p - period / 4f) * (Pi * 2.0) / period) + 1f;
    }

    public static float ElasticInOut(float p, float period = 0.45f)
    {
        if (p == 0f || p == 1f) return p;
        // Repeated from Evaluate so that a direct call with period 0 also avoids the division by
        // zero.
        if (period == 0f) period = 0.45f;
        var t = 2f * p - 1f;
        if (t < 0f) return -0.5f * Pow2(10f * t) * Sin((t - period / 4f) * (Pi * 2.0) / period);
        return Pow2(-10f * t) * Sin((t - period / 4f) * (Pi * 2.0) / period) * 0.5f + 1f;
    }

    /// <summary>Falls and bounces three times, each lower, before it settles at 1.</summary>
    public static float BounceOut(float p)
    {
        // n is d squared, so the first arc reaches exactly 1 at p = 1 / d. Each later branch
        // recentres p on its own arc and adds that arc's lowest height; the second has its low
        // point of 0.75 at 1.5 / d and is back at 1 when p = 2 / d. Changing either constant alone
        // breaks these joins.
        const float n = 7.5625f, d = 2.75f;
        if (p < 1f / d) return n * p * p;
        if (p < 2f / d) { p -= 1.5f / d; return n * p * p + 0.75f; }
        if (p < 2.5f / d) { p -= 2.25f / d; return n * p * p + 0.9375f; }
        p -= 2.625f / d;
        return n * p * p + 0.984375f;
    }
}
