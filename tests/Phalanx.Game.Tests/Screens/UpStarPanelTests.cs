/*
 * Checks the dialog that trades fragments for a star of a hero or soldier, from opening to the
 * report it makes on closing. A test sets a fragment count in the HeroWorld account, opens the
 * UpStarPanel singleton through Open, clicks its step button and then compares the account, the
 * item count and the labels on screen. Open hands over closed.Add as the close callback, so the
 * closed list holds one bool per report: true when a star was gained, false when none was. Upgrade
 * records, sounds and toasts serve as further evidence of what a click did.
 */
using Phalanx.Game.Audio;
using Phalanx.Game.Config;
using Phalanx.Game.Progression;
using Phalanx.Game.Upgrades;
using Phalanx.Host.Ui;
using static Phalanx.Game.Tests.Screens.HeroWorld;

namespace Phalanx.Game.Tests.Screens;

public sealed class UpStarPanelTests : IDisposable
{
    private readonly HeroWorld w = new();
    private readonly List<bool> closed = new();

    public void Dispose() => w.Dispose();

    private UpStarPanel Open(int id = Knight, int type = UpStarPanel.HeroType)
    {
        var dialog = UpStarPanel.Instance;
        dialog.ShowPanel(id, type, closed.Add);
        return dialog;
    }

    /// <summary>
    /// Looks the child up in the singleton's current view at the moment of the call, so it needs a
    /// view that has already been built by Open.
    /// </summary>
    private static UiComponent Child(string name) => UpStarPanel.Instance.view!.GetChild<UiComponent>(name)!;

    private static string SideTitle(string side) => ((UiLabel)Child(side)).Title;

    [Theory]
    [InlineData(1, 20, "1 star", "2 stars")]
    [InlineData(2, 50, "2 stars", "3 stars")]
    public void Each_step_takes_its_fragments_and_the_close_reports_one_gain(int steps, int fragments, string before, string after)
    {
        SetItem(KnightFrag, fragments);
        var dialog = Open();
        for (int i = 0; i < steps; i++) UpStarPanel.Instance.m_UpStarUP!.FireClick();

        var hero = w.A.HeroAttrList.Data[Knight];
        Assert.Equal(steps, hero.Quality);
        Assert.Equal(0, Count(KnightFrag));
        // the next star costs 20 + quality x 10
        Assert.Equal("0/" + (20 + steps * 10), ((UiLabel)Child("Fragment")).Title);
        Assert.Equal(0, Child("Fragment").GetController("Up")!.SelectedIndex);
        Assert.Equal(before, SideTitle("Old"));
        Assert.Equal(after, SideTitle("New"));
        Assert.Equal(steps, AudioMgr.Played.Count(s => s == "Button_Evolve"));
        // The record for star q carries the price of that star: 20 for the first and 30 for the
        // second, which is why 50 fragments pay for exactly two steps.
        Assert.Equal(Enumerable.Range(1, steps).Select(q => $"{Knight},{q},{KnightFrag},{20 + (q - 1) * 10}"),
            Records("UpQualityHero").Select(r => string.Join(",", r.Args)));
        Assert.True(Player.Inst.mSaveFlag);
        Assert.Empty(closed);

        dialog.ClosePanel();
        // A second close of a dialog that is already closed must not report again, so closed still
        // holds a single entry.
        dialog.ClosePanel();
        Assert.Equal([true], closed);
        Assert.False(dialog.Visiable());
    }

    [Fact]
    public void Fragments_equal_to_the_cost_buy_the_star_and_a_close_without_a_step_reports_none()
    {
        SetItem(KnightFrag, 19);
        var dialog = Open();
        Assert.Equal("19/20", ((UiLabel)Child("Fragment")).Title);
        dialog.ClosePanel();
        Assert.Equal([false], closed);

        SetItem(KnightFrag, 20);
        // Reopens the same singleton after a close that reported false. The gain is counted per
        // opening, so this round can report true, and the variable dialog still points at the
        // right object.
        Open();
        Assert.Equal(1, Child("Fragment").GetController("Up")!.SelectedIndex);
        dialog.m_UpStarUP!.FireClick();
        dialog.ClosePanel();
        Assert.Equal([false, true], closed);
    }

    [Fact]
    public void Too_few_fragments_spend_nothing_and_the_label_leads_to_the_chest_shop_after_closing()
    {
        SetItem(KnightFrag, 12);
        var dialog = Open();
        var label = Child("GoBuy");
        Assert.False(label.Visible);
        w.Step(0.1f);
        Tap(dialog.m_UpStarUP!);
        Assert.True(label.Visible);
        Assert.Equal(12, Count(KnightFrag));
        Assert.Equal(0, w.A.HeroAttrList.Data[Knight].Quality);
        // The sound belongs to a successful step, so a refused click must leave it out along with
        // the unchanged count and star.
        Assert.DoesNotContain("Button_Evolve", AudioMgr.Played);

        w.Step(0.5f);
        Tap(label.GetChild("GoBtn")!);
        Assert.False(dialog.Visiable());
        Assert.Equal([false], closed);
        // the chest page of the shop is still locked, so its unlock text is told instead
        Assert.Equal(["The shop is closed"], w.Toasts);
    }

    [Fact]
    public void One_step_below_the_top_star_the_step_turns_the_dialog_to_max_and_no_more_is_spent()
    {
        // three slots, six star colours and two frame colours draw 3 x (2 + 6 - 1) = 21 stars at most
        w.A.HeroAttrList.Data[Knight].Quality = 20;
        // More than enough for one step: at quality 20 the price is 20 + 20 x 10 = 220, so what
        // stops the next step is the top star and not a lack of fragments.
        SetItem(KnightFrag, 1000);
        var dialog = Open();
        Assert.Equal(0, dialog.view!.GetController("Max")!.SelectedIndex);
        dialog.m_UpStarUP!.FireClick();
        Assert.Equal(21, w.A.HeroAttrList.Data[Knight].Quality);
        Assert.Equal(1, dialog.view.GetController("Max")!.SelectedIndex);
        Assert.Equal("21 stars", SideTitle("New"));
        int left = Count(KnightFrag);

        // Calls the handler directly instead of clicking the button, so the refusal at the top
        // star is shown to hold in the handler itself, whatever state the button is in.
        dialog.UpClick();
        Assert.Equal(left, Count(KnightFrag));
        Assert.Equal(21, w.A.HeroAttrList.Data[Knight].Quality);
    }

    [Theory]
    // star span, level, stars held: whether the next star can be bought
    [InlineData(5, 1, 0, false)]
    [InlineData(5, 5, 0, true)]
    [InlineData(5, 9, 1, false)]
    [InlineData(5, 10, 1, true)]
    [InlineData(0, 1, 0, true)]
    public void A_star_waits_for_the_level_at_which_it_adds_power(int span, int level, int stars, bool buys)
    {
        // The level needed is span + span x stars held. With a span of 5 the first star needs
        // level 5 and the second level 10, so levels 1 and 9 are refused; a span of 0 asks for no
        // level at all. The row has to be changed before the dialog opens and reads it.
        w.W.Tav.HeroUpTable!.GetDataByID(Knight)!.StarSpan = span;
        var hero = w.A.HeroAttrList.Data[Knight];
        (hero.Level, hero.Quality) = (level, stars);
        SetItem(KnightFrag, 1000);
        var dialog = Open();
        w.Step(0.1f);

        dialog.m_UpStarUP!.FireClick();

        Assert.Equal(stars + (buys ? 1 : 0), hero.Quality);
        Assert.Equal(buys ? 1000 - (20 + stars * 10) : 1000, Count(KnightFrag));
        if (!buys) Assert.Equal([$"Reach level {span + span * stars} for the next star"], w.Toasts);
    }

    [Fact]
    public void A_soldier_steps_through_the_soldier_manager_on_its_own_background()
    {
        // The first star of this soldier costs FragmentBase, 5, which is just what the account
        // gets below. The table must be in place before soldier 201 is unlocked, since the world's
        // own tables are not relied on for it.
        w.W.Tav.SoldierUpTable = SoldierTable(new TavSoldierUpRow { ID = 201, Name = 502, Icon = "s201", BgImg = "bg201", FragmentItem = RangerFrag, FragmentBase = 5, FragmentDiffer = 5 });
        SoldierMGR.Inst.UnLockSoldier(201);
        SetItem(RangerFrag, 5);
        var dialog = Open(201, UpStarPanel.SoldierType);
        Assert.Equal("ui://KX/bg201", ((UiLabel)Child("Old")).Icon);
        Assert.Equal("Soldier fragments", ((UiText)UpStarPanel.Instance.view!.GetChild("Name")!).Text);
        dialog.m_UpStarUP!.FireClick();
        Assert.Equal(1, w.A.SoldierAttrList.Data[201].Quality);
        // The hero's star staying at 0 shows that the type passed to Open picks the manager, and
        // that the step does not leak into the hero list.
        Assert.Equal(0, w.A.HeroAttrList.Data[Knight].Quality);
        Assert.Single(Records("UpQualitySoldier"));
    }

    [Fact]
    public void A_character_the_player_does_not_own_opens_no_dialog()
    {
        var dialog = Open(Ranger);
        Assert.False(dialog.Visiable());
        // The callback still runs with false although nothing was shown, so a caller waiting for
        // the close gets its answer.
        Assert.Equal([false], closed);
    }

    private static TavSoldierUpTable SoldierTable(params TavSoldierUpRow[] rows) =>
        Phalanx.Game.Tests.Progression.ProgressWorld.Table<TavSoldierUpTable, TavSoldierUpRow>(rows);
}
