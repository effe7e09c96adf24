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

    /// <summary>Builds and uploads the mesh; the caller unloads it. Null when nothing was recorded.</summary>
    public unsafe Mesh? Upload()
    {
        // Whole triangles only.
        int n = positions.Count - positions.Count % 3;
        if (n == 0) return null;
        var mesh = new Mesh(n, n / 3);
        mesh.AllocVertices();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        var v = mesh.VerticesAs<Vector3>();
        var c = mesh.ColorsAs<Color>();
        var t = mesh.TexCoordsAs<Vector2>();
        var nn = mesh.NormalsAs<Vector3>();
        for (int i = 0; i < n; i++)
        {
            v[i] = positions[i];
            c[i] = colors[i];
            t[i] = new Vector2(positions[i].X, positions[i].Z) / TileSize;
        }
        for (int i = 0; i < n; i += 3)
        {
            var normal = Vector3.Cross(v[i + 1] - v[i], v[i + 2] - v[i]);
            normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
            if (normal.Y < 0) normal = -normal;
            nn[i] = nn[i + 1] = nn[i + 2] = normal;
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
