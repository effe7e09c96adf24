using System.Numerics;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle.Combat;

/// <summary>Rolls once a second for a meteor shower or a tornado near the player's hero.</summary>
public class EnviromentTrapMgr : Component
{
    /// <summary>Seconds after the release before the first roll: a tornado takes the hero at a touch, and a
    /// player who has not yet found the joystick must not lose the battle to one.</summary>
    public float graceTime = 30f;
    /// <summary>Game time since the release.</summary>
    public float elapsed;
    public float aerolithP = 10f;
    public float tornadoP = 10f;
    public float baseP = 5f;
    public float adtivePSec = 5f;
    public float maxP = 200f;
    public float tick = 1f;
    public string go1 = "Hazard_Meteor";
    public string go2 = "Hazard_Tornado";
    public int maxTornadoNum = 2;
    public int curTornadoNum;
    public float curP;
    public float timer;
    public bool inited;

    public virtual void Init()
    {
        inited = true;
        curP = 0f;
        timer = 0f;
        elapsed = 0f;
    }

    public virtual void OnUpdate()
    {
        if (!inited) return;
        elapsed += CommonDefine.DeltaTime;
        if (elapsed < graceTime) return;
        timer += CommonDefine.DeltaTime;
        if (timer < tick) return;
        timer = 0f;
        var r = RandomStreams.Rules.Range(0f, maxP);
        if (r >= baseP + curP)
        {
            curP += adtivePSec;
            return;
        }
        var d = RandomStreams.Rules.Range(0f, aerolithP + tornadoP);
        var player = BattleManager.GetSingleton()?.GetPlayerActor();
        curP = 0f;
        if (player == null) return;
        var pos = player.Transform.Position;
        if (curTornadoNum < maxTornadoNum && d >= aerolithP) CreateTornadoBev(pos, LegionReach(player));
        else CreateAerolithBev(pos);
    }

    /// <summary>How far from the hero the hero's legion stands: its farthest member.</summary>
    public static float LegionReach(BattleActor hero)
    {
        var reach = 0f;
        var at = hero.Transform.Position;
        if (hero.Legion is { } l)
            foreach (var m in l.Group)
                if (m != null && m.Exists) reach = MathF.Max(reach, SceneTools.DistanceXZ(m.Transform.Position, at));
        return reach;
    }

    public void CreateAerolithBev(Vector3 playerPos)
    {
        var shower = BattleManager.GetSingleton()?.CreatePooledObject<AerolithBev>(go1);
        shower?.ReadyToEmit(playerPos);
    }

    public void CreateTornadoBev(Vector3 playerPos, float legionReach = 0f)
    {
        var t = BattleManager.GetSingleton()?.CreatePooledObject<TornadoBev>(go2);
        if (t == null) return;
        t.Manager = this;
        t.OnBorn(playerPos, legionReach);
        curTornadoNum++;
    }

    public void TornadoDead() => curTornadoNum = Math.Max(0, curTornadoNum - 1);
}
