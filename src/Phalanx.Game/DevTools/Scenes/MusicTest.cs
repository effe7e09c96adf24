using Phalanx.Game.Audio;
using Phalanx.Host.DevGui;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Scenes;

/// <summary>A "Play" button that plays a gun shot where it stands.</summary>
public sealed class MusicTest : Component
{
    protected override void OnDrawMenu()
    {
        if (Host.Gui.Button(new GuiRect(0, 0, 100, 100), "Play")) AudioMgr.PlayAt("HandGunShooting", Transform.Position);
    }
}
