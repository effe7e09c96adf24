/*
 * Drives a sprite's brightness from the local z of the animation's own transform. AddAnim puts
 * that z at StartValue and adds a tween towards EndValue; between OnAnim_Begin and OnAnim_Complete
 * each Tick turns the current z into the material's brightness value.
 */
using Phalanx.Host.Presentation;
using Phalanx.Host.Tweening;
using Phalanx.Game.Foundation.Actions;
using HostTransform = Phalanx.Host.Scene.Transform;

namespace Phalanx.Game.Ui.Animations;

/// <summary>Pulses the brightness of the target's sprite, carried by the own object's local z.</summary>
public sealed class Anim_SpriteBright : Anim_NBase
{
    public const string BrightProperty = "_Bright";

    public float StartValue;
    public float EndValue = 1f;
    public HostTransform? agentObject;
    public Renderer? targetSprite;
    public bool isRunning;

    public override TweenIdHelper.ETweenType TweenType => TweenIdHelper.ETweenType.ETT_FillAmount;

    protected override void OnWake()
    {
        base.OnWake();
        agentObject = Transform;
    }

    protected override void AddAnim(TweenSequence seq, HostTransform target, float duration, Ease ease)
    {
        targetSprite = target.SceneObject.GetComponent<Renderer>();
        if (agentObject == null) return;
        var carrier = agentObject;
        carrier.LocalPosition = carrier.LocalPosition with { Z = StartValue };
        Add(seq, Host.Tweens.To(() => carrier.LocalPosition.Z, z => carrier.LocalPosition = carrier.LocalPosition with { Z = z }, EndValue, duration), ease);
    }

    protected override void OnAnim_Begin()
    {
        base.OnAnim_Begin();
        isRunning = true;
    }

    protected override void OnAnim_Complete()
    {
        base.OnAnim_Complete();
        // Written once more while z holds the tween's last value, since Tick stops applying as
        // soon as isRunning is false.
        Apply();
        isRunning = false;
    }

    protected override void Tick()
    {
        if (isRunning) Apply();
    }

    private void Apply()
    {
        // z is kept within 0 to 1 and maps to a brightness of 1 to 4, so z 0.5 gives 2.5; without
        // a carrier the brightness is a plain 1.
        var z = agentObject == null ? 0f : Math.Clamp(agentObject.LocalPosition.Z, 0f, 1f);
        targetSprite?.SharedMaterial?.SetFloat(BrightProperty, agentObject == null ? 1f : 1f + 3f * z);
    }
}
