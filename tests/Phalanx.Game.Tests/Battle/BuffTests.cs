/*
 * Checks how buffs start, act, stack, end and get reused. A test puts a row in the table, gives it
 * to a unit with AddBuff or AddDotBuff, and runs frames or calls TriggerBuff. Attribute buffs show
 * up in BuffAttrs and are taken back at the end, while heals and burns change the base HP for
 * good. Ended buffs are kept for later use, and burns made ahead wait in a static store of
 * BuffManager, so several tests compare object identity as well as numbers.
 */
using System.Numerics;
using GameEvents = Phalanx.Game.Foundation.GameEvents;
using Phalanx.Game.Battle;

namespace Phalanx.Game.Tests.Battle;

public class BuffTests
{
    /// <summary>
    /// Table columns hold attributes as integers, hence the casts.
    /// </summary>
    private const int Atk = (int)EAttrType.ATK;
    private const int Hp = (int)EAttrType.HP;

    [Fact]
    public void A_periodic_buff_acts_at_once_then_each_span_and_ends_after_its_life()
    {
        using var w = new BattleWorld();
        // With a life of 3 s and a gap of 1 s the buff acts at about 0, 1 and 2 s, adding 10 each
        // time up to 30.
        w.Buff(1, Atk, effectType: 3, value: 10f, circle: 3f, span: 1f);
        var u = w.Actor(1, Vector3.Zero);
        u.AddBuff(1, 0f, Vector3.Zero);
        var buff = u.BuffMgr.mBuffDic[1];

        // AddBuff alone does not act: the first action comes with the first frame.
        w.Frames(1);
        Assert.Equal(10f, u.BuffAttrs[EAttrType.ATK], 3);
        w.Seconds(1f);
        Assert.Equal(2, buff.mCurNum);
        w.Seconds(1f);
        Assert.Equal(3, buff.mCurNum);
        Assert.Equal(30f, u.BuffAttrs[EAttrType.ATK], 3);
        // This brings the total to just over 3.2 s, past the life. The end takes back all 30 at
        // once, not only the last 10.
        w.Seconds(1.2f);
        Assert.False(buff.IsValid);
        Assert.True(buff.IsSleep);
        Assert.Equal(0f, u.BuffAttrs[EAttrType.ATK], 3);
    }

    [Fact]
    public void A_periodic_buff_acts_a_fourth_time_only_on_a_frame_at_exactly_its_life()
    {
        using var w = new BattleWorld();
        w.Buff(1, Atk, effectType: 3, value: 1f, circle: 3f, span: 1f);
        var u = w.Actor(1, Vector3.Zero);
        w.Frames(1);
        u.AddBuff(1, 0f, Vector3.Zero);
        var buff = u.BuffMgr.mBuffDic[1];

        // Steps of a whole second bring the three actions. The half step then takes the time to
        // 3.5 s, beyond the 3 s life, so the buff ends without acting again.
        w.Headless.StepFrames(3, 1f);
        Assert.Equal(3, buff.mCurNum);
        w.Headless.Step(0.5f);
        Assert.False(buff.IsValid);
        Assert.Equal(3, buff.mCurNum);
    }

    [Fact]
    public void Renewing_a_continuous_buff_takes_it_back_and_applies_it_again_from_zero()
    {
        using var w = new BattleWorld();
        // An opType of 1 makes the value a share of the base attack: 0.5 × 100 = 50.
        w.Buff(2, Atk, effectType: 2, value: 0.5f, opType: 1, circle: 2f);
        var u = w.Actor(1, Vector3.Zero, atk: 100f);
        u.AddBuff(2, 0f, Vector3.Zero);
        w.Frames(1);
        Assert.Equal(50f, u.BuffAttrs[EAttrType.ATK], 3);
        w.Seconds(1.5f);

        u.AddBuff(2, 0f, Vector3.Zero);
        // Renewal removes the old effect at once and the next frame applies it again. Without that
        // removal the attack bonus would grow to 100.
        Assert.Equal(0f, u.BuffAttrs[EAttrType.ATK], 3);
        w.Frames(1);
        Assert.Equal(50f, u.BuffAttrs[EAttrType.ATK], 3);
        // About 3 s have passed since the first AddBuff, more than the life of 2 s, so being valid
        // here shows that the life counts from the renewal.
        w.Seconds(1.5f);
        Assert.True(u.BuffMgr.mBuffDic[2].IsValid);
        // Now some 2.5 s have passed since the renewal, and the buff has ended.
        w.Seconds(1f);
        Assert.False(u.BuffMgr.mBuffDic[2].IsValid);
        Assert.Equal(0f, u.BuffAttrs[EAttrType.ATK], 3);
    }

    /// <summary>
    /// The cases cover a buff that is renewed in place (0) and one that stacks (1).
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_buff_renewed_after_it_ended_acts_and_ends_again_beside_a_later_one_that_never_ended(int superpose)
    {
        using var w = new BattleWorld();
        w.Buff(2, Atk, effectType: 2, value: 5f, circle: 1f, superpose: superpose);
        // The 60 s buff stays in force behind the ended one in the list, so the test can show that
        // waking the first leaves its neighbour alone.
        w.Buff(4, (int)EAttrType.MOVEMENT, effectType: 2, value: 3f, circle: 60f);
        var u = w.Actor(1, Vector3.Zero);
        u.AddBuff(2, 0f, Vector3.Zero);
        u.AddBuff(4, 0f, Vector3.Zero);
        w.Seconds(1.5f);
        Assert.True(u.BuffMgr.mBuffDic[2].IsSleep);
        Assert.Equal(0f, u.BuffAttrs[EAttrType.ATK], 3);

        // Two rounds show that a buff can be woken again after a life that was itself a renewal.
        for (int life = 0; life < 2; life++)
        {
            u.AddBuff(2, 0f, Vector3.Zero);
            w.Frames(1);
            Assert.Equal(5f, u.BuffAttrs[EAttrType.ATK], 3);
            w.Seconds(1.5f);
            Assert.True(u.BuffMgr.mBuffDic[2].IsSleep);
            Assert.Equal(0f, u.BuffAttrs[EAttrType.ATK], 3);
        }
        Assert.True(u.BuffMgr.mBuffDic[4].IsValid);
        Assert.Equal(3f, u.BuffAttrs[EAttrType.MOVEMENT], 3);
        // Both the order and the length are checked: renewal neither moves the buff nor lists it
        // twice.
        Assert.Equal(new[] { 2, 4 }, u.BuffMgr.Buffs.Select(b => b.BuffID));
    }

    [Fact]
    public void Stacks_end_one_by_one_each_its_life_after_it_was_added()
    {
        using var w = new BattleWorld();
        // The stacks are added at about 0, 0.5 and 1 s and live 2 s each, so they end at about 2,
        // 2.5 and 3 s.
        w.Buff(3, Atk, effectType: 2, value: 5f, circle: 2f, superpose: 1);
        var u = w.Actor(1, Vector3.Zero);
        var buff = u.AddBuff(3, 0f, Vector3.Zero)!;
        w.Seconds(0.5f);
        u.AddBuff(3, 0f, Vector3.Zero);
        w.Seconds(0.5f);
        u.AddBuff(3, 0f, Vector3.Zero);
        // Besides applying the third stack, this extra frame puts the samples below just after the
        // moments when stacks end.
        w.Frames(1);
        Assert.Equal(3, buff.GetBuffSuperpose());
        Assert.Equal(15f, u.BuffAttrs[EAttrType.ATK], 3);

        var counts = new List<int>();
        // The samples fall at about 1.53, 2.03, 2.53, 3.03 and 3.53 s, which gives 3, 2, 1, 0 and
        // 0 stacks.
        for (int i = 0; i < 5; i++) { w.Seconds(0.5f); counts.Add(buff.GetBuffSuperpose()); }

        Assert.Equal(new[] { 3, 2, 1, 0, 0 }, counts);
        Assert.False(buff.IsValid);
        Assert.Equal(0f, u.BuffAttrs[EAttrType.ATK], 3);
    }

    [Fact]
    public void A_plain_buff_reports_no_stack_count()
    {
        using var w = new BattleWorld();
        w.Buff(4, Atk, effectType: 1, value: 5f);
        var u = w.Actor(1, Vector3.Zero);
        // -1 means the buff does not stack at all, as distinct from 0, a stacking buff with no
        // stack left.
        Assert.Equal(-1, u.AddBuff(4, 0f, Vector3.Zero)!.GetBuffSuperpose());
    }

    [Theory]
    // effect type, attack moments, hit moments, effects applied, still in force after a frame
    [InlineData(4, 5, 0, 3, false)]
    [InlineData(4, 2, 0, 2, true)]
    [InlineData(5, 0, 5, 3, false)]
    [InlineData(5, 3, 0, 0, true)]
    [InlineData(6, 0, 0, 1, false)]
    [InlineData(1, 4, 4, 1, true)]
    public void Counted_buffs_act_on_their_moments_and_end_by_count(int effectType, int attacks, int hits, int effects, bool inForce)
    {
        using var w = new BattleWorld();
        // Both limits are 3, so five attacks on type 4 act three times and end it, while two leave
        // it in force. Type 5 counts hits in the same way and ignores attacks. With a value of 1
        // the attack bonus equals the number of effects.
        w.Buff(5, Atk, effectType, value: 1f, attackNum: 3, hurtNum: 3);
        var u = w.Actor(1, Vector3.Zero);
        var buff = u.AddBuff(5, 0f, Vector3.Zero)!;
        // Types 1 and 6 act on a frame, so they need one before the bonus is read. Types 4 and 5
        // act inside TriggerBuff.
        if (effectType is 1 or 6) w.Frames(1);
        for (int i = 0; i < attacks; i++) u.BuffMgr.TriggerBuff(BuffTriggerType.ATK);
        for (int i = 0; i < hits; i++) u.BuffMgr.TriggerBuff(BuffTriggerType.DEF);
        // Read before the next frame, because that frame ends a buff which has reached its count
        // and takes its bonus back.
        var applied = u.BuffAttrs[EAttrType.ATK];

        w.Frames(1);

        Assert.Equal(effects, (int)MathF.Round(applied));
        Assert.Equal(inForce, buff.IsValid);
        if (!inForce) Assert.Equal(0f, u.BuffAttrs[EAttrType.ATK], 3);
    }

    [Fact]
    public void A_hit_counted_buff_of_a_later_life_counts_each_hit_once()
    {
        using var w = new BattleWorld();
        w.Buff(5, Atk, effectType: 5, value: 1f, hurtNum: 3);
        w.Buff(6, Atk, effectType: 3, value: 1f, circle: 3f, span: 1f);
        var u = w.Actor(1, Vector3.Zero);
        u.AddBuff(5, 0f, Vector3.Zero);
        // Reset closes the first life. The buff then returns behind a periodic one, so its place
        // in the list differs from before.
        u.BuffMgr.Reset();
        var periodic = u.AddBuff(6, 0f, Vector3.Zero)!;
        var counted = u.AddBuff(5, 0f, Vector3.Zero)!;

        u.BuffMgr.TriggerBuff(BuffTriggerType.DEF);

        // A registration left from the first life would count this hit twice. The periodic buff
        // stays at 0 because it does not react to hits and no frame has run.
        Assert.Equal(1, counted.mCurNum);
        Assert.Equal(0, periodic.mCurNum);
        Assert.Equal(1f, u.BuffAttrs[EAttrType.ATK], 3);
    }

    [Fact]
    public void A_healing_buff_heals_a_fraction_of_the_base_maximum_up_to_the_effective_one_and_is_kept()
    {
        using var w = new BattleWorld();
        w.Buff(6, Hp, effectType: 3, value: 0.1f, opType: 1, circle: 2.5f, span: 1f);
        var u = w.Actor(1, Vector3.Zero, hp: 1000f);
        // The effective maximum becomes 1050, while the heal is a tenth of the base maximum of
        // 1000, so it gives 100 and not 105.
        u.BuffAttrs[EAttrType.HP_MAX] = 50f;
        u.BaseAttrs[EAttrType.HP] = 800f;
        u.mLeaveBattleTime = 0f;
        u.AddBuff(6, 0f, Vector3.Zero);

        w.Frames(1);
        Assert.Equal(900f, u.GetBaseAttrs(EAttrType.HP), 3);
        // Healing goes to the base HP and leaves no bonus behind, so nothing is taken back when
        // the buff ends.
        Assert.Equal(0f, u.BuffAttrs[EAttrType.HP]);
        w.Seconds(1f);
        Assert.Equal(1000f, u.GetBaseAttrs(EAttrType.HP), 3);
        w.Seconds(1f);
        // A full heal would reach 1100, so the effective maximum cuts it to 1050.
        Assert.Equal(1050f, u.GetBaseAttrs(EAttrType.HP), 3);
        w.Seconds(1f);
        Assert.False(u.BuffMgr.mBuffDic[6].IsValid);
        Assert.Equal(1050f, u.GetBaseAttrs(EAttrType.HP), 3);
    }

    [Fact]
    public void A_burn_that_takes_health_below_zero_kills_without_an_attacker_and_two_burns_run_side_by_side()
    {
        using var w = new BattleWorld();
        // DotAttribute names the attacker's attribute that the value is a fraction of, here 0.5 ×
        // 100 attack = 50 for each action of a burn.
        w.Buff(9013, Hp, effectType: 3, value: 0.5f, op: -1, opType: 1, circle: 3f, span: 1f).DotAttribute = (int)EAttrType.ATK;
        var hero = w.Actor(3, Vector3.Zero, EUnitType.AI_HERO);
        var legion = w.Legion(3, hero);
        var burner = w.Actor(1, new Vector3(3, 0, 0), atk: 100f);
        var victim = w.Actor(3, new Vector3(1, 0, 0), hp: 150f);
        legion.AddSolider2Group(victim);

        victim.AddDotBuff(9013, null, burner);
        victim.AddDotBuff(9013, null, burner);
        // AddDotBuff makes a second entry for the same id, whereas AddBuff renews the one that is
        // there.
        Assert.Equal(2, victim.BuffMgr.mActivesBuff.Count);
        w.Frames(1);
        Assert.Equal(50f, victim.GetBaseAttrs(EAttrType.HP), 3);
        // The two burns take 100 together: 150 falls to 50, and the next action would reach -50,
        // which ends as 0 and death.
        w.Seconds(1f);

        Assert.Equal(EActorState.DEAD, victim.GetState());
        Assert.Equal(0f, victim.GetBaseAttrs(EAttrType.HP));
        // The burner is known to the burns, yet a death by burning writes no kill note.
        Assert.Empty(w.Manager.KillBoardMgr.mKillNotes);
    }

    [Fact]
    public void A_burn_keeps_the_damage_it_started_with_when_its_attacker_is_reborn_stronger()
    {
        using var w = new BattleWorld();
        w.Buff(9013, Hp, effectType: 3, value: 0.5f, op: -1, opType: 1, circle: 3f, span: 1f).DotAttribute = (int)EAttrType.ATK;
        var burner = w.Actor(1, new Vector3(3, 0, 0), atk: 100f);
        var victim = w.Actor(3, Vector3.Zero, hp: 1000f);
        victim.AddDotBuff(9013, null, burner);
        w.Frames(1);
        Assert.Equal(950f, victim.GetBaseAttrs(EAttrType.HP), 3);

        // The attacker dies and comes back from the pool with three times the attack, in the same record.
        var record = burner.BaseAttrs;
        burner.Initialize(1, EUnitType.SOLDIER, -1);
        var stronger = new BattleAttribute();
        stronger[EAttrType.HP_MAX] = stronger[EAttrType.HP] = 1000f;
        stronger[EAttrType.ATK] = 300f;
        burner.InitializeBaseAttribut(stronger);
        // The attribute record is the same object in both lives, so a burn that read it at each
        // action would now see 300 attack.
        Assert.Same(record, burner.BaseAttrs);
        w.Seconds(1f);

        // The old burn still takes 50, from 950 to 900; at the new attack it would have taken 150.
        Assert.Equal(900f, victim.GetBaseAttrs(EAttrType.HP), 3);
        // A burn it starts in its new life burns at its new attack.
        victim.AddDotBuff(9013, null, burner);
        w.Frames(1);
        // The new burn acts on its first frame with 0.5 × 300 = 150, while the old one is not yet
        // due again.
        Assert.Equal(750f, victim.GetBaseAttrs(EAttrType.HP), 3);
    }

    [Fact]
    public void A_battle_start_leaves_its_own_count_of_burns_waiting_whatever_the_last_battle_brought()
    {
        using var w = new BattleWorld();
        w.Buff(9013, Hp, effectType: 3, value: 0.5f, op: -1, opType: 1, circle: 3f, span: 1f);
        // PrepareBurns sets the number waiting to 3, and AddBurns puts 2 on top.
        BuffManager.PrepareBurns(9013, 3);
        // Units built while the battle runs bring one each, and every burn comes back when the battle ends.
        BuffManager.AddBurns(9013, 2);
        Assert.Equal(5, BuffManager.WaitingBurns(9013));

        // Preparing again cuts the store from 5 back to 3. If it only added, the store would grow
        // with each battle.
        BuffManager.PrepareBurns(9013, 3);

        Assert.Equal(3, BuffManager.WaitingBurns(9013));
    }

    [Fact]
    public void A_burn_made_ahead_burns_its_first_unit_as_a_new_one_would()
    {
        using var w = new BattleWorld();
        w.Buff(9013, Hp, effectType: 3, value: 0.5f, op: -1, opType: 1, circle: 3f, span: 1f).DotAttribute = (int)EAttrType.ATK;
        // Exactly one burn is made ahead, so the first AddDotBuff uses it up and the second has to
        // make its own.
        BuffManager.PrepareBurns(9013, 1);
        var burner = w.Actor(1, new Vector3(3, 0, 0), atk: 100f);
        var victim = w.Actor(3, Vector3.Zero, hp: 1000f);

        var burn = victim.AddDotBuff(9013, null, burner)!;
        w.Frames(1);

        // mSrcActor is the unit that burns and mCreater the one that lit it. A burn made ahead has
        // to receive both when it is handed out.
        Assert.Same(victim, burn.mSrcActor);
        Assert.Same(burner, burn.mCreater);
        Assert.Equal(950f, victim.GetBaseAttrs(EAttrType.HP), 3);
        // The one made ahead is taken: the next unit's burn is its own.
        Assert.NotSame(burn, w.Actor(4, Vector3.One).AddDotBuff(9013, null, burner));
    }

    [Fact]
    public void A_finished_burn_is_parked_and_reused_for_the_next_of_its_id()
    {
        using var w = new BattleWorld();
        // The life of 0.5 s is shorter than the gap of 1 s, so the burn acts once and is over well
        // within the second that follows.
        w.Buff(9013, Hp, effectType: 3, value: 0.01f, op: -1, opType: 1, circle: 0.5f, span: 1f).DotAttribute = (int)EAttrType.ATK;
        var burner = w.Actor(1, new Vector3(3, 0, 0));
        var victim = w.Actor(3, Vector3.Zero);
        var first = victim.AddDotBuff(9013, null, burner);
        w.Seconds(1f);
        Assert.Empty(victim.BuffMgr.mActivesBuff);

        var second = victim.AddDotBuff(9013, burner.BaseAttrs, burner);

        Assert.Same(first, second);
        // Taking the parked burn for reuse also removes it from the unit's pool, so it cannot be
        // handed out twice.
        Assert.Empty(victim.BuffMgr.mPools);
    }

    [Fact]
    public void A_buff_a_unit_left_at_its_death_starts_afresh_on_the_next_unit_given_its_id()
    {
        using var w = new BattleWorld();
        w.Buff(1, Atk, effectType: 3, value: 10f, circle: 3f, span: 1f);
        var first = w.Actor(1, Vector3.Zero);
        var buff = first.AddBuff(1, 0f, Vector3.Zero)!;
        // After 1.1 s the buff has acted twice. That progress must not follow it to the next unit.
        w.Seconds(1.1f);
        first.BuffMgr.Destory();

        var next = w.Actor(2, Vector3.One);
        // Destory gives up the first unit's buffs, and the next unit given the same id receives
        // that very object with its owner changed.
        Assert.Same(buff, next.AddBuff(1, 0f, Vector3.Zero));
        Assert.Same(next, buff.mSrcActor);
        w.Frames(1);
        // It acts on its new unit, from its first step.
        Assert.Equal(1, buff.mCurNum);
        Assert.Equal(10f, next.BuffAttrs[EAttrType.ATK], 3);
        Assert.Empty(first.BuffMgr.Buffs);
        // A unit given the id while none is left makes its own.
        Assert.NotSame(buff, w.Actor(3, Vector3.UnitX).AddBuff(1, 0f, Vector3.Zero));
    }

    [Fact]
    public void Buff_events_fire_only_for_the_players_legion()
    {
        using var w = new BattleWorld();
        w.Buff(7, Atk, effectType: 1, value: 1f);
        var added = new List<object?[]>();
        var removed = new List<object?>();
        GameEvents.RefreshAddBuff.Listen(a => added.Add(a));
        GameEvents.RefreshDelBuff.Listen(a => removed.Add(a));
        var ai = w.Actor(3, Vector3.Zero, EUnitType.AI_HERO);
        w.Legion(3, ai);
        var player = w.Actor(12, Vector3.One, EUnitType.PLAYER);
        // Only this legion is of the player's kind; the other hero's legion keeps the default
        // AI_HERO.
        w.Legion(12, player, Legion.PLAYER);

        ai.AddBuff(7, 0f, Vector3.Zero);
        // Adding to and removing from the AI hero raises neither event, so the lists hold only
        // what the player's calls bring.
        ai.BuffMgr.DelBuff(7);
        player.AddBuff(7, 0f, new Vector3(4, 0, 4));
        Assert.True(player.BuffMgr.DelBuff(7));
        // Removing an id the unit does not have returns false and raises no event, which is why
        // just one removal is listed.
        Assert.False(player.BuffMgr.DelBuff(99));

        var args = Assert.Single(added);
        // The event carries the position given to AddBuff at index 1 and the buff id at index 2.
        Assert.Equal(new Vector3(4, 0, 4), args[1]);
        Assert.Equal(7, args[2]);
        Assert.Equal(7, Assert.Single(removed));
    }

    [Fact]
    public void A_buff_missing_from_the_table_is_refused()
    {
        using var w = new BattleWorld();
        var u = w.Actor(1, Vector3.Zero);
        // Both ways of adding answer an unknown id with null and do not throw, so callers have to
        // check the result.
        Assert.Null(u.AddBuff(12345, 0f, Vector3.Zero));
        Assert.Null(u.AddDotBuff(12345, null, null));
    }

    [Fact]
    public void A_burn_leaves_alone_an_effect_that_went_back_to_the_pool_and_now_serves_someone_else()
    {
        using var w = new BattleWorld();
        w.RegisterEffect("Smoke");
        var row = w.Buff(9013, Hp, effectType: 3, value: 0.01f, op: -1, opType: 1, circle: 1f, span: 1f);
        row.DotAttribute = (int)EAttrType.ATK;
        // These two columns give the burn a visible effect, which is hung on the burning unit.
        row.BuffVfx = 1;
        row.VfxName = "Smoke";
        var burner = w.Actor(1, new Vector3(3, 0, 0));
        var victim = w.Actor(3, Vector3.Zero);
        var dot = victim.AddDotBuff(9013, null, burner)!;
        var smoke = dot.buffVFX!;
        Assert.Same(victim.Transform, smoke.Transform.Parent);

        w.Manager.DestroyPooledObject(smoke);                 // it went back by itself
        var reused = w.Manager.CreatePooledObject("Smoke")!;  // and someone else took it
        // The pool hands out the same object, so the burn still holds a reference to an effect
        // that now belongs to another user.
        Assert.Same(smoke, reused);
        w.Seconds(1.5f);                                      // the burn ends

        Assert.Empty(victim.BuffMgr.mActivesBuff);
        // Had the burn returned the effect when it ended, the object would be parked while its new
        // user still holds it.
        Assert.False(w.Manager.IsParked(reused));
    }
}
