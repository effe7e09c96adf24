namespace Phalanx.Host.Presentation;

/// <summary>
/// One number per parameter name for the whole process, handed out on first use and never taken back, so that code
/// setting the same parameters every frame looks a name up once. Only names live here, no game's values.
/// </summary>
internal static class AnimatorParameterIds
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    private static string[] names = [];

    public static int Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (ids.TryGetValue(name, out var id)) return id;
            id = ids.Count;
            ids[name] = id;
            var grown = new string[id + 1];
            Array.Copy(names, grown, names.Length);
            grown[id] = name;
            Volatile.Write(ref names, grown);
            return id;
        }
    }

    /// <summary>Every name numbered so far, by number.</summary>
    public static string[] Names => Volatile.Read(ref names);

    public static string NameOf(int id)
    {
        var n = Names;
        if ((uint)id >= (uint)n.Length) throw new ArgumentOutOfRangeException(nameof(id), id, "No animator parameter has this number.");
        return n[id];
    }
}
