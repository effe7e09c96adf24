/*
 * Checks the hero page by driving LeaderUpPanel over the three-hero HeroWorld and reading back its
 * widgets, the account, and the recorded sounds, events and analytics. xunit builds a new
 * instance, and so a new world, for each test case. A test usually prepares the account, opens the
 * page with w.Page() and acts by tap, FireClick or the page's own click methods. Changes made
 * behind an open page are followed by ShowPanel or a refresh call, because the page draws from the
 * account at those moments. Child and Page read the live singleton panel, so they belong after the
 * opening.
 */
using Phalanx.Game.Audio;
using Phalanx.Game.Battle;
using Phalanx.Game.Foundation;
using Phalanx.Game.Lobby;
using Phalanx.Game.Progression;
using Phalanx.Game.Upgrades;
using Phalanx.Host.Ui;
using static Phalanx.Game.Tests.Screens.HeroWorld;

namespace Phalanx.Game.Tests.Screens;

public sealed class LeaderUpPanelTests : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so events raised while the world is
    /// built come before the listeners and are not recorded.
    /// </summary>
    private readonly HeroWorld w = new();
    private readonly List<string> events = new();

    public LeaderUpPanelTests()
    {
        foreach (var e in new[] { GameEvents.UpdateHeroBtnRed, GameEvents.FightHero })
            e.Listen(() => events.Add(e.Name));
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The null-forgiving marks silence the compiler only; a misspelt child name surfaces as a null
    /// at the place where the result is used.
    /// </summary>
    private static T Child<T>(string name) where T : UiNode => LeaderUpPanel.Instance.view!.GetChild<T>(name)!;

    /// <summary>
    /// Reads a controller's state by name. As the tests use them, c1 is 0 for an owned hero and 1
    /// for a locked one, Fight is 0 for the current fighter, and EquipLock is 1 while equipment is
    /// closed.
    /// </summary>
    private static int Page(string controller) => LeaderUpPanel.Instance.view!.GetController(controller)!.SelectedIndex;

    [Fact]
    public void The_page_opens_on_the_fighting_hero_with_one_model_and_portrait_per_hero()
    {
        // The Knight is taken away so that the fighter is not the first hero. Opening on index 1
        // then proves that the page looks up FightHeroID and does not simply start at the front.
        w.A.HeroAttrList.Data.Remove(Knight);
        HeroMGR.Inst.UnLockHero(Ranger);
        w.A.FightHeroID = Ranger;
        var page = w.Page();
        Assert.Equal(1, page.mCurHeroIndex);
        Assert.Equal(3, page.mHeroPage!.PageCount);
        Assert.Equal(3, page.mHeroModelList!.NumItems);
        Assert.Equal(3, page.mHeroTitleList!.NumItems);
        Assert.Equal("Ranger", Child<UiText>("name").Text);
        Assert.Equal(0, Page("c1"));
        Assert.Equal(0, Page("Fight"));
        // the fighting hero's portrait carries the tick; the locked ones show as locked
        var ticks = Enumerable.Range(0, 3).Select(i => ((UiComponent)page.mHeroTitleList.GetItem(i)!).GetChild("gou")!.Visible);
        Assert.Equal([false, true, false], ticks);
        // Here 1 means locked and 0 owned, so the Ranger in the middle is the one open portrait.
        Assert.Equal([1, 0, 1], Enumerable.Range(0, 3).Select(i => ((UiComponent)page.mHeroTitleList.GetItem(i)!).GetController("Unlock")!.SelectedIndex));
        var models = Enumerable.Range(0, 3).Select(i => ((UiComponent)page.mHeroModelList.GetItem(i)!).GetChild<UiEffectLoader>("icon")!).ToArray();
        // A few frames run before the models are read; locked heroes stand in the Lock animation
        // and the owned one in idle.
        w.Step(0.1f);
        Assert.Equal("SkelAnim/Hero_102", models[1].Url);
        Assert.Equal(["Lock", "idle", "Lock"], models.Select(m => m.AnimationName));
    }

    /// <summary>
    /// The two rows sit on either side of the level 1 price: 100 coins pay it exactly and leave 0,
    /// while 99 must change nothing.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void Levelling_costs_coins_and_a_short_purse_shows_the_coin_label_instead(int coins, bool levels)
    {
        w.Coins = coins;
        var page = w.Page();
        Assert.Equal("100", page.mLevelUpBtn!.Title);
        // The red dot follows what can be paid, so before the tap it has the same value as the
        // expected outcome.
        Assert.Equal(levels, page.mUpRed!.Visible);

        w.Step(0.1f);
        Tap(page.mLevelUpBtn);

        var hero = w.A.HeroAttrList.Data[Knight];
        var label = Child<UiComponent>("UpGoBuy");
        if (levels)
        {
            Assert.Equal(2, hero.Level);
            Assert.Equal(0, w.Coins);
            Assert.Equal("2", Child<UiText>("level").Text);
            // level 2 costs 100 x 2
            Assert.Equal("200", page.mLevelUpBtn.Title);
            // The purse is now at 0 and the next level costs 200, so the dot goes out again.
            Assert.False(page.mUpRed.Visible);
            Assert.Contains("Button_LevelUp", AudioMgr.Played);
            Assert.Equal("Effect/UI_Effect/UI_LevelUp2", Child<UiEffectLoader>("UpVFX").Url);
            // The record holds the hero id, the level reached and the coins paid: "101,2,100".
            Assert.Equal([$"{Knight},2,100"], Records("UpLevelHero").Select(r => string.Join(",", r.Args)));
            Assert.Contains("UpdateHeroBtnRed", events);
            Assert.False(label.Visible);
        }
        else
        {
            Assert.Equal(1, hero.Level);
            Assert.Equal(99, w.Coins);
            Assert.True(label.Visible);
            Assert.DoesNotContain("Button_LevelUp", AudioMgr.Played);
            Assert.Empty(Records("UpLevelHero"));
            // the next tap anywhere on the page puts the label away
            Tap(Child<UiNode>("name").Parent!.GetChild("bg")!);
            Assert.False(label.Visible);
        }
    }

    [Fact]
    public void Reaching_a_skills_unlock_level_plays_its_effect_once_and_opens_it()
    {
        // Far more coins than three levels cost, so that the hero's level alone decides what
        // happens to the skills.
        w.Coins = 100_000;
        var page = w.Page();
        var skill2 = Child<UiButton>("skill2");
        Assert.Equal(0, skill2.GetController("lock")!.SelectedIndex);
        Assert.Equal("Unlocks at hero level 3", skill2.GetChild<UiText>("Tips")!.Text);
        Assert.Equal("Active skill", Child<UiButton>("skill1").GetChild<UiText>("Tips")!.Text);
        // The Knight's character row lists two skills, so the third slot has nothing to show.
        Assert.False(Child<UiButton>("skill3").Visible);

        var vfx = skill2.GetChild<UiEffectLoader>("VFX")!;
        // Level 1 to 2 opens no skill, because the unlock list is "[1,3]"; the next click reaches
        // 3 and opens the second slot.
        page.LevelUpClick();
        Assert.False(vfx.Visible);
        page.LevelUpClick();
        Assert.True(vfx.Visible);
        Assert.Equal("Effect/UI_Effect/VFX_UI_Hero_SkillActive", vfx.Url);
        Assert.False(Child<UiButton>("skill1").GetChild("VFX")!.Visible);
        Assert.Equal(1, skill2.GetController("lock")!.SelectedIndex);
        Assert.Equal("Passive skill", skill2.GetChild<UiText>("Tips")!.Text);
        // At level 4 nothing new opens, and the effect left from level 3 has to be put away.
        page.LevelUpClick();
        Assert.False(vfx.Visible);
    }

    [Fact]
    public void Unlocking_takes_exactly_the_unlock_fragments_and_shows_the_hero_owned()
    {
        // Five more than the price of 30. The remainder of 5 shows that the price is taken and not
        // the whole stack, and the bar's value may stand above its maximum.
        SetItem(RangerFrag, 35);
        var page = w.Page();
        page.RightClick();
        Assert.Equal(1, Page("c1"));
        Assert.True(page.mUnlockBtn!.Visible);
        Assert.True(page.mUnlockRed!.Visible);
        Assert.Equal(30, page.mUnlockPro!.Max);
        Assert.Equal(35, page.mUnlockPro.Value);

        page.mUnlockBtn.FireClick();

        Assert.Equal(5, Count(RangerFrag));
        var hero = w.A.HeroAttrList.Data[Ranger];
        // A new hero starts at level 1 without a star, and its equipment piece 1021 comes with it
        // at level 1.
        Assert.Equal((1, 0), (hero.Level, hero.Quality));
        Assert.Equal(1, w.A.EquipAttrList.Data[1021].Level);
        Assert.Equal(0, Page("c1"));
        // Owned but not chosen: unlocking leaves the Knight as the fighter.
        Assert.Equal(1, Page("Fight"));
        Assert.Contains("Button_Unlock", AudioMgr.Played);
        Assert.Equal([$"{Ranger},2,30"], Records("UnlockHero").Select(r => string.Join(",", r.Args)));
        // the bar and the bottom buttons step aside for the unlock show and come back after it
        Assert.False(MainBasePanel.Instance.BottomGroup!.Visible);
        var model = ((UiComponent)page.mHeroModelList!.GetItem(1)!).GetChild<UiEffectLoader>("icon")!;
        Assert.Equal("Unlock", model.AnimationName);
        // Long enough for the unlock show to end; the model must then be back in a looping idle.
        w.Step(3f);
        Assert.True(MainBasePanel.Instance.BottomGroup.Visible);
        Assert.Equal("idle", model.AnimationName);
        Assert.True(model.Loop);
    }

    /// <summary>
    /// One fragment short of the 30 needed, and none at all; both must end the same way.
    /// </summary>
    [Theory]
    [InlineData(29)]
    [InlineData(0)]
    public void Too_few_fragments_to_unlock_show_the_chest_label_and_spend_nothing(int fragments)
    {
        SetItem(RangerFrag, fragments);
        var page = w.Page();
        page.RightClick();
        Assert.False(page.mUnlockRed!.Visible);
        w.Step(0.1f);
        Tap(page.mUnlockBtn!);
        Assert.True(Child<UiComponent>("UnlockGoBuy").Visible);
        Assert.Equal(fragments, Count(RangerFrag));
        Assert.False(w.A.HeroAttrList.Data.ContainsKey(Ranger));
        Assert.DoesNotContain("Button_Unlock", AudioMgr.Played);
    }

    [Fact]
    public void A_hero_whose_fragments_are_not_offered_yet_tells_how_they_unlock()
    {
        // Well above the 30 needed, so the closed feature 2000 is the one reason left for the
        // missing unlock button.
        SetItem(GatedFrag, 100);
        var page = w.Page();
        page.RightClick();
        page.RightClick();
        Assert.Equal("Warden", Child<UiText>("name").Text);
        Assert.False(page.mUnlockBtn!.Visible);
        Assert.False(page.mUnlockRed!.Visible);
        Assert.True(page.mUnlockDes!.Visible);
        Assert.Equal("Clear stage 2 to unlock", page.mUnlockDes.Text);

        w.W.OpenFeatures(2000);
        // Opening the feature does not redraw the page by itself in this test; ShowPanel reads the
        // new state.
        page.ShowPanel();
        Assert.True(page.mUnlockBtn.Visible);
        Assert.False(page.mUnlockDes.Visible);
        Assert.True(page.mUnlockRed.Visible);
    }

    [Fact]
    public void The_arrows_stop_at_the_ends_and_their_dots_point_at_heroes_with_something_to_do()
    {
        var page = w.Page();
        // The page opens on index 0, where nothing lies to the left, and no hero can be levelled
        // or unlocked yet.
        Assert.True(page.mLeftBtn!.Grayed);
        Assert.False(page.mLeftRed!.Visible);
        Assert.False(page.mRightRed!.Visible);

        // the Warden's fragments are enough to unlock it: a red hero two to the right
        SetItem(GatedFrag, 30);
        w.W.OpenFeatures(2000);
        page.ShowPanel();
        Assert.True(page.mRightRed.Visible);

        page.RightClick();
        Assert.Equal(1, page.mCurHeroIndex);
        // From the Ranger, the Knight on the left has nothing to do while the Warden on the right
        // can be unlocked.
        Assert.False(page.mLeftRed.Visible);
        Assert.True(page.mRightRed.Visible);
        page.RightClick();
        // One click more than there are heroes; the index has to stay at 2 instead of wrapping or
        // running over.
        page.RightClick();
        Assert.Equal(2, page.mCurHeroIndex);
        Assert.True(page.mRightBtn!.Grayed);
        // The Warden is still unlockable but is now the hero on show. A dot speaks for heroes
        // beyond its arrow, not for the current one.
        Assert.False(page.mRightRed.Visible);

        // with coins for the Knight's next level, the Knight is red on the left
        w.Coins = 100;
        page.ShowPanel();
        Assert.True(page.mLeftRed.Visible);
        page.LeftClick();
        page.LeftClick();
        // From index 2 the clicks give 1, 0 and 0 again.
        page.LeftClick();
        Assert.Equal(0, page.mCurHeroIndex);
        Assert.False(page.mLeftRed.Visible);
        Assert.True(page.mLeftBtn.Grayed);
    }

    [Fact]
    public void A_save_loaded_again_after_the_page_was_set_up_is_the_one_the_page_shows_and_spends_from()
    {
        var page = w.Page();
        // A log-out and a newer copy from the server bring a save where the Ranger is owned already.
        Player.Inst.NewSaveData();
        // w.A reads Player.Inst.PlayerData anew on each use, so from here on it means the new save
        // and not the one the page was opened with.
        HeroMGR.Inst.UnLockHero(Knight);
        HeroMGR.Inst.UnLockHero(Ranger);
        w.A.FightHeroID = Knight;
        SetItem(RangerFrag, 40);
        page.ShowPanel();

        page.RightClick();
        Assert.Equal(0, Page("c1"));
        // Identity matters, not equal values: a page holding the old save's record would level a
        // hero that is no longer stored.
        Assert.Same(w.A.HeroAttrList.Data[Ranger], page.curHeroAttr);
        // 40 fragments would cover the price of 30, so ownership alone has to stop the spending.
        page.UnlockClick();
        Assert.Equal(40, Count(RangerFrag));

        w.Coins = 100;
        page.LeftClick();
        page.LevelUpClick();
        Assert.Equal(2, w.A.HeroAttrList.Data[Knight].Level);
        Assert.Equal("2", Child<UiText>("level").Text);
    }

    [Fact]
    public void The_lobbys_hero_button_dot_follows_what_the_page_spends()
    {
        w.Coins = 100;
        var page = w.Page();
        var dot = MainBasePanel.Instance.mRedImgs[(int)MainPanelType.LeaderUpPanel]!;
        Assert.True(dot.Visible);
        page.LevelUpClick();
        Assert.False(dot.Visible);
        // fragments for a star light it again, as the lobby hears of the page's power refresh
        SetItem(KnightFrag, 30);
        // These refreshes are called without ShowPanel, to show that the lobby's dot changes while
        // the page stays open.
        page.UpStarRefushText();
        page.OtherTextRefresh();
        Assert.True(dot.Visible);
    }

    [Fact]
    public void A_swipe_of_the_models_reaches_the_page_as_a_change_of_hero()
    {
        var page = w.Page();
        // Stands for the end of a swipe: the page control moves from 0 to 2 by itself, and the
        // page must follow the change without its arrow handlers being called.
        page.mHeroPage!.SelectedIndex = 2;
        Assert.Equal(2, page.mCurHeroIndex);
        Assert.Equal("Warden", Child<UiText>("name").Text);
        Assert.False(page.mLeftBtn!.Grayed);
        Assert.True(page.mRightBtn!.Grayed);
    }

    [Fact]
    public void Choosing_the_fighting_hero_saves_it_moves_the_tick_and_tells_the_currency_bar()
    {
        HeroMGR.Inst.UnLockHero(Ranger);
        var page = w.Page();
        page.RightClick();
        Assert.Equal(1, Page("Fight"));
        // Opening and turning the page may raise the flag and events, so both are reset just
        // before the button under test.
        Player.Inst.mSaveFlag = false;
        events.Clear();

        Child<UiButton>("FightBtn").FireClick();

        Assert.Equal(Ranger, w.A.FightHeroID);
        Assert.True(Player.Inst.mSaveFlag);
        Assert.Equal(0, Page("Fight"));
        Assert.Contains("FightHero", events);
        Assert.Equal([false, true, false], Enumerable.Range(0, 3).Select(i => ((UiComponent)page.mHeroTitleList!.GetItem(i)!).GetChild("gou")!.Visible));
    }

    [Fact]
    public void The_star_button_lights_with_enough_fragments_and_a_bought_star_redraws_the_page()
    {
        var page = w.Page();
        Assert.Equal(0, page.mStarBtnUp!.SelectedIndex);
        // Exactly the first star's price, which is enough to light the button and the next star
        // slot.
        SetItem(KnightFrag, 20);
        page.ShowPanel();
        Assert.Equal(1, page.mStarBtnUp.SelectedIndex);
        Assert.Equal(1, page.mStarProUp!.SelectedIndex);
        // The slot is fetched once and read again after the purchase: "light" marks a star that
        // can be bought, "star" one that is owned.
        var slot0 = page.mStarBtn!.GetChild<UiComponent>("Star0")!;
        Assert.True(slot0.GetChild("light")!.Visible);
        Assert.False(slot0.GetChild("star")!.Visible);

        page.mStarBtn.FireClick();
        Assert.True(UpStarPanel.Instance.Visiable());
        UpStarPanel.Instance.m_UpStarUP!.FireClick();
        UpStarPanel.Instance.ClosePanel();

        Assert.Equal(1, w.A.HeroAttrList.Data[Knight].Quality);
        Assert.True(slot0.GetChild("star")!.Visible);
        Assert.False(slot0.GetChild("light")!.Visible);
        // The purchase used the 20 fragments, so nothing is left for the second star, whose price
        // of 20 + 10 = 30 is now the bar's maximum.
        Assert.Equal(0, page.mStarBtnUp.SelectedIndex);
        Assert.Equal(30, page.mStarFragmentPro!.Max);
    }

    [Fact]
    public void Equipment_stays_hidden_until_its_feature_opens()
    {
        var page = w.Page();
        Assert.Equal(1, Page("EquipLock"));
        Assert.False(Child<UiNode>("Equip1").Visible);
        // With the feature closed the page holds no equipment ids at all, so hidden slots are not
        // merely invisible.
        Assert.Empty(page.EquipIDS);
        // in their place the page tells how the equipment opens
        var note = Child<UiText>("EpuipUnlockDes");
        Assert.True(note.Visible);
        Assert.Equal("Clear stage 9 for equipment", note.Text);

        w.W.OpenFeatures(Formula.EquipFuncId);
        page.ShowPanel();
        Assert.Equal(0, Page("EquipLock"));
        Assert.True(Child<UiNode>("Equip1").Visible);
        Assert.False(note.Visible);
        // The Knight's row names two pieces, and the third slot stays empty even with the feature
        // open.
        Assert.False(Child<UiNode>("Equip3").Visible);
        // the walkthrough and the unlock show point at the equipment by this path and wait for a tap on it
        var target = Phalanx.Game.Ui.UIManager.GetUIByPath("LeaderUpPanel.EquipBtn");
        Assert.True(target is UiButton { Visible: true, Touchable: true });
    }

    /// <summary>
    /// 150 is the price of the first equipment level, so the second row is one coin short.
    /// </summary>
    [Theory]
    [InlineData(150, true)]
    [InlineData(149, false)]
    public void An_equipment_level_costs_coins_and_raises_the_power(int coins, bool levels)
    {
        w.W.OpenFeatures(Formula.EquipFuncId);
        w.Coins = coins;
        var page = w.Page();
        var sword = Child<UiLabel>("Equip1");
        Assert.Equal(("1", "ui://KX/equip_sword"), (sword.Title, sword.Icon));
        Assert.Equal("+5.0%", sword.GetChild<UiText>("EquipmentValue")!.Text);
        // These two values hold for both coin amounts, so upBuff tells the pieces apart and does
        // not follow the purse.
        Assert.Equal(1, sword.GetController("upBuff")!.SelectedIndex);
        Assert.Equal(0, Child<UiLabel>("Equip2").GetController("upBuff")!.SelectedIndex);
        // Kept for the short-purse case, which must leave the power text as it was.
        string power = Child<UiText>("power").Text;

        w.Step(0.1f);
        Tap(sword.GetChild("UpBtn")!);

        if (levels)
        {
            Assert.Equal(2, w.A.EquipAttrList.Data[Sword].Level);
            Assert.Equal(0, w.Coins);
            Assert.Equal("2", sword.Title);
            Assert.Equal("+6.0%", sword.GetChild<UiText>("EquipmentValue")!.Text);
            Assert.Contains("Button_LevelUp", AudioMgr.Played);
            // Hero, piece, level reached and price, in that order: "101,1011,2,150".
            Assert.Equal([$"{Knight},{Sword},2,150"], Records("UpLevelEquip").Select(r => string.Join(",", r.Args)));
            Assert.Equal("300", ((UiLabel)sword.GetChild("UpBtn")!).Title);
        }
        else
        {
            Assert.Equal(1, w.A.EquipAttrList.Data[Sword].Level);
            Assert.Equal(149, w.Coins);
            Assert.True(sword.GetChild("GoBuy")!.Visible);
            // The label belongs to the tapped piece; the other piece must not show one.
            Assert.False(Child<UiLabel>("Equip2").GetChild("GoBuy")!.Visible);
            Assert.Equal(power, Child<UiText>("power").Text);
        }
    }

    /// <summary>
    /// The second skill opens at level 3, so it is locked in the first row and open in the third;
    /// the first skill is open from level 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "Passive skill")]
    [InlineData(1, 0, "Active skill")]
    [InlineData(3, 1, "Passive skill")]
    public void A_skill_tap_opens_its_tooltip_with_the_unlock_note_while_the_skill_is_locked(int level, int slot, string kind)
    {
        // Set before the page opens, so the page draws the right lock state from the start.
        w.A.HeroAttrList.Data[Knight].Level = level;
        w.Page();
        // Slots count from 0 here, while the button names start at "skill1".
        Child<UiButton>("skill" + (slot + 1)).FireClick();
        var tip = Phalanx.Game.Ui.SkillDesIconPanel.Instance;
        Assert.True(tip.Visiable());
        Assert.Equal(kind, tip.view!.GetChild<UiText>("SkillType")!.Text);
        bool locked = level < 3 && slot == 1;
        Assert.Equal(locked, tip.view.GetChild<UiText>("Des")!.Text.Contains("Unlocks at hero level 3", StringComparison.Ordinal));
    }
}
