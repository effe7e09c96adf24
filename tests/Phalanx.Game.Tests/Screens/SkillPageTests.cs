/*
 * Drives the skill page, its detail dialog and its two equip slots through the headless UI, then
 * checks both the controls and the account behind them. A test sets owned skills, counts and slots
 * on the shared world, shows the page with Page, and reaches the dialog by tapping a card. The
 * dialog either pays for an unlock or level, fills a slot, or puts the page into equip mode, which
 * ends with a slot tap, a drop or the back button. Panels and managers are reached through static
 * Instance and Inst members, so account state has to be in place before the page is drawn, or a
 * redraw must follow.
 */
using System.Numerics;
using Phalanx.Game.Audio;
using Phalanx.Game.Lobby;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Game.Upgrades;
using Phalanx.Game.Tests.Progression;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Tests.Screens;

public sealed class SkillPageTests : IDisposable
{
    /// <summary>
    /// xUnit builds the test class anew for each case, so every test gets its own world, and
    /// Dispose tears it down before the next one touches the same static panels.
    /// </summary>
    private readonly UpgradePageWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>The skill page shown, with the page and both slots open unless a test closes them.</summary>
    private SkillUpPanel Page(params int[] closed)
    {
        // Features are opened before the page is shown so that the first drawing already sees
        // them. 1005 is the page itself, 1018 slot 0 and 1019 slot 1: Page(closed: 1018) opens
        // 1005 and 1019, which leaves only slot 1 usable.
        w.Open(new[] { 1005, 1018, 1019 }.Except(closed).ToArray());
        w.ShowPage(MainPanelType.SkillUpPanel);
        return SkillUpPanel.Instance;
    }

    /// <summary>
    /// Cards are named by skill id, so the lookup holds whatever order the page sorts them in.
    /// Fetch the card again after a redraw instead of keeping the old reference.
    /// </summary>
    private static UiButton Item(SkillUpPanel p, int id) => (UiButton)p.skillList!.GetChild(id.ToString())!;

    /// <summary>
    /// The index counts from 0 and is the same one that FightSkillIDs.Data uses.
    /// </summary>
    private static UiButton Slot(SkillUpPanel p, int i) => (UiButton)p.FightList!.GetChildAt(i);

    /// <summary>
    /// Opens the dialog by the card's own tap, so the page's click handling is exercised too.
    /// Visibility is asserted here because the panel is a shared instance: a tap that did nothing
    /// would otherwise let a test read what an earlier opening left in it.
    /// </summary>
    private static SkillSecondPanel Dialog(SkillUpPanel p, int id)
    {
        Item(p, id).FireClick();
        var d = SkillSecondPanel.Instance;
        Assert.True(d.Visiable());
        return d;
    }

    /// <summary>Both slots full (11 and 12) and skill 13 owned: its dialog's use leaves the page waiting for a slot.</summary>
    private SkillUpPanel WaitingForSlot(int level = 1)
    {
        // Both open slots must be taken and 13 must be in neither. With one free slot, use would
        // fill it at once and the page would never enter equip mode.
        w.OwnSkill(11, 1);
        w.OwnSkill(12, 1);
        w.OwnSkill(13, level);
        w.Account.FightSkillIDs.Data = new[] { 11, 12 };
        var p = Page();
        Dialog(p, 13).UseBtn!.FireClick();
        return p;
    }

    /// <summary>
    /// The query is lazy and runs anew at each enumeration, so it reflects the toasts visible at
    /// the moment of the assert.
    /// </summary>
    private static IEnumerable<string> Toasts() =>
        UiRoot.Inst.Children.OfType<UiLabel>().Where(l => l.Visible && l.ComponentName == "HitPanel").Select(l => l.Title);

    [Fact]
    public void The_unlock_show_of_the_second_slot_finds_that_slot_on_the_page()
    {
        var p = Page();
        // The path counts slots from one: Slot2 is the child at index 1.
        var mark = UIManager.GetUIByPath("SkillUpPanel.Slot2")!;
        var slot = Slot(p, 1);
        // Place and width are compared rather than identity, so the mark may be an object of its
        // own lying over the slot.
        Assert.Equal(slot.LocalToGlobal(Vector2.Zero), mark.LocalToGlobal(Vector2.Zero));
        Assert.Equal(slot.Width, mark.Width);
    }

    [Fact]
    public void The_page_stays_locked_and_empty_while_its_feature_is_closed()
    {
        // Both slot features are open here, so the empty slot list comes from the page's own lock
        // alone.
        var p = Page(closed: 1005);
        Assert.Equal(1, p.mLockContr!.SelectedIndex);
        Assert.Equal(0, p.skillList!.NumItems);
        Assert.Equal(0, p.FightList!.NumItems);
    }

    [Fact]
    public void Skills_that_can_be_unlocked_come_first_and_each_card_shows_what_it_needs()
    {
        w.OwnSkill(11, 3);
        w.OwnSkill(12, 2);
        w.Items(12, 10);
        w.Items(13, 25);
        w.Coins(1000);
        var p = Page();
        // Owned skills keep the table's order behind the one that can be unlocked, however high their level.
        Assert.Equal(new[] { 13, 11, 12 }, p.mSkillIds);

        // Not owned: level 0, unlock bar against the unlock cost, dot when it can be unlocked.
        var locked = Item(p, 13);
        // The card's Lock controller runs opposite to the others: 0 is not owned and 1 is owned,
        // while mLockContr on the page and on the dialog uses 1 for locked.
        Assert.Equal(0, locked.GetController("Lock")!.SelectedIndex);
        Assert.Equal("0", locked.GetChild<UiLabel>("SkillIcon")!.Title);
        // The value is the raw count, not cut off at the maximum: 25 fragments held against an
        // unlock cost of 20.
        Assert.Equal((20d, 25d), (locked.GetChild<UiProgressBar>("FragmentPro")!.Max, locked.GetChild<UiProgressBar>("FragmentPro")!.Value));
        Assert.True(locked.GetChild("RedIcon")!.Visible);

        // At its last level a skill shows neither a bar nor a dot.
        var max = Item(p, 11);
        Assert.Equal(("3", false, false), (max.GetChild<UiLabel>("SkillIcon")!.Title, max.GetChild("FragmentPro")!.Visible, max.GetChild("RedIcon")!.Visible));

        // Below it, the dot wants both the fragments and the coins of the next level.
        var owned = Item(p, 12);
        var bar = owned.GetChild<UiProgressBar>("FragmentPro")!;
        // Going on from level 2 takes 10 fragments and 10 are held, so the bar is exactly full and
        // its Up controller moves to page 1.
        Assert.Equal((10d, 10d, 1), (bar.Max, bar.Value, bar.GetController("Up")!.SelectedIndex));
        Assert.True(owned.GetChild("RedIcon")!.Visible);
        // One coin below the price of 150. The fragments still suffice, so only the coins can put
        // the dot out.
        w.Coins(149);
        p.RefreshPanle();
        Assert.False(Item(p, 12).GetChild("RedIcon")!.Visible);
        Assert.Equal("Fireball", Item(p, 12).Title);
    }

    [Fact]
    public void A_level_up_spends_coins_and_fragments_and_a_shortage_spends_nothing()
    {
        w.OwnSkill(12, 2);
        var p = Page();
        var d = Dialog(p, 12);
        // Level 2: 100 + 1 × 50 coins, 5 + 1 × 5 fragments.
        Assert.Equal("150", d.LevelUpBtn!.Title);

        // Items and Coins set a count, they don't add to it. Nine fragments are one short of ten
        // while coins are plentiful, which singles out the fragment shortage: it shows the label
        // and no toast.
        w.Items(12, 9);
        w.Coins(1000);
        d.LevelUpBtn.FireClick();
        Assert.True(d.GoBuy!.Visible);
        Assert.Empty(Toasts());
        Assert.Equal((2, 1000, 9), (w.Account.SkillAttrList.Data[12].Level, w.Count(Player.CoinID), w.Count(12)));

        // The next tap anywhere on the dialog hides the label.
        UiRoot.Inst.Input.TouchBegin(0, d.view!.LocalToGlobal(new Vector2(20, 300)));
        UiRoot.Inst.Input.TouchEnd(0, d.view.LocalToGlobal(new Vector2(20, 300)));
        Assert.False(d.GoBuy.Visible);

        // Fragments enough, coins short: the toast, and still nothing spent.
        w.Items(12, 10);
        w.Coins(149);
        // The counts were changed behind the open dialog, so it is redrawn before the price colour
        // is read.
        d.RefreshPanel();
        Assert.Equal(SkillSecondPanel.CoinShort, d.LevelUpBtn.TitleColor);
        d.LevelUpBtn.FireClick();
        Assert.Equal(new[] { "Not enough coins" }, Toasts());
        Assert.False(d.GoBuy.Visible);
        Assert.Equal((2, 149, 10), (w.Account.SkillAttrList.Data[12].Level, w.Count(Player.CoinID), w.Count(12)));

        w.Coins(150);
        // Both logs are static and already hold entries from the taps above. Clearing them makes
        // the asserts below speak of this one level-up.
        AudioMgr.Played.Clear();
        AnalyticsLog.Recorded.Clear();
        d.LevelUpBtn.FireClick();
        Assert.Equal((3, 0, 0), (w.Account.SkillAttrList.Data[12].Level, w.Count(Player.CoinID), w.Count(12)));
        Assert.Equal(new[] { "Button_LevelUp" }, AudioMgr.Played);
        // The arguments are the skill, the level reached, and the coins and fragments spent.
        Assert.Contains(AnalyticsLog.Recorded, r => r.Name == "UpLevelSkill" && r.Args.SequenceEqual(new[] { "12", "3", "150", "10" }));
        Assert.Equal(SkillSecondPanel.LevelUpEffect, d.UpVFX!.Url);
        Assert.True(d.UpVFX.Visible);
        // Level 3 is the last: the dialog shows its maximum page, and a stray tap buys nothing more.
        Assert.Equal((1, false), (d.mMaxContr!.SelectedIndex, d.FragmentPro!.Visible));
        w.Coins(5000);
        w.Items(12, 100);
        // Calls the handler itself instead of tapping, so the refusal has to come from the handler
        // and not from a hidden button. Coins and fragments are ample, which leaves the last level
        // as the only ground for refusing.
        d.UpClick();
        Assert.Equal((3, 5000), (w.Account.SkillAttrList.Data[12].Level, w.Count(Player.CoinID)));
    }

    [Fact]
    public void An_unlock_takes_exactly_the_unlock_fragments_and_closing_redraws_the_page()
    {
        var p = Page();
        w.Items(13, 19);
        var d = Dialog(p, 13);
        Assert.Equal(1, d.mLockContr!.SelectedIndex);
        d.UnlockBtn!.FireClick();
        Assert.True(d.GoBuy!.Visible);
        // A skill that isn't owned has no entry at all, rather than an entry at level 0.
        Assert.False(w.Account.SkillAttrList.Data.ContainsKey(13));
        // The label's button closes the dialog on the way to the chest shop, here still locked.
        d.GoBuy.GoBtn!.FireClick();
        Assert.False(d.Visiable());
        Assert.Equal(new[] { "Shop locked" }, Toasts());
        Assert.Equal(19, w.Count(13));
        d = Dialog(p, 13);

        // The dialog was opened with 19 fragments and isn't redrawn by the test, so the tap must
        // go by the current count. Of 23, the unlock takes 20 and leaves 3; the 70 coins stay.
        w.Items(13, 23);
        w.Coins(70);
        d.UnlockBtn!.FireClick();
        Assert.Equal((1, 3, 70), (w.Account.SkillAttrList.Data[13].Level, w.Count(13), w.Count(Player.CoinID)));
        Assert.Equal(0, d.mLockContr!.SelectedIndex);
        Assert.Contains(AnalyticsLog.Recorded, r => r.Name == "UnlockSkill" && r.Args.SequenceEqual(new[] { "13", "1", "20" }));

        d.RetrunBtn!.FireClick();
        Assert.False(d.Visiable());
        Assert.Equal(1, Item(p, 13).GetController("Lock")!.SelectedIndex);
    }

    [Fact]
    public void Use_goes_into_the_lowest_free_open_slot_and_moves_a_skill_between_slots()
    {
        w.OwnSkill(11, 1);
        w.OwnSkill(12, 1);
        // Slot 0 is still closed: the skill goes into slot 1.
        var p = Page(closed: 1018);
        var d = Dialog(p, 11);
        Assert.Equal("Equip", d.UseBtn!.Title);
        // Cleared first, so that finding it set afterwards proves that equipping marked the
        // account for saving.
        Player.Inst.mSaveFlag = false;
        d.UseBtn.FireClick();
        Assert.True(Player.Inst.mSaveFlag);
        // Position is the slot and 0 stands for an empty one.
        Assert.Equal(new[] { 0, 11 }, w.Account.FightSkillIDs.Data);
        Assert.False(d.Visiable());
        // On a slot, lock 1 means closed and Have 0 means filled; Have 1 is an empty slot.
        Assert.Equal((1, 0, true), (Slot(p, 0).GetController("lock")!.SelectedIndex, Slot(p, 1).GetController("Have")!.SelectedIndex, Item(p, 11).GetChild("Equip")!.Visible));
        Assert.False(Slot(p, 0).Touchable);

        // An equipped skill's dialog offers nothing to use.
        d = Dialog(p, 11);
        Assert.Equal(("Equipped", false), (d.UseBtn!.Title, d.UseBtn.Touchable));
        d.ClosePanel();

        // Slot 0 opens; equipping 11 there moves it out of slot 1.
        w.Open(1018);
        // Goes straight to the manager, past the page, hence the redraw by hand. The arguments are
        // slot, then skill; a skill sits in one slot at a time, so [0, 11] becomes [11, 0].
        SkillMGR.Inst.EuipSkill(0, 11);
        p.RefreshPanle();
        Assert.Equal(new[] { 11, 0 }, w.Account.FightSkillIDs.Data);
        Assert.Equal(1, Slot(p, 1).GetController("Have")!.SelectedIndex);
    }

    [Fact]
    public void With_every_open_slot_full_use_waits_for_a_slot_tap_and_back_leaves_without_change()
    {
        var p = WaitingForSlot(level: 2);
        Assert.True(p.IsEquipMode);
        // CurSkillID holds the skill waiting for a slot and returns to 0 when the mode ends.
        Assert.Equal(13, p.CurSkillID);
        Assert.Equal("Fireball", p.SkillItemBtn!.Title);
        Assert.Equal("2", p.SkillItemBtn.GetChild<UiText>("level")!.Text);
        Assert.True(Slot(p, 0).GetChild("Select")!.Visible);
        Assert.True(Slot(p, 0).GetTransition("t0")!.Playing);

        p.BackBtn!.FireClick();
        Assert.False(p.IsEquipMode);
        Assert.Equal(0, p.CurSkillID);
        Assert.False(Slot(p, 0).GetTransition("t0")!.Playing);
        Assert.Equal(new[] { 11, 12 }, w.Account.FightSkillIDs.Data);

        // Again, and this time a tap on slot 1 takes the skill; slot 0 keeps its own.
        Dialog(p, 13).UseBtn!.FireClick();
        // In equip mode a slot tap places the waiting skill; outside it, the same tap opens the
        // dialog of the skill in the slot.
        Slot(p, 1).FireClick();
        Assert.False(p.IsEquipMode);
        Assert.Equal(new[] { 11, 13 }, w.Account.FightSkillIDs.Data);
        Assert.Equal("2", Slot(p, 1).GetChild<UiLabel>("SkillIcon")!.Title);
    }

    [Fact]
    public void A_skill_not_owned_cannot_be_put_into_a_slot()
    {
        var p = Page();
        var d = Dialog(p, 12);
        Assert.False(d.UseBtn!.Touchable);
        // The button is already untouchable, so the handler is called directly to show that it
        // also refuses by itself.
        d.UseClick();
        Assert.Equal(new[] { 0, 0 }, w.Account.FightSkillIDs.Data);
        Assert.False(p.IsEquipMode);
    }

    [Fact]
    public void A_tap_on_a_filled_slot_opens_that_skill_and_an_empty_or_closed_one_does_nothing()
    {
        w.OwnSkill(12, 2);
        w.Account.FightSkillIDs.Data = new[] { 12, 0 };
        var p = Page();
        Slot(p, 1).FireClick();
        // HasInstance is asked first, so the check also holds when no dialog has been made yet and
        // Instance is then left alone.
        Assert.False(SkillSecondPanel.HasInstance && SkillSecondPanel.Instance.Visiable());
        Slot(p, 0).FireClick();
        Assert.Equal(12, SkillSecondPanel.Instance.mtavSkillUpRow!.ID);
    }

    /// <summary>Equip mode for skill 13 with both slots full, the pointer then dropped <paramref name="offset"/>
    /// from slot 1's edge (x beyond its right edge, y at its middle).</summary>
    [Theory]
    // the icon is 140 wide: a drop within 70 of the slot's edge still lands on it, 70 itself does not
    [InlineData(69.5f, true)]
    [InlineData(70f, false)]
    [InlineData(-10f, true)]
    public void A_drop_lands_on_a_slot_within_half_the_icon_of_its_edge(float offset, bool hits)
    {
        var p = WaitingForSlot();
        var slot = Slot(p, 1);
        // The x is measured from the slot's left edge, so an offset of -10 lies inside it. At 69.5
        // the distance is below 70 and skill 13 replaces 12; at exactly 70 the drop misses and
        // equip mode goes on.
        p.DropAt(slot.LocalToGlobal(new Vector2(slot.Width + offset, slot.Height / 2)));
        Assert.Equal(hits ? new[] { 11, 13 } : new[] { 11, 12 }, w.Account.FightSkillIDs.Data);
        Assert.Equal(!hits, p.IsEquipMode);
    }

    [Fact]
    public void A_closed_slot_takes_no_drop()
    {
        w.OwnSkill(11, 1);
        w.OwnSkill(13, 1);
        // Slot 0 is empty but closed and slot 1 is full, so no open slot is free and use leads
        // into equip mode. The drop then hits the middle of slot 0, where only the closed state
        // can turn it away.
        w.Account.FightSkillIDs.Data = new[] { 0, 11 };
        var p = Page(closed: 1018);
        Dialog(p, 13).UseBtn!.FireClick();
        Assert.True(p.IsEquipMode);
        var slot = Slot(p, 0);
        p.DropAt(slot.LocalToGlobal(slot.Size / 2));
        Assert.Equal(new[] { 0, 11 }, w.Account.FightSkillIDs.Data);
        Assert.True(p.IsEquipMode);
    }

    [Theory]
    [InlineData(20f, 0f)]
    [InlineData(300f, 0.3f)]
    public void A_missed_drop_flies_home_at_a_thousand_units_a_second_or_snaps_back_when_close(float distance, float seconds)
    {
        var p = WaitingForSlot();
        var card = p.SkillItemBtn!;
        // Home is in the card's own coordinates, which is why the drop point goes through
        // card.LocalToGlobal.
        var home = p.mInitDrogPos;
        p.DrogIcon!.Position = home;
        p.DropAt(card.LocalToGlobal(home + new Vector2(0, distance)));
        if (seconds > 0)
        {
            // Stops 0.1 s before the end of the flight. For 300 units in 0.3 s, a third of the way
            // is left: 300 × 0.1 / 0.3 = 100 units, with 15 allowed for the frame steps.
            w.Step(seconds - 0.1f);
            Assert.NotEqual(home, p.DrogIcon.Position);
            Assert.Equal(home.Y + distance * 0.1f / seconds, p.DrogIcon.Position.Y, 15f);
            w.Step(0.15f);
        }
        Assert.Equal(home, p.DrogIcon.Position);
        // The icon must also be back as the card's child at index 1, not just at the right place.
        Assert.Same(p.DrogIcon, card.GetChildAt(1));
        Assert.False(p.mDragBackdrop!.Visible);
        Assert.Equal(new[] { 11, 12 }, w.Account.FightSkillIDs.Data);
    }

    [Fact]
    public void A_real_drag_of_the_card_icon_onto_a_slot_equips_the_skill()
    {
        var p = WaitingForSlot();
        var input = UiRoot.Inst.Input;
        var from = p.DrogIcon!.LocalToGlobal(p.DrogIcon.Size / 2);
        var to = Slot(p, 0).LocalToGlobal(Slot(p, 0).Size / 2);
        // Confirms that the icon is what the pointer really hits there; otherwise the moves below
        // would drag something else or nothing.
        Assert.Same(p.DrogIcon, input.HitTest(from));
        input.TouchBegin(0, from);
        // Ten even moves carry the pointer across, as a finger would, rather than one jump to the
        // target.
        for (int k = 1; k <= 10; k++) input.TouchMove(0, Vector2.Lerp(from, to, k / 10f));
        Assert.True(p.mDragBackdrop!.Visible);
        input.TouchEnd(0, to);
        Assert.Equal(new[] { 13, 12 }, w.Account.FightSkillIDs.Data);
        Assert.False(p.IsEquipMode);
        // The same gesture must not have switched the lobby to another page.
        Assert.Equal(MainPanelType.SkillUpPanel, w.Lobby.CurrentPage);
    }
}
