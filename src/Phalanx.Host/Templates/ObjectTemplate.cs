using Phalanx.Host.Scene;
using HostScene = Phalanx.Host.Scene.Scene;

namespace Phalanx.Host.Templates;

/// <summary>
/// A named template, parsed and checked once when it is loaded. Every <see cref="Instantiate"/> builds a fresh
/// tree from the parsed record: nothing is cloned from a live object, so no copy shares state with another.
/// </summary>
public abstract class ObjectTemplate
{
    protected ObjectTemplate(string name, string kind)
    {
        Name = name;
        Kind = kind;
    }

    public string Name { get; }
    public string Kind { get; }

    /// <summary>Where it was loaded from (folder and name), for error lines; empty when added from code.</summary>
    public string Path { get; internal set; } = "";

    /// <summary>Builds the tree's objects and components. The caller has wakes deferred.</summary>
    protected abstract SceneObject Build(SceneHost host, Transform? parent, HostScene? scene);

    /// <summary>A new copy under <paramref name="parent"/> (or a root of <paramref name="scene"/>, by default the
    /// active scene). Its components wake once the whole tree exists.</summary>
    public SceneObject Instantiate(SceneHost host, Transform? parent = null, HostScene? scene = null)
    {
        using (host.DeferWakes()) return Build(host, parent, scene);
    }
}
