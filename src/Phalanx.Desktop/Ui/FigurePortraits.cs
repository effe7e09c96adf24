using Phalanx.Desktop.Rendering.Figures;
using Phalanx.Game.Battle.Figures;
using Phalanx.Game.Battle.Templates;
using Phalanx.Host.Templates;
using Phalanx.Host.Ui;
using Raylib_cs;

namespace Phalanx.Desktop.Ui;

/// <summary>
/// The models screens show by name ("SkelAnim/Hero_101" in a loader): each loader gets its own render texture of
/// the 3D figure, drawn in place of a picture. A still pose is rendered once; a playing motion is rendered again
/// each frame into the same texture. A loader that was not drawn in a frame (its screen closed or hid it) gives its
/// texture back.
/// </summary>
public sealed class FigurePortraits : IDisposable
{
    // Sizes step by this many pixels, so a loader tweening its scale does not make a texture every frame.
    private const int SizeStep = 32;
    private const int MaxSide = 1024;

    private sealed class Entry
    {
        public string Url = "";
        public FigureLook? Look;
        public FigureMotion Motion;
        public double Started;
        public RenderTexture2D Target;
        public int Width, Height;
        public bool Rendered;
        public long Seen;
    }

    private readonly Dictionary<UiNode, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<UiNode> gone = new();
    private FigureStudio? studio;
    private long frame;

    private static TemplateLibrary? kindsKnownTo;

    /// <summary>The figure of a name. Screens read the battle's templates, which the lobby shows before any battle
    /// has taught the library their kinds.</summary>
    private static FigureLook? Find(string url)
    {
        var lib = TemplateLibrary.Current;
        if (!ReferenceEquals(kindsKnownTo, lib))
        {
            BattleTemplateKinds.RegisterAll(lib);
            kindsKnownTo = lib;
        }
        return ScreenFigures.Find(url, lib);
    }

    /// <summary>Loader addresses that name a figure rather than a picture.</summary>
    public static bool IsModel(string? url) => url != null && url.StartsWith(ScreenFigures.UrlPrefix, StringComparison.Ordinal);

    /// <summary>The motion a screen's animation name plays: "Lock" stands grey and still, "Unlock" hops, anything
    /// else (the screens say "idle") idles.</summary>
    public static FigureMotion MotionOf(string? animation) => animation switch
    {
        not null when animation.Equals("Lock", StringComparison.OrdinalIgnoreCase) => FigureMotion.Lock,
        not null when animation.Equals("Unlock", StringComparison.OrdinalIgnoreCase) => FigureMotion.Unlock,
        _ => FigureMotion.Idle,
    };

    /// <summary>The texture side for a drawn length: whole steps, at least one step, at most <see cref="MaxSide"/>.</summary>
    public static int SideFor(float length) =>
        Math.Clamp((int)MathF.Ceiling(MathF.Max(length, 1f) / SizeStep) * SizeStep, SizeStep, MaxSide);

    /// <summary>Number of loaders holding a texture (tests check that closing a screen frees them).</summary>
    public int Count => entries.Count;

    /// <summary>Draws the loader's figure in <paramref name="r"/> as last rendered, and notes what it shows now for
    /// <see cref="RenderPending"/>. Nothing shows before the first render, nor for a name no figure has.</summary>
    public void Draw(UiNode loader, string url, string? animation, Rectangle r, Color tint, double time)
    {
        if (r.Width < 1 || r.Height < 1) return;
        if (!entries.TryGetValue(loader, out var e))
        {
            e = new Entry();
            entries.Add(loader, e);
        }
        e.Seen = frame;
        if (!ReferenceEquals(e.Url, url) && e.Url != url)
        {
            e.Url = url;
            e.Look = Find(url);
            e.Rendered = false;
            e.Started = time;
        }
        var motion = MotionOf(animation);
        if (motion != e.Motion)
        {
            e.Motion = motion;
            e.Rendered = false;
            e.Started = time;
        }
        int w = SideFor(r.Width), h = SideFor(r.Height);
        if (w != e.Width || h != e.Height)
        {
            if (e.Width > 0) Raylib.UnloadRenderTexture(e.Target);
            e.Target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(e.Target.Texture, TextureFilter.Bilinear);
            (e.Width, e.Height) = (w, h);
            e.Rendered = false;
        }
        if (!e.Rendered || e.Look == null) return;
        // Render textures are stored upside down; a negative source height flips them back.
        var src = new Rectangle(0, 0, e.Width, -e.Height);
        Raylib.DrawTexturePro(e.Target.Texture, src, r, System.Numerics.Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// After the tree is drawn: frees the textures of loaders that were not drawn, and renders those whose figure,
    /// motion or size changed or whose motion plays. Leaves the GL target on the default framebuffer when it rendered
    /// anything; returns whether it did, so the caller can go back to its own target.
    /// </summary>
    public bool RenderPending(double time)
    {
        bool rendered = false;
        gone.Clear();
        foreach (var (node, e) in entries)
        {
            if (e.Seen != frame) { gone.Add(node); continue; }
            if (e.Look == null || (e.Rendered && e.Motion == FigureMotion.Lock)) continue;
            studio ??= new FigureStudio();
            studio.Render(e.Target, e.Look, e.Motion, (float)(time - e.Started), FigureStudio.DefaultTeam);
            e.Rendered = true;
            rendered = true;
        }
        foreach (var node in gone)
        {
            Free(entries[node]);
            entries.Remove(node);
        }
        frame++;
        return rendered;
    }

    private static void Free(Entry e)
    {
        if (e.Width > 0) Raylib.UnloadRenderTexture(e.Target);
        e.Width = e.Height = 0;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Free(e);
        entries.Clear();
        studio?.Dispose();
        studio = null;
    }
}
