using System.Buffers.Binary;
using System.Text;
using Phalanx.Game.Config;

namespace Phalanx.Content;

/// <summary>Writes the table file format the game reads: a free 64-byte header, the row and column counts,
/// one descriptor (column name, type name) per column, then the rows, all numbers big-endian.</summary>
public static class TableWriter
{
    private static readonly byte[] Magic = Encoding.ASCII.GetBytes("PHALANX-TABLE 1");

    public static byte[] Write(TavLayout def, IEnumerable<object[]> rows)
    {
        var list = rows.ToList();
        using var ms = new MemoryStream();
        var header = new byte[64];
        Magic.CopyTo(header, 0);
        var name = Encoding.ASCII.GetBytes(def.Name);
        Array.Copy(name, 0, header, 16, Math.Min(name.Length, 48));
        ms.Write(header);
        U32(ms, (uint)list.Count);
        U32(ms, (uint)def.Columns.Count);
        foreach (var c in def.Columns)
        {
            ShortString(ms, c.Name);
            ShortString(ms, c.Type.ToString().ToLowerInvariant());
        }
        Span<byte> b = stackalloc byte[8];
        foreach (var row in list)
        {
            for (int i = 0; i < def.Columns.Count; i++)
            {
                switch (def.Columns[i].Type)
                {
                    case TavColumnType.Int: BinaryPrimitives.WriteInt32BigEndian(b, (int)row[i]); ms.Write(b[..4]); break;
                    case TavColumnType.Float: BinaryPrimitives.WriteSingleBigEndian(b, (float)row[i]); ms.Write(b[..4]); break;
                    case TavColumnType.Long: BinaryPrimitives.WriteInt64BigEndian(b, (long)row[i]); ms.Write(b); break;
                    case TavColumnType.String:
                        var s = Encoding.UTF8.GetBytes((string)row[i]);
                        U32(ms, (uint)s.Length);
                        ms.Write(s);
                        break;
                }
            }
        }
        return ms.ToArray();
    }

    private static void U32(Stream s, uint v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(b, v);
        s.Write(b);
    }

    private static void ShortString(Stream s, string text)
    {
        var b = Encoding.UTF8.GetBytes(text);
        if (b.Length > 255) b = b[..255];
        s.WriteByte((byte)b.Length);
        s.Write(b);
    }
}
