/*
 * Switches an image between two sprite addresses, at once or after a delay of its own for each
 * direction.
 */
using Phalanx.Host.Canvas;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;
using HostTransform = Phalanx.Host.Scene.Transform;

namespace Phalanx.Game.Ui.Animations;

/// <summary>Puts the pressed or the normal picture on the target's image after its delay.</summary>
public sealed class Anim_NSwapImage : Component
{
    public float PressDelay;
    public float NoramlDelay;
    public string NormalSprite = "";
    public string PressSprite = "";
    public HostTransform? TargetTransform;

    protected override void OnWake() => TargetTransform ??= Transform;

    public void DoAnim() => Later(PressDelay, PressImage);
    public void RevertAnim() => Later(NoramlDelay, NormalImage);

    public void PressImage() => Put(PressSprite);
    public void NormalImage() => Put(NormalSprite);

    private void Later(float delay, Action call)
    {
        // Zero or less switches before the caller gets control back.
        if (delay > 0) Host.Tweens.DelayedCall(delay, call);
        else call();
    }

    private void Put(string sprite)
    {
        // The image is looked up when the call runs, after any delay, so a target changed
        // meanwhile is the one used. A target without a UiImage is passed over.
        if ((TargetTransform ?? Transform).SceneObject.GetComponent<Graphic>()?.Node is UiImage image) image.Url = sprite;
    }
}
