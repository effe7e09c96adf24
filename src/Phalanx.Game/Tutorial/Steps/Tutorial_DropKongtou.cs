/*
 * Drops a pooled buff crate at a random offset from the position the chain carries, or from the
 * step's own place when it carries none. The crate's template name is built from BuffName.
 */
using System.Numerics;
using Phalanx.Game.Battle.Pickups;
using Phalanx.Game.Foundation;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Tutorial.Steps;

public class Tutorial_DropKongtou : Tutorial_Trigger
{
    public int RefreshID;
    public string BuffName = "";
    public BuffName Buff = Tutorial.Steps.BuffName.ATK;
    public Vector3 OffsetMin, OffsetMax;

    /// <summary>The shipped pickup template a step without its own name drops.</summary>
    public static string PickupName(BuffName buff) =>
        buff switch { Tutorial.Steps.BuffName.SPEED => "Buff_Speed", Tutorial.Steps.BuffName.ADDHP => "Buff_Heal", _ => "Buff_Atk" };

    public override void OnExcuteLogic(object[] args)
    {
        // The derived name is stored, so a repeated run keeps it even if Buff changes. SPEED gives
        // Buff_Speed and so the template kongtouxiang_Buff_Speed.
        if (string.IsNullOrEmpty(BuffName))
            BuffName = PickupName(Buff);
        var r = RandomStreams.Rules;
        var offset = new Vector3(r.Range(OffsetMin.X, OffsetMax.X), r.Range(OffsetMin.Y, OffsetMax.Y), r.Range(OffsetMin.Z, OffsetMax.Z));
        // The offset is added before sampling, so the crate lands on the sampled point rather than
        // on the raw random one.
        var point = SceneTools.SampleOnNavPos(PositionArg(args, Transform.Position) + offset);
        var box = Battle?.CreatePooledObject<KongtouObj>("kongtouxiang_" + BuffName);
        if (box == null) return;
        box.Transform.Position = point;
        box.KongtouBuff(BuffName, point, 4f, 0.75f);
        box.mRefreshID = RefreshID;
    }
}
