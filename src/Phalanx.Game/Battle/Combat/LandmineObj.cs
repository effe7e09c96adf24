/*
 * Runs one pooled mine, which waits until an enemy enters its trigger radius or its lifetime ends.
 * Whoever lays it fills the fields and sets mState to 1, through InitData or directly, and Tick
 * then counts time and searches around it. Bomb deals the damage and, like expiry, ends in
 * Restore, which hands the object back and disarms it.
 */
using System.Numerics;
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle.Combat;

/// <summary>A mine: blows up under the first enemy that comes near, hurting every enemy in its blast.</summary>
public class LandmineObj : Component
{
    public float BombCheckR = 1f;
    public float BombR = 2.5f;
    public float LifeTime = 15f;
    public string BombHitVfx = "";
    public EDamageTP DamageTP = EDamageTP.Bomb;
    public int mTeam;
    public DamageData? mDamageData;
    public int mState;
    public float mCurTimer;

    public void InitData(DamageData tData, LandmineData tLandmineData)
    {
        mDamageData = tData;
        mTeam = tLandmineData.Team;
        BombCheckR = tLandmineData.BombCheckR;
        BombR = tLandmineData.BombR;
        LifeTime = tLandmineData.LifeTime;
        mState = 1;
        mCurTimer = 0f;
    }

    protected override void Tick()
    {
        if (mState != 1) return;
        mCurTimer += CommonDefine.DeltaTime;
        if (mCurTimer > LifeTime) { Restore(); return; }
        var bm = BattleManager.GetSingleton();
        if (bm == null) return;
        var here = Transform.Position;
        var hit = bm.RentUnitList();
        // BombCheckR decides whether the mine goes off and BombR who is hurt: with 1 and 2.5, an
        // enemy 2 away does not trigger it, but is hit once another comes within 1.
        if (bm.GetEnemiesInRange(here, mTeam, BombCheckR, hit) && bm.GetEnemiesInRange(here, mTeam, BombR, hit)) Bomb(hit);
        // The list goes back only after Bomb has finished walking it.
        bm.ReturnUnitList(hit);
    }

    public void Bomb(List<BattleUnit> units)
    {
        if (mDamageData != null)
            foreach (var u in units) u.Hurt(mDamageData, DamageTP, Vector3.Zero);
        if (!string.IsNullOrEmpty(BombHitVfx) && BattleManager.GetSingleton()?.CreatePooledObject(BombHitVfx) is { } fx)
        {
            fx.Transform.Position = Transform.Position;
            fx.Transform.Rotation = Quaternion.Identity;
        }
        Restore();
    }

    public void Restore()
    {
        BattleManager.GetSingleton()?.DestroyPooledObject(SceneObject);
        mTeam = 0;
        mDamageData = null;
        mState = 0;
        mCurTimer = 0f;
    }
}
