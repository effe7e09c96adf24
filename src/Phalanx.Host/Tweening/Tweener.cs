namespace Phalanx.Host.Tweening;

/// <summary>A tween of one value read and written through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly Func<T, T, T>? add;
    private T start = default!;
    private readonly T endValue;
    private T end = default!;
    private bool relative;
    private bool from;

    public Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add = null)
    {
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
        this.lerp = lerp;
        this.add = add;
        Duration = Math.Max(0f, duration);
    }

    /// <summary>The end value counts as a change added to the start value.</summary>
    public Tweener<T> SetRelative()
    {
        if (add == null) throw new InvalidOperationException($"Values of {typeof(T).Name} cannot be added.");
        relative = true;
        return this;
    }

    /// <summary>Runs from the given value to the value found at the start.</summary>
    public Tweener<T> From()
    {
        from = true;
        return this;
    }

    public T StartValue => start;
    public T EndValue => end;

    protected override void OnBegin()
    {
        var now = getter();
        var target = relative ? add!(now, endValue) : endValue;
        if (from) { start = target; end = now; }
        else { start = now; end = target; }
    }

    protected override void Apply(float p, int loop) => setter(lerp(start, end, Eased(p)));
}
