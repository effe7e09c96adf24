/*
 * Checks how kills become announcements: first the mapping from streak to text and sound, then the
 * queue that plays them. Kills are raised as RefreshKill events on a shown HUD; one entry is on
 * display while the others wait in mKillNodeDate, and simulated time moves the queue on. The
 * expected texts come from the language table that HudWorld sets up.
 */
using System.Numerics;
using Phalanx.Game.Audio;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Foundation;

namespace Phalanx.Game.Tests.Ui.Hud;

public class KillFeedTests
{
    /// <summary>
    /// The first-blood flag wins over the count, so three kills with it still give text 36. Without
    /// it the text climbs with the count up to five, and anything higher, such as nine, stays at
    /// 40.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 36, "Streak_firstblood")]
    [InlineData(true, 3, 36, "Streak_firstblood")]
    [InlineData(false, 2, 37, "Streak_dominating")]
    [InlineData(false, 3, 38, "Streak_unstoppable")]
    [InlineData(false, 4, 39, "Streak_rampage")]
    [InlineData(false, 5, 40, "Streak_holyshit")]
    [InlineData(false, 9, 40, "Streak_holyshit")]
    public void A_streak_is_announced_by_its_text_and_sound(bool first, int count, int text, string sound)
    {
        Assert.Equal((text, sound), ScenePanel.Streak(first, count));
    }

    [Fact]
    public void A_later_first_kill_is_not_announced()
    {
        Assert.Null(ScenePanel.Streak(false, 1));
    }

    private static (BattleLegion A, BattleLegion B, BattleLegion C) Three(HudWorld h) =>
        (h.Legion(3, new Vector3(4, 0, 0), "Ann"), h.Legion(4, new Vector3(-4, 0, 0), "Bob"), h.Legion(5, new Vector3(0, 0, 4), "Cid"));

    [Fact]
    public void Kills_in_one_frame_are_shown_one_after_the_other_in_team_colours()
    {
        using var h = HudWorld.Veteran();
        var (a, b, c) = Three(h);
        h.Hud.ShowPanel();
        // The list of played sounds is static, so what earlier tests left is removed before the
        // order is compared.
        AudioMgr.Played.Clear();
        GameEvents.RefreshKill.Raise(new KillNews(a, b, 1, true));
        GameEvents.RefreshKill.Raise(new KillNews(a, c, 2, false));
        Assert.Equal("First blood", h.Hud.m_KillTipsText!.Text);
        Assert.Contains("Ann", h.Hud.m_WinText!.Text);
        Assert.StartsWith("[color=#", h.Hud.m_WinText.Text);
        // The first kill went straight on display, so only the second is still waiting.
        Assert.Single(h.Hud.mKillNodeDate);

        // At 30 frames a second this is 75 frames, enough for the first announcement to end and
        // the second to start.
        h.Seconds(2.5f);
        Assert.Equal("Dominating", h.Hud.m_KillTipsText.Text);
        Assert.Contains("Cid", h.Hud.m_LoseText!.Text);
        Assert.Empty(h.Hud.mKillNodeDate);
        Assert.Equal(new[] { "Streak_firstblood", "Streak_dominating" }, AudioMgr.Played.Where(s => s.StartsWith("Streak", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_feed_moves_on_past_a_dropped_entry()
    {
        using var h = HudWorld.Veteran();
        var (a, b, c) = Three(h);
        h.Hud.ShowPanel();
        // HudWorld defines twelve team colours, so index 40 has none and Bob's kill below is
        // dropped.
        b.UIData.Team = 40;
        // The first waits behind a playing announcement; then an entry without a team colour and one without a streak follow.
        GameEvents.RefreshKill.Raise(new KillNews(a, c, 1, true));
        GameEvents.RefreshKill.Raise(new KillNews(b, c, 2, false));
        GameEvents.RefreshKill.Raise(new KillNews(c, a, 1, false));
        GameEvents.RefreshKill.Raise(new KillNews(a, b, 3, false));
        h.Seconds(2.5f);
        // Only Ann's triple kill is left to show. It appears within the same 2.5 seconds that a
        // single step takes above, so dropped entries use up no display time.
        Assert.Equal("Unstoppable", h.Hud.m_KillTipsText!.Text);
        Assert.Empty(h.Hud.mKillNodeDate);
    }
}
