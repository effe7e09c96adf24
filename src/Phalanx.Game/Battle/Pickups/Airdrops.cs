/*
 * Carries an airdrop from a timed roll to the buff it gives. BuffObjMgr sums the group weights in
 * Init; OnUpdate counts game time and, on a winning roll, takes a box from the battle's pool and
 * starts it with KongtouBuff. The box times its fall in LateTick, places a pooled BuffObj at the
 * landing point, waits a moment and is given back to the pool. A unit touching that pickup spreads
 * the buff over its legion. OnUpdate does nothing until Init has run, and weights changed later
 * need another Init.
 */
using System.Numerics;
using Phalanx.Game.Audio;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Tutorial;
using Phalanx.Host.Physics;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>One airdrop kind of a map: its weight and the pickup template it brings.</summary>
public sealed class BufferGroup
{
    public float P;
    public string buff = "";
}

/// <summary>Times the airdrops of a map: a roll every <see cref="rfsInterval"/> seconds near the player's hero.</summary>
public class BuffObjMgr : Component
{
    public const string BoxPrefix = "kongtouxiang_";

    public List<BufferGroup> groups = new();
    public float rfsP = 12f;
    public float addPsec = 0.5f;
    public float rfsInterval = 10f;
    public int rfsNum = 1;
    public float inR = 5f;
    public float outR = 10f;
    public bool inited;
    public float curP;
    public float timer;
    public float buffTotalP;

    public virtual void Init()
    {
        inited = true;
        curP = 0f;
        timer = 0f;
        buffTotalP = 0f;
        foreach (var g in groups) buffTotalP += g.P;
    }

    public virtual void OnUpdate()
    {
        // These exits come before the timer, so time does not count towards a roll while the
        // tutorial pauses the logic or the player has no actor.
        if (TutorialManager.GetSingleton().IsPauseLogicExpectPlayer || !inited || groups.Count == 0) return;
        var player = BattleManager.GetSingleton()?.GetPlayerActor();
        if (player == null) return;
        timer += CommonDefine.DeltaTime;
        if (timer < rfsInterval) return;
        timer = 0f;
        var roll = RandomStreams.Rules.Range(0f, 1000000f) / 10000f;
        // The roll lies between 0 and 100, and each miss adds addPsec to the chance. With the
        // defaults it goes 12, 12.5, 13 until a drop sets the bonus back to 0.
        if (roll < rfsP + curP)
        {
            for (int i = 0; i < rfsNum; i++) DropOne(player);
            curP = 0f;
        }
        else curP += addPsec;
    }

    private void DropOne(BattleActor player)
    {
        var w = RandomStreams.Rules.Range(0f, buffTotalP * 10000f) / 10000f;
        // The last group is preset in case float rounding leaves the sum just short of w.
        var group = groups[^1];
        var sum = 0f;
        foreach (var g in groups)
        {
            sum += g.P;
            // The first group whose running sum reaches w wins: with weights 1 and 3, a w of 0.8
            // picks the first and 2.5 the second.
            if (sum >= w) { group = g; break; }
        }
        var hero = player.Transform.Position;
        var r = RandomStreams.Rules.Range(inR, outR);
        var p = SceneTools.SampleOnNavPos(SceneTools.InsideUnitCircleXZ(r, hero));
        // Whatever height the sampling returned, the drop uses the hero's. The same point is
        // handed to the box below, so the pickup appears where the box came down.
        p.Y = hero.Y;
        var box = BattleManager.GetSingleton()?.CreatePooledObject<KongtouObj>(BoxPrefix + group.buff);
        if (box == null) return;
        box.Transform.Position = p;
        box.KongtouBuff(group.buff, p, 4f, 0.75f);
    }
}

/// <summary>A falling airdrop box; on landing it leaves its buff pickup and goes a moment later.</summary>
public class KongtouObj : Component
{
    public float mTimer;
    public float FixTimer = 4f;
    public float mDelayer;
    public float DelayTimer = 0.75f;
    public bool isEnable;
    public Action? callback;
    /// <summary>
    /// Handed to the pickup on landing; a value other than 0 makes the pickup raise OnBuffRecurit
    /// when taken.
    /// </summary>
    public int mRefreshID;
    public string buffObjName = "";
    public Vector3 buffPos;
    private bool landed;

    /// <summary>How far the fall has come, 0 to 1 (the renderer lowers the box by it).</summary>
    public float FallProgress => FixTimer > 0f ? Math.Clamp(mTimer / FixTimer, 0f, 1f) : 1f;

    /// <summary>
    /// Boxes come from a pool, so each start has to reset both timers and the landed flag. A flag
    /// left set from an earlier flight would skip the landing, and no pickup would appear.
    /// </summary>
    public void KongtouBuff(string aBuffName, Vector3 aPos, float aFixTimer, float aDelay)
    {
        buffObjName = aBuffName;
        buffPos = aPos;
        FixTimer = aFixTimer;
        DelayTimer = aDelay;
        mTimer = 0f;
        mDelayer = 0f;
        landed = false;
        isEnable = true;
        callback = Land;
    }

    private void Land()
    {
        var pickup = BattleManager.GetSingleton()?.CreatePooledObject<BuffObj>(buffObjName);
        if (pickup == null) return;
        pickup.Transform.Position = buffPos;
        pickup.mRefreshID = mRefreshID;
    }

    protected override void LateTick()
    {
        if (!isEnable) return;
        mTimer += CommonDefine.DeltaTime;
        if (mTimer < FixTimer) return;
        // Landing takes a tick of its own, and the delay starts counting on the next one. With 4
        // and 0.75 seconds the box therefore stays a little over 4.75.
        if (!landed)
        {
            landed = true;
            callback?.Invoke();
            return;
        }
        mDelayer += CommonDefine.DeltaTime;
        if (mDelayer <= DelayTimer) return;
        isEnable = false;
        BattleManager.GetSingleton()?.DestroyPooledObject(SceneObject);
    }
}

/// <summary>An airdrop's buff pickup: the first legion unit that touches it gives the buff to its whole legion.</summary>
public class BuffObj : Component, IContactHandler
{
    public int buffID;
    public string ExcuteEffect = "";
    public string ExcuteSFX = "";
    public int UnitType = 1;
    public string AddToLegionBuff = "";
    public int mRefreshID;

    public void OnContactExit(Collider other) { }

    public void OnContactEnter(Collider other)
    {
        if (!other.CompareTag(BattleUnit.UnitTag)) return;
        var unit = ActorOf(other.SceneObject);
        // A dead or neutral unit is turned away before anything changes, so the pickup stays for
        // the next one.
        if (unit == null || !unit.IsAlive() || unit.IsNeutral()) return;
        var legion = unit.Legion;
        if (legion == null || !legion.Exists) return;
        if (unit.Team == BattleUnit.PlayerTeam) VibrateMgr.Vibrate(VibrateTP.Recruited_Buff, 0.5f);
        var at = Transform.Position;
        // The copy lets AddBuff change the group during the walk; altering the list itself would
        // make the loop throw.
        foreach (var m in legion.Group.ToArray())
            if (m != null && m.Exists && m.IsAlive()) m.AddBuff(buffID, 0f, at);
        legion.Hero?.AddBuff(buffID, 0f, at);
        OnExcuted(legion, unit);
    }

    internal static BattleActor? ActorOf(SceneObject obj)
    {
        // The collider may sit on a child object, so the search climbs the parents; the nearest
        // actor wins, and null means there is none up to the root.
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<BattleActor>() is { } a) return a;
        return null;
    }

    private void OnExcuted(BattleLegion legion, BattleActor unit)
    {
        var bm = BattleManager.GetSingleton();
        // Read before the pickup goes back to the pool, because the effect and the sound below
        // still need the place.
        var at = Transform.Position;
        if ((buffID == 3001 || buffID == 3003) && UnitType == 1 && !string.IsNullOrEmpty(AddToLegionBuff))
        {
            // The table is read only for the length of the follower effect; without a row that
            // effect is left out, but the buff has already been given.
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
        if (mRefreshID != 0) GameEvents.OnBuffRecurit.Raise(mRefreshID);
    }
}
