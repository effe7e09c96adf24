namespace Phalanx.Host.Scene;

/// <summary>A loaded scene: a named set of root objects that load and unload together.</summary>
public sealed class Scene
{
    // Roots in the order they joined. A battle's pools park and hand out thousands of roots, so joining and leaving
    // are O(1): each entry carries the stamp its object got when it joined, an entry whose object left (or left and
    // came back, taking a new stamp and a new place at the end) is stale, and the list drops stale entries when it
    // is read or when they outnumber the live ones.
    private readonly List<(SceneObject Obj, int Stamp)> entries = new();
    private readonly List<SceneObject> roots = new();
    private bool rootsStale;
    private int staleEntries;
    private static int nextStamp;

    internal Scene(SceneHost host, string name)
    {
        Host = host;
        Name = name;
    }

    public SceneHost Host { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<SceneObject> Roots
    {
        get
        {
            if (rootsStale)
            {
                Compact();
                roots.Clear();
                foreach (var e in entries) roots.Add(e.Obj);
                rootsStale = false;
            }
            return roots;
        }
    }

    /// <summary>Depth-first search of this scene for an object by name.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in Roots)
        {
            if (r.Name == name && !r.IsDestroyed) return r;
            var d = r.Transform.FindDeep(name);
            if (d != null) return d.SceneObject;
        }
        return null;
    }

    internal void AddRoot(SceneObject obj)
    {
        obj.Scene = this;
        if (obj.RootOf == this) return;
        obj.RootOf?.RemoveRoot(obj);
        obj.RootOf = this;
        obj.RootStamp = Interlocked.Increment(ref nextStamp);
        entries.Add((obj, obj.RootStamp));
        rootsStale = true;
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (obj.RootOf != this) return;
        obj.RootOf = null;
        rootsStale = true;
        if (++staleEntries > 64 && staleEntries * 2 > entries.Count) Compact();
    }

    /// <summary>Room for <paramref name="count"/> roots to join and leave without growing the lists: a battle's pools
    /// park and hand out thousands of them while it plays.</summary>
    public void ReserveRoots(int count)
    {
        // Entries of roots that left stay until they outnumber the live ones.
        entries.EnsureCapacity(2 * count + 66);
        roots.EnsureCapacity(count);
    }

    internal int RootIndex(SceneObject obj) => obj.RootOf == this ? ((List<SceneObject>)Roots).IndexOf(obj) : -1;

    private bool Live((SceneObject Obj, int Stamp) e) => e.Obj.RootOf == this && e.Obj.RootStamp == e.Stamp;

    private void Compact()
    {
        if (staleEntries == 0) return;
        int kept = 0;
        for (int i = 0; i < entries.Count; i++)
            if (Live(entries[i])) entries[kept++] = entries[i];
        entries.RemoveRange(kept, entries.Count - kept);
        staleEntries = 0;
    }
}
