using System.Globalization;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Platform;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Scenes;

/// <summary>Space freezes the host's time and frees it again; every frame logs the time scale.</summary>
public sealed class ColliderTester : Component
{
    protected override void Tick()
    {
        if (KeyInput.Pressed(HostKey.Space)) Host.Clock.TimeScale = Host.Clock.TimeScale == 1f ? 0f : 1f;
        HostLog.Info("======" + Host.Clock.TimeScale.ToString(CultureInfo.InvariantCulture));
    }
}
