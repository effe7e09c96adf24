using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Combat;
using Phalanx.Game.Battle.Pickups;
using Phalanx.Game.Config;
using Phalanx.Game.Progression;

namespace Phalanx.Game.Tests.Battle.Session;

/// <summary>What the pool holds when a shipped battle opens: the copies a fight reaches for first are built with the
/// map rather than in the middle of the fight.</summary>
public class PoolReadyTests
{
    [Fact]
    public void A_battle_opens_with_its_bullets_turrets_and_hit_effects_built()
    {
        using var w = new SessionWorld(7);
        Matching.Instance.ShowPanel();
        Assert.True(w.Until(() => w.Manager.IsGameStartAndNoPause(), 30 * 60), "the battle never opened");
        // Nothing has been shot or hit yet, so every copy built with the map is still parked.
        // A bullet's folder copies, and as many in reserve for the guns' busiest volleys.
        Assert.Equal(2 * 8, w.Manager.ParkedCount("Bullet_Arrow"));
        Assert.Equal(4, w.Manager.ParkedCount("Mech_Turret"));
        Assert.Equal(12, w.Manager.ParkedCount("Effect_Hit_Spark"));
        // The units' own hit effects: every unit struck lights one.
        Assert.Equal(BattleManager.HitEffectCopies, w.Manager.ParkedCount("Effect_Hit_Fire"));
        // An airdrop's pickup gives its buff to every member of the legion that takes it.
        var speed = w.Manager.CreatePooledObject<BuffObj>("Buff_Speed")!;
        Assert.True(BuffManager.WaitingBuffs(speed.buffID) >= w.Manager.MAX_GROUPNUM() + 1);
        // A first kill's fight-back: its recruits' effects (two each: as one joins and where it is placed), on top of the
        // folder's copies, and followers of every kind
        // the player owns beyond the copies standing on the neutrals' markers.
        var whole = (int)MathF.Ceiling(CommonData.Instance.FightBackPowr * w.Manager.MAX_GROUPNUM()) + KillBoardMgr.FirstBloodBonus;
        Assert.Equal(12 + 2 * whole, w.Manager.ParkedCount(CommonData.Instance.mRecruitVFX));
        var table = TavManager.GetSingleton().CharacterTable!;
        var owned = Player.Inst.PlayerData!.SoldierAttrList.Data.Keys;
        Assert.NotEmpty(owned);
        foreach (var id in owned)
            Assert.True(w.Manager.ParkedCount(table.GetDataByID(id)!.UnitTemplate) >= whole / owned.Count, $"soldier {id}");
        // Every legion's soldiers cast the skills of the player's kinds, and a unit keeps a buff one gave it while it
        // stands: each buff they give waits for every unit the legions can field.
        var fielded = w.Manager.GetLegionList().Count * (w.Manager.MAX_GROUPNUM() + 1);
        var skills = new List<int>();
        foreach (var id in owned) BattleSkillChoice.SoldierSkills(id, skills);
        var hero = w.Manager.GetPlayerLegion()!.Hero!;
        var given = skills.SelectMany(s => new Skill(s, hero).mElements).Select(e => e.BuffReach(1).Buff).Where(b => b != 0).Distinct().ToList();
        Assert.NotEmpty(given);
        foreach (var buff in given) Assert.True(BuffManager.WaitingBuffs(buff) >= fielded, $"buff {buff}: {BuffManager.WaitingBuffs(buff)} of {fielded}");
    }

    [Fact]
    public void A_unit_the_pool_has_to_build_in_the_fight_brings_ready_copies_of_its_hit_effects_and_a_burn()
    {
        using var w = new SessionWorld(7);
        Matching.Instance.ShowPanel();
        Assert.True(w.Until(() => w.Manager.IsGameStartAndNoPause(), 30 * 60), "the battle never opened");
        var template = TavManager.GetSingleton().CharacterTable!.GetDataByID(201)!.UnitTemplate;
        // The copies built with the map are all taken first; the last of them shows what the next one will.
        BattleActor? copy = null;
        while (w.Manager.ParkedCount(template) > 0) copy = w.Manager.CreatePooledObject<BattleActor>(template);
        Assert.NotNull(copy);
        var burn = TavManager.GetSingleton().BuffTable!.GetDataByID(BulletEmitter.FireBurnBuffId)!.VfxName;
        var shown = new List<string>();
        foreach (var name in copy.HitVFXS.SelectMany(h => h.VFXS))
            if (EffectNames.Resolve(name, out var effect) && !shown.Contains(effect)) shown.Add(effect);
        Assert.NotEmpty(shown);
        var before = shown.Append(burn).ToDictionary(n => n, w.Manager.ParkedCount);

        Assert.NotNull(w.Manager.CreatePooledObject(template));

        foreach (var name in shown) Assert.Equal(before[name] + BattleManager.HitEffectsPerUnit, w.Manager.ParkedCount(name));
        Assert.Equal(before[burn] + 1, w.Manager.ParkedCount(burn));
    }
}
