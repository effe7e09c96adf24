using Phalanx.Game.Audio;
using Phalanx.Host.Platform;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Scenes;

// Small components the developers drop into test scenes to try one engine or game feature at a key press.
// They report through the host log, the scene view's lines, or straight into the scene.

/// <summary>Space plays a shot sound where it stands.</summary>
public sealed class SoundTest : Component
{
    protected override void Tick()
    {
        if (KeyInput.Pressed(HostKey.Space)) AudioMgr.PlayAt("Char2_NormalShooting", Transform.Position);
    }
}
