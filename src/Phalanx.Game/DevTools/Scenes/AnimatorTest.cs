using Phalanx.Host.Platform;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Scenes;

/// <summary>W, S, A, D walk the animator in the children at 0, 180, 270 or 90 degrees; Space plays state 5.</summary>
public sealed class AnimatorTest : Component
{
    public Animator? mAnim;

    private static readonly (HostKey Key, float Angle)[] Walks = { (HostKey.W, 0f), (HostKey.S, 180f), (HostKey.A, 270f), (HostKey.D, 90f) };

    protected override void OnStart() => mAnim = SceneObject.GetComponentInChildren<Animator>();

    protected override void Tick()
    {
        if (mAnim == null) return;
        foreach (var (key, angle) in Walks)
        {
            if (!KeyInput.Pressed(key)) continue;
            mAnim.SetInteger("state", 1);
            mAnim.SetFloat("angle", angle);
        }
        if (KeyInput.Pressed(HostKey.Space)) mAnim.SetInteger("state", 5);
    }
}
