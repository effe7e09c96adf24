/*
 * Spawns a neutral soldier with authored values at the step's place, turned to a random yaw, and
 * puts RefreshID on it. Make does the spawning and is shared with Tutorial_AddSoliderToLegion,
 * which passes a yaw of 0 and joins the result to a legion.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Tutorial.Steps;

public class Tutorial_RefreshSolider : Tutorial_Trigger
{
    public TutorialUnitAttrb Attrb = new();
    public int CharID;
    public int RefreshID = 1;

    public override void OnExcuteLogic(object[] args)
    {
        var bm = Battle;
        if (bm == null) return;
        var actor = Make(bm, CharID, Attrb, Transform.Position, RandomStreams.Rules.Range(0, 360));
        if (actor != null) actor.RrefreshID = RefreshID;
    }

    /// <summary>A neutral soldier of a character row with authored values, at a place.</summary>
    internal static BattleActor? Make(BattleManager bm, int charId, TutorialUnitAttrb attrb, Vector3 at, float yaw)
    {
        // A missing table, row or pooled object gives null, so callers must check the result
        // before using it.
        var row = TavManager.GetSingleton().CharacterTable?.GetDataByID(charId);
        if (row == null) return null;
        var actor = bm.CreatePooledObject<BattleActor>(row.UnitTemplate);
        if (actor == null) return null;
        actor.Transform.Position = at;
        // Yaw comes in degrees and is turned into radians about the vertical axis: 90 becomes
        // about 1.571.
        actor.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        // The soldier starts on the neutral team even when the caller is about to add it to a
        // legion.
        actor.Initialize(CommonData.Instance.UNATK_TEAM, EUnitType.SOLDIER, -1);
        actor.InitializeBaseAttribut(attrb.GetAtrribute());
        actor.CharacterID = charId;
        actor.Q = row.weight;
        actor.SetTeamColor(CommonData.Instance.MColor);
        return actor;
    }
}
