using System.Numerics;
using Phalanx.Host.Platform;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;

namespace Phalanx.Game.DevTools.Scenes;

/// <summary>Space makes a copy of its template at the world origin.</summary>
public sealed class CloneParticleSystem : Component
{
    /// <summary>Name of the object template to copy.</summary>
    public string go = "";

    protected override void Tick()
    {
        if (!KeyInput.Pressed(HostKey.Space) || string.IsNullOrEmpty(go)) return;
        var made = TemplateLibrary.Current.Instantiate(go, Host);
        if (made != null) made.Transform.Position = Vector3.Zero;
    }
}
