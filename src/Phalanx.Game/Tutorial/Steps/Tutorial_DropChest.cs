/*
 * Drops a pooled chest at the position the chain carries, such as an AI death's, or else at the
 * step's own place.
 */
using Phalanx.Game.Battle.Pickups;
using Phalanx.Game.Foundation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Tutorial.Steps;

public class Tutorial_DropChest : Tutorial_Trigger
{
    public int RefreshID;
    public string ChestName = "Chest2";
    public int DropID = 20001;

    public override void OnExcuteLogic(object[] args)
    {
        var bm = Battle;
        var at = SceneTools.SampleOnNavPos(PositionArg(args, Transform.Position));
        var chest = bm?.CreatePooledObject<ChestObj>(ChestName);
        // Without a battle or a chest the action ends here, but the next steps still run.
        if (chest == null) return;
        chest.Transform.Position = at;
        chest.OnInit(RefreshID, DropID);
    }
}
