using System.Numerics;
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle.Pickups;

/// <summary>A falling airdrop box; on landing it leaves its buff pickup and goes a moment later.</summary>
public class KongtouObj : Component
{
    public float mTimer;
    public float FixTimer = 4f;
    public float mDelayer;
    public float DelayTimer = 0.75f;
    public bool isEnable;
    public Action? callback;
    public int mRefreshID;
    public string buffObjName = "";
    public Vector3 buffPos;
    private bool landed;
    // Every drop of the box lands the same way: one callback made with the copy.
    private readonly Action land;

    public KongtouObj() => land = Land;

    /// <summary>How far the fall has come, 0 to 1 (the renderer lowers the box by it).</summary>
    public float FallProgress => FixTimer > 0f ? Math.Clamp(mTimer / FixTimer, 0f, 1f) : 1f;

    public void KongtouBuff(string aBuffName, Vector3 aPos, float aFixTimer, float aDelay)
    {
        buffObjName = aBuffName;
        buffPos = aPos;
        FixTimer = aFixTimer;
        DelayTimer = aDelay;
        mTimer = 0f;
        mDelayer = 0f;
        landed = false;
        isEnable = true;
        callback = land;
    }

    private void Land()
    {
        var pickup = BattleManager.GetSingleton()?.CreatePooledObject<BuffObj>(buffObjName);
        if (pickup == null) return;
        pickup.Transform.Position = buffPos;
        pickup.mRefreshID = mRefreshID;
    }

    protected override void LateTick()
    {
        if (!isEnable) return;
        mTimer += CommonDefine.DeltaTime;
        if (mTimer < FixTimer) return;
        if (!landed)
        {
            landed = true;
            callback?.Invoke();
            return;
        }
        mDelayer += CommonDefine.DeltaTime;
        if (mDelayer <= DelayTimer) return;
        isEnable = false;
        BattleManager.GetSingleton()?.DestroyPooledObject(SceneObject);
    }
}
