using Phalanx.Host.Diagnostics;

namespace Phalanx.Host.Ui;

/// <summary>The loaded UI packages, and the reading of "ui://Package/Name" addresses.</summary>
public static class UiPackages
{
    public const string UrlPrefix = "ui://";
    private sealed class State
    {
        public readonly List<UiPackage> Packages = new();
        public readonly Dictionary<string, UiPicture> ResourcePictures = new(StringComparer.Ordinal);
        public readonly Dictionary<string, UiPicture> LoosePlaceholders = new(StringComparer.Ordinal);
        public readonly List<string> ElsewhereDrawnFolders = new();
        public bool PlaceholdersAllowed;
    }

    private static readonly Scene.HostState<State> state = new();

    private static List<UiPackage> Loaded => state.Value.Packages;

    /// <summary>
    /// Developer scenes may show pictures nobody drew; everywhere else a placeholder is a defect and
    /// logs an error line once per name.
    /// </summary>
    public static bool PlaceholdersAllowed
    {
        get => state.Value.PlaceholdersAllowed;
        set => state.Value.PlaceholdersAllowed = value;
    }

    public static IReadOnlyList<UiPackage> All => Loaded;

    public static UiPackage AddPackage(UiPackage package)
    {
        Loaded.RemoveAll(p => p.Name == package.Name);
        Loaded.Add(package);
        return package;
    }

    public static UiPackage? GetByName(string name) => Loaded.FirstOrDefault(p => p.Name == name);

    public static void RemovePackage(string name) => Loaded.RemoveAll(p => p.Name == name);

    public static void RemoveAll()
    {
        var s = state.Value;
        s.Packages.Clear();
        s.ResourcePictures.Clear();
        s.LoosePlaceholders.Clear();
        s.PlaceholdersAllowed = false;
        s.ElsewhereDrawnFolders.Clear();
    }

    /// <summary>
    /// Resource folders whose addresses a loader may hold that are not pictures (models, effects): they are
    /// drawn by their own renderers, never as placeholders.
    /// </summary>
    public static List<string> ElsewhereDrawnFolders => state.Value.ElsewhereDrawnFolders;

    /// <summary>No address, or a package address without a name ("ui://KX/" and an empty icon field): nothing to show.</summary>
    public static bool NamesNothing([System.Diagnostics.CodeAnalysis.NotNullWhen(false)] string? url) => string.IsNullOrEmpty(url) || url.EndsWith('/');

    public static bool IsDrawnElsewhere(string url)
    {
        foreach (var folder in ElsewhereDrawnFolders)
            if (url.StartsWith(folder, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>A picture addressed by its resource path ("UIRes/Map/bg_map1") rather than by package.</summary>
    public static void AddResourcePicture(string path, int width, int height) =>
        state.Value.ResourcePictures[path] = new UiPicture(path, width, height, UiColor.White, false);

    public static UiComponent CreateObject(string packageName, string componentName)
    {
        var pkg = GetByName(packageName);
        if (pkg != null) return pkg.CreateObject(componentName);
        HostLog.Error($"UI package \"{packageName}\" is not loaded (component \"{componentName}\")");
        return new UiPlaceholder(componentName) { ComponentName = componentName };
    }

    /// <summary>"ui://KX/Name" → package KX, Name; a bare name goes to the first package.</summary>
    public static bool TryParseUrl(string url, out UiPackage? package, out string name)
    {
        package = null;
        name = url;
        if (url.StartsWith(UrlPrefix, StringComparison.Ordinal))
        {
            var rest = url[UrlPrefix.Length..];
            int slash = rest.IndexOf('/');
            if (slash <= 0) return false;
            package = GetByName(rest[..slash]);
            name = rest[(slash + 1)..];
            return true;
        }
        if (url.Contains('/')) return false;
        package = Loaded.Count > 0 ? Loaded[0] : null;
        return true;
    }

    public static string NormalizeUrl(string url)
    {
        if (url.StartsWith(UrlPrefix, StringComparison.Ordinal) || Loaded.Count == 0 || url.Contains('/')) return url;
        return UrlPrefix + Loaded[0].Name + "/" + url;
    }

    /// <summary>A new object of the component at the address.</summary>
    public static UiComponent CreateObjectFromUrl(string url)
    {
        if (TryParseUrl(url, out var pkg, out var name) && pkg != null) return pkg.CreateObject(name);
        HostLog.Error($"No UI component at \"{url}\"");
        return new UiPlaceholder(url) { ComponentName = url };
    }

    /// <summary>The picture at the address; pictures that exist nowhere become generated placeholders.</summary>
    public static UiPicture ResolvePicture(string url)
    {
        if (TryParseUrl(url, out var pkg, out var name) && pkg != null) return pkg.GetPicture(name);
        var s = state.Value;
        if (s.ResourcePictures.TryGetValue(url, out var p)) return p;
        if (!s.LoosePlaceholders.TryGetValue(url, out p)) s.LoosePlaceholders[url] = p = Placeholder(url, url);
        return p;
    }

    internal static UiPicture Placeholder(string name, string address)
    {
        if (!PlaceholdersAllowed) HostLog.Error($"No picture \"{address}\": drawn as a placeholder");
        // A stable colour per name, so two different missing pictures look different.
        uint h = 2166136261;
        foreach (var ch in name) h = (h ^ ch) * 16777619;
        var c = new UiColor((byte)(80 + (h & 0x7F)), (byte)(80 + ((h >> 8) & 0x7F)), (byte)(80 + ((h >> 16) & 0x7F)));
        return new UiPicture(name, 64, 64, c, true);
    }
}
