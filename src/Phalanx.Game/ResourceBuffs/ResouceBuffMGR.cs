/*
 * Keeps the player's resource buffs in one saved dictionary, keyed by buff id, whose value means
 * an expiry or an effect depending on the table row. AddResouceBuff creates or extends entries,
 * OnUpdate drops expired ones, and the two query methods give the total effect and the expiry.
 * Readers must check the row before using a value.
 */
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;

namespace Phalanx.Game.ResourceBuffs;

/// <summary>
/// Account-wide bonuses. A timed buff stores its expiry (game-clock seconds); a permanent one
/// (LifeTime -1) stores its accumulated effect.
/// </summary>
public class ResouceBuffMGR : NormalSingleton<ResouceBuffMGR>
{
    public Dictionary<int, double> ResouceBuffList => Player.Inst.PlayerData.ResouceBuffList.Data;

    private static TavResouceBuffRow? Row(int id) => TavManager.GetSingleton().ResouceBuffTable?.GetDataByID(id);

    private static bool IsPermanent(TavResouceBuffRow row) => row.LifeTime == -1;

    /// <summary>
    /// Meant to run once, as each call subscribes OnUpdate again.
    /// </summary>
    public override void Inite()
    {
        var ui = UIManager.Inst;
        ui.UpdateAction += OnUpdate;
    }

    public void AddResouceBuff(int aID)
    {
        var p = Row(aID);
        if (p == null)
        {
            DebugTools.LogR("ResouceBuff表没有ID" + aID);
            return;
        }
        var list = ResouceBuffList;
        if (list.ContainsKey(aID))
        {
            // AddType 0 extends the expiry: 600 seconds taken twice at time 1000 gives 1600, then
            // 2200. Otherwise a permanent buff adds up its effect, and a timed one is left as it
            // is.
            if (p.AddType == 0) list[aID] += p.LifeTime;
            else if (IsPermanent(p)) list[aID] += p.Effect;
            Player.Inst.SavePlayerData();
            return;
        }
        if (IsPermanent(p))
        {
            list[aID] = p.Effect;
            return;
        }
        if (p.AddType == 0)
        {
            // A stackable buff lengthens a held one of the same kind and effect instead of getting
            // its own entry. If the effects differ, it is logged and not added.
            foreach (var id in list.Keys.ToArray())
            {
                var other = Row(id);
                if (other == null || other.AddType != 0 || other.EffectType != p.EffectType) continue;
                if (other.Effect == p.Effect)
                    list[id] += p.LifeTime;
                else
                    DebugTools.LogR("策划策划策划！！！ResouceBuff表" + p.ID + "与" + other.ID + "时间叠加的Effect值不一样");
                return;
            }
        }
        list[aID] = DateEx.Now + p.LifeTime;
        Player.Inst.SavePlayerData();
    }

    public double ResouceBuffEffect(RBuffEType aEffectType)
    {
        double sum = 0;
        foreach (var (id, value) in ResouceBuffList)
        {
            var row = Row(id);
            if (row == null || row.EffectType != (int)aEffectType) continue;
            // A timed buff's value is an expiry and must not be summed. A permanent BattleUp
            // stored as 0.3 plus a timed one of 0.5 gives 0.8.
            sum += IsPermanent(row) && aEffectType == RBuffEType.BattleUp ? value : row.Effect;
        }
        return sum;
    }

    public double ResouceBuffTime(int aID)
    {
        var p = Row(aID);
        if (p == null) return -1;
        if (!IsPermanent(p) && ResouceBuffList.TryGetValue(aID, out var own)) return own;
        if (p.AddType != 0) return -1;
        // Mirrors the stacking in AddResouceBuff: this buff's time may be stored under another id
        // with the same kind and effect.
        foreach (var (id, value) in ResouceBuffList)
        {
            var other = Row(id);
            if (other != null && other.AddType == 0 && other.EffectType == p.EffectType && other.Effect == p.Effect) return value;
        }
        return -1;
    }

    /// <summary>Once per frame: at most one expired buff leaves.</summary>
    public void OnUpdate()
    {
        long now = DateEx.Now;
        foreach (var (id, value) in ResouceBuffList)
        {
            var row = Row(id);
            if (row == null || IsPermanent(row) || value >= now) continue;
            ResouceBuffList.Remove(id);
            Player.Inst.SavePlayerData();
            // Leaves right after the removal, so the loop never goes on over a changed dictionary;
            // two buffs expiring together take two frames.
            return;
        }
    }
}
