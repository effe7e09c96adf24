/*
 * Checks the daily sign-in panel against a small seven-day reward table: which week and day it
 * shows, what a claim grants, and when it hands control back. xUnit builds a new instance for each
 * test case, so the constructor lays down fresh tables each time and Dispose tears the world down.
 * A test first sets the signed-day count and today's stamp through Progress, then opens the panel,
 * because the page shown follows from both. Claims go through the panel's buttons or handlers, and
 * the results are read from the item, sign-in and player singletons.
 */
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Config;
using Phalanx.Game.DailySignIn;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Game.Upgrades;
using static Phalanx.Game.Tests.Progression.ProgressWorld;
using GameEvents = Phalanx.Game.Foundation.GameEvents;

namespace Phalanx.Game.Tests.Screens;

public sealed class SignInTests : IDisposable
{
    /// <summary>
    /// Day d's title has text ID 100479 + d, so these two texts name the first and last rows of the
    /// table built in the constructor.
    /// </summary>
    private readonly DialogWorld w = new((100480, "第1天", "Day 1"), (100486, "第7天", "Day 7"));

    public SignInTests()
    {
        // First week: coins growing by the day, the seventh a hero bundle; later weeks: diamonds.
        var days = Enumerable.Range(1, 7).Select(d => new TavSignInRow
        {
            ID = d, Name = 100479 + d, Award1 = d == 7 ? 2804 : 1001, Num1 = d == 7 ? 1 : 100 * d, Award2 = 1002, Num2 = 10 * d,
        }).ToArray();
        w.W.Tav.SignInTable = Table<TavSignInTable, TavSignInRow>(days);
        // The day 7 bundle links to hero 104, whose SkelPer in the hero table below gives the
        // portrait URL "SkelAnim/Hero_104" that the week test expects.
        w.Items(Item(2804, 6, content: "104|30", link: 104), Item(104));
        w.W.Tav.HeroUpTable = Table<TavHeroUpTable, TavHeroUpRow>(new TavHeroUpRow { ID = 104, SkelPer = "Hero_104" });
        w.W.Listen(GameEvents.RefreshFuncOpen);
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Puts the player at a given point of the sign-in cycle. The count is held both in the
    /// player's record and in SignInMGR, so both are set to agree; the stamp alone tells whether
    /// today is already signed.
    /// </summary>
    private static void Progress(int signedDays, bool signedToday)
    {
        Player.Inst.SetFuncNum("AllSignDay", signedDays);
        SignInMGR.Inst.AllSignDay = signedDays;
        if (signedToday) Player.Inst.SaveOneOpenFunc(SignIn.SignStamp, -2);
    }

    /// <summary>
    /// One character per day in table order, "x" where the TakenOrNot controller is at 0: three
    /// taken days read "xxx....".
    /// </summary>
    private static string Taken(SignIn s) =>
        string.Concat(s.m_DayAwardItems.Select(d => d!.GetController("TakenOrNot")!.SelectedIndex == 0 ? "x" : "."));

    /// <summary>
    /// An unsigned today is day count % 7 + 1, so 15 signed days give day 2 with one day taken. A
    /// signed today stays on the last signed day: 7 signed with the stamp still shows day 7 of the
    /// first week, and only without it does the next week start at day 1.
    /// </summary>
    [Theory]
    // signed days, signed today, "Landing", "FirstWeek", today, portrait shown, days shown as taken
    [InlineData(0, false, 0, 0, 1, true, ".......")]
    [InlineData(1, true, 1, 0, 1, true, "x......")]
    [InlineData(3, false, 0, 0, 4, true, "xxx....")]
    [InlineData(7, false, 0, 1, 1, false, ".......")]
    [InlineData(7, true, 1, 0, 7, true, "xxxxxxx")]
    [InlineData(15, false, 0, 1, 2, false, "x......")]
    public void The_week_follows_the_signed_days_and_todays_stamp(int days, bool today, int landing, int firstWeek, int curDay, bool portrait, string taken)
    {
        Progress(days, today);
        var s = SignIn.Instance;
        s.ShowPanel(null);
        Assert.Equal(landing, s.m_Landing!.SelectedIndex);
        Assert.Equal(firstWeek, s.m_FirstWeek!.SelectedIndex);
        Assert.Equal(curDay, s.curDay);
        Assert.Equal(portrait, s.mModel3D!.Visible);
        if (portrait) Assert.Equal("SkelAnim/Hero_104", s.mModel3D.Url);
        Assert.Equal(taken, Taken(s));
        for (int d = 1; d <= 7; d++)
        {
            var label = s.m_DayAwardItems[d - 1]!;
            // Exactly one label, the current day's, has its Day controller at 0; its select mark
            // shows only while that day is unclaimed.
            Assert.Equal(d == curDay ? 0 : 1, label.GetController("Day")!.SelectedIndex);
            Assert.Equal(d == curDay && !today, label.GetChild("select")!.Visible);
        }
        // The claim buttons stand only on the page of a day not yet signed.
        Assert.Equal(!today, s.m_TakeReward!.Visible);
        Assert.Equal(!today, s.m_DoubleTakeReward!.Visible);
        Assert.Equal("Day 1", s.m_DayAwardItems[0]!.Title);
    }

    [Fact]
    public void Taking_today_grants_it_counts_the_day_stamps_it_and_hands_on_after_the_show()
    {
        Progress(2, false);
        int done = 0;
        var s = SignIn.Instance;
        s.ShowPanel(() => done++);
        s.m_TakeReward!.FireClick();
        Assert.False(s.Visiable());
        // Two days were signed, so this claim is day 3, worth 100 * 3 coins.
        Assert.Equal(300, ItemMGR.Inst.Items[1001]);
        Assert.Equal(3, SignInMGR.Inst.AllSignDay);
        Assert.Equal(3, Player.Inst.GetFuncNum("AllSignDay"));
        // IsOneOpenFunc is true while today is still unsigned, so a claim must turn it false.
        Assert.False(Player.Inst.IsOneOpenFunc(SignIn.SignStamp));
        Assert.Contains("RefreshFuncOpen", w.W.Events);
        Assert.Equal(["2:1001:300"], w.Analytics("SifnIn"));
        // The callback waits for the reward show: closing the sign-in panel does not run it,
        // closing the congratulations panel does, once.
        Assert.Equal(0, done);
        CongratulationsPanel.Instance.ClosePanel();
        Assert.Equal(1, done);

        // Reopened the same day: today shows as taken, and a claim that still arrives grants nothing.
        s.ShowPanel(null);
        Assert.Equal(1, s.m_Landing!.SelectedIndex);
        Assert.Equal(3, s.curDay);
        Assert.Equal("xxx....", Taken(s));
        // Calls the handlers directly, since the buttons are hidden once the day is signed; the
        // stamp must stop both the plain and the video claim.
        s.TakeRewardClick();
        s.VideoClickEnd(true);
        Assert.Equal(300, ItemMGR.Inst.Items[1001]);
        Assert.Equal(3, SignInMGR.Inst.AllSignDay);
    }

    /// <summary>
    /// Day 2 is worth 200 coins, 400 when doubled. A cancelled video still signs the day and grants
    /// the single amount, with a toast; the record's first field is 1 for the doubled claim and 2
    /// for the plain one.
    /// </summary>
    [Theory]
    [InlineData(true, 400, "1:1001:400")]
    [InlineData(false, 200, "2:1001:200")]
    public void The_video_doubles_todays_reward_only_when_watched_to_the_end(bool watched, int coins, string record)
    {
        Progress(1, false);
        var s = SignIn.Instance;
        s.ShowPanel(null);
        s.m_DoubleTakeReward!.FireClick();
        // Starting the video grants nothing; the reward waits for the native side's answer.
        Assert.Equal(0, ItemMGR.Inst.Items[1001]);
        w.Video(watched, ADPlacementID.SignIn);
        Assert.Equal(coins, ItemMGR.Inst.Items[1001]);
        Assert.Equal([record], w.Analytics("SifnIn"));
        Assert.Equal(2, SignInMGR.Inst.AllSignDay);
        Assert.Equal(!watched, w.Toasts().Contains("Video not finished"));
    }

    [Fact]
    public void A_tap_on_take_while_the_video_plays_claims_the_day_once()
    {
        Progress(0, false);
        var s = SignIn.Instance;
        s.ShowPanel(null);
        s.m_DoubleTakeReward!.FireClick();
        s.TakeRewardClick();
        w.Video(true, ADPlacementID.SignIn);
        // Day 1's plain 100 coins: the video's later answer adds neither a doubled reward nor a
        // second signed day.
        Assert.Equal(100, ItemMGR.Inst.Items[1001]);
        Assert.Equal(1, SignInMGR.Inst.AllSignDay);
    }

    [Fact]
    public void Closing_without_a_claim_hands_on_and_signs_nothing()
    {
        Progress(4, false);
        int done = 0;
        var s = SignIn.Instance;
        s.ShowPanel(() => done++);
        s.m_ReturnBtn!.FireClick();
        Assert.False(s.Visiable());
        // With no reward show to wait for, closing the panel runs the callback at once, and the
        // day stays open to claim.
        Assert.Equal(1, done);
        Assert.Equal(4, SignInMGR.Inst.AllSignDay);
        Assert.True(Player.Inst.IsOneOpenFunc(SignIn.SignStamp));
        Assert.Equal(0, ItemMGR.Inst.Items[1001]);
    }
}
