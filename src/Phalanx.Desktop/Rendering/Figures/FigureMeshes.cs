using System.Numerics;
using Phalanx.Desktop.Rendering.World;
using Raylib_cs;

namespace Phalanx.Desktop.Rendering.Figures;

/// <summary>
/// The figure meshes, uploaded once when the window's GL context is there, and the material they share: the
/// instanced light program over a faint cloth grain made from noise at start-up.
/// </summary>
public sealed class FigureMeshes : IDisposable
{
    private readonly Mesh[] meshes;
    private readonly Texture2D grain;

    public FigureMeshes(WorldShader shader)
    {
        meshes = new Mesh[Enum.GetValues<Piece>().Length];
        // Few facets: the look is low-poly, and a crowd of hundreds multiplies every triangle and every vertex.
        meshes[(int)Piece.Box] = MeshWeld.Indexed(Raylib.GenMeshCube(1f, 1f, 1f));
        meshes[(int)Piece.Ball] = MeshWeld.Indexed(Raylib.GenMeshSphere(0.5f, 5, 8));
        meshes[(int)Piece.Rod] = MeshWeld.Indexed(Raylib.GenMeshCylinder(0.5f, 1f, 8));
        meshes[(int)Piece.Cone] = MeshWeld.Indexed(Raylib.GenMeshCone(0.5f, 1f, 8));
        meshes[(int)Piece.Dome] = MeshWeld.Indexed(Raylib.GenMeshHemiSphere(0.5f, 4, 8));
        var noise = Raylib.GenImagePerlinNoise(64, 64, 0, 0, 6f);
        // Squeeze the noise into a narrow bright band: grain, not a pattern.
        Raylib.ImageColorContrast(ref noise, -80f);
        Raylib.ImageColorBrightness(ref noise, 70);
        grain = Raylib.LoadTextureFromImage(noise);
        Raylib.UnloadImage(noise);
        Raylib.SetTextureWrap(grain, TextureWrap.Repeat);
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader.Instanced.Shader;
        Raylib.SetMaterialTexture(ref Material, MaterialMapIndex.Albedo, grain);
        PlainMaterial = Raylib.LoadMaterialDefault();
        PlainMaterial.Shader = shader.Plain.Shader;
        Raylib.SetMaterialTexture(ref PlainMaterial, MaterialMapIndex.Albedo, grain);
    }

    public Material Material;
    public Material PlainMaterial;

    public Mesh Of(Piece p) => meshes[(int)p];

    internal unsafe void SetPlainColor(Vector3 c) =>
        PlainMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(
            (byte)Math.Clamp(c.X * 255f, 0f, 255f), (byte)Math.Clamp(c.Y * 255f, 0f, 255f), (byte)Math.Clamp(c.Z * 255f, 0f, 255f), (byte)255);

    public void Dispose()
    {
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        Raylib.UnloadTexture(grain);
    }
}
