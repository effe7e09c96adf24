using Phalanx.Host.Diagnostics;

namespace Phalanx.Host.Ui;

/// <summary>
/// A UI package: components made by builders registered under their names, and pictures. A missing
/// component logs an error and yields a visible placeholder; a missing picture yields a generated one.
/// </summary>
public sealed class UiPackage
{
    private readonly Dictionary<string, Func<UiComponent>> builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UiPicture> pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UiPicture> placeholders = new(StringComparer.Ordinal);

    public UiPackage(string name) => Name = name;

    public string Name { get; }
    public IEnumerable<string> ComponentNames => builders.Keys;

    public UiPackage Register(string componentName, Func<UiComponent> builder)
    {
        builders[componentName] = builder;
        return this;
    }

    public bool HasComponent(string name) => builders.ContainsKey(name);

    public UiPackage AddPicture(string name, int width, int height, UiColor color)
    {
        pictures[name] = new UiPicture(name, width, height, color, false);
        return this;
    }

    public bool HasPicture(string name) => pictures.ContainsKey(name);

    /// <summary>The picture, or a placeholder of a colour derived from its name.</summary>
    public UiPicture GetPicture(string name)
    {
        if (pictures.TryGetValue(name, out var p)) return p;
        if (!placeholders.TryGetValue(name, out p)) placeholders[name] = p = UiPackages.Placeholder(name, $"{UiPackages.UrlPrefix}{Name}/{name}");
        return p;
    }

    /// <summary>A new object of the component, named after it.</summary>
    public UiComponent CreateObject(string name)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            HostLog.Error($"UI package {Name} has no component \"{name}\"");
            return new UiPlaceholder(name) { ComponentName = name };
        }
        var made = build();
        made.Name = name;
        made.ComponentName = name;
        return made;
    }
}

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

/// <summary>Toolkit-wide settings.</summary>
public static class UiConfig
{
    private sealed class State
    {
        public string? DefaultFont;
        public string? ButtonSound;
        public float ButtonSoundVolumeScale = 1f;
        public float TouchDragSensitivity = 10f;
    }

    private static readonly Scene.HostState<State> state = new();

    public static string? DefaultFont { get => state.Value.DefaultFont; set => state.Value.DefaultFont = value; }
    public static string? ButtonSound { get => state.Value.ButtonSound; set => state.Value.ButtonSound = value; }
    public static float ButtonSoundVolumeScale { get => state.Value.ButtonSoundVolumeScale; set => state.Value.ButtonSoundVolumeScale = value; }

    /// <summary>Distance in UI units a finger must move before a press becomes a drag or a scroll.</summary>
    public static float TouchDragSensitivity { get => state.Value.TouchDragSensitivity; set => state.Value.TouchDragSensitivity = value; }
}
