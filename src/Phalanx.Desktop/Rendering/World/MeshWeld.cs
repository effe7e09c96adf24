using System.Numerics;
using Raylib_cs;

namespace Phalanx.Desktop.Rendering.World;

/// <summary>
/// Turns loose triangles into lean indexed meshes that draw the same picture: the map's recorded shapes, and Raylib's
/// generated ones for the figures. Its sphere, cylinder, cone and hemisphere come as loose triangles, three corners each, with flat slivers at the poles and a cylinder's side cut
/// into eight stacked bands of one slope; a software driver pays for every corner and every triangle of every piece of
/// a crowd. Corners that agree in place, normal and texture point become one vertex, triangles without area go, and
/// bands whose inner edges lie on straight lines with the same normals and texture points merge into one.
/// </summary>
public static class MeshWeld
{
    /// <summary>One corner of a triangle, as the light program reads it; <paramref name="Rgba"/> is its own colour
    /// packed, where the mesh has colours (0 where it has none).</summary>
    public readonly record struct Corner(Vector3 Position, Vector3 Normal, Vector2 TexCoord, uint Rgba = 0);

    /// <summary>How far apart two corners' values may lie and still count as the same for the light.</summary>
    private const float Same = 1e-4f;

    /// <summary>The distinct corners of <paramref name="corners"/> (read through <paramref name="indices"/> when there
    /// are any, in order otherwise) in first-seen order, and for each corner read the index of its vertex.</summary>
    public static (Corner[] Vertices, ushort[] Indices) Weld(ReadOnlySpan<Corner> corners, ReadOnlySpan<ushort> indices) =>
        TryWeld(corners, indices, out var vertices, out var welded)
            ? (vertices, welded)
            : throw new ArgumentException("A mesh of more than 65536 distinct corners has no 16-bit index.");

    /// <summary>As <see cref="Weld"/>; false when the distinct corners are more than a 16-bit index reaches.</summary>
    public static bool TryWeld(ReadOnlySpan<Corner> corners, ReadOnlySpan<ushort> indices, out Corner[] welded, out ushort[] weldedIndices)
    {
        var count = indices.IsEmpty ? corners.Length : indices.Length;
        var seen = new Dictionary<Corner, ushort>(count);
        var vertices = new List<Corner>();
        var result = new ushort[count];
        for (int i = 0; i < count; i++)
        {
            var c = corners[indices.IsEmpty ? i : indices[i]];
            if (!seen.TryGetValue(c, out var at))
            {
                if (vertices.Count > ushort.MaxValue)
                {
                    (welded, weldedIndices) = ([], []);
                    return false;
                }
                at = (ushort)vertices.Count;
                seen.Add(c, at);
                vertices.Add(c);
            }
            result[i] = at;
        }
        (welded, weldedIndices) = (vertices.ToArray(), result);
        return true;
    }

    /// <summary>
    /// The triangles of a welded mesh without those of no area, and with the bands of its texture grid merged where
    /// nothing the light reads changes across the merge: the cells of one texture column, stacked along the first
    /// texture coordinate, become one cell while every corner between them lies where the line from the first corner
    /// to the last puts it, with the normal of both ends. Triangles off the grid (caps, whose corners share one texture
    /// point) stay as they are. Vertices no triangle uses any longer are dropped.
    /// </summary>
    public static (Corner[] Vertices, ushort[] Indices) Simplify(Corner[] vertices, ReadOnlySpan<ushort> indices)
    {
        var byTex = new Dictionary<Vector2, int>();
        var cells = new Dictionary<Vector2, List<int>>();
        var us = new SortedSet<float>();
        var vs = new SortedSet<float>();
        var output = new List<ushort>(indices.Length);
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if (Vector3.Cross(vertices[b].Position - vertices[a].Position, vertices[c].Position - vertices[a].Position).LengthSquared() < 1e-14f)
                continue;
            if (!OnGrid(vertices, a, b, c, byTex))
            {
                output.Add((ushort)a); output.Add((ushort)b); output.Add((ushort)c);
                continue;
            }
            Vector2 ta = vertices[a].TexCoord, tb = vertices[b].TexCoord, tc = vertices[c].TexCoord;
            us.Add(ta.X); us.Add(tb.X); us.Add(tc.X);
            vs.Add(ta.Y); vs.Add(tb.Y); vs.Add(tc.Y);
            var lo = Vector2.Min(ta, Vector2.Min(tb, tc));
            if (!cells.TryGetValue(lo, out var list)) cells[lo] = list = new List<int>(2);
            list.Add(t);
        }

        var u = us.ToArray();
        var v = vs.ToArray();
        for (int j = 0; j + 1 < v.Length; j++)
        {
            float v0 = v[j], v1 = v[j + 1];
            for (int i = 0; i + 1 < u.Length;)
            {
                if (!cells.TryGetValue(new(u[i], v0), out var first)) { i++; continue; }
                if (!Whole(first, byTex, u[i], u[i + 1], v0, v1))
                {
                    foreach (var t in first) { output.Add(indices[t]); output.Add(indices[t + 1]); output.Add(indices[t + 2]); }
                    i++;
                    continue;
                }
                // Stretch the cell along the column while the next one is whole and every corner passed stays in line.
                int end = i + 1;
                while (end + 1 < u.Length && cells.TryGetValue(new(u[end], v0), out var next) && Whole(next, byTex, u[end], u[end + 1], v0, v1)
                       && Straight(vertices, byTex, u, i, end + 1, v0) && Straight(vertices, byTex, u, i, end + 1, v1))
                    end++;
                int q00 = byTex[new(u[i], v0)], q01 = byTex[new(u[i], v1)], q10 = byTex[new(u[end], v0)], q11 = byTex[new(u[end], v1)];
                // The merged cell faces the way the cells it stands for did.
                var facing = FaceNormal(vertices, indices[first[0]], indices[first[0] + 1], indices[first[0] + 2]);
                Emit(output, vertices, facing, q00, q10, q11);
                Emit(output, vertices, facing, q00, q11, q01);
                i = end;
            }
        }

        // Only the vertices still used, in their old order.
        var remap = new int[vertices.Length];
        foreach (var k in output) remap[k] = 1;
        var used = new List<Corner>();
        for (int k = 0; k < vertices.Length; k++)
        {
            if (remap[k] == 0) continue;
            remap[k] = used.Count;
            used.Add(vertices[k]);
        }
        var result = new ushort[output.Count];
        for (int k = 0; k < output.Count; k++) result[k] = (ushort)remap[output[k]];
        return (used.ToArray(), result);
    }

    /// <summary>True when a triangle's corners are three distinct points of the texture grid, each the only vertex at
    /// its texture point among those on the grid.</summary>
    private static bool OnGrid(Corner[] v, int a, int b, int c, Dictionary<Vector2, int> byTex)
    {
        Vector2 ta = v[a].TexCoord, tb = v[b].TexCoord, tc = v[c].TexCoord;
        if (ta == tb || tb == tc || ta == tc || Taken(byTex, ta, a) || Taken(byTex, tb, b) || Taken(byTex, tc, c)) return false;
        byTex[ta] = a;
        byTex[tb] = b;
        byTex[tc] = c;
        return true;
    }

    private static bool Taken(Dictionary<Vector2, int> byTex, Vector2 t, int vertex) => byTex.TryGetValue(t, out var other) && other != vertex;

    /// <summary>A cell whose two triangles both stand and whose four corners are grid vertices.</summary>
    private static bool Whole(List<int> triangles, Dictionary<Vector2, int> byTex, float u0, float u1, float v0, float v1) =>
        triangles.Count == 2 && byTex.ContainsKey(new(u0, v0)) && byTex.ContainsKey(new(u0, v1))
        && byTex.ContainsKey(new(u1, v0)) && byTex.ContainsKey(new(u1, v1));

    /// <summary>Whether every grid vertex of row <paramref name="v"/> between columns <paramref name="from"/> and
    /// <paramref name="to"/> lies where the line between those two puts it, with their texture point and normal.</summary>
    private static bool Straight(Corner[] vertices, Dictionary<Vector2, int> byTex, float[] u, int from, int to, float v)
    {
        var a = vertices[byTex[new(u[from], v)]];
        var b = vertices[byTex[new(u[to], v)]];
        if (!Near(a.Normal, b.Normal)) return false;
        for (int k = from + 1; k < to; k++)
        {
            if (!byTex.TryGetValue(new(u[k], v), out var at)) return false;
            var m = vertices[at];
            var f = (u[k] - u[from]) / (u[to] - u[from]);
            if (!Near(Vector3.Lerp(a.Position, b.Position, f), m.Position) || !Near(a.Normal, m.Normal)
                || Vector2.Distance(Vector2.Lerp(a.TexCoord, b.TexCoord, f), m.TexCoord) > Same) return false;
        }
        return true;
    }

    private static bool Near(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= Same && MathF.Abs(a.Y - b.Y) <= Same && MathF.Abs(a.Z - b.Z) <= Same;

    private static Vector3 FaceNormal(Corner[] v, int a, int b, int c) =>
        Vector3.Cross(v[b].Position - v[a].Position, v[c].Position - v[a].Position);

    private static void Emit(List<ushort> output, Corner[] v, Vector3 facing, int a, int b, int c)
    {
        if (Vector3.Dot(FaceNormal(v, a, b, c), facing) < 0) (b, c) = (c, b);
        output.Add((ushort)a);
        output.Add((ushort)b);
        output.Add((ushort)c);
    }

    /// <summary>Replaces a generated mesh, still held in memory, with its lean indexed copy uploaded to the GPU; the
    /// generated one is unloaded.</summary>
    public static unsafe Mesh Indexed(Mesh generated)
    {
        var n = generated.VertexCount;
        var corners = new Corner[n];
        var p = generated.VerticesAs<Vector3>();
        var nn = generated.NormalsAs<Vector3>();
        var t = generated.TexCoordsAs<Vector2>();
        for (int i = 0; i < n; i++) corners[i] = new Corner(p[i], nn[i], t[i]);
        var indices = generated.Indices == null ? ReadOnlySpan<ushort>.Empty : generated.IndicesAs<ushort>()[..(generated.TriangleCount * 3)];
        var (welded, weldedIndices) = Weld(corners, indices);
        var (vertices, triangles) = Simplify(welded, weldedIndices);
        Raylib.UnloadMesh(generated);

        var mesh = new Mesh(vertices.Length, triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vp = mesh.VerticesAs<Vector3>();
        var vn = mesh.NormalsAs<Vector3>();
        var vt = mesh.TexCoordsAs<Vector2>();
        for (int i = 0; i < vertices.Length; i++)
        {
            vp[i] = vertices[i].Position;
            vn[i] = vertices[i].Normal;
            vt[i] = vertices[i].TexCoord;
        }
        triangles.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
