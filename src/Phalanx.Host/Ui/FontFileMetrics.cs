using System.Buffers.Binary;

namespace Phalanx.Host.Ui;

/// <summary>
/// Reads glyph advances straight from TrueType files (the character map and horizontal metrics), scaled as the
/// desktop's font loader scales them: the em box is fitted to the pixel size by ascent minus descent, and an
/// advance is cut to whole pixels. Lets text be laid out headless exactly as the window draws it.
/// </summary>
public sealed class FontFileMetrics
{
    private readonly byte[] data;
    private readonly int cmap, hmtx, numberOfHMetrics, ascent, descent;

    private FontFileMetrics(byte[] data)
    {
        this.data = data;
        int tables = U16(4);
        int head = -1, hhea = -1;
        cmap = hmtx = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            int offset = (int)U32(rec + 8);
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = FindUnicodeMap(offset); break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("The font file lacks a table glyph metrics need.");
        ascent = S16(hhea + 4);
        descent = S16(hhea + 6);
        numberOfHMetrics = U16(hhea + 34);
        if (ascent - descent <= 0 || numberOfHMetrics == 0) throw new InvalidDataException("The font file's metrics are damaged.");
    }

    public static FontFileMetrics Read(string file)
    {
        var bytes = File.ReadAllBytes(file);
        if (bytes.Length < 12) throw new InvalidDataException($"{file} is not a TrueType font.");
        try { return new FontFileMetrics(bytes); }
        catch (IndexOutOfRangeException) { throw new InvalidDataException($"{file} is not a readable TrueType font."); }
        catch (ArgumentOutOfRangeException) { throw new InvalidDataException($"{file} is not a readable TrueType font."); }
    }

    /// <summary>The glyph index of a codepoint; 0 when the font has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        int format = U16(cmap);
        if (format == 12)
        {
            long groups = U32(cmap + 12);
            for (long g = 0; g < groups; g++)
            {
                int at = cmap + 16 + (int)g * 12;
                long start = U32(at), end = U32(at + 4);
                if (codepoint < start) return 0;
                if (codepoint <= end) return (int)(U32(at + 8) + codepoint - start);
            }
            return 0;
        }
        // Format 4: the Basic Multilingual Plane in segments.
        if (codepoint > 0xFFFF) return 0;
        int segX2 = U16(cmap + 6);
        int ends = cmap + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(ends + 2 * s);
            if (codepoint > end) continue;
            int start = U16(starts + 2 * s);
            if (codepoint < start) return 0;
            int delta = S16(deltas + 2 * s);
            int rangeOffset = U16(ranges + 2 * s);
            if (rangeOffset == 0) return (codepoint + delta) & 0xFFFF;
            int glyph = U16(ranges + 2 * s + rangeOffset + 2 * (codepoint - start));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    /// <summary>The advance of a glyph at a pixel size, in whole pixels.</summary>
    public float Advance(int glyph, int pixelSize)
    {
        int i = Math.Min(glyph, numberOfHMetrics - 1);
        int units = U16(hmtx + 4 * i);
        float scale = pixelSize / (float)(ascent - descent);
        return (int)(units * scale);
    }

    /// <summary>Advances of <paramref name="codepoints"/> at a pixel size, each from the first font that has it;
    /// codepoints no font has are left out.</summary>
    public static GlyphMetrics Combine(IReadOnlyList<FontFileMetrics> fonts, IEnumerable<int> codepoints, int pixelSize)
    {
        var advances = new Dictionary<int, float>();
        foreach (var cp in codepoints)
            foreach (var f in fonts)
            {
                int g = f.GlyphIndex(cp);
                if (g <= 0) continue;
                var a = f.Advance(g, pixelSize);
                if (a <= 0) continue;
                advances[cp] = a;
                break;
            }
        return new GlyphMetrics(pixelSize, advances);
    }

    /// <summary>The Unicode character map: the full-range one when there is one, else the basic one.</summary>
    private int FindUnicodeMap(int table)
    {
        int count = U16(table + 2);
        int basic = -1, full = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = table + 4 + 8 * i;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = table + (int)U32(rec + 4);
            int format = U16(sub);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            if (format == 12) full = sub;
            else if (format == 4) basic = sub;
        }
        return full >= 0 ? full : basic;
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));
    private int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at, 2));
    private long U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));
}
