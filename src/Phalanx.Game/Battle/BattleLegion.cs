using System.Numerics;
using Phalanx.Game.Battle.Pending;
using Phalanx.Game.Config;
using Phalanx.Game.Tutorial;
using Phalanx.Host.Navigation;
using Phalanx.Host.Physics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>Who steers a legion.</summary>
public enum Legion { AI_HERO = 0, PLAYER = 1 }

/// <summary>A hero with its followers. What a death does to the legion lives here; the rest is the session's.</summary>
// TODO(#9): formation, movement, camp circle, fighting power, the full recruit rules and head-up display.
public class BattleLegion : Component
{
    public const int AbsorbBuffA = 9000;
    public const int AbsorbBuffB = 9001;

    public int Team;
    public Legion LegionTP;
    public BattleActor? Hero;
    public List<BattleActor> Group = new();
    public float CatchR = 90f;
    public LegionAI? AI;
    public HArmyHeadUI? ArmyHeadUI;
    public int mGroupIDX;
    public int mMaxFollowerNum;
    public bool Stopped;

    public bool Exists => !IsDestroyed && !SceneObject.IsDestroyed;

    public bool IsAlive() => Hero != null && Hero.IsAlive();
    public bool CanBeAttack() => IsAlive();

    public void Initialize(int aTeam, Legion aTp)
    {
        Team = aTeam;
        LegionTP = aTp;
    }

    // TODO(#9): attributes, AI and navigation set-up of the hero.
    public void AddHero(BattleActor actor)
    {
        Hero = actor;
        actor.Legion = this;
        actor.AIBehavior?.StartFollow(this);
    }

    public bool CanAddSolider2Group()
    {
        var bm = BattleManager.GetSingleton();
        return Group.Count < (bm?.MAX_GROUPNUM() ?? 48);
    }

    // TODO(#9): attributes by stage or saved soldier, formation and camp refresh, events.
    public bool AddSolider2Group(BattleActor? actor)
    {
        if (actor != null && CanAddSolider2Group())
        {
            actor.Transform.SetParent(null);
            actor.OnRecurited();
            Group.Add(actor);
            actor.SetTeam(Team);
            actor.Legion = this;
            actor.GroupIDX = ++mGroupIDX;
            actor.AIBehavior?.StartFollow(this);
            mMaxFollowerNum = Math.Max(mMaxFollowerNum, Group.Count);
            return true;
        }
        AddBuff(AbsorbBuffA, 0f, Vector3.Zero);
        AddBuff(AbsorbBuffB, 0f, Vector3.Zero);
        if (actor != null) BattleManager.GetSingleton()?.DestroyPooledObject(actor.SceneObject);
        return false;
    }

    public void RemoveFromGroup(BattleActor actor) => Group.Remove(actor);

    /// <summary>The hero died: its followers fall with it and the battle hears of it.</summary>
    public void OnDead()
    {
        Stopped = true;
        for (int i = Group.Count - 1; i >= 0; i--)
            if (i < Group.Count) Group[i].SetState(EActorState.DEAD);
        Group.Clear();
        var bm = BattleManager.GetSingleton();
        if (LegionTP == Legion.PLAYER) bm?.OnPlayerDead(); else bm?.OnAIHeroDead();
        ArmyHeadUI?.Dead();
        ArmyHeadUI = null;
    }

    private static BattleLegion? KillerLegion(DamageData? d) => d?.Source is BattleActor a ? a.Legion : null;

    public void OnKilledByOther(DamageData aDamage)
    {
        var killer = KillerLegion(aDamage);
        var bm = BattleManager.GetSingleton();
        if (killer != null)
        {
            KillBoardMgr.Current.LegionKillNote(killer, this);
            if (killer.IsAlive() && !TutorialManager.GetSingleton().IsInBattleTutorial)
                bm?.OnFightBack(killer, KillBoardMgr.Current.GetFightBackList(killer, this));
        }
        if (aDamage.Source != null && aDamage.Source.Team == BattleUnit.PlayerTeam)
            VibrateMgr.Vibrate(VibrateTP.Kill_Hero, 0.5f);
        if (bm != null && bm.TutorialEnable() && LegionTP != Legion.PLAYER && Hero != null)
            EventHelper.Inst.On("TUTORIAL_AI_DEAD", (object?)Hero.Transform.Position);
    }

    public void SoliderOnKilledByOther(BattleActor actor, DamageData? aDamage)
    {
        if (aDamage == null) return;
        var killer = KillerLegion(aDamage);
        if (killer != null) KillBoardMgr.Current.ActorKillNote(killer, actor);
        if (aDamage.Source != null && aDamage.Source.Team == BattleUnit.PlayerTeam)
            VibrateMgr.Vibrate(VibrateTP.Kill_Any, 0.5f);
    }

    public void AddBuff(int aBuffID, float aParam, Vector3 aPos)
    {
        Hero?.AddBuff(aBuffID, aParam, aPos);
        foreach (var m in Group.ToArray()) m.AddBuff(aBuffID, aParam, aPos);
    }

    public void AddDotBuff(int aBuffID, BattleAttribute? aAttr, BattleActor? aCreater)
    {
        Hero?.AddDotBuff(aBuffID, aAttr, aCreater);
        foreach (var m in Group.ToArray()) m.AddDotBuff(aBuffID, aAttr, aCreater);
    }
}
