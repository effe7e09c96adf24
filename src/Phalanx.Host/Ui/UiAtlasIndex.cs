using System.Text.Json;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Resources;

namespace Phalanx.Host.Ui;

/// <summary>
/// The index of the compiled picture atlas: which pictures exist, their sizes and where they lie. The UI
/// package learns its pictures from it (headless too, so layouts and tests see real sizes); the desktop
/// draws from the same index.
/// </summary>
public sealed class UiAtlasIndex
{
    /// <summary>The index resource, beside the pages "UIRes/Atlas/page0", "page1", ...</summary>
    public const string ResourceName = "UIRes/Atlas/index";
    public const string Folder = "UIRes/Atlas";

    public UiAtlasIndex(string package, IReadOnlyList<string> pages, IReadOnlyList<AtlasSlot> slots)
    {
        Package = package;
        Pages = pages;
        Slots = slots;
        foreach (var s in slots) byName[s.Name] = s;
    }

    private readonly Dictionary<string, AtlasSlot> byName = new(StringComparer.Ordinal);

    /// <summary>The package whose pictures have plain names; names holding '/' are resource paths.</summary>
    public string Package { get; }
    public IReadOnlyList<string> Pages { get; }
    public IReadOnlyList<AtlasSlot> Slots { get; }

    public bool TryGet(string name, out AtlasSlot slot) => byName.TryGetValue(name, out slot);

    /// <summary>Reads the index; a damaged one throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static UiAtlasIndex Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var package = root.GetProperty("package").GetString() ?? throw new InvalidDataException("the atlas index names no package");
            var pages = root.GetProperty("pages").EnumerateArray().Select(p => p.GetString() ?? "").ToList();
            var slots = new List<AtlasSlot>();
            foreach (var e in root.GetProperty("pictures").EnumerateArray())
            {
                var s = new AtlasSlot(e.GetProperty("name").GetString() ?? "", e.GetProperty("page").GetInt32(),
                    e.GetProperty("x").GetInt32(), e.GetProperty("y").GetInt32(), e.GetProperty("w").GetInt32(), e.GetProperty("h").GetInt32());
                if (s.Name.Length == 0 || s.Page < 0 || s.Page >= pages.Count || s.Width <= 0 || s.Height <= 0 || s.X < 0 || s.Y < 0)
                    throw new InvalidDataException($"the atlas index holds a bad picture entry \"{s.Name}\"");
                slots.Add(s);
            }
            return new UiAtlasIndex(package, pages, slots);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException($"the atlas index cannot be read: {e.Message}", e);
        }
    }

    /// <summary>The shipped index, or null with an error line when it is missing or damaged.</summary>
    public static UiAtlasIndex? LoadShipped(IResourceSource? source = null)
    {
        var asset = (source ?? ResourceStore.Current).Load(ResourceName);
        if (asset == null)
        {
            HostLog.Error($"The picture atlas index \"{ResourceName}\" is missing: every picture is drawn as a placeholder");
            return null;
        }
        try { return Parse(asset.Text); }
        catch (InvalidDataException e)
        {
            HostLog.Error($"{ResourceName}: {e.Message}");
            return null;
        }
    }

    /// <summary>Hands every picture to its package, or to the resource pictures when its name is a path.</summary>
    public void Install(UiPackage package)
    {
        foreach (var s in Slots)
        {
            if (s.Name.Contains('/')) UiPackages.AddResourcePicture(s.Name, s.Width, s.Height);
            else package.AddPicture(s.Name, s.Width, s.Height, UiColor.White);
        }
    }
}
