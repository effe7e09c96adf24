using Phalanx.Host.Scene;

namespace Phalanx.Desktop.Rendering.World;

/// <summary>
/// Follows a host's components as they are made and destroyed, beginning with those already there, until disposed:
/// drawers keep their lists and tables from it instead of searching the scene each frame.
/// </summary>
public sealed class ComponentWatch : IDisposable
{
    private readonly SceneHost host;
    private readonly Action<Component> added, removed;

    public ComponentWatch(SceneHost host, Action<Component> added, Action<Component> removed)
    {
        this.host = host;
        this.added = added;
        this.removed = removed;
        host.ComponentAdded += added;
        host.ComponentRemoved += removed;
        host.ForEachComponent(added);
    }

    public void Dispose()
    {
        host.ComponentAdded -= added;
        host.ComponentRemoved -= removed;
    }
}
