using System.Numerics;
using Raylib_cs;

namespace Phalanx.Desktop.Rendering.World;

/// <summary>
/// Gathers coloured triangles (from <see cref="FieldDraw"/> while it records) into one mesh uploaded once, so
/// everything that never moves is a single draw of what is in view. Texture coordinates are the ground position over
/// <see cref="TileSize"/>, which lets a tiled ground texture run across the whole map.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Color> colors = new();

    public float TileSize { get; init; } = 8f;
    public Color Color { get; set; } = Raylib_cs.Color.White;
    public int VertexCount => positions.Count;

    public void Vertex(Vector3 p)
    {
        positions.Add(p);
        colors.Add(Color);
    }

    /// <summary>
    /// Builds and uploads the mesh, with the triangles laid out cell by cell of a square grid on the ground (each goes
    /// to the cell under its middle), so that a frame can draw only the cells in view; the caller disposes it. Null when
    /// nothing was recorded. Corners the triangles share (same place, colour and face) are one vertex of an indexed
    /// mesh, so the driver shades each once, unless there are more of them than a 16-bit index reaches.
    /// </summary>
    public CulledMesh? UploadCulled(float cellSize)
    {
        int triangles = positions.Count / 3;
        if (triangles == 0) return null;
        var cellOf = new (int X, int Z)[triangles];
        for (int t = 0; t < triangles; t++)
        {
            var mid = (positions[3 * t] + positions[3 * t + 1] + positions[3 * t + 2]) / 3f;
            cellOf[t] = ((int)MathF.Floor(mid.X / cellSize), (int)MathF.Floor(mid.Z / cellSize));
        }
        var order = new int[triangles];
        for (int i = 0; i < triangles; i++) order[i] = i;
        // Ties go by drawing order, so each cell keeps its triangles in the order they were drawn.
        Array.Sort(order, (a, b) => cellOf[a] != cellOf[b] ? Compare(cellOf[a], cellOf[b]) : a.CompareTo(b));
        var cells = new List<CulledMesh.Cell>();
        for (int i = 0; i < triangles;)
        {
            int j = i;
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            for (; j < triangles && cellOf[order[j]] == cellOf[order[i]]; j++)
                for (int k = 0; k < 3; k++)
                {
                    lo = Vector3.Min(lo, positions[3 * order[j] + k]);
                    hi = Vector3.Max(hi, positions[3 * order[j] + k]);
                }
            cells.Add(new CulledMesh.Cell(3 * i, 3 * (j - i), (lo + hi) / 2f, Vector3.Distance(lo, hi) / 2f));
            i = j;
        }
        var mesh = Upload(Corners(order), out var indices);
        return new CulledMesh(mesh, indices, cells.ToArray());
    }

    private static int Compare((int X, int Z) a, (int X, int Z) b) => a.Z != b.Z ? a.Z.CompareTo(b.Z) : a.X.CompareTo(b.X);

    /// <summary>The corners of the recorded triangles, in the triangle order given, each with its face's normal.</summary>
    private MeshWeld.Corner[] Corners(int[] order)
    {
        var corners = new MeshWeld.Corner[order.Length * 3];
        for (int o = 0; o < order.Length; o++)
        {
            int i = order[o] * 3;
            var normal = Vector3.Cross(positions[i + 1] - positions[i], positions[i + 2] - positions[i]);
            normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
            if (normal.Y < 0) normal = -normal;
            for (int k = 0; k < 3; k++)
            {
                var c = colors[i + k];
                corners[3 * o + k] = new MeshWeld.Corner(positions[i + k], normal, new Vector2(positions[i + k].X, positions[i + k].Z) / TileSize,
                    (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24));
            }
        }
        return corners;
    }

    /// <summary>Uploads the corners as a mesh, indexed when a 16-bit index reaches them all (the indices are handed
    /// back, null otherwise).</summary>
    private static unsafe Mesh Upload(MeshWeld.Corner[] corners, out ushort[]? indices)
    {
        var indexed = MeshWeld.TryWeld(corners, ReadOnlySpan<ushort>.Empty, out var vertices, out var welded);
        if (!indexed) vertices = corners;
        var mesh = new Mesh(vertices.Length, corners.Length / 3);
        mesh.AllocVertices();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        var v = mesh.VerticesAs<Vector3>();
        var cc = mesh.ColorsAs<Color>();
        var t = mesh.TexCoordsAs<Vector2>();
        var nn = mesh.NormalsAs<Vector3>();
        for (int i = 0; i < vertices.Length; i++)
        {
            var k = vertices[i];
            v[i] = k.Position;
            cc[i] = new Color((byte)k.Rgba, (byte)(k.Rgba >> 8), (byte)(k.Rgba >> 16), (byte)(k.Rgba >> 24));
            t[i] = k.TexCoord;
            nn[i] = k.Normal;
        }
        indices = indexed ? welded : null;
        if (indexed)
        {
            mesh.AllocIndices();
            welded.CopyTo(mesh.IndicesAs<ushort>());
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Records what <paramref name="draw"/> makes with <see cref="FieldDraw"/> into this builder.</summary>
    public void Record(Action draw)
    {
        var before = FieldDraw.Recording;
        FieldDraw.Recording = this;
        try { draw(); }
        finally { FieldDraw.Recording = before; }
    }
}
