/*
 * Sends a pooled object back to the battle pool without help from its user. TP picks the path: VFX
 * replays its particles on enable and returns when they stop, while TEMPLATE counts DelayFix
 * seconds in Tick.
 */
using CommonDefine = Phalanx.Game.Foundation.Time.CommonDefine;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>A pooled effect that goes back to the battle pool by itself: when its particles stop, or after a delay.</summary>
public sealed class PoolObjRestore : Component, IParticleStoppedHandler
{
    public PoolObjTP TP = PoolObjTP.VFX;
    public bool NeedClear = true;
    public float DelayFix = 1f;
    public ParticleSystem? mPritilce;
    public float mDelay;

    protected override void OnWake()
    {
        if (TP == PoolObjTP.VFX && mPritilce == null) mPritilce = GetComponent<ParticleSystem>();
    }

    protected override void OnEnabled()
    {
        // Runs again on each reuse, so the delay must restart at zero here or a reused object
        // would return too early.
        if (TP == PoolObjTP.TEMPLATE)
        {
            mDelay = 0f;
            return;
        }
        if (mPritilce == null) return;
        // Clearing before Play removes particles left from the previous use.
        if (NeedClear) mPritilce.Clear();
        mPritilce.Play();
    }

    public void OnParticlesStopped()
    {
        mPritilce?.Clear();
        BattleManager.GetSingleton()?.DestroyPooledObject(SceneObject);
    }

    protected override void Tick()
    {
        if (TP != PoolObjTP.TEMPLATE) return;
        mDelay += CommonDefine.DeltaTime;
        if (mDelay >= DelayFix) BattleManager.GetSingleton()?.DestroyPooledObject(SceneObject);
    }
}
