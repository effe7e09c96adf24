/*
 * Checks the screen that pays coins for the minutes a player was away. The constructor fixes the
 * rates, the cap, two buffs and two heroes so that a minute pays 5 coins. Away then sets the start
 * of the absence, Show opens the panel, and frames are stepped until its text, buttons and
 * callback settle. The panel and the player are singletons, and the payment is worked out on
 * showing, so stamp and buffs must be set before Show.
 */
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.OfflineRewards;
using Phalanx.Game.Progression;
using Phalanx.Game.ResourceBuffs;
using Phalanx.Game.Settings;
using static Phalanx.Game.Tests.Progression.ProgressWorld;

namespace Phalanx.Game.Tests.Screens;

public sealed class OfflineRewardTests : IDisposable
{
    private readonly DialogWorld w = new();
    private const int OffLineUpBuff = 901, OffLineTimeBuff = 902;

    public OfflineRewardTests()
    {
        // 5 minutes pay, 480 at most; 2 coins a minute on the stage plus 0.5 a minute per hero level.
        var c = CommonData.Instance;
        c.OfflineCoinMin = 5;
        c.OfflineCoinMax = 480;
        c.OfflineCoinRota = 0.5f;
        w.W.Tav.StageLootTable = Table<TavStageLootTable, TavStageLootRow>(new TavStageLootRow { ID = 0, OfflineBase = 2f });
        // The first buff adds half to the coins. The second lifts the cap from 480 to 600 minutes
        // and leaves the rate alone.
        w.W.Tav.ResouceBuffTable = Table<TavResouceBuffTable, TavResouceBuffRow>(
            new TavResouceBuffRow { ID = OffLineUpBuff, EffectType = (int)RBuffEType.OffLineUp, Effect = 0.5f, LifeTime = 3600 },
            new TavResouceBuffRow { ID = OffLineTimeBuff, EffectType = (int)RBuffEType.OffLineTime, Effect = 2f, LifeTime = 3600 });
        // Two heroes of level 3 bring 6 * 0.5 = 3 coins a minute; with the stage's 2 that makes 5.
        w.A.HeroAttrList.Data[101] = new HeroAttr { ID = 101, Level = 3 };
        w.A.HeroAttrList.Data[102] = new HeroAttr { ID = 102, Level = 3 };
        // In milliseconds, unlike the stamp. It counts only where no stamp is set.
        Player.Inst.LineOutTime = (DateEx.Now - 86400) * 1000;
        w.W.Listen(GameEvents.TaskRefresh);
        // A fixed seed makes whatever the panel draws the same in every run.
        OfflinePanel.Instance.Random = new Random(7);
    }

    public void Dispose() => w.Dispose();

    private static void Away(long minutes) => Player.Inst.SaveOneOpenFunc(OfflinePanel.OfflineStamp, DateEx.Now - minutes * 60);

    /// <summary>
    /// The value is when the buff ends, in seconds; an hour ahead keeps it live through the test.
    /// </summary>
    private void Buff(int id) => w.A.ResouceBuffList.Data[id] = DateEx.Now + 3600;

    private OfflinePanel Show(Action? done = null)
    {
        var panel = OfflinePanel.Instance;
        panel.ShowPanel(done);
        return panel;
    }

    /// <summary>
    /// With the cap buff, 700 minutes pay 600 * 5 = 3000. With the coin buff, 100 minutes pay 500 *
    /// 1.5 = 750. Four minutes fall below the minimum of 5, so the panel hands on at once without
    /// showing.
    /// </summary>
    [Theory]
    // minutes away, buffs, shown, minutes paid, coins (5 a minute before the bonus)
    [InlineData(4, 0, false, 0, 0)]
    [InlineData(5, 0, true, 5, 25)]
    [InlineData(600, 0, true, 480, 2400)]
    [InlineData(600, OffLineTimeBuff, true, 600, 3000)]
    [InlineData(700, OffLineTimeBuff, true, 600, 3000)]
    [InlineData(100, OffLineUpBuff, true, 100, 750)]
    public void The_absence_pays_from_its_minimum_up_to_its_cap(int minutes, int buff, bool shown, long paid, int coins)
    {
        Away(minutes);
        if (buff != 0) Buff(buff);
        int done = 0;
        var p = Show(() => done++);
        Assert.Equal(shown, p.Visiable());
        Assert.Equal(shown ? 0 : 1, done);
        if (!shown)
        {
            // Too short to pay: the absence keeps counting from the same stamp.
            Assert.Equal(DateEx.Now - minutes * 60, Player.Inst.OpenFuncTime(OfflinePanel.OfflineStamp));
            return;
        }
        Assert.Equal(paid, p.offlineTime);
        Assert.Equal(coins, p.m_OfflineCoin);
        Assert.Equal(DateEx.ToDDHHMMBySec(paid * 60), p.m_Time!.Text);
    }

    [Fact]
    public void A_fresh_account_or_one_without_a_stamp_measures_from_the_last_save()
    {
        // A last save of 0 means there is nothing to measure from: the panel hands on and sets no
        // stamp, which reads as -1.
        Player.Inst.LineOutTime = 0;
        int done = 0;
        Assert.False(Show(() => done++).Visiable());
        Assert.Equal(1, done);
        Assert.Equal(-1, Player.Inst.OpenFuncTime(OfflinePanel.OfflineStamp));

        long lastSave = DateEx.Now - 30 * 60;
        // The extra 999 milliseconds show that the save time is cut down to whole seconds, not
        // rounded up.
        Player.Inst.LineOutTime = lastSave * 1000 + 999;
        var p = Show(() => done++);
        Assert.Equal(lastSave, Player.Inst.OpenFuncTime(OfflinePanel.OfflineStamp));
        Assert.Equal(30, p.offlineTime);
    }

    [Fact]
    public void Without_a_bonus_the_amount_shows_at_once_and_the_bonus_line_is_hidden()
    {
        Away(100);
        var p = Show();
        Assert.False(p.m_AddCoin!.Visible);
        Assert.Null(p.mNumberRoutine);
        Assert.Equal(LogicTool.FormatNumber(500), p.m_Num!.Text);
    }

    [Fact]
    public void A_bonus_counts_the_amount_up_to_its_total_and_fades_its_line_in()
    {
        Away(100);
        Buff(OffLineUpBuff);
        var p = Show();
        Assert.Equal("(+50%)", p.m_AddCoin!.Text);
        Assert.True(p.m_AddCoin.Visible);
        Assert.Equal(0f, p.m_AddCoin.Alpha);
        Assert.Equal(LogicTool.FormatNumber(500), p.m_Num!.Text);
        var seen = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            w.Frame();
            // Keeps a text only when it changes, so the check below can leave out the first and
            // the final amount and look at the steps between.
            if (seen.Count == 0 || seen[^1] != p.m_Num.Text) seen.Add(p.m_Num.Text);
        }
        Assert.Equal(LogicTool.FormatNumber(750), p.m_Num.Text);
        Assert.Equal(1f, p.m_AddCoin.Alpha);
        // The plain steps run 500, 525, ... below the target; none overshoots it.
        Assert.All(seen.Skip(1).SkipLast(1), t => Assert.InRange(long.Parse(t, System.Globalization.CultureInfo.InvariantCulture), 500, 749));
    }

    [Fact]
    public void A_count_up_that_passes_the_target_shows_numbers_of_its_length_until_the_end()
    {
        // 95 coins and a small bonus to 99: the ten steps of 1 would run past 99 into three digits.
        Away(19);
        // 19 minutes pay 95, and 95 * 1.04 = 98.8 comes out as 99.
        w.W.Tav.ResouceBuffTable!.GetDataByID(OffLineUpBuff)!.Effect = 0.04f;
        Buff(OffLineUpBuff);
        var p = Show();
        Assert.Equal(95, p.m_OldOfflineCoin);
        Assert.Equal(99, p.m_OfflineCoin);
        var seen = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            w.Frame();
            seen.Add(p.m_Num!.Text);
        }
        Assert.Equal("99", seen[^1]);
        Assert.Contains("99", seen.SkipLast(1));
        Assert.All(seen, t => Assert.Equal(2, t.Length));
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(5f)]
    public void The_plain_take_appears_only_after_the_configured_delay(float delay)
    {
        SettingPanel.Vconfiger = delay;
        Away(60);
        var p = Show();
        var no = p.m_NoBtn!;
        Assert.False(no.Visible);
        // Stops 0.2 seconds short of the delay. The next step ends 0.4 seconds past it, which
        // leaves time for the button to reach full alpha and size.
        w.Step(delay - 0.2f);
        Assert.False(no.Visible);
        w.Step(0.6f);
        Assert.True(no.Visible);
        Assert.Equal(1f, no.Alpha);
        Assert.Equal(1f, no.ScaleX);
    }

    [Fact]
    public void The_plain_take_pays_once_clears_the_stamp_and_hands_on()
    {
        Away(60);
        int done = 0;
        var p = Show(() => done++);
        // The plain take has to be visible first, which needs the delay to run out.
        w.Step(3.5f);
        p.m_NoBtn!.FireClick();
        Assert.Equal(300, ItemMGR.Inst.Items[1001]);
        Assert.Equal(-1, Player.Inst.OpenFuncTime(OfflinePanel.OfflineStamp));
        Assert.Equal(["TASK_REFRESH:GetOfflineRwd,1"], w.W.Events);
        // The first number tells the way of taking, 2 here and 1 for the video; the second is the
        // minutes paid.
        Assert.Equal(["2:60"], w.Analytics("OfflineGet"));
        Assert.False(p.Visiable());
        Assert.Equal(1, done);
        // An answer of a video asked for earlier pays nothing more.
        p.LookEnd(true);
        Assert.Equal(300, ItemMGR.Inst.Items[1001]);
    }

    [Fact]
    public void A_video_watched_to_the_end_pays_double_and_counts_both_tasks()
    {
        Away(60);
        int done = 0;
        var p = Show(() => done++);
        // The button shows the video sign beside its caption, in the place kept for it.
        Assert.Equal("ui://KX/video", p.m_VideoBtn!.Icon);
        p.m_VideoBtn!.FireClick();
        w.Video(true, ADPlacementID.OfflineRwd);
        // Twice the 300 coins that 60 minutes pay.
        Assert.Equal(600, ItemMGR.Inst.Items[1001]);
        Assert.Equal(["1:60"], w.Analytics("OfflineGet"));
        Assert.Equal(-1, Player.Inst.OpenFuncTime(OfflinePanel.OfflineStamp));
        // A doubled reward counts as a plain one as well, and the double is raised first. The
        // filter drops events of other tasks.
        Assert.Equal(["TASK_REFRESH:GetOfflineDoubleRwd,1", "TASK_REFRESH:GetOfflineRwd,1"], w.W.Events.Where(e => e.Contains("Offline")).ToList());
        Assert.False(p.Visiable());
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_video_cut_short_pays_nothing_and_the_screen_stays()
    {
        Away(60);
        var p = Show();
        p.m_VideoBtn!.FireClick();
        w.Video(false, ADPlacementID.OfflineRwd);
        Assert.Equal(0, ItemMGR.Inst.Items[1001]);
        Assert.True(p.Visiable());
        Assert.Contains("Video not finished", w.Toasts());
        // The stamp stays, so the absence is not lost and the plain take below still pays the 300.
        Assert.NotEqual(-1, Player.Inst.OpenFuncTime(OfflinePanel.OfflineStamp));
        w.Step(3.5f);
        p.m_NoBtn!.FireClick();
        Assert.Equal(300, ItemMGR.Inst.Items[1001]);
    }

    [Fact]
    public void The_video_button_follows_whether_a_video_is_ready()
    {
        Away(60);
        w.Native.Results["videoAdReady"] = false;
        var p = Show();
        w.Frame();
        Assert.Equal(1, p.m_VideoBtn_Ctr!.SelectedIndex);
        w.Native.Results["videoAdReady"] = true;
        // The test raises no event for the change; the panel looks again by itself within 0.6
        // seconds. Index 0 is the ready state, 1 the other.
        w.Step(0.6f);
        Assert.Equal(0, p.m_VideoBtn_Ctr.SelectedIndex);
    }
}
