/*
 * Finds resources by name without extension and reads their bytes from disk anew on each call.
 * Load goes through FindFile; FindFile and LoadAll both pass their argument to Resolve, which
 * turns a relative name into a full path or null. That null travels out as the answer, the same as
 * for an absent file or folder.
 */
namespace Phalanx.Host.Resources;

/// <summary>Resources as files under one root folder, by default the folder of the running program.</summary>
public sealed class FileResourceSource : IResourceSource
{
    public FileResourceSource(string root) { Root = Path.GetFullPath(root); }

    public string Root { get; }

    public IReadOnlyList<TextAsset>? LoadAll(string folder)
    {
        var dir = Resolve(folder);
        if (dir == null || !Directory.Exists(dir)) return null;
        var files = Directory.GetFiles(dir);
        // Directory.GetFiles guarantees no order, so the ordinal sort makes the result repeatable.
        Array.Sort(files, StringComparer.Ordinal);
        var list = new List<TextAsset>(files.Length);
        foreach (var f in files) list.Add(new TextAsset(Path.GetFileNameWithoutExtension(f), File.ReadAllBytes(f)));
        return list;
    }

    public TextAsset? Load(string name)
    {
        var file = FindFile(name);
        return file == null ? null : new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
    }

    public string? FindFile(string name)
    {
        var full = Resolve(name);
        if (full == null) return null;
        var dir = Path.GetDirectoryName(full);
        var stem = Path.GetFileName(full);
        if (dir == null || !Directory.Exists(dir) || stem.Length == 0) return null;
        // Extensions are dropped before comparing, so the stem a matches both a.ttf and a.txt;
        // ordinal order then picks a.ttf.
        var matches = Directory.GetFiles(dir)
            .Where(f => Path.GetFileNameWithoutExtension(f) == stem)
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        return matches.Count > 0 ? matches[0] : null;
    }

    /// <summary>Resource names come from code and data, so a name that would climb out of the root is refused.</summary>
    private string? Resolve(string name)
    {
        if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name)) return null;
        var parts = name.Split('/', '\\');
        // Whole segments are compared, so a..b passes while a/../b gives null.
        if (parts.Any(p => p == ".." || p == ".")) return null;
        var full = Path.GetFullPath(Path.Combine(Root, Path.Combine(parts)));
        return full.StartsWith(Root, StringComparison.Ordinal) ? full : null;
    }
}
