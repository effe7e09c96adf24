/*
 * Hands a pickup's buff to the living members of the legion that touched it and to its hero, then
 * removes the pickup. OnContactEnter finds the actor behind the collider with ActorOf, turns away
 * dead, neutral and legionless units and adds the buff. OnExcuted follows with the visual effects,
 * the return to the pool, the sound and the refresh event.
 */
using System.Numerics;
using Phalanx.Game.Audio;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Host.Physics;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle.Pickups;

/// <summary>An airdrop's buff pickup: the first legion unit that touches it gives the buff to its whole legion.</summary>
public class BuffObj : Component, IContactHandler
{
    public int buffID;
    public string ExcuteEffect = "";
    public string ExcuteSFX = "";
    public int UnitType = 1;
    public string AddToLegionBuff = "";
    public int mRefreshID;

    /// <summary>
    /// One buffer per thread is reused, which saves a copy of the group at each pickup. An
    /// initialiser on a ThreadStatic field runs for one thread only, so the list is made on first
    /// use instead.
    /// </summary>
    [ThreadStatic] private static List<BattleActor>? takers;

    /// <summary>Room to walk a whole legion of <paramref name="units"/>, made with the battle rather than at its first pickup.</summary>
    internal static void ReserveTakers(int units) => (takers ??= new List<BattleActor>()).EnsureCapacity(units);

    public void OnContactExit(Collider other) { }

    public void OnContactEnter(Collider other)
    {
        if (!other.CompareTag(BattleUnit.UnitTag)) return;
        var unit = ActorOf(other.SceneObject);
        if (unit == null || !unit.IsAlive() || unit.IsNeutral()) return;
        var legion = unit.Legion;
        if (legion == null || !legion.Exists) return;
        if (unit.Team == BattleUnit.PlayerTeam) VibrateMgr.Vibrate(VibrateTP.Recruited_Buff, 0.5f);
        var at = Transform.Position;
        // A buff may change the legion as it lands, so its members are walked as they stood.
        var members = takers ??= new List<BattleActor>();
        members.Clear();
        members.AddRange(legion.Group);
        foreach (var m in members)
            if (m != null && m.Exists && m.IsAlive()) m.AddBuff(buffID, 0f, at);
        // Emptying the buffer keeps this static list from holding actors after the pickup, while
        // its capacity stays for the next one.
        members.Clear();
        legion.Hero?.AddBuff(buffID, 0f, at);
        OnExcuted(legion, unit);
    }

    internal static BattleActor? ActorOf(SceneObject obj)
    {
        // Starts at the touched object itself and climbs, so a collider on a limb still finds its
        // actor.
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<BattleActor>() is { } a) return a;
        return null;
    }

    private void OnExcuted(BattleLegion legion, BattleActor unit)
    {
        var bm = BattleManager.GetSingleton();
        // Taken before the object is pooled, as the burst effect and the sound are placed here
        // afterwards.
        var at = Transform.Position;
        if ((buffID == 3001 || buffID == 3003) && UnitType == 1 && !string.IsNullOrEmpty(AddToLegionBuff))
        {
            var row = TavManager.GetSingleton().BuffTable?.GetDataByID(buffID);
            if (row != null) legion.AddBuffFollowerVFX(AddToLegionBuff, row.CircleTime);
        }
        bm?.DestroyPooledObject(SceneObject);
        if (!string.IsNullOrEmpty(ExcuteEffect) && bm?.CreatePooledObject(ExcuteEffect) is { } fx)
        {
            fx.GetComponent<ParticleScaler>()?.ChangeTo(legion.CatchR);
            fx.Transform.Position = at;
            fx.Transform.Rotation = Quaternion.Identity;
            fx.SetActive(true);
        }
        if (!string.IsNullOrEmpty(ExcuteSFX)) AudioMgr.PlayAt(ExcuteSFX, at);
        // An ID of 0 stands for no refresh to report, so nothing is raised.
        if (mRefreshID != 0) GameEvents.OnBuffRecurit.Raise(mRefreshID);
    }
}
