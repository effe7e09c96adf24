using Raylib_cs;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// One pass of the frame's drawing on the design canvas, in design units (720x1440). The loop calls the layers in
/// ascending <see cref="Order"/>: the world first, the UI over it, overlays last.
/// </summary>
public interface IRenderLayer
{
    int Order { get; }
    void Draw(RenderFrame frame);
}

/// <summary>What a layer knows of the frame it draws into.</summary>
public sealed class RenderFrame
{
    public int DesignWidth => Letterbox.DesignWidth;
    public int DesignHeight => Letterbox.DesignHeight;

    /// <summary>Where the canvas sits in the window.</summary>
    public Letterbox Letterbox { get; internal set; }

    public long FrameCount { get; internal set; }

    /// <summary>The texture the layers draw into, when they draw into one; a layer that renders into a texture of its
    /// own opens this one again afterwards with <see cref="ResumeTarget"/>.</summary>
    public RenderTexture2D? Target { get; internal set; }

    /// <summary>Opens the frame's target again after a layer drew into a texture of its own.</summary>
    public void ResumeTarget()
    {
        if (Target is { } t) Raylib.BeginTextureMode(t);
    }
}

/// <summary>Well-known layer orders; later renderers slot in between.</summary>
public static class RenderOrder
{
    public const int World = 0;
    public const int Ui = 100;
    public const int Overlay = 200;
}

/// <summary>The ordered set of render layers; stable for equal orders (first added draws first).</summary>
public sealed class RenderLayers
{
    private readonly List<IRenderLayer> layers = new();
    // What a frame draws: a copy taken when the set changes, so a layer may add or remove layers while drawing.
    private IRenderLayer[] drawing = Array.Empty<IRenderLayer>();

    public IReadOnlyList<IRenderLayer> All => layers;

    public void Add(IRenderLayer layer)
    {
        int i = layers.Count;
        while (i > 0 && layers[i - 1].Order > layer.Order) i--;
        layers.Insert(i, layer);
        drawing = layers.ToArray();
    }

    public bool Remove(IRenderLayer layer)
    {
        var removed = layers.Remove(layer);
        if (removed) drawing = layers.ToArray();
        return removed;
    }

    public void DrawAll(RenderFrame frame)
    {
        foreach (var l in drawing) l.Draw(frame);
    }
}

/// <summary>Colours of the start screen, shared with the window test that looks for them.</summary>
public static class StartScreenLook
{
    public static readonly Color Background = new(18, 24, 38, 255);
    public static readonly Color Bars = new(0, 0, 0, 255);
    public static readonly Color Title = new(242, 201, 76, 255);
    public static readonly Color Line = new(214, 222, 235, 255);

    /// <summary>The game's name, the same in every language.</summary>
    public const string TitleText = "PHALANX";

    /// <summary>The language text of the line under the title.</summary>
    public const int LineTextId = 119006;
    /// <summary>The atlas picture laid over the whole canvas behind the title.</summary>
    public const string Backdrop = "loading_bg";

    public const int TitleSize = 120;
    public const int LineSize = 36;
    public const int TitleY = 560;
    public const int LineY = 740;
}

/// <summary>The loading screen's backdrop: its picture, then title and line of text, under the loading screen's own
/// texts, in the UI's font (there is no text at all without it: the built-in pixel font lacks the game's glyphs).</summary>
public sealed class StartScreenLayer : IRenderLayer
{
    private string? line;
    private bool missingTold;

    public int Order => RenderOrder.Ui;

    /// <summary>Drawn while this says so (always when unset).</summary>
    public Func<bool>? IsShown { get; init; }

    public Font? Font { get; init; }

    /// <summary>The picture atlas the backdrop comes from; without one the canvas is plain.</summary>
    public Ui.AtlasPictures? Pictures { get; init; }

    /// <summary>The line under the title in the player's language; read from the shipped table, because the start
    /// screen shows before the game has loaded its tables.</summary>
    public string Line => line ??= LineIn(Phalanx.Game.Config.CommonData.Instance.Language);

    public static string LineIn(Phalanx.Game.Config.ELanguageType language)
    {
        var row = Ui.FontAtlas.ShippedLanguageTable()?.GetDataByID(StartScreenLook.LineTextId);
        if (row == null) return "";
        return language == Phalanx.Game.Config.ELanguageType.CHN ? row.Chinese : row.English;
    }

    public void Draw(RenderFrame frame)
    {
        if (IsShown != null && !IsShown()) return;
        Raylib.DrawRectangle(0, 0, frame.DesignWidth, frame.DesignHeight, StartScreenLook.Background);
        if (Pictures != null)
        {
            if (Pictures.TryGet(StartScreenLook.Backdrop, out var page, out var src))
                Raylib.DrawTexturePro(page, src, new Rectangle(0, 0, frame.DesignWidth, frame.DesignHeight), System.Numerics.Vector2.Zero, 0, Color.White);
            else if (!missingTold)
            {
                missingTold = true;
                Phalanx.Host.Diagnostics.HostLog.Error($"No picture \"{StartScreenLook.Backdrop}\" for the loading screen: drawn plain");
            }
        }
        if (Font is not { } font) return;
        Centered(font, StartScreenLook.TitleText, StartScreenLook.TitleY, StartScreenLook.TitleSize, StartScreenLook.Title);
        Centered(font, Line, StartScreenLook.LineY, StartScreenLook.LineSize, StartScreenLook.Line);
    }

    private static void Centered(Font font, string text, int y, int size, Color color)
    {
        var w = Raylib.MeasureTextEx(font, text, size, 0).X;
        Raylib.DrawTextEx(font, text, new System.Numerics.Vector2(MathF.Round((Letterbox.DesignWidth - w) / 2), y), size, 0, color);
    }
}
