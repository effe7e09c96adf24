/*
 * Makes one soldier at the step's place with Tutorial_RefreshSolider.Make and joins it to the
 * legion of Team.
 */
using Phalanx.Game.Config;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Tutorial.Steps;

public class Tutorial_AddSoliderToLegion : Tutorial_Trigger
{
    public TutorialUnitAttrb Attrb = new();
    public int CharID;
    public int Team;

    public override void OnExcuteLogic(object[] args)
    {
        var bm = Battle;
        if (bm == null || Team == CommonData.Instance.UNATK_TEAM) return;
        // Looked up before the soldier is made, so a team without a legion leaves no stray soldier
        // behind.
        var legion = bm.GetLegion(Team);
        if (legion == null) return;
        var actor = Tutorial_RefreshSolider.Make(bm, CharID, Attrb, Transform.Position, 0f);
        if (actor == null) return;
        legion.AddSolider2Group(actor);
    }
}
