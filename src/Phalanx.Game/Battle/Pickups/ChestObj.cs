/*
 * Runs a dropped chest from its appearance to its arrival at a hero. OnInit arms it, and each Tick
 * then looks for legions within their own catch radius and fills a claim timer while exactly one
 * of them is there. When the timer is full, OnRecruited closes the claim, books the player's
 * reward and starts the flight. From then on Tick only moves the chest: it rises, then homes in on
 * the hero while shrinking, and goes back to the battle pool on arrival. Isvalid and mIsFlying
 * select the phase, so OnInit must run before each use of a pooled chest.
 */
using Phalanx.Game.Audio;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle.Pickups;

/// <summary>A dropped chest: claimed by the one legion that stays within reach long enough, then flies to its hero.</summary>
public class ChestObj : Component
{
    public string DropEffect = "Effect_Chest1";
    public string DropSFX = "ding";
    public SceneObject? Effect;
    public HPlayerHeadUI? PlayerHeadUI;
    public float FixRecruitTime = 2f;
    public bool Isvalid;
    public int DropID;
    public float CatchTimer;
    public List<BattleLegion> mCatcherLegions = new();
    public BattleLegion? tLegion;
    public BattleLegion? mLegion;
    public Vector3 mTargetPos;
    public float mFlyTime;
    public int mStep;
    public Vector3 mPos1;
    public float mDelayTime = 0.5f;
    public float mCurDelayTime;
    public bool mIsFlying;
    public int mRefreshID;

    /// <summary>
    /// Maps an ID to one of ten templates by its last digit; the second modulo keeps negative IDs
    /// in 0 to 9, so 23 gives Chest3 and -3 gives (-3 + 10) % 10, Chest7.
    /// </summary>
    public static string TemplateName(int aDropID) => "Chest" + ((aDropID % 10 + 10) % 10);

    /// <summary>True while the claim bar shows.</summary>
    public bool ClaimShown => PlayerHeadUI != null && PlayerHeadUI.Recruit >= 0f;

    /// <summary>
    /// Undoes what an earlier flight left behind: the shrunken scale, the closed claim and the old
    /// catchers. The transform must already be in place, because the effect and the sound take
    /// their position from it.
    /// </summary>
    public void OnInit(int aID, int aDropID)
    {
        mRefreshID = aID;
        DropID = aDropID;
        PlayerHeadUI?.Dead();
        PlayerHeadUI = new HPlayerHeadUI(Transform);
        var bm = BattleManager.GetSingleton();
        Effect = string.IsNullOrEmpty(DropEffect) ? null : bm?.CreatePooledObject(DropEffect);
        if (Effect != null) Effect.Transform.Position = Transform.Position;
        Transform.LocalScale = Vector3.One;
        Isvalid = true;
        mIsFlying = false;
        mCatcherLegions.Clear();
        tLegion = null;
        CatchTimer = 0f;
        if (!string.IsNullOrEmpty(DropSFX)) AudioMgr.PlayAt(DropSFX, Transform.Position);
    }

    protected override void Tick()
    {
        // Flying is tested first, so a chest claimed in this tick makes its first move in the next
        // one.
        if (mIsFlying) Fly();
        if (Isvalid) CheckClaims();
    }

    private static bool Standing(BattleLegion? l) => l != null && l.Exists && l.IsAlive();

    private void CheckClaims()
    {
        var bm = BattleManager.GetSingleton();
        if (bm == null) return;
        var here = Transform.Position;
        foreach (var l in bm.GetLegionList())
            if (Standing(l) && !mCatcherLegions.Contains(l) && SceneTools.DistanceXZ(l.Transform.Position, here) <= l.CatchR)
                mCatcherLegions.Add(l);
        // Runs backwards because RemoveAt shifts the later entries down.
        for (int i = mCatcherLegions.Count - 1; i >= 0; i--)
        {
            var l = mCatcherLegions[i];
            if (!Standing(l) || SceneTools.DistanceXZ(l.Transform.Position, here) > l.CatchR) mCatcherLegions.RemoveAt(i);
        }

        // An empty or contested chest loses its whole progress, not just the current tick. tLegion
        // is kept, so if the same legion is alone again it resumes counting from zero at once.
        if (mCatcherLegions.Count != 1)
        {
            CatchTimer = 0f;
            PlayerHeadUI?.HideRecruit();
            return;
        }
        var only = mCatcherLegions[0];
        // A new sole claimant is only noted in its first tick; time starts to count in the next.
        if (only == tLegion)
        {
            // The hero's attribute scales the claim: with FixRecruitTime 2, a speed of 1 takes two
            // seconds and a speed of 2 takes one. A legion without a hero counts at 1.
            var speed = only.Hero != null ? only.Hero.GetAttr(EAttrType.RECURITSPEED) : 1f;
            CatchTimer += speed * CommonDefine.DeltaTime;
            PlayerHeadUI?.ShowRecruit(CatchTimer / FixRecruitTime, only.LegionTP == Legion.PLAYER);
        }
        else
        {
            tLegion = only;
            CatchTimer = 0f;
        }
        if (CatchTimer >= FixRecruitTime)
        {
            CatchTimer = 0f;
            OnRecruited(only);
        }
    }

    /// <summary>
    /// Clearing Isvalid ends the claim checks, so a chest is granted once per OnInit through Tick.
    /// The player's reward is added here, at the claim, and does not wait for the flight to end.
    /// </summary>
    public void OnRecruited(BattleLegion legion)
    {
        PlayerHeadUI?.Dead();
        var bm = BattleManager.GetSingleton();
        if (Effect != null) bm?.DestroyPooledObject(Effect);
        Effect = null;
        Isvalid = false;
        var isPlayer = legion.LegionTP == Legion.PLAYER;
        if (isPlayer) ChestDropMgr.GetSingleton().AddRewardBox(DropID);
        StartFly(legion);
        // An ID of 0 raises no tutorial event.
        if (mRefreshID != 0) GameEvents.TutorialChestRecurited.Raise(mRefreshID);
        if (isPlayer) VibrateMgr.Vibrate(VibrateTP.Recruited_Chest, 0.5f);
    }

    private void StartFly(BattleLegion legion)
    {
        mLegion = legion;
        mTargetPos = legion.Hero != null && legion.Hero.Exists ? legion.Hero.Transform.Position : legion.Transform.Position;
        mStep = 0;
        mIsFlying = true;
        mCurDelayTime = 0f;
        mFlyTime = 0f;
        mPos1 = Transform.Position + new Vector3(0, 1, 0);
    }

    private void Fly()
    {
        var dt = CommonDefine.DeltaTime;
        // Follows a moving hero; once the hero is gone the last known position stays the target,
        // so the flight can still end.
        if (mLegion != null && mLegion.Exists && mLegion.Hero != null && mLegion.Hero.Exists) mTargetPos = mLegion.Hero.Transform.Position;
        Transform.Rotation *= Transform.FromEuler(new Vector3(0f, 15f, 1f));
        if (mStep == 0)
        {
            Transform.Position = MoveTowards(Transform.Position, mPos1, 4f * dt);
            mCurDelayTime += dt;
            if (mCurDelayTime >= mDelayTime) mStep = 1;
        }
        // When the delay runs out, mStep has just become 1 and the homing move follows in the same
        // tick.
        if (mStep != 1) return;
        mFlyTime += dt;
        // Speed grows with flight time: after 1.5 seconds boost is 2, giving 28 units per second.
        var boost = mFlyTime / 1.5f + 1f;
        Transform.Position = MoveTowards(Transform.Position, mTargetPos + new Vector3(0, 1, 0), 14f * boost * dt);
        Transform.LocalScale = MoveTowards(Transform.LocalScale, new Vector3(0.3f), boost * dt);
        // Height is left out because the chest aims one unit above the target, which a 3D distance
        // would never bring under 0.5.
        if (SceneTools.DistanceXZ(mTargetPos, Transform.Position) <= 0.5f)
        {
            mIsFlying = false;
            BattleManager.GetSingleton()?.DestroyPooledObject(SceneObject);
        }
    }

    internal static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        var len = d.Length();
        // Returning the target itself prevents overshoot and avoids dividing by a zero length.
        if (len <= maxStep || len < 1e-6f) return to;
        return from + d / len * maxStep;
    }

    protected override void OnDestroyed()
    {
        PlayerHeadUI?.Dead();
        PlayerHeadUI = null;
    }
}
