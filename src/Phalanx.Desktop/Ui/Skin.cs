using System.Numerics;
using System.Text.Json;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Resources;
using Phalanx.Host.Ui;
using Raylib_cs;

namespace Phalanx.Desktop.Ui;

/// <summary>How a framed box is shown: buttons press and grey out, the rest only grey out.</summary>
public enum FrameState { Normal, Pressed, Disabled }

/// <summary>
/// The one skin of the UI, read from the compiled skin description: rounded 9-slice frames from the
/// picture atlas, tinted with each box's colour, the shadow under text and how far a button sinks when
/// pressed.
/// </summary>
public sealed class Skin
{
    public const string ResourceName = "UIRes/Atlas/skin";

    private sealed record Frame(string Picture, string? Pressed, string? Disabled, float Border);

    private readonly Dictionary<string, Frame> frames = new(StringComparer.Ordinal);
    private readonly AtlasPictures atlas;

    private Skin(AtlasPictures atlas) => this.atlas = atlas;

    /// <summary>Text shadow offset, as a share of the text size.</summary>
    public float ShadowOffset { get; private set; } = 0.07f;
    public byte ShadowAlpha { get; private set; } = 170;

    /// <summary>The scale a pressed button's content is drawn at.</summary>
    public float PressScale { get; private set; } = 0.94f;

    public bool HasFrame(string name) => frames.ContainsKey(name);

    /// <summary>The shipped skin over the atlas, or null with an error line when it cannot be read.</summary>
    public static Skin? TryLoad(AtlasPictures atlas, IResourceSource? source = null)
    {
        var asset = (source ?? ResourceStore.Current).Load(ResourceName);
        if (asset == null)
        {
            HostLog.Error($"The skin \"{ResourceName}\" is missing: boxes are drawn plain");
            return null;
        }
        try { return Parse(asset.Text, atlas); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            HostLog.Error($"{ResourceName}: the skin cannot be read: {e.Message}");
            return null;
        }
    }

    private static Skin Parse(string json, AtlasPictures atlas)
    {
        var skin = new Skin(atlas);
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        foreach (var f in root.GetProperty("frames").EnumerateObject())
        {
            string? Opt(string key) => f.Value.TryGetProperty(key, out var v) ? v.GetString() : null;
            skin.frames[f.Name] = new Frame(f.Value.GetProperty("picture").GetString()!, Opt("pressed"), Opt("disabled"), f.Value.GetProperty("border").GetSingle());
        }
        if (root.TryGetProperty("textShadow", out var shadow))
        {
            skin.ShadowOffset = shadow.GetProperty("offset").GetSingle();
            skin.ShadowAlpha = (byte)Math.Clamp(shadow.GetProperty("alpha").GetInt32(), 0, 255);
        }
        if (root.TryGetProperty("pressScale", out var press)) skin.PressScale = Math.Clamp(press.GetSingle(), 0.5f, 1f);
        return skin;
    }

    /// <summary>
    /// Draws a frame over the rectangle; <paramref name="scale"/> is screen pixels per design unit, so
    /// corners keep their size in design units. False when the skin has no such frame.
    /// </summary>
    public bool DrawFrame(string name, Rectangle r, Color tint, FrameState state, float scale)
    {
        if (!frames.TryGetValue(name, out var f)) return false;
        if (r.Width <= 0 || r.Height <= 0) return true;
        var picture = state switch
        {
            FrameState.Pressed => f.Pressed ?? f.Picture,
            FrameState.Disabled => f.Disabled ?? f.Picture,
            _ => f.Picture,
        };
        if (!atlas.TryGet(picture, out var page, out var src)) return false;
        bool grey = state == FrameState.Disabled && f.Disabled == null;
        float border = f.Border;
        // Small boxes (badges, thin bars) take smaller corners rather than overlapping ones.
        float corner = MathF.Min(border * scale * 0.5f, MathF.Min(r.Width, r.Height) / 2);
        DrawNineSlice(page, src, border, r, corner, tint, grey);
        return true;
    }

    private void DrawNineSlice(Texture2D page, Rectangle src, float border, Rectangle r, float corner, Color tint, bool grey)
    {
        // On the stack: the jitted code before tier-up puts small arrays on the heap, 160 bytes per framed box a frame.
        ReadOnlySpan<float> sx = [src.X, src.X + border, src.X + src.Width - border, src.X + src.Width];
        ReadOnlySpan<float> sy = [src.Y, src.Y + border, src.Y + src.Height - border, src.Y + src.Height];
        ReadOnlySpan<float> dx = [r.X, r.X + corner, r.X + r.Width - corner, r.X + r.Width];
        ReadOnlySpan<float> dy = [r.Y, r.Y + corner, r.Y + r.Height - corner, r.Y + r.Height];
        if (grey) atlas.BeginGrey();
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var d = new Rectangle(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                if (d.Width <= 0.01f || d.Height <= 0.01f) continue;
                Raylib.DrawTexturePro(page, new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]), d, Vector2.Zero, 0, tint);
            }
        if (grey) Raylib.EndShaderMode();
    }

    /// <summary>Text with its shadow under it, so it reads on pictures and light frames alike.</summary>
    public void DrawText(Font font, string text, Vector2 at, float size, Color color)
    {
        if (color.A > 0 && ShadowAlpha > 0)
        {
            float o = MathF.Max(1, MathF.Round(size * ShadowOffset));
            var shade = new Color((byte)12, (byte)14, (byte)24, (byte)(ShadowAlpha * color.A / 255));
            Raylib.DrawTextEx(font, text, at + new Vector2(0, o), size, 0, shade);
            Raylib.DrawTextEx(font, text, at + new Vector2(o * 0.6f, o * 0.6f), size, 0, shade with { A = (byte)(shade.A / 2) });
        }
        Raylib.DrawTextEx(font, text, at, size, 0, color);
    }
}
