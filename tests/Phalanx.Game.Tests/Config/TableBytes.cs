/*
 * Assembles big-endian table bytes in memory: the constructor lays down 64 filler bytes and two
 * counts, then chained calls append descriptors and cells in call order. Nothing compares the
 * counts with what follows, so a test can state a row count that its rows contradict.
 */
using System.Buffers.Binary;
using System.Text;

namespace Phalanx.Game.Tests.Config;

/// <summary>Builds table files by hand so the reader's tests do not lean on the content compiler.</summary>
internal sealed class TableBytes
{
    private readonly List<byte> bytes = new();

    /// <summary>
    /// The header takes 64 + 4 + 4 = 72 bytes, so the first descriptor or row starts at offset 72.
    /// </summary>
    public TableBytes(int rowNum, int colNum = 0, byte headerFill = 0)
    {
        for (int i = 0; i < 64; i++) bytes.Add(headerFill);
        U32((uint)rowNum);
        U32((uint)colNum);
    }

    public TableBytes Raw(params byte[] b) { bytes.AddRange(b); return this; }

    public TableBytes Descriptor(string a, string b)
    {
        // One byte holds the length, so a string over 255 characters would get a prefix that no
        // longer matches its text.
        bytes.Add((byte)a.Length); bytes.AddRange(Encoding.ASCII.GetBytes(a));
        bytes.Add((byte)b.Length); bytes.AddRange(Encoding.ASCII.GetBytes(b));
        return this;
    }

    public TableBytes U32(uint v) { var b = new byte[4]; BinaryPrimitives.WriteUInt32BigEndian(b, v); bytes.AddRange(b); return this; }
    public TableBytes Int(int v) { var b = new byte[4]; BinaryPrimitives.WriteInt32BigEndian(b, v); bytes.AddRange(b); return this; }
    public TableBytes Float(float v) { var b = new byte[4]; BinaryPrimitives.WriteSingleBigEndian(b, v); bytes.AddRange(b); return this; }
    public TableBytes Long(long v) { var b = new byte[8]; BinaryPrimitives.WriteInt64BigEndian(b, v); bytes.AddRange(b); return this; }

    public TableBytes Str(string s)
    {
        var b = Encoding.UTF8.GetBytes(s);
        // The prefix counts UTF-8 bytes, not characters: "中" is written with length 3.
        U32((uint)b.Length);
        bytes.AddRange(b);
        return this;
    }

    /// <summary>A row of values in column order: int, float, long or string.</summary>
    public TableBytes Row(params object[] values)
    {
        foreach (var v in values)
        {
            // The boxed type picks the width, so literals need their suffix: 6 writes an int, 6f a
            // float, 6L eight bytes.
            switch (v)
            {
                case int i: Int(i); break;
                case float f: Float(f); break;
                case long l: Long(l); break;
                case string s: Str(s); break;
                default: throw new ArgumentException($"no column type for {v.GetType()}");
            }
        }
        return this;
    }

    public byte[] ToArray() => bytes.ToArray();
}
