/*
 * Rolls for airdrops at an interval of game time and drops boxes around the player's hero. Init
 * has to run first: it clears the timer and the bonus chance and sums the weights that DropOne
 * picks by. OnUpdate makes the roll, and DropOne starts a pooled box that handles its own fall.
 */
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Tutorial;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle.Pickups;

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
        foreach (var g in groups)
        {
            buffTotalP += g.P;
            // Reading Box builds and caches the name now, so a drop in the middle of the battle
            // need not join strings.
            _ = g.Box;
        }
    }

    public virtual void OnUpdate()
    {
        if (TutorialManager.GetSingleton().IsPauseLogicExpectPlayer || !inited || groups.Count == 0) return;
        var player = BattleManager.GetSingleton()?.GetPlayerActor();
        if (player == null) return;
        timer += CommonDefine.DeltaTime;
        if (timer < rfsInterval) return;
        // The timer restarts from 0 rather than keeping the overshoot, so one long frame brings
        // one roll, not several.
        timer = 0f;
        var roll = RandomStreams.Rules.Range(0f, 1000000f) / 10000f;
        // After three misses with the defaults the bonus is 1.5, so the fourth roll wins below
        // 13.5.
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
        var group = groups[^1];
        var sum = 0f;
        foreach (var g in groups)
        {
            sum += g.P;
            // With weights 2, 1 and 1, a w of 2.6 passes the first sum of 2 and stops at the
            // second, 3.
            if (sum >= w) { group = g; break; }
        }
        var hero = player.Transform.Position;
        var r = RandomStreams.Rules.Range(inR, outR);
        var p = SceneTools.SampleOnNavPos(SceneTools.InsideUnitCircleXZ(r, hero));
        p.Y = hero.Y;
        var box = BattleManager.GetSingleton()?.CreatePooledObject<KongtouObj>(group.Box);
        if (box == null) return;
        box.Transform.Position = p;
        box.KongtouBuff(group.buff, p, 4f, 0.75f);
    }
}
