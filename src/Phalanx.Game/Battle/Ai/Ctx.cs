using System.Numerics;
using Phalanx.Game.Config;

namespace Phalanx.Game.Battle.Ai;

/// <summary>Shared readings of the legion machine: the own legion, its hero, fights and the poison test.</summary>
internal static class Ctx
{
    public static BattleLegion Self(FSM f) => f.AI.mSelf;
    public static BattleActor? Hero(FSM f) => f.AI.mSelf.Hero;
    public static float Range(FSM f) => Hero(f)?.GetAttr(EAttrType.ATK_RANGE) ?? 0f;
    public static bool Reloading(FSM f) => Hero(f)?.IsReloading() ?? false;
    public static int Fight(BattleLegion l) => l.CaculateGroupBatteFight();
    public static bool Attackable(BattleLegion? l) => l != null && l.Exists && l.CanBeAttack();
    public static bool InPoison(Vector3 p) => PoisonCircle.IsInPoisonAreaStataic(p);
    public static bool Full(BattleLegion l) => l.Group.Count >= (BattleManager.GetSingleton()?.MAX_GROUPNUM() ?? CommonData.Instance.MAX_GROUPNUM);
    public static float Dist(BattleLegion a, BattleLegion b) => Vector3.Distance(a.Transform.Position, b.Transform.Position);

    /// <summary>Centre and radius of the safe circle; a battle without a circle is safe around its centre.</summary>
    public static (Vector3 C, float R) Safe()
    {
        var pc = PoisonCircle.Instance;
        if (pc != null) return (pc.Transform.Position, pc.PoisonRadius);
        var bm = BattleManager.GetSingleton();
        var c = bm?.BattleCenter ?? Vector3.Zero;
        return (c, CommonData.Instance.MapAera * 0.5f);
    }

    /// <summary>An attacker (in hit order, skipping those of fight 0) that outguns the legion by the escape margin.</summary>
    public static bool StrongerAttacker(FSM f)
    {
        var own = Fight(Self(f));
        foreach (var e in f.AImdw.AttackerList)
        {
            if (e.Legion == null) continue;
            var af = Fight(e.Legion);
            if (af == 0) continue;
            if (AImiddware.Ratio(af, own) >= f.AImdw.EscapeFPW) return true;
        }
        return false;
    }
}
