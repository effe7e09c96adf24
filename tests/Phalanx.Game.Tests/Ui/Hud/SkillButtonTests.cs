/*
 * Checks the skill buttons of the battle HUD through their cool-downs, from the first one at the
 * battle's start to taps, blocked skills and the hero's unlock level. With prepares a world whose
 * player owns skill 7 in the first slot, and the tests then show the panel, step time and read a
 * slot's button, mask and select controller together.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Tests.Ui.Hud;

public class SkillButtonTests
{
    /// <summary>
    /// The skill is equipped on the account and also added to the hero, all before the caller shows
    /// the panel. The second slot holds 0, meaning empty.
    /// </summary>
    private static HudWorld With(int[] guides, float cd = 8f, float firstCd = 3f)
    {
        var h = new HudWorld(guides);
        var row = h.W.Skill(7, ESkillTriggerType.POSITIVE, cd: cd);
        row.FirstCD = firstCd;
        row.Icon = "skill7";
        h.Account.FightSkillIDs.Data = new[] { 7, 0 };
        var me = h.Legion(12, Vector3.Zero, "Me", Legion.PLAYER);
        me.Hero!.AddSkill(7);
        return h;
    }

    private static (UiButton Button, UiImage Mask, UiController Select) Slot(HudWorld h, int i) =>
        (h.Hud.FightSkillBtns![i]!, h.Hud.FightSkillProImgs![i]!, h.Hud.FightSkillSlecetContrs![i]!);

    [Theory]
    [InlineData(true, 3f, 1f)]
    [InlineData(false, 0f, 0f)]
    public void Equipped_skills_start_their_first_cool_down_only_after_the_guide_that_teaches_them(bool taught, float countdown, float fill)
    {
        // Leaving out guide 4021 alone keeps the button visible but starts no countdown, so time
        // and fill stay 0.
        using var h = With(taught ? HudWorld.AllGuides : HudWorld.AllGuides.Where(g => g != 4021).ToArray());
        h.Hud.ShowPanel();
        var (b, mask, _) = Slot(h, 0);
        Assert.True(b.Visible);
        Assert.Equal("ui://KX/skill7", b.Icon);
        Assert.Equal(countdown, h.Hud.CurFightSkillCDTimes[0]);
        Assert.Equal(fill, mask.FillAmount);
        Assert.False(Slot(h, 1).Button.Visible);
    }

    [Fact]
    public void A_tap_shows_the_whole_cool_down_then_tenths_then_nothing_and_taps_meanwhile_are_ignored()
    {
        using var h = With(HudWorld.AllGuides, firstCd: 0f);
        h.Hud.ShowPanel();
        h.Frames(1);
        var (b, mask, select) = Slot(h, 0);
        Assert.Equal(0f, mask.FillAmount);

        h.Hud.FightSkillClick(0);
        Assert.Equal("8", b.Title);
        Assert.Equal(1f, mask.FillAmount);
        Assert.Equal(1, select.SelectedIndex);
        Assert.Equal(1, h.Hud.UseSkillCount[0]);
        // The tap itself writes the whole number "8"; the next frame's tick takes over and writes
        // tenths.
        h.Frames(1);
        Assert.Equal("8.0", b.Title);
        h.Seconds(4f);
        Assert.Equal("4.0", b.Title);
        // Half of the 8 seconds has passed, so the mask covers about 4 / 8 = 0.5.
        Assert.InRange(mask.FillAmount, 0.49f, 0.51f);
        h.Hud.FightSkillClick(0);
        Assert.Equal(1, h.Hud.UseSkillCount[0]);

        h.Seconds(4f);
        Assert.Equal("", b.Title);
        Assert.Equal(0f, mask.FillAmount);
        h.Hud.FightSkillClick(1);
        Assert.Equal(0, h.Hud.UseSkillCount[1]);
    }

    [Fact]
    public void The_frame_after_the_cool_down_a_skill_the_hero_cannot_use_blocks_its_button()
    {
        using var h = With(HudWorld.AllGuides, firstCd: 0.1f);
        h.Hud.ShowPanel();
        // A skill that needs a target, and no enemy in sight.
        TavManager.GetSingleton().SkillTable!.GetDataByID(7)!.RqrTarget = 1;
        h.Frames(6);
        var (_, mask, select) = Slot(h, 0);
        // A full mask here means blocked, not cooling down: the six frames outlast the 0.1 s
        // cool-down.
        Assert.Equal(1f, mask.FillAmount);
        Assert.Equal(1, select.SelectedIndex);
        h.Hud.FightSkillClick(0);
        Assert.Equal(0, h.Hud.UseSkillCount[0]);
    }

    [Fact]
    public void A_hero_below_the_unlock_level_has_no_active_skill()
    {
        using var h = With(HudWorld.AllGuides);
        TavManager.GetSingleton().HeroUpTable!.Put(new TavHeroUpRow { ID = 101, SkillUnLock = "[5]" });
        h.Hud.ShowPanel();
        Assert.False(h.Hud.ActiveSkillBtn!.Visible);
        Assert.Equal(-1, h.Hud.mActiveSkillID);
        // Reaching the level is not enough by itself; RefreshActiveSkill must run to pick up skill
        // 7, whose first cool-down of 3 s then starts.
        h.Account.FightHero!.Level = 5;
        TavManager.GetSingleton().CharacterTable!.Put(new TavCharacterRow { ID = 101, Skill = "[7]" });
        h.Hud.RefreshActiveSkill();
        Assert.True(h.Hud.ActiveSkillBtn.Visible);
        Assert.Equal(7, h.Hud.mActiveSkillID);
        Assert.Equal(3f, h.Hud.CurActiveSkillCDTime);
    }
}
