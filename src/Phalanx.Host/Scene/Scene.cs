namespace Phalanx.Host.Scene;

/// <summary>A loaded scene: a named set of root objects that load and unload together.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(SceneHost host, string name)
    {
        Host = host;
        Name = name;
    }

    public SceneHost Host { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Depth-first search of this scene for an object by name.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in roots)
        {
            if (r.Name == name && !r.IsDestroyed) return r;
            var d = r.Transform.FindDeep(name);
            if (d != null) return d.SceneObject;
        }
        return null;
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
        obj.Scene = this;
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal int RootIndex(SceneObject obj) => roots.IndexOf(obj);
}
