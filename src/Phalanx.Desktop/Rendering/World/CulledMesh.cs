using System.Numerics;
using Raylib_cs;

namespace Phalanx.Desktop.Rendering.World;

/// <summary>
/// A mesh that never moves, laid out in cells of the ground, drawn each frame as one call over only the cells the
/// camera may see: the index buffer is rewritten when a cell comes into view or leaves it, which the camera's slow
/// follow does now and then, not every frame. A mesh too big for 16-bit indices is drawn whole.
/// </summary>
public sealed class CulledMesh : IDisposable
{
    /// <summary>A cell's triangles as a run of the full index list, and a ball holding all of them.</summary>
    public readonly record struct Cell(int Start, int Count, Vector3 Centre, float Radius);

    private Mesh mesh;
    private readonly ushort[]? all;
    private readonly ushort[] shown;
    private readonly Cell[] cells;
    private readonly bool[] inView;
    private bool composed;

    internal CulledMesh(Mesh mesh, ushort[]? indices, Cell[] cells)
    {
        this.mesh = mesh;
        all = indices;
        shown = new ushort[indices?.Length ?? 0];
        this.cells = cells;
        inView = new bool[cells.Length];
    }

    /// <summary>Triangles in the whole mesh, and those the last <see cref="Draw"/> drew.</summary>
    public int TotalTriangles => (all?.Length ?? mesh.TriangleCount * 3) / 3;
    public int DrawnTriangles { get; private set; }

    /// <summary>Draws the cells in view (all of them when <paramref name="whole"/>); false when none is, and no call
    /// was made.</summary>
    public bool Draw(in WorldFrame f, Material material, bool whole = false)
    {
        if (all != null)
        {
            var changed = !composed;
            for (int c = 0; c < cells.Length; c++)
            {
                var v = whole || f.InView(cells[c].Centre, cells[c].Radius);
                if (v == inView[c]) continue;
                inView[c] = v;
                changed = true;
            }
            if (changed) Compose();
        }
        DrawnTriangles = mesh.TriangleCount;
        if (mesh.TriangleCount == 0) return false;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        return true;
    }

    private unsafe void Compose()
    {
        composed = true;
        int n = 0;
        for (int c = 0; c < cells.Length; c++)
        {
            if (!inView[c]) continue;
            Array.Copy(all!, cells[c].Start, shown, n, cells[c].Count);
            n += cells[c].Count;
        }
        if (n > 0)
            fixed (ushort* p = shown) Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, p, n * sizeof(ushort), 0);
        mesh.TriangleCount = n / 3;
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(mesh);
    }
}
