using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Host.Ui;
using static Phalanx.Game.Ui.Package.KXBuild;

namespace Phalanx.Game.Ui;

/// <summary>
/// The star row of a hero's or soldier's quality, drawn on the slots "Star0" .. "Star{M-1}" of a component
/// (M = <c>CommonData.UpStarMax</c>), each holding the images "line" (the frame), "star" and, on the
/// upgrade pages, "light" (lit while enough fragments for the next star are there).
/// A colour step spans 2M stars: the first M fill the stars in the step's star colour over the previous
/// colour, the next M turn the frames to the next frame colour.
/// </summary>
/// <example>
/// <code>
/// var stars = new StarRow(view.GetChild&lt;UiComponent&gt;("Btn_StarUp"));
/// stars.Show(hero.Quality, lit: have >= need);
/// </code>
/// </example>
public sealed class StarRow
{
    private readonly UiImage?[] lines, stars, lights;

    /// <summary>Binds the slots of <paramref name="owner"/>; slots or images that are missing are skipped.</summary>
    public StarRow(UiComponent? owner)
    {
        int m = Math.Max(0, CommonData.Instance.UpStarMax);
        lines = new UiImage?[m];
        stars = new UiImage?[m];
        lights = new UiImage?[m];
        for (int i = 0; i < m; i++)
        {
            var slot = owner?.GetChild<UiComponent>(SlotName(i));
            lines[i] = slot?.GetChild<UiImage>("line");
            stars[i] = slot?.GetChild<UiImage>("star");
            lights[i] = slot?.GetChild<UiImage>("light");
        }
    }

    public int SlotCount => stars.Length;

    /// <summary>Draws a quality. <paramref name="lit"/> shows or hides every "light" image; null leaves them.</summary>
    public void Show(int aQuality, bool? lit = null)
    {
        var c = CommonData.Instance;
        Formula.StarColorAnalysis(aQuality, out int color, out int star);
        for (int i = 0; i < stars.Length; i++)
        {
            var look = Look(color, star, stars.Length, i);
            if (stars[i] is { } s)
            {
                s.Visible = look.StarShown;
                if (look.StarShown) s.Color = ColorAt(c.UpStarStarColor, look.StarColor);
            }
            if (lines[i] is { } l) l.Color = ColorAt(c.UpStarFrameColor, look.FrameColor);
            if (lit.HasValue && lights[i] is { } light) light.Visible = lit.Value;
        }
    }

    /// <summary>
    /// The look of slot <paramref name="i"/> for colour step <paramref name="c"/> and star count
    /// <paramref name="s"/> (as <see cref="Formula.StarColorAnalysis"/> gives them) on <paramref name="m"/> slots.
    /// </summary>
    public static StarSlotLook Look(int c, int s, int m, int i)
    {
        if (s > m) return new StarSlotLook(true, c, i < s - m ? c + 1 : c);
        if (i < s) return new StarSlotLook(true, c, c);
        return c == 0 ? new StarSlotLook(false, 0, c) : new StarSlotLook(true, c - 1, c);
    }

    /// <summary>The name of slot <paramref name="i"/> in the UI package.</summary>
    public static string SlotName(int i) => "Star" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A colour entry of the tuning; a step past the list keeps its last colour, an empty list draws white.</summary>
    public static UiColor ColorAt(Vector4[] colors, int index)
    {
        if (colors.Length == 0) return UiColor.White;
        var v = colors[Math.Clamp(index, 0, colors.Length - 1)];
        static byte B(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        return new UiColor(B(v.X), B(v.Y), B(v.Z), B(v.W));
    }

    /// <summary>
    /// For the package builders: adds the slots to <paramref name="parent"/> in a row from (x, y), each
    /// <paramref name="size"/> square, with a "light" image when <paramref name="withLight"/>.
    /// </summary>
    public static void AddSlots(UiComponent parent, float x, float y, float size, float gap, bool withLight)
    {
        int m = Math.Max(0, CommonData.Instance.UpStarMax);
        for (int i = 0; i < m; i++)
        {
            var slot = new UiComponent { Name = SlotName(i), Opaque = false, Touchable = false }.Place(x + i * (size + gap), y, size, size);
            if (withLight) slot.AddChild(new UiImage { Name = "light", Url = "ui://KX/star_light", Visible = false }.Place(-size * 0.2f, -size * 0.2f, size * 1.4f, size * 1.4f));
            slot.AddChild(new UiImage { Name = "line", Url = "ui://KX/star_line" }.Place(0, 0, size, size));
            slot.AddChild(new UiImage { Name = "star", Url = "ui://KX/star" }.Place(size * 0.15f, size * 0.15f, size * 0.7f, size * 0.7f));
            parent.AddChild(slot);
        }
    }
}
