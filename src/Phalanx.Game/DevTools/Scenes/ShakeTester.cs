using Phalanx.Game.Foundation;
using Phalanx.Host.Platform;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Scenes;

/// <summary>Space shakes the camera through the event bus.</summary>
public sealed class ShakeTester : Component
{
    protected override void Tick()
    {
        // Without payload, as the tester always raised it: the camera listens only to the kind with one.
        if (KeyInput.Pressed(HostKey.Space)) EventHelper.Inst.On(GameEvents.ShakeCamera.Name);
    }
}
