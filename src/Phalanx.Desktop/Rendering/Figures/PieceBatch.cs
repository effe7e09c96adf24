using System.Numerics;
using Phalanx.Desktop.Rendering.World;
using Raylib_cs;

namespace Phalanx.Desktop.Rendering.Figures;

/// <summary>The shapes every figure is assembled from; each is one mesh drawn for all its pieces at once.</summary>
public enum Piece { Box, Ball, Rod, Cone, Dome }

/// <summary>
/// The pieces of a frame, gathered per mesh and drawn with one instanced call per mesh. Arrays grow to the largest
/// crowd seen and are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class PieceBatch
{
    private static readonly int Kinds = Enum.GetValues<Piece>().Length;
    private readonly Matrix4x4[][] instances = new Matrix4x4[Kinds][];
    private readonly int[] counts = new int[Kinds];

    public PieceBatch()
    {
        for (int i = 0; i < Kinds; i++) instances[i] = new Matrix4x4[256];
    }

    /// <summary>Pieces gathered since the last <see cref="Clear"/>.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Kinds; i++) n += counts[i];
            return n;
        }
    }

    public void Clear() => Array.Clear(counts);

    /// <summary>Pieces of each kind gathered since the last <see cref="Clear"/>.</summary>
    public int CountOf(Piece piece) => counts[(int)piece];

    /// <summary>Makes room for <paramref name="figures"/> figures of at most <paramref name="perFigure"/> pieces of each
    /// kind, so the arrays grow when figures are made rather than in the frame that first draws that many.</summary>
    public void Reserve(int figures, ReadOnlySpan<int> perFigure)
    {
        for (int k = 0; k < Kinds; k++)
        {
            long need = (long)figures * perFigure[k];
            if (need <= instances[k].Length) continue;
            int size = instances[k].Length;
            while (size < need) size *= 2;
            Array.Resize(ref instances[k], size);
        }
    }

    /// <summary>Adds a piece placed by <paramref name="world"/> (row-vector convention) in colour <paramref name="tint"/>.</summary>
    public void Add(Piece piece, in Matrix4x4 world, Vector3 tint)
    {
        int k = (int)piece;
        ref var list = ref instances[k];
        if (counts[k] == list.Length) Array.Resize(ref list, list.Length * 2);
        var m = world;
        // An affine matrix keeps 0, 0, 0 in its last column; the instanced program reads the tint from there.
        m.M14 = tint.X;
        m.M24 = tint.Y;
        m.M34 = tint.Z;
        // Raylib takes its matrices column-major, as GL does.
        list[counts[k]++] = Matrix4x4.Transpose(m);
    }

    /// <summary>Vertices and triangles the last <see cref="Flush"/> handed to the driver.</summary>
    public int LastVertices { get; private set; }
    public int LastTriangles { get; private set; }

    /// <summary>Draws what was gathered; returns the number of draw calls made.</summary>
    public int Flush(FigureMeshes meshes, WorldShader shader)
    {
        int draws = 0;
        LastVertices = LastTriangles = 0;
        for (int k = 0; k < Kinds; k++)
        {
            int n = counts[k];
            if (n == 0) continue;
            var mesh = meshes.Of((Piece)k);
            LastVertices += n * mesh.VertexCount;
            LastTriangles += n * mesh.TriangleCount;
            if (shader.IsLit)
            {
                Raylib.DrawMeshInstanced(mesh, meshes.Material, instances[k], n);
                draws++;
                continue;
            }
            // Unlit fallback: the default program knows no instance matrix, so each piece goes alone.
            for (int i = 0; i < n; i++)
            {
                var m = Matrix4x4.Transpose(instances[k][i]);
                var tint = new Vector3(m.M14, m.M24, m.M34);
                m.M14 = m.M24 = m.M34 = 0f;
                meshes.SetPlainColor(tint);
                Raylib.DrawMesh(mesh, meshes.PlainMaterial, Matrix4x4.Transpose(m));
                draws++;
            }
        }
        return draws;
    }
}
