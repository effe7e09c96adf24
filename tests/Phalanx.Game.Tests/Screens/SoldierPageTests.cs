/*
 * Exercises the soldier page through its cards: level-up for coins, unlock for fragments, and the
 * star dialog. Each test sets soldiers, items and coins on the shared world, shows the page, taps
 * a button on a card and checks the card, the account, the sound log and the analytics log.
 * Showing the page again redraws it, which tests use after changing counts behind it. The panels
 * and logs are static, so a test clears a log just before the tap it wants to measure.
 */
using System.Numerics;
using Phalanx.Game.Audio;
using Phalanx.Game.Lobby;
using Phalanx.Game.Progression;
using Phalanx.Game.Upgrades;
using Phalanx.Game.Tests.Progression;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Tests.Screens;

public sealed class SoldierPageTests : IDisposable
{
    private readonly UpgradePageWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// With open false, feature 1004 stays closed and the page shows its lock. Later calls serve as
    /// a redraw: they show the page again and return the panel.
    /// </summary>
    private SoldierUpPanel Page(bool open = true)
    {
        if (open) w.Open(1004);
        w.ShowPage(MainPanelType.SoldierUpPanel);
        return SoldierUpPanel.Instance;
    }

    /// <summary>
    /// Cards are named by soldier id, so the position in the list doesn't matter.
    /// </summary>
    private static UiButton Card(SoldierUpPanel p, int id) => (UiButton)p.SoldierList!.GetChild(id.ToString())!;

    private static UiButton Child(UiButton card, string name) => card.GetChild<UiButton>(name)!;

    private static IEnumerable<string> Toasts() =>
        UiRoot.Inst.Children.OfType<UiLabel>().Where(l => l.Visible && l.ComponentName == "HitPanel").Select(l => l.Title);

    [Fact]
    public void The_page_shows_only_its_lock_while_its_feature_is_closed()
    {
        var p = Page(open: false);
        Assert.Equal(1, p.mLockContr!.SelectedIndex);
        Assert.False(p.SoldierList!.Visible);
    }

    [Theory]
    // the passive skill acts from the kind's unlock level (5) on
    [InlineData(5, 1, "", "5", "28")]
    [InlineData(4, 0, "Unlocks at level 5", "4", "26")]
    public void An_owned_card_shows_level_cost_power_and_whether_its_skill_acts(int level, int skillPage, string unlockNote, string title, string power)
    {
        w.OwnSoldier(201, level);
        var card = Card(Page(), 201);
        var info = card.GetChild<UiLabel>("SoldierInfo")!;
        // Lock 1 on the card means owned, unlike the page's mLockContr, where 1 means locked. Page
        // 1 of c1 is the acting skill and page 0 the one with the unlock note.
        Assert.Equal((1, skillPage), (card.GetController("Lock")!.SelectedIndex, info.GetController("c1")!.SelectedIndex));
        // An empty note in the test data means that the text isn't looked at, since the skill
        // already acts.
        if (unlockNote.Length > 0) Assert.Equal(unlockNote, info.GetChild<UiText>("UNLOCKLEVEL")!.Text);
        Assert.Equal(("Hold", "Holds the line", "ui://KX/hold"), (info.GetChild<UiText>("SkillName")!.Text, info.GetChild<UiText>("Skillnfo")!.Text, info.Icon));
        Assert.Equal((title, power, "Pikeman", "ui://KX/card201"), (card.Title, card.GetChild<UiText>("Power")!.Text, card.GetChild<UiText>("SoldierName")!.Text, card.Icon));
        // ceil(1.5^(level - 1) × 80)
        Assert.Equal(((int)Math.Ceiling(Math.Pow(1.5, level - 1) * 80)).ToString(), Child(card, "LEVELUP").Title);
        Assert.False(Child(card, "UnlockBtn").Visible);
    }

    [Fact]
    public void The_dot_counts_coins_only_while_the_star_button_lights_for_fragments()
    {
        w.OwnSoldier(201, 2, quality: 1);
        w.Items(201, 25);
        // One coin below the level price of 120 (1.5 × 80), with the fragments for the star
        // complete. The star button must light while the dot stays out, so the dot can't be
        // following the fragments.
        w.Coins(119);
        var card = Card(Page(), 201);
        // Next star: 15 + 1 × 10 fragments; next level: 120 coins.
        var bar = card.GetChild<UiProgressBar>("FragmentPro")!;
        Assert.Equal((25d, 25d, 1), (bar.Max, bar.Value, bar.GetController("Up")!.SelectedIndex));
        var star = Child(card, "Btn_StarUp");
        Assert.Equal(1, star.GetController("Up")!.SelectedIndex);
        // Quality 1 fills the first star only: Star0 shows its star and Star1 doesn't.
        Assert.True(star.GetChild<UiComponent>("Star0")!.GetChild("light")!.Visible);
        Assert.True(star.GetChild<UiComponent>("Star0")!.GetChild("star")!.Visible);
        Assert.False(star.GetChild<UiComponent>("Star1")!.GetChild("star")!.Visible);
        Assert.False(card.GetChild("Red")!.Visible);

        // The reverse case: coins exactly enough and one fragment short, so the dot comes on and
        // the star button goes dark.
        w.Coins(120);
        w.Items(201, 24);
        Page();
        card = Card(SoldierUpPanel.Instance, 201);
        Assert.True(card.GetChild("Red")!.Visible);
        Assert.Equal(0, Child(card, "Btn_StarUp").GetController("Up")!.SelectedIndex);
    }

    [Fact]
    public void Coins_for_one_level_buy_one_level_and_the_second_tap_shows_the_go_buy_label()
    {
        w.OwnSoldier(201, 1);
        // The first level costs 80 and leaves 70, which is below the 120 of the next one. The
        // second tap therefore has to be refused with nothing spent.
        w.Coins(150);
        var p = Page();
        // Shown again and again, the card still runs one level-up per tap.
        p.RefreshLisht(false);
        p.RefreshLisht(false);
        AudioMgr.Played.Clear();
        Child(Card(p, 201), "LEVELUP").FireClick();
        Assert.Equal((2, 70), (w.Account.SoldierAttrList.Data[201].Level, w.Count(Player.CoinID)));
        Assert.Equal(new[] { "Button_LevelUp" }, AudioMgr.Played);
        // The arguments are the soldier, the level reached and the coins paid.
        Assert.Contains(AnalyticsLog.Recorded, r => r.Name == "UpLevelSoldier" && r.Args.SequenceEqual(new[] { "201", "2", "80" }));
        var card = Card(p, 201);
        Assert.Equal(SoldierUpPanel.LevelUpEffect, card.GetChild<UiEffectLoader>("UpVFX")!.Url);
        Assert.Equal("2", card.Title);

        var goBuy = card.GetChild<UiComponent>("UpGoBuy")!;
        Child(card, "LEVELUP").FireClick();
        Assert.True(goBuy.Visible);
        Assert.True(goBuy.GetTransition("t0")!.Playing);
        Assert.Equal((2, 70), (w.Account.SoldierAttrList.Data[201].Level, w.Count(Player.CoinID)));

        // Its button leads to the coin shop, here still locked; any other tap on the card hides it too.
        goBuy.GetChild<UiButton>("GoBtn")!.FireClick();
        Assert.Equal(new[] { "Shop locked" }, Toasts());
        Assert.False(goBuy.Visible);
        Child(card, "LEVELUP").FireClick();
        Assert.True(goBuy.Visible);
        // A plain spot on the card, pressed through the input system instead of FireClick, because
        // the label is to go away on a touch that hits no particular button.
        var at = card.LocalToGlobal(new Vector2(400, 20));
        UiRoot.Inst.Input.TouchBegin(0, at);
        UiRoot.Inst.Input.TouchEnd(0, at);
        Assert.False(goBuy.Visible);
    }

    [Fact]
    public void An_unlock_takes_the_unlock_fragments_and_nothing_else()
    {
        // One short of the 20 needed. The 50 fragments of soldier 202 and the 500 coins are there
        // as witnesses: neither may change when 201 is unlocked.
        w.Items(201, 19);
        w.Items(202, 50);
        w.Coins(500);
        var p = Page();
        var card = Card(p, 201);
        // A soldier not yet owned is shown as it would start, at level 1 with power 20. Later
        // levels add 2 each, which gives the 26 and 28 at levels 4 and 5.
        Assert.Equal((0, "1", "20"), (card.GetController("Lock")!.SelectedIndex, card.Title, card.GetChild<UiText>("Power")!.Text));
        Assert.False(card.GetChild("Red")!.Visible);
        Child(card, "UnlockBtn").FireClick();
        Assert.True(card.GetChild("UnlockGoBuy")!.Visible);
        Assert.False(w.Account.SoldierAttrList.Data.ContainsKey(201));

        w.Items(201, 23);
        // Redraws after the count changed. The card held from before is read again without a new
        // lookup, so this test relies on the page reusing its card objects.
        Page();
        Assert.True(card.GetChild("Red")!.Visible);
        AudioMgr.Played.Clear();
        Child(card, "UnlockBtn").FireClick();
        Assert.Equal((1, 0), (w.Account.SoldierAttrList.Data[201].Level, w.Account.SoldierAttrList.Data[201].Quality));
        Assert.Equal((3, 500, 50), (w.Count(201), w.Count(Player.CoinID), w.Count(202)));
        Assert.Equal(new[] { "Button_Unlock" }, AudioMgr.Played);
        Assert.Contains(AnalyticsLog.Recorded, r => r.Name == "UnlockSoldier" && r.Args.SequenceEqual(new[] { "201", "1", "20" }));
        Assert.Equal(1, card.GetController("Lock")!.SelectedIndex);
        Assert.True(card.GetTransition("t0")!.Playing);
    }

    [Fact]
    public void A_kind_whose_fragments_feature_is_closed_shows_how_it_opens_and_cannot_be_unlocked()
    {
        // Far more than an unlock costs, so the closed feature 1030 is the only thing standing in
        // the way.
        w.Items(202, 50);
        var p = Page();
        var card = Card(p, 202);
        Assert.Equal("Opens at stage 5", card.GetChild<UiText>("UnlockDes")!.Text);
        Assert.True(card.GetChild("UnlockDes")!.Visible);
        Assert.False(Child(card, "UnlockBtn").Visible);
        Assert.False(card.GetChild("Red")!.Visible);
        // The button is hidden, so its handler is called directly with the button as sender; it
        // has to refuse without help from the display.
        p.UnlockClick(new UiEventContext(Child(card, "UnlockBtn")));
        Assert.Equal(50, w.Count(202));
        Assert.False(w.Account.SoldierAttrList.Data.ContainsKey(202));

        w.Open(1030);
        Page();
        Assert.True(Child(card, "UnlockBtn").Visible);
        Child(card, "UnlockBtn").FireClick();
        Assert.True(w.Account.SoldierAttrList.Data.ContainsKey(202));
    }

    [Fact]
    public void The_star_button_opens_the_star_dialog_for_the_soldier_and_its_close_redraws_the_page()
    {
        w.OwnSoldier(201, 3);
        // Exactly the price of the first star: 15 + 0 × 10. The second asks for 25, so the star
        // button is dark again afterwards.
        w.Items(201, 15);
        var p = Page();
        int redraws = 0;
        // Counts how often the event is raised over the star-up and the close together; the test
        // expects exactly one.
        Phalanx.Game.Foundation.GameEvents.UpdateSoldierBtnRed.Listen(() => redraws++);
        Child(Card(p, 201), "Btn_StarUp").FireClick();
        var dialog = UpStarPanel.Instance;
        Assert.True(dialog.Visiable());
        Assert.Equal((UpStarPanel.SoldierType, 201), (dialog.m_Type, dialog.mCharacterAttr!.ID));
        dialog.m_UpStarUP!.FireClick();
        dialog.ClosePanel();
        Assert.Equal(1, w.Account.SoldierAttrList.Data[201].Quality);
        Assert.Equal(1, redraws);
        Assert.Equal(0, Child(Card(p, 201), "Btn_StarUp").GetController("Up")!.SelectedIndex);
    }
}
