/*
 * Waits out a delay, then asks for vibration on each tick until VibrateTime is used up; enabling
 * starts both timers again.
 */
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>Makes the handset vibrate for a while after a delay, for effects that carry it.</summary>
public sealed class HandHeldVibrateEvent : Component
{
    public float VibrateTime = 0.75f;
    public float DelayTime;
    public float mDelayTimer;
    public float mVibrateTimer;
    public bool mEnd;

    protected override void OnEnabled()
    {
        mEnd = false;
        mDelayTimer = 0;
        mVibrateTimer = 0;
    }

    protected override void Tick()
    {
        if (mEnd) return;
        mDelayTimer += CommonDefine.DeltaTime;
        if (mDelayTimer <= DelayTime) return;
        // The tick that passes the delay already counts here: with no delay and ticks of 0.5 s,
        // the first vibrates and the second, at 1.0 > 0.75, ends it.
        mVibrateTimer += CommonDefine.DeltaTime;
        if (mVibrateTimer > VibrateTime)
        {
            mEnd = true;
            return;
        }
        if (Phalanx.Game.Audio.SOUNDSETTING.VIBRATE_ENABLE) Phalanx.Host.Audio.Vibrator.Current.Vibrate();
    }
}
