using System.Numerics;
using Phalanx.Desktop.Rendering.World;
using Corner = Phalanx.Desktop.Rendering.World.MeshWeld.Corner;

namespace Phalanx.Desktop.Tests.Rendering.World;

/// <summary>The figure meshes are made lean without changing what they draw: the same surface, facing the same way,
/// with the same values at every point the light reads.</summary>
public sealed class MeshWeldTests
{
    [Fact]
    public void Corners_shared_by_triangles_become_one_vertex_while_corners_that_differ_in_normal_stay_apart()
    {
        // Two faces of a box meeting at an edge, as loose triangles: the edge's corners sit in one place twice, once
        // with each face's normal.
        Corner Top(float x, float z) => new(new(x, 1, z), Vector3.UnitY, new(x, z));
        Corner Side(float x, float y) => new(new(x, y, 1), Vector3.UnitZ, new(x, y));
        Corner[] soup =
        [
            Top(0, 0), Top(1, 0), Top(1, 1), Top(0, 0), Top(1, 1), Top(0, 1),
            Side(0, 1), Side(1, 1), Side(1, 0), Side(0, 1), Side(1, 0), Side(0, 0),
        ];

        var (vertices, indices) = MeshWeld.Weld(soup, ReadOnlySpan<ushort>.Empty);

        Assert.Equal(8, vertices.Length);
        Assert.Equal(soup, indices.Select(i => vertices[i]));
    }

    /// <summary>A strip of four cells of a texture grid along its first coordinate, lying on a plane, every corner's
    /// normal straight up; <paramref name="bentRow"/> (0 for none) tilts the normals of one inner row of corners.</summary>
    private static (Corner[] Vertices, ushort[] Indices) Strip(int bentRow)
    {
        var vertices = new List<Corner>();
        for (int row = 0; row <= 4; row++)
            for (int side = 0; side <= 1; side++)
            {
                var normal = bentRow > 0 && row == bentRow ? Vector3.Normalize(new Vector3(0.3f, 1, 0)) : Vector3.UnitY;
                vertices.Add(new Corner(new Vector3(side, 0, row * 0.5f), normal, new Vector2(row / 4f, side)));
            }
        var indices = new List<ushort>();
        for (int row = 0; row < 4; row++)
        {
            ushort a = (ushort)(row * 2), b = (ushort)(row * 2 + 1), c = (ushort)(row * 2 + 3), d = (ushort)(row * 2 + 2);
            indices.AddRange([a, c, b, a, d, c]);
        }
        return (vertices.ToArray(), indices.ToArray());
    }

    private static float Area(Corner[] v, ushort[] ix)
    {
        float area = 0;
        for (int t = 0; t < ix.Length; t += 3)
            area += Vector3.Cross(v[ix[t + 1]].Position - v[ix[t]].Position, v[ix[t + 2]].Position - v[ix[t]].Position).Length() / 2f;
        return area;
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 6)]
    [InlineData(2, 8)]
    public void Cells_in_a_straight_line_with_one_normal_merge_and_the_two_cells_at_a_bent_row_stay(int bentRow, int triangles)
    {
        var (vertices, indices) = Strip(bentRow);

        var (lean, leanIndices) = MeshWeld.Simplify(vertices, indices);

        Assert.Equal(triangles, leanIndices.Length / 3);
        Assert.Equal(Area(vertices, indices), Area(lean, leanIndices), 4);
        var facing = Vector3.Cross(vertices[indices[1]].Position - vertices[indices[0]].Position, vertices[indices[2]].Position - vertices[indices[0]].Position);
        for (int t = 0; t < leanIndices.Length; t += 3)
        {
            var n = Vector3.Cross(lean[leanIndices[t + 1]].Position - lean[leanIndices[t]].Position, lean[leanIndices[t + 2]].Position - lean[leanIndices[t]].Position);
            Assert.True(Vector3.Dot(n, facing) > 0, "a merged triangle turned its back");
        }
        // A bent row's corners are still there for the light to read.
        if (bentRow > 0) Assert.Contains(lean, c => c.Normal != Vector3.UnitY);
        Assert.All(leanIndices, i => Assert.InRange(i, 0, lean.Length - 1));
    }

    [Fact]
    public void Triangles_without_area_go_and_a_cap_whose_corners_share_one_texture_point_stays_as_it_is()
    {
        // A fan cap (every corner at texture point 0, 0), one sliver of no area, and a quad of the grid whose second
        // row is the first one again (a pole).
        Corner Cap(float x, float z) => new(new(x, 1, z), Vector3.UnitY, Vector2.Zero);
        var pole = new Vector3(0, 2, 0);
        Corner[] vertices =
        [
            Cap(0, 0), Cap(1, 0), Cap(1, 1), Cap(0, 1),
            new(new(0, 0, 0), Vector3.UnitX, new(0, 0)), new(new(0, 0, 1), Vector3.UnitX, new(0, 1)),
            new(pole, Vector3.UnitY, new(1, 0)), new(pole, Vector3.UnitY, new(1, 1)),
        ];
        ushort[] indices = [0, 1, 2, 0, 2, 3, 4, 5, 7, 4, 7, 6];

        var (lean, leanIndices) = MeshWeld.Simplify(vertices, indices);

        // The cap's two triangles and the pole's one standing triangle; the pole's sliver is gone.
        Assert.Equal(3, leanIndices.Length / 3);
        Assert.Equal(Area(vertices, indices), Area(lean, leanIndices), 4);
        Assert.Equal(4, lean.Count(c => c.TexCoord == Vector2.Zero && c.Position.Y == 1));
    }
}
