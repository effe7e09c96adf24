/*
 * Spawns a hero at the step's place and builds a legion around it, for the player or for an AI.
 * The hero is placed, initialised and added to the battle first; then the legion object is made at
 * the same spot, takes the hero in and is registered last. A missing battle, character row or
 * pooled hero ends the action before any legion is made.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Tutorial.Steps;

public class Tutorial_RefreshHero : Tutorial_Trigger
{
    public const string LegionTemplate = "Common/LegionObj";

    public TutorialUnitAttrb Attrb = new();
    public UIPlayerData PlayerData = new();
    public int CharID;
    public Legion LEGIONTP = Legion.AI_HERO;

    public override void OnExcuteLogic(object[] args)
    {
        var bm = Battle;
        if (bm == null) return;
        var cd = CommonData.Instance;
        // The player's hero comes from SendHeroId, which overwrites the authored CharID.
        if (LEGIONTP == Legion.PLAYER) CharID = cd.SendHeroId;
        var row = TavManager.GetSingleton().CharacterTable?.GetDataByID(CharID);
        if (row == null) return;
        var hero = bm.CreatePooledObject<BattleActor>(row.UnitTemplate);
        if (hero == null) return;
        var p = Transform.Position;
        // Only X and Z come from the step; the height is the configured birth offset.
        var at = new Vector3(p.X, cd.BornPointOffsetY, p.Z);
        hero.Transform.Position = at;
        hero.Transform.Rotation = Transform.Rotation;
        hero.CharacterID = row.ID;
        hero.Initialize(PlayerData.Team, LEGIONTP == Legion.PLAYER ? EUnitType.PLAYER : EUnitType.AI_HERO, -1);
        hero.InitializeBaseAttribut(Attrb.GetAtrribute());
        bm.AddHero(hero);
        if (LEGIONTP == Legion.PLAYER) bm.Listener?.SetTarget(hero.Transform);

        var obj = MapScenes.MakeCommon(LegionTemplate, Host) ?? Host.CreateObject("LegionObj");
        obj.Transform.LocalRotation = Quaternion.Identity;
        // Placed before the hero joins, so the hero keeps its place inside the legion.
        obj.Transform.Position = at;
        // Covers both the template and the bare fallback object, which has no BattleLegion yet.
        var legion = obj.GetComponent<BattleLegion>() ?? obj.AddComponent<BattleLegion>();
        // Gets fresh player data, so the authored PlayerData stays unchanged: an authored Team of
        // 2 gives a legion of team 2 whose data holds 1.
        legion.Initialize(PlayerData.Team, LEGIONTP, new UIPlayerData { Team = PlayerData.Team - 1, Name = PlayerData.Name });
        legion.AddHeroTutorial(hero);
        var forward = Transform.Forward;
        legion.UpdateQZMoveState(forward, false);
        bm.AddLegion(legion);
    }
}
