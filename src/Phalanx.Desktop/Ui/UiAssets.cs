using Phalanx.Host.Resources;

namespace Phalanx.Desktop.Ui;

/// <summary>
/// The font's glyphs and the picture atlas, read from disk and decoded without a window. Reading them takes
/// longer than opening the window, so the start-up reads them on a helper thread meanwhile
/// (<see cref="StartReading"/>) and the UI layer only puts them on the GPU.
/// </summary>
public sealed class UiAssets : IDisposable
{
    private FontAtlas? font;

    private UiAssets(FontAtlas font, AtlasPictures.DecodedPages? pictures)
    {
        this.font = font;
        Pictures = pictures;
    }

    /// <summary>The decoded pages, or null (with an error line) when the atlas cannot be read.</summary>
    public AtlasPictures.DecodedPages? Pictures { get; }

    /// <summary>Reads everything from <paramref name="source"/> on a helper thread. The source is passed in because
    /// the helper must not reach into the run that the window's thread is setting up.</summary>
    public static Task<UiAssets> StartReading(IResourceSource source) => Task.Run(() => Read(source));

    public static UiAssets Read(IResourceSource source)
    {
        var pictures = Task.Run(() => AtlasPictures.Decode(source));
        FontAtlas font;
        try
        {
            font = FontAtlas.BuildShippedFrom(source);
        }
        catch
        {
            pictures.ContinueWith(static t => t.Result?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
            throw;
        }
        try
        {
            return new UiAssets(font, pictures.GetAwaiter().GetResult());
        }
        catch
        {
            font.Dispose();
            throw;
        }
    }

    /// <summary>Hands the font over; the caller then owns it.</summary>
    public FontAtlas TakeFont()
    {
        var taken = font ?? throw new InvalidOperationException("The font was already taken.");
        font = null;
        return taken;
    }

    public void Dispose()
    {
        font?.Dispose();
        font = null;
        Pictures?.Dispose();
    }
}
