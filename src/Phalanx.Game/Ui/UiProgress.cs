using System.Globalization;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui;

/// <summary>A progress bar of the package: a component whose child "bar" is stretched to value / max.</summary>
public sealed class UiProgress
{
    public readonly UiComponent View;
    private float max = 100f, value;
    private readonly float fullWidth;

    private UiProgress(UiComponent view)
    {
        View = view;
        fullWidth = view.GetChild("bar")?.Width ?? view.Width;
    }

    /// <summary>The bar state kept on the component itself, so every screen sees the same one.</summary>
    public static UiProgress Of(UiComponent view)
    {
        if (view.Data is UiProgress p) return p;
        p = new UiProgress(view);
        view.Data = p;
        p.Refresh();
        return p;
    }

    public float Max { get => max; set { max = value; Refresh(); } }
    public float Value { get => value; set { this.value = value; Refresh(); } }

    public UiTweener TweenValue(float from, float to, float duration) => UiTweens.To(this, from, to, duration, v => Value = v);

    public void Kill() => UiTweens.Kill(this);

    private void Refresh()
    {
        var bar = View.GetChild("bar");
        if (bar == null) return;
        float f = max <= 0 ? 0 : Math.Clamp(value / max, 0f, 1f);
        bar.Width = fullWidth * f;
        if (View.GetChild("title") is UiText t)
            t.Text = MathF.Round(value).ToString(CultureInfo.InvariantCulture) + "/" + MathF.Round(max).ToString(CultureInfo.InvariantCulture);
    }
}
