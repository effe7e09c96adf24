/*
 * Gives material swaps their timing and target: DoAnim and RevertAnim pass the subclass's
 * ChangeMaterial and RevertMaterial to Later.
 */
using Phalanx.Host.Canvas;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;
using HostTransform = Phalanx.Host.Scene.Transform;

namespace Phalanx.Game.Ui.Animations;

/// <summary>Base of the material swaps: a delayed change and revert on the target.</summary>
public abstract class Anim_MaterialSwap : Component
{
    public float ChangeDelay;
    public float RevertDelay;
    public HostTransform? TargetTransform;

    protected override void OnWake() => TargetTransform ??= Transform;

    public void DoAnim() => Later(ChangeDelay, ChangeMaterial);
    public void RevertAnim() => Later(RevertDelay, RevertMaterial);

    public abstract void ChangeMaterial();
    public abstract void RevertMaterial();

    /// <summary>
    /// Falls back to the own transform, so it also works while TargetTransform is unset.
    /// </summary>
    protected HostTransform Target => TargetTransform ?? Transform;

    private void Later(float delay, Action call)
    {
        // A zero or negative delay runs the call before DoAnim or RevertAnim returns.
        if (delay > 0) Host.Tweens.DelayedCall(delay, call);
        else call();
    }

    protected static bool IsImage(Graphic g) => g.Node is UiImage or UiLoader;
}
