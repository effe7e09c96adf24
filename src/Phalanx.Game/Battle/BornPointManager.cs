/*
 * Populates the map at battle start, treating each child transform as a spawn point.
 * GenerateActors picks the player's point, then walks the children in order and hands the other
 * points to the entries of playerDatas. For each side Spawn takes a pooled actor, which is
 * initialized and registered as a hero before MakeLegion builds the legion around it. The first
 * soldier wave is requested only after that walk. Without a battle manager or any child, nothing
 * is placed and no wave is requested.
 */
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using System.Numerics;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>Places the legions at the start: the player on one spawn point, a computer legion on each other.</summary>
public sealed class BornPointManager : Component
{
    public const string LegionTemplate = "Common/LegionObj";

    public void GenerateActors(List<UIPlayerData> playerDatas)
    {
        var bm = BattleManager.GetSingleton();
        if (bm == null) return;
        var account = Player.Inst.PlayerData;
        // Team 11 follows the same rule as the computer entries, whose units fight as Team + 1: 11
        // + 1 is PlayerTeam, 12.
        var me = new UIPlayerData { Name = account?.Name ?? "", Team = 11 };
        var n = Transform.ChildCount;
        if (n == 0) return;
        // The player stands on the first point until guide 4021 has ended, and on a random one
        // afterwards.
        var p = account != null && Player.Inst.IsGuideEnd(4021) ? RandomStreams.Rules.Range(0, n) : 0;
        var tm = TavManager.GetSingleton();
        var y = CommonData.Instance.BornPointOffsetY;
        var k = 0;
        for (int i = 0; i < n; i++)
        {
            var c = Transform.GetChild(i).Position;
            var at = new Vector3(c.X, y, c.Z);
            if (i == p)
            {
                var row = tm.CharacterTable?.GetDataByID(account?.FightHeroID ?? CommonData.Instance.SendHeroId);
                var hero = Spawn(bm, row, at);
                if (hero == null) continue;
                // Flattened so the hero turns without tilting; the length check avoids normalizing
                // a zero vector when the point lies at the centre.
                var d = bm.BattleCenter - at;
                d.Y = 0f;
                if (d.LengthSquared() > 1e-12f) hero.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(d));
                hero.Initialize(BattleUnit.PlayerTeam, EUnitType.PLAYER, -1);
                bm.AddHero(hero);
                bm.Listener?.SetTarget(hero.Transform);
                MakeLegion(bm, at, BattleUnit.PlayerTeam, Legion.PLAYER, me, hero);
                continue;
            }
            if (k >= playerDatas.Count) continue;
            // k moves apart from i because the player's point uses no entry: with p = 1 and three
            // points, points 0 and 2 take entries 0 and 1. An entry whose spawn fails is still
            // used up.
            var data = playerDatas[k++];
            var ups = tm.HeroUpTable;
            var upRow = ups != null && ups.RowNum > 0 ? ups.GetDataByRow(RandomStreams.Rules.Range(0, ups.RowNum)) : null;
            var crow = upRow != null ? tm.CharacterTable?.GetDataByID(upRow.ID) : null;
            var ai = Spawn(bm, crow, at);
            if (ai == null) continue;
            ai.Initialize(data.Team + 1, EUnitType.AI_HERO, -1);
            bm.AddHero(ai);
            MakeLegion(bm, at, data.Team + 1, Legion.AI_HERO, data, ai);
        }
        bm.mSolierRefresh?.FirstRefreshSoldier();
    }

    /// <summary>
    /// Returns null when the row or the pooled object is missing, and the caller then leaves that
    /// point without a legion.
    /// </summary>
    private static BattleActor? Spawn(BattleManager bm, TavCharacterRow? row, Vector3 at)
    {
        if (row == null) return null;
        var actor = bm.CreatePooledObject<BattleActor>(row.UnitTemplate);
        if (actor == null)
        {
            DebugTools.LogR("策划同志！！表character" + row.ID + "没有Character/Prefab/" + row.UnitTemplate);
            return null;
        }
        actor.Transform.Position = at;
        actor.CharacterID = row.ID;
        return actor;
    }

    private void MakeLegion(BattleManager bm, Vector3 at, int team, Legion kind, UIPlayerData data, BattleActor hero)
    {
        var obj = MapScenes.MakeCommon(LegionTemplate, Host) ?? Host.CreateObject("LegionObj");
        obj.Transform.Position = at;
        obj.Transform.Rotation = Quaternion.Identity;
        var legion = obj.GetComponent<BattleLegion>() ?? obj.AddComponent<BattleLegion>();
        // Team and hero are set before AddLegion, so the battle receives a complete legion.
        legion.Initialize(team, kind, data);
        legion.AddHero(hero);
        bm.AddLegion(legion);
    }
}
