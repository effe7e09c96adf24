/*
 * Keeps what a legion's state machine remembers between frames: timers, the two current targets
 * and the recent attackers. FSM.OnUpdate calls OnUpdate here before it runs the current state, so
 * triggers and states read timers already advanced for this frame. States restart their timers
 * through the Enter methods, and the search methods ask the BattleManager singleton. Attacker
 * records are taken from AttackListCache and go back to it when they expire.
 */
using System.Numerics;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation.Pools;
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Navigation;

namespace Phalanx.Game.Battle.Ai;

/// <summary>The blackboard of one legion's machine.</summary>
public sealed class AImiddware : AiTuningBlackboard
{

    /// <summary>
    /// Cool times count down and run on below zero; state times count up from the reset made on
    /// entry.
    /// </summary>
    public float PursuitCoolTime, PursuitStateTime, EscapeCoolTime, EscapeStateTime, CollectStateTime;

    public BattleLegion? MTarget1;
    public BattleActor? MTarget2;
    public readonly List<AISubAtkData> AttackerList = new();
    public readonly NewObjPool<AISubAtkData> AttackListCache = new();
    public FSM mFsm;

    public AImiddware(FSM fsm) => mFsm = fsm;

    /// <summary>Room, and a record made ahead, for every other legion of a battle of <paramref name="legions"/>
    /// attacking this one at once, so the first blows of each do not grow the list.</summary>
    public void PrepareAttackers(int legions)
    {
        AttackerList.EnsureCapacity(legions);
        AttackListCache.mCatchList.EnsureCapacity(legions);
        // Records in use count as well as pooled ones, so a repeated call makes only the
        // shortfall: 8 legions with 3 pooled and 2 listed adds 3.
        for (int i = AttackListCache.Count + AttackerList.Count; i < legions; i++) AttackListCache.Restore(new AISubAtkData());
    }

    /// <summary>
    /// Sight grows by a tenth per circle index: 13 at index 3 gives 16.9. Without an AI or legion
    /// the index counts as 1.
    /// </summary>
    public float RealReadyAtkR => ReadyAtkR * (1f + 0.1f * (mFsm.AI?.mSelf?.CircleIdx ?? 1));

    public void EnterPursuitState() { }

    /// <summary>
    /// OnUpdate calls this once a pursuit has lasted PursuitStateFixTime; the cool time then stands
    /// still until the legion leaves Pursuit.
    /// </summary>
    public void EnterPursuiCoolState()
    {
        PursuitStateTime = 0f;
        PursuitCoolTime = PursuitCoolFixTime;
    }

    public void EnterSeekState() => CollectStateTime = 0f;

    /// <summary>
    /// The cool time is filled on entry but not run down during Escape, so the whole wait starts
    /// when the legion leaves that state.
    /// </summary>
    public void EnterEscapeState()
    {
        EscapeStateTime = 0f;
        EscapeCoolTime = EscapeCoolFixtime;
    }

    /// <summary>
    /// Sticks to the current target while it stays valid. The call that drops a target returns
    /// null, and only the next call searches for another.
    /// </summary>
    public BattleLegion? UpdateSawTarget(BattleLegion aLegion)
    {
        if (MTarget1 != null)
        {
            if (!MTarget1.Exists || !MTarget1.CanBeAttack() || MTarget1.Team == aLegion.Team
                || Vector3.Distance(MTarget1.Transform.Position, aLegion.Transform.Position) > RealReadyAtkR)
            {
                MTarget1 = null;
                return null;
            }
            return MTarget1;
        }
        var found = BattleManager.GetSingleton()?.GetLegionInRengae(aLegion, RealReadyAtkR);
        if (found != null) MTarget1 = found;
        return found;
    }

    public bool UpdateTargetInArea(Vector3 aPos, int aTeam, float aR, List<BattleLegion> aList)
    {
        var bm = BattleManager.GetSingleton();
        if (bm == null) { aList.Clear(); return false; }
        return bm.GetAlllyLegionInRange(aPos, aTeam, aR, aList);
    }

    /// <summary>
    /// Prunes without ageing, so several triggers may ask in one frame without shortening the
    /// memory of a hit.
    /// </summary>
    public bool IsInSubAttack()
    {
        UpdateSubAtkData(true);
        return AttackerList.Count > 0;
    }

    public void UpdateSubAtkData(bool aOnlyRefresh)
    {
        var dt = CommonDefine.DeltaTime;
        // Walks backwards because RemoveAt shifts the later entries. Expiry is tested before
        // ageing, so a record that runs out here stays listed until the next pass.
        for (int i = AttackerList.Count - 1; i >= 0; i--)
        {
            var e = AttackerList[i];
            if (e.Time <= 0f || e.Legion == null || !e.Legion.Exists || !e.Legion.IsAlive())
            {
                AttackerList.RemoveAt(i);
                AttackListCache.Restore(e);
                continue;
            }
            if (!aOnlyRefresh) e.Time -= dt;
        }
    }

    public void SubAtk(BattleLegion aLegion)
    {
        // Every hit on the legion's units lands here: a plain walk of the few attackers.
        for (int i = 0; i < AttackerList.Count; i++)
        {
            var e = AttackerList[i];
            if (e.Legion != aLegion) continue;
            e.Time = SubAtkFixTime;
            return;
        }
        // One record per attacking legion: a repeated hit only renews its time above, and a new
        // attacker gets a pooled record.
        var n = AttackListCache.GetObj();
        n.Legion = aLegion;
        n.Time = SubAtkFixTime;
        AttackerList.Add(n);
    }

    public BattleActor? IsSoliderInArea(BattleLegion aLegion)
    {
        var bm = BattleManager.GetSingleton();
        var u = bm?.GetCatchAbleUnitInRange(aLegion.Transform.Position, CommonData.Instance.UNATK_TEAM, CollectionJudgeR);
        return u as BattleActor;
    }

    public void OnUpdate(FSM fsm)
    {
        var dt = CommonDefine.DeltaTime;
        var cur = fsm.GetCurStateID();
        UpdateSubAtkData(false);
        if (cur != FSMStateID.Escape) EscapeCoolTime -= dt;
        if (cur != FSMStateID.Pursuit) PursuitCoolTime -= dt;
        if (cur == FSMStateID.Escape) EscapeStateTime += dt;
        if (cur == FSMStateID.Collection) CollectStateTime += dt;
        if (cur == FSMStateID.Pursuit)
        {
            PursuitStateTime += dt;
            if (PursuitStateTime >= PursuitStateFixTime) EnterPursuiCoolState();
        }
    }

    /// <summary>
    /// Samples from height 1; if no navigation point is found, that raised position itself is
    /// returned.
    /// </summary>
    public static Vector3 SampleOnNavPos(Vector3 pos)
    {
        var p = new Vector3(pos.X, 1f, pos.Z);
        return NavWorld.Current.SamplePosition(p, out var hit, 10000f) ? hit.Position : p;
    }

    /// <summary>x over y as the machine compares fights: x / y − 1 in double precision.</summary>
    public static double Ratio(int x, int y) => (double)x / y - 1.0;
}
