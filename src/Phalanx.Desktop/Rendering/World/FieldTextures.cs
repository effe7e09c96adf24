using Phalanx.Game.Battle;
using Phalanx.Host.Randomness;
using Raylib_cs;

namespace Phalanx.Desktop.Rendering.World;

/// <summary>
/// Textures made at start-up from noise, so the field needs no image files: a grey detail texture per ground
/// material (tinted by the map mesh's vertex colours) and a soft round spot for particles.
/// </summary>
public sealed class FieldTextures : IDisposable
{
    private readonly Texture2D[] grounds = new Texture2D[4];

    public Texture2D Glow { get; }

    public FieldTextures()
    {
        for (int i = 0; i < grounds.Length; i++) grounds[i] = MakeGround((GroundMaterial)i);
        Glow = MakeGlow();
    }

    public Texture2D Ground(GroundMaterial m) => grounds[(int)m];

    public void Dispose()
    {
        foreach (var t in grounds) Raylib.UnloadTexture(t);
        Raylib.UnloadTexture(Glow);
    }

    private const int Size = 256;

    private static unsafe Texture2D MakeGround(GroundMaterial m)
    {
        var image = Raylib.GenImageColor(Size, Size, Color.White);
        var px = (Color*)image.Data;
        // A private stream per material: the same texture every start, and no draw from the game's streams.
        var rng = new RandomStream(0x3a71 + (int)m);
        var lattice = new float[17 * 17];
        var fine = new float[65 * 65];
        for (int i = 0; i < lattice.Length; i++) lattice[i] = rng.NextFloat();
        for (int i = 0; i < fine.Length; i++) fine[i] = rng.NextFloat();
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float coarse = Tiled(lattice, 16, x / 16f, y / 16f);
                float detail = Tiled(fine, 64, x / 4f, y / 4f);
                float grain = rng.NextFloat();
                float v = m switch
                {
                    // Blades and clumps.
                    GroundMaterial.Grass => 0.74f + 0.16f * coarse + 0.07f * detail + 0.06f * grain,
                    // Ripples across the dunes.
                    GroundMaterial.Sand => 0.84f + 0.08f * MathF.Sin((x + coarse * 40f) * 0.2f) * 0.5f + 0.06f * detail + 0.03f * grain,
                    GroundMaterial.Snow => 0.9f + 0.06f * coarse + 0.03f * detail + 0.02f * grain,
                    // Flagstones: cells with dark seams.
                    _ => Stone(x, y, coarse, detail, grain),
                };
                var b = (byte)Math.Clamp(v * 255f, 0, 255);
                px[y * Size + x] = new Color(b, b, b, (byte)255);
            }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    private static float Stone(int x, int y, float coarse, float detail, float grain)
    {
        const int cell = 32;
        int cx = x % cell, cy = y % cell;
        // Every other row of slabs is offset by half a slab.
        if ((y / cell) % 2 == 1) cx = (x + cell / 2) % cell;
        bool seam = cx < 2 || cy < 2;
        return seam ? 0.55f + 0.05f * grain : 0.78f + 0.1f * coarse + 0.08f * detail + 0.04f * grain;
    }

    /// <summary>Smooth value noise over a lattice that wraps at <paramref name="n"/> cells.</summary>
    private static float Tiled(float[] lattice, int n, float x, float y)
    {
        int x0 = (int)x % n, y0 = (int)y % n;
        int x1 = (x0 + 1) % n, y1 = (y0 + 1) % n;
        float fx = x - MathF.Floor(x), fy = y - MathF.Floor(y);
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int w = n + 1;
        float a = lattice[y0 * w + x0], b = lattice[y0 * w + x1], c = lattice[y1 * w + x0], d = lattice[y1 * w + x1];
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static unsafe Texture2D MakeGlow()
    {
        const int s = 64;
        var image = Raylib.GenImageColor(s, s, Color.White);
        var px = (Color*)image.Data;
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float dx = (x + 0.5f) / s * 2 - 1, dy = (y + 0.5f) / s * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (3 - 2 * a);
                px[y * s + x] = new Color((byte)255, (byte)255, (byte)255, (byte)(a * 255));
            }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }
}
