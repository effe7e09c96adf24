using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Host.Platform;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Scenes;

/// <summary>Space gives the legion of the unit on this object buff 4007.</summary>
public sealed class BuffTester : Component
{
    protected override void Tick()
    {
        if (KeyInput.Pressed(HostKey.Space)) GetComponent<BattleActor>()?.Legion?.AddBuff(4007, 0, Vector3.Zero);
    }
}
