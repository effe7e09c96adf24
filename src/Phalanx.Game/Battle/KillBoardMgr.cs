using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Pools;
using Phalanx.Game.Progression;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>The kill record of one battle: first blood, streaks, and the soldiers a hero kill gives back.</summary>
public sealed class KillBoardMgr
{
    /// <summary>Followers a legion's first kill of the battle adds to its fight-back.</summary>
    public const int FirstBloodBonus = 2;

    public readonly Dictionary<int, KillerNote> mKillerBoards = new();
    public readonly List<Note> mKillNotes = new();
    public readonly NewObjPool<Note> mPools = new();
    // A legion's first kill takes one of these, built with the battle.
    private readonly Stack<KillerNote> spareKillers = new();

    /// <summary>Host game time in seconds; the board reads it through here so tests can set it.</summary>
    public Func<float> Clock = () => SceneHost.HasCurrent ? (float)SceneHost.Current.Clock.Time : 0f;

    /// <summary>Makes room for <paramref name="kills"/> soldiers' kill notes, with their records built, and for a killer's
    /// note of each of <paramref name="legions"/>, so that the kills of a fight do not grow the board.</summary>
    public void Reserve(int legions, int kills)
    {
        mKillerBoards.EnsureCapacity(legions);
        for (int i = spareKillers.Count + mKillerBoards.Count; i < legions; i++) spareKillers.Push(new KillerNote());
        if (Player.Inst.PlayerData?.SoldierAttrList.Data is { } owned) ownedKinds.EnsureCapacity(owned.Count);
        mKillNotes.EnsureCapacity(kills);
        revenge.EnsureCapacity(kills);
        fightBack.EnsureCapacity(kills);
        for (int i = mPools.Count + mKillNotes.Count; i < kills; i++) mPools.Restore(new Note());
    }

    public void ActorKillNote(BattleLegion aKiller, BattleActor aActor)
    {
        var n = mPools.GetObj();
        n.KillerTeamID = aKiller.Team;
        n.SuberTeamID = aActor.Team;
        n.SuberCharcID = aActor.CharacterID;
        n.Time = Clock();
        mKillNotes.Add(n);
    }

    public bool LegionKillNote(BattleLegion aKiller, BattleLegion aSuber, out int aNum)
    {
        var first = mKillerBoards.Count == 0;
        if (mKillerBoards.TryGetValue(aKiller.Team, out var note)) note.Num++;
        else
        {
            note = spareKillers.TryPop(out var spare) ? spare : new KillerNote();
            note.ID = aKiller.Team;
            note.Num = 1;
            note.FirstBlood = first;
            mKillerBoards[aKiller.Team] = note;
        }
        aNum = note.Num;
        GameEvents.RefreshKill.Raise(new KillNews(aKiller, aSuber, aNum, first));
        return first;
    }

    public KillerNote? GetKillerNote(int aTeam) => mKillerBoards.TryGetValue(aTeam, out var n) ? n : null;

    // A kill's fight-back fills the board's own lists afresh: kills must not build lists in the middle of a fight.
    private readonly List<SoldierAttr> fightBack = new();
    private readonly List<SoldierAttr> ownedKinds = new();
    private readonly List<Note> revenge = new();

    private void FindActorNotes(int aTeam, int aSubTeam, List<Note> result)
    {
        result.Clear();
        var now = Clock();
        var limit = CommonData.Instance.FigheBackFixTimer;
        for (int i = mKillNotes.Count - 1; i >= 0; i--)
        {
            var n = mKillNotes[i];
            if (now - n.Time > limit)
            {
                mKillNotes.RemoveAt(i);
                mPools.Restore(n);
                continue;
            }
            if (n.KillerTeamID == aTeam && n.SuberTeamID == aSubTeam) result.Add(n);
        }
    }

    /// <summary>The soldiers <paramref name="aKiller"/> takes for striking down <paramref name="aSuber"/>'s hero. The list
    /// is the board's own, filled afresh at each call: read it before the next kill.</summary>
    public List<SoldierAttr> GetFightBackList(BattleLegion aKiller, BattleLegion aSuber)
    {
        var list = fightBack;
        list.Clear();
        var note = GetKillerNote(aKiller.Team);
        var bonus = note != null && note.FirstBlood ? FirstBloodBonus : 0;
        var factor = note != null ? (note.Num + 8) / 10f : 1f;
        var n = (int)MathF.Ceiling(CommonData.Instance.FightBackPowr * aSuber.mMaxFollowerNum * factor) + bonus;
        var owned = Player.Inst.PlayerData?.SoldierAttrList.Data;
        if (owned != null && owned.Count > 0)
        {
            ownedKinds.Clear();
            // In the dictionary's order, as its values come, without the values view it makes at its first use.
            foreach (var kind in owned) ownedKinds.Add(kind.Value);
            for (int i = 0; i < n; i++) list.Add(ownedKinds[RandomStreams.Rules.Range(0, ownedKinds.Count)]);
        }
        FindActorNotes(aSuber.Team, aKiller.Team, revenge);
        foreach (var r in revenge)
        {
            if (owned == null || !owned.TryGetValue(r.SuberCharcID, out var attr)) continue;
            list.Add(attr);
            mKillNotes.Remove(r);
            mPools.Restore(r);
        }
        revenge.Clear();
        return list;
    }
}
