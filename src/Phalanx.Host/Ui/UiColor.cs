namespace Phalanx.Host.Ui;

/// <summary>A colour of the UI, 8 bits a channel.</summary>
public readonly record struct UiColor(byte R, byte G, byte B, byte A = 255)
{
    public static readonly UiColor White = new(255, 255, 255);
    public static readonly UiColor Black = new(0, 0, 0);
    public static readonly UiColor Clear = new(0, 0, 0, 0);

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA" (the hash is optional); false for anything else.</summary>
    public static bool TryParse(string? text, out UiColor color)
    {
        color = White;
        return !string.IsNullOrEmpty(text) && TryParse(text.AsSpan().Trim(), out color);
    }

    /// <summary>The same, read from a span as it stands (nothing trimmed).</summary>
    public static bool TryParse(ReadOnlySpan<char> s, out UiColor color)
    {
        color = White;
        if (s.StartsWith("#")) s = s[1..];
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var v)) return false;
        color = s.Length == 6
            ? new UiColor((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new UiColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public UiColor WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(MathF.Round(A * alpha), 0, 255) };

    /// <summary>The grey of the same brightness, as greyed-out widgets are drawn.</summary>
    public UiColor ToGrey()
    {
        var l = (byte)Math.Clamp(MathF.Round(0.299f * R + 0.587f * G + 0.114f * B), 0, 255);
        return new UiColor(l, l, l, A);
    }
}
