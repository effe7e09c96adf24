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
