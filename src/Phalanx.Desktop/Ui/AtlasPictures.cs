using System.Numerics;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Resources;
using Phalanx.Host.Ui;
using Raylib_cs;

namespace Phalanx.Desktop.Ui;

/// <summary>
/// The compiled picture atlas on the GPU: draws a picture of the index whole, partly filled, flipped,
/// turned or greyed. Pictures the atlas lacks are left to the caller's placeholder.
/// </summary>
public sealed class AtlasPictures : IDisposable
{
    // Greyed nodes keep their light and shade; only the colour goes.
    private const string GreyShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(vec3(l), c.a);
        }
        """;

    private readonly Texture2D[] pages;
    private readonly Shader grey;
    private bool disposed;

    private AtlasPictures(UiAtlasIndex index, Texture2D[] pages)
    {
        Index = index;
        this.pages = pages;
        grey = Raylib.LoadShaderFromMemory(null, GreyShader);
    }

    public UiAtlasIndex Index { get; }

    /// <summary>The shipped atlas, or null with an error line when its index or a page cannot be read.</summary>
    public static AtlasPictures? TryLoad(IResourceSource? source = null) => Decode(source ?? ResourceStore.Current)?.Upload();

    /// <summary>
    /// Reads the index and decodes every page with its mipmaps, all without a window, so it can run on a helper
    /// thread while the window opens; null with an error line when the index or a page cannot be read.
    /// </summary>
    public static DecodedPages? Decode(IResourceSource source)
    {
        var index = UiAtlasIndex.LoadShipped(source);
        if (index == null) return null;
        var images = new Image[index.Pages.Count];
        // Pages decode side by side: one after another they take longer than the store and the window take to open.
        Parallel.For(0, images.Length, i =>
        {
            var file = source.FindFile($"{UiAtlasIndex.Folder}/{index.Pages[i]}");
            var image = file == null ? default : Raylib.LoadImage(file);
            // Icons are drawn at many sizes below their own; mipmaps keep them smooth. Made here rather than by the
            // GPU: a software GL driver makes them on the window's thread, at a quarter of a second a page.
            if (Raylib.IsImageValid(image)) Raylib.ImageMipmaps(ref image);
            images[i] = image;
        });
        for (int i = 0; i < images.Length; i++)
        {
            if (Raylib.IsImageValid(images[i])) continue;
            HostLog.Error($"The picture atlas page \"{UiAtlasIndex.Folder}/{index.Pages[i]}\" cannot be read");
            foreach (var image in images) if (Raylib.IsImageValid(image)) Raylib.UnloadImage(image);
            return null;
        }
        return new DecodedPages(index, images);
    }

    /// <summary>The atlas decoded into memory and not yet on the GPU; <see cref="Upload"/> needs the window.</summary>
    public sealed class DecodedPages : IDisposable
    {
        private Image[]? images;

        internal DecodedPages(UiAtlasIndex index, Image[] images)
        {
            Index = index;
            this.images = images;
        }

        public UiAtlasIndex Index { get; }

        /// <summary>Puts the pages on the GPU and frees the memory copies; null with an error line when one fails.</summary>
        public AtlasPictures? Upload()
        {
            var decoded = images ?? throw new ObjectDisposedException(nameof(DecodedPages));
            images = null;
            var pages = new Texture2D[decoded.Length];
            for (int i = 0; i < pages.Length; i++)
            {
                var tex = Raylib.LoadTextureFromImage(decoded[i]);
                if (tex.Id == 0)
                {
                    HostLog.Error($"The picture atlas page \"{UiAtlasIndex.Folder}/{Index.Pages[i]}\" cannot be put on the GPU");
                    for (int k = 0; k < i; k++) Raylib.UnloadTexture(pages[k]);
                    foreach (var image in decoded) Raylib.UnloadImage(image);
                    return null;
                }
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                pages[i] = tex;
            }
            foreach (var image in decoded) Raylib.UnloadImage(image);
            return new AtlasPictures(Index, pages);
        }

        public void Dispose()
        {
            if (images == null) return;
            foreach (var image in images) Raylib.UnloadImage(image);
            images = null;
        }
    }

    /// <summary>Draws what follows without colour until <see cref="Raylib.EndShaderMode"/>.</summary>
    public void BeginGrey() => Raylib.BeginShaderMode(grey);

    public bool Has(UiPicture pic) => !pic.IsPlaceholder && Index.TryGet(pic.Name, out _);

    /// <summary>The page texture and source rectangle of a picture.</summary>
    public bool TryGet(string name, out Texture2D page, out Rectangle source)
    {
        if (Index.TryGet(name, out var s))
        {
            page = pages[s.Page];
            source = new Rectangle(s.X, s.Y, s.Width, s.Height);
            return true;
        }
        page = default;
        source = default;
        return false;
    }

    /// <summary>Draws the picture into <paramref name="dest"/>; false when the atlas has no such picture.</summary>
    public bool Draw(UiPicture pic, Rectangle dest, Color tint, bool greyed, FillMethod fill = FillMethod.None, float amount = 1f,
        bool flipX = false, bool flipY = false, float rotation = 0, Vector2 origin = default)
    {
        if (pic.IsPlaceholder || !TryGet(pic.Name, out var page, out var src)) return false;
        if (dest.Width <= 0 || dest.Height <= 0) return true;
        if (greyed) BeginGrey();
        switch (fill)
        {
            case FillMethod.Horizontal:
                src.Width *= amount;
                dest.Width *= amount;
                break;
            case FillMethod.Vertical:
                // Bars and gauges fill from the bottom up.
                float cut = 1 - amount;
                src.Y += src.Height * cut;
                src.Height *= amount;
                dest.Y += dest.Height * cut;
                dest.Height *= amount;
                break;
            case FillMethod.Radial90:
            case FillMethod.Radial180:
            case FillMethod.Radial360:
                DrawRadial(page, src, dest, tint, fill == FillMethod.Radial90 ? 90 : fill == FillMethod.Radial180 ? 180 : 360, amount);
                if (greyed) Raylib.EndShaderMode();
                return true;
        }
        if (src.Width > 0 && src.Height > 0)
        {
            if (flipX) src.Width = -src.Width;
            if (flipY) src.Height = -src.Height;
            if (rotation == 0) Raylib.DrawTexturePro(page, src, dest, Vector2.Zero, 0, tint);
            else Raylib.DrawTexturePro(page, src, dest, origin, rotation, tint);
        }
        if (greyed) Raylib.EndShaderMode();
        return true;
    }

    /// <summary>A clockwise sweep from twelve o'clock: a fan of textured triangles out to the rectangle's edge.</summary>
    private static void DrawRadial(Texture2D page, Rectangle src, Rectangle dest, Color tint, float span, float amount)
    {
        float sweep = span * Math.Clamp(amount, 0, 1);
        if (sweep <= 0) return;
        int steps = Math.Max(2, (int)MathF.Ceiling(sweep / 5));
        var centre = new Vector2(dest.X + dest.Width / 2, dest.Y + dest.Height / 2);
        Vector2 Edge(float deg)
        {
            float a = (deg - 90) * MathF.PI / 180;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float tx = MathF.Abs(d.X) < 1e-5f ? float.MaxValue : dest.Width / 2 / MathF.Abs(d.X);
            float ty = MathF.Abs(d.Y) < 1e-5f ? float.MaxValue : dest.Height / 2 / MathF.Abs(d.Y);
            return centre + d * MathF.Min(tx, ty);
        }
        void Vertex(Vector2 p)
        {
            float u = (src.X + (p.X - dest.X) / dest.Width * src.Width) / page.Width;
            float v = (src.Y + (p.Y - dest.Y) / dest.Height * src.Height) / page.Height;
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(p.X, p.Y);
        }
        // Quads with their last corner doubled: beginning a batch of triangles would set the batch's texture back to the
        // blank one, and the fan would shade the picture's whole rectangle instead of its own shape.
        Rlgl.SetTexture(page.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i < steps; i++)
        {
            // Counter-clockwise on screen, as the batch culls the other winding.
            var from = Edge(sweep * i / steps);
            Vertex(centre);
            Vertex(Edge(sweep * (i + 1) / steps));
            Vertex(from);
            Vertex(from);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var p in pages) Raylib.UnloadTexture(p);
        Raylib.UnloadShader(grey);
    }
}
