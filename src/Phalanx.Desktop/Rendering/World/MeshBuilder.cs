using System.Numerics;
using Raylib_cs;

namespace Phalanx.Desktop.Rendering.World;

/// <summary>
/// Gathers coloured triangles (from <see cref="FieldDraw"/> while it records) into one mesh uploaded once, so
/// everything that never moves is a single draw. Texture coordinates are the ground position over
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

    /// <summary>Builds and uploads the mesh; the caller unloads it. Null when nothing was recorded. Corners the
    /// triangles share (same place, colour and face) are one vertex of an indexed mesh, so the driver shades each once,
    /// unless there are more of them than a 16-bit index reaches.</summary>
    public unsafe Mesh? Upload()
    {
        // Whole triangles only.
        int n = positions.Count - positions.Count % 3;
        if (n == 0) return null;
        var corners = new MeshWeld.Corner[n];
        for (int i = 0; i < n; i += 3)
        {
            var normal = Vector3.Cross(positions[i + 1] - positions[i], positions[i + 2] - positions[i]);
            normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
            if (normal.Y < 0) normal = -normal;
            for (int k = i; k < i + 3; k++)
            {
                var c = colors[k];
                corners[k] = new MeshWeld.Corner(positions[k], normal, new Vector2(positions[k].X, positions[k].Z) / TileSize,
                    (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24));
            }
        }
        var indexed = MeshWeld.TryWeld(corners, ReadOnlySpan<ushort>.Empty, out var vertices, out var indices);
        if (!indexed) vertices = corners;
        var mesh = new Mesh(vertices.Length, n / 3);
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
        if (indexed)
        {
            mesh.AllocIndices();
            indices.CopyTo(mesh.IndicesAs<ushort>());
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
