using Phalanx.Host.Platform;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Scenes;

/// <summary>Drives an animator's "state" and "movingatk" from the held movement keys and Space.</summary>
public sealed class TestAnimation : Component
{
    public Animator? anim;

    protected override void Tick()
    {
        if (anim == null) return;
        int state = KeyInput.Held(HostKey.W) || KeyInput.Held(HostKey.A) ? 1
            : KeyInput.Held(HostKey.S) ? 2
            : KeyInput.Held(HostKey.D) ? 1
            : 0;
        anim.SetInteger("state", state);
        anim.SetBool("movingatk", KeyInput.Held(HostKey.Space));
    }
}
