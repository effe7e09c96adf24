using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Scenes;

/// <summary>Runs a scene's last wiring at its start, once what the scene's other objects make at their start exists.</summary>
public sealed class SceneHook : Component
{
    public Action? Started;
    protected override void OnStart() => Started?.Invoke();
}
