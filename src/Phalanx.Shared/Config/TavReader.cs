using System.Buffers.Binary;
using System.Text;

namespace Phalanx.Game.Config;

/// <summary>Big-endian readers over a whole table file. Every read checks the bounds so a cut-off file
/// ends in a <see cref="TavFormatException"/> instead of an index error deep in a row.</summary>
public static class TavReader
{
    /// <summary>The 64 bytes before the two counts are free for the writer's own use.</summary>
    public const int HeaderSize = 64;
    public const int BodyStart = HeaderSize + 8;

    /// <summary>Reads the two counts, skips the column descriptors and returns the offset of the first row.</summary>
    public static int ReadHeader(byte[] bytes, out int rowNum, out int colNum)
    {
        if (bytes.Length < BodyStart)
            throw new TavFormatException($"the file has {bytes.Length} bytes, fewer than the {BodyStart} of its header");
        rowNum = ReadCount(bytes, HeaderSize, "row count");
        colNum = ReadCount(bytes, HeaderSize + 4, "column count");
        int p = BodyStart;
        for (int i = 0; i < colNum; i++)
        {
            p = SkipShortString(bytes, p);
            p = SkipShortString(bytes, p);
        }
        return p;
    }

    private static int ReadCount(byte[] bytes, int at, string what)
    {
        uint v = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at, 4));
        if (v > int.MaxValue) throw new TavFormatException($"the {what} {v} is out of range");
        return (int)v;
    }

    private static int SkipShortString(byte[] bytes, int p)
    {
        Need(bytes, p, 1, "column descriptor");
        int len = bytes[p];
        Need(bytes, p + 1, len, "column descriptor");
        return p + 1 + len;
    }

    private static void Need(byte[] bytes, int p, int count, string what)
    {
        if (p < 0 || count < 0 || (long)p + count > bytes.Length)
            throw new TavFormatException($"a {what} at byte {p} runs past the end of the file ({bytes.Length} bytes)");
    }

    /// <summary>The rows must end where the file ends: bytes left over mean the row count was cut, and reading
    /// on would drop rows without a word.</summary>
    public static void ExpectEnd(byte[] bytes, int p, int rowNum)
    {
        if (p != bytes.Length)
            throw new TavFormatException($"its {rowNum} rows end at byte {p}, but the file holds {bytes.Length} bytes: the row count does not match the rows");
    }

    public static int PeekInt(byte[] bytes, int p)
    {
        Need(bytes, p, 4, "row id");
        return BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(p, 4));
    }

    public static int ReadInt(byte[] bytes, ref int p)
    {
        Need(bytes, p, 4, "number");
        int v = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(p, 4));
        p += 4;
        return v;
    }

    public static float ReadFloat(byte[] bytes, ref int p)
    {
        Need(bytes, p, 4, "number");
        float v = BinaryPrimitives.ReadSingleBigEndian(bytes.AsSpan(p, 4));
        p += 4;
        return v;
    }

    public static long ReadLong(byte[] bytes, ref int p)
    {
        Need(bytes, p, 8, "number");
        long v = BinaryPrimitives.ReadInt64BigEndian(bytes.AsSpan(p, 8));
        p += 8;
        return v;
    }

    public static string ReadString(byte[] bytes, ref int p)
    {
        Need(bytes, p, 4, "text length");
        uint len = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(p, 4));
        if (len > int.MaxValue) throw new TavFormatException($"the text length {len} at byte {p} is out of range");
        p += 4;
        Need(bytes, p, (int)len, "text");
        // Invalid sequences come out as U+FFFD; the default decoder replaces rather than throws.
        string s = len == 0 ? "" : Encoding.UTF8.GetString(bytes, p, (int)len);
        p += (int)len;
        return s;
    }
}
