/*
 * On start, instantiates the template named by EmitterPrefab and raises the result half a unit
 * along Y; an empty name or null result places nothing.
 */
using System.Numerics;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;

namespace Phalanx.Game.DevTools;

/// <summary>Places one emitter object.</summary>
public sealed class TestMemoryPool : Component
{
    public string EmitterPrefab = "";

    protected override void OnStart()
    {
        var made = string.IsNullOrEmpty(EmitterPrefab) ? null : TemplateLibrary.Current.Instantiate(EmitterPrefab, Host);
        if (made != null) made.Transform.Position = new Vector3(0, 0.5f, 0);
    }
}
