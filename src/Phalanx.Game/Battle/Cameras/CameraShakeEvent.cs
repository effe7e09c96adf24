/*
 * Counts DelayTimer down from each enabling, then raises ShakeCamera once, which CameraFollowXZ
 * answers by shaking; mEnd blocks repeats.
 */
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle.Cameras;

/// <summary>Asks the battle camera for one shake, a delay after the effect is shown.</summary>
public sealed class CameraShakeEvent : Component
{
    public float ShakeTime = 0.75f;
    public float ShakeStrength = 2f;
    public float DelayTimer = 2f;
    public float mDelayTimer;
    public bool mEnd;

    protected override void OnEnabled()
    {
        // Reset on enabling rather than on start, so an effect shown again also shakes again.
        mDelayTimer = 0f;
        mEnd = false;
    }

    protected override void Tick()
    {
        if (mEnd) return;
        mDelayTimer += CommonDefine.DeltaTime;
        if (mDelayTimer < DelayTimer) return;
        mEnd = true;
        GameEvents.ShakeCamera.Raise(ShakeTime, ShakeStrength);
    }
}
