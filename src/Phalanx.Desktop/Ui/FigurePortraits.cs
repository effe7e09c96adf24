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
        public int WantWidth, WantHeight;
        public bool Rendered;
        public long Seen;
    }

    /// <summary>A portrait picture's figure, rendered once in a still pose at one size and shared by every loader
    /// that shows that picture at that size.</summary>
    private sealed class Still
    {
        public required FigureLook Look;
        public required bool Grey;
        public RenderTexture2D Target;
        public bool Rendered;
        public long Seen;
    }

    private readonly Dictionary<UiNode, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<UiNode> gone = new();
    private readonly Dictionary<(string Picture, int Width, int Height, bool Grey), Still> stills = new();
    private readonly List<(string, int, int, bool)> goneStills = new();
    // Looked up once per picture: the tables do not change while screens show.
    private readonly Dictionary<string, FigureLook?> portraitLooks = new(StringComparer.Ordinal);
    private FigureStudio? studio;
    private long frame;

    private static TemplateLibrary? kindsKnownTo;

    /// <summary>The figure of a name. Screens read the battle's templates, which the lobby shows before any battle
    /// has taught the library their kinds.</summary>
    private static FigureLook? Find(string url)
    {
        KnowKinds();
        return ScreenFigures.Find(url, TemplateLibrary.Current);
    }

    private static void KnowKinds()
    {
        var lib = TemplateLibrary.Current;
        if (ReferenceEquals(kindsKnownTo, lib)) return;
        BattleTemplateKinds.RegisterAll(lib);
        kindsKnownTo = lib;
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

    /// <summary>Number of textures held: one per model loader and one per portrait shown (tests check that closing
    /// a screen frees them).</summary>
    public int Count => entries.Count + stills.Count;

    /// <summary>Number of portrait renders held; loaders showing the same portrait at one size share one.</summary>
    public int PortraitCount => stills.Count;

    /// <summary>How many times a portrait was rendered: once for each new portrait and size, never per frame.</summary>
    public long PortraitRenders { get; private set; }

    /// <summary>
    /// Draws the figure of the character whose portrait <paramref name="picture"/> is, framed from the chest up, in
    /// <paramref name="r"/>. False when no character has that portrait or its render is not made yet (it is made after
    /// this frame's tree, see <see cref="RenderPending"/>): the caller draws the picture itself then.
    /// </summary>
    public bool DrawPortrait(string picture, Rectangle r, Color tint, bool grey)
    {
        if (r.Width < 1 || r.Height < 1) return false;
        if (!portraitLooks.TryGetValue(picture, out var look))
        {
            look = PortraitOf(picture);
            // Before the tables are read nothing is known yet, which is not the same as knowing there is no figure.
            if (look != null || Phalanx.Game.Config.TavManager.GetSingleton().CharacterTable != null) portraitLooks.Add(picture, look);
        }
        if (look == null) return false;
        var key = (picture, SideFor(r.Width), SideFor(r.Height), grey);
        if (!stills.TryGetValue(key, out var still))
        {
            // Its texture is made in RenderPending, after the tree, as a loader's is.
            still = new Still { Look = look, Grey = grey };
            stills.Add(key, still);
        }
        still.Seen = frame;
        if (!still.Rendered) return false;
        var src = new Rectangle(0, 0, still.Target.Texture.Width, -still.Target.Texture.Height);
        Raylib.DrawTexturePro(still.Target.Texture, src, r, System.Numerics.Vector2.Zero, 0f, tint);
        return true;
    }

    private static FigureLook? PortraitOf(string picture)
    {
        KnowKinds();
        return ScreenFigures.PortraitOf(picture, TemplateLibrary.Current);
    }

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
        if (w != e.WantWidth || h != e.WantHeight)
        {
            // Making a texture binds its framebuffer, which would send the rest of this frame's tree off the
            // screen's target; it is made in RenderPending, after the tree.
            (e.WantWidth, e.WantHeight) = (w, h);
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
            if (e.Width != e.WantWidth || e.Height != e.WantHeight) Resize(e);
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
        goneStills.Clear();
        foreach (var (key, still) in stills)
        {
            if (still.Seen != frame) { goneStills.Add(key); continue; }
            if (still.Rendered) continue;
            if (still.Target.Id == 0) still.Target = MakeTarget(key.Item2, key.Item3);
            studio ??= new FigureStudio();
            // A locked character's portrait stands grey, as its model does.
            studio.Render(still.Target, still.Look, still.Grey ? FigureMotion.Lock : FigureMotion.Idle, 0f, FigureStudio.DefaultTeam, bust: true);
            still.Rendered = true;
            PortraitRenders++;
            rendered = true;
        }
        foreach (var key in goneStills)
        {
            Free(stills[key]);
            stills.Remove(key);
        }
        frame++;
        return rendered;
    }

    private static void Resize(Entry e)
    {
        if (e.Width > 0) Raylib.UnloadRenderTexture(e.Target);
        e.Target = MakeTarget(e.WantWidth, e.WantHeight);
        (e.Width, e.Height) = (e.WantWidth, e.WantHeight);
    }

    private static RenderTexture2D MakeTarget(int width, int height)
    {
        // What the tree drew is still batched for the caller's target; it goes there before another framebuffer is bound.
        Rlgl.DrawRenderBatchActive();
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return target;
    }

    private static void Free(Still still)
    {
        if (still.Target.Id != 0) Raylib.UnloadRenderTexture(still.Target);
        still.Target = default;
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
        foreach (var still in stills.Values) Free(still);
        stills.Clear();
        studio?.Dispose();
        studio = null;
    }
}
