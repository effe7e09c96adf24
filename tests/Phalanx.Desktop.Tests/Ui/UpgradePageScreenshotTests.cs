/*
 * Seeds an account, then walks the lobby from the skill page through a skill's dialog to the
 * soldier page, checking the drawn texts at each stop. The seeded ids tie the steps together: the
 * same numbers are used later to find cards by name. Each stop follows one order, which is to
 * open, run the UI clock, capture and only then look for text, since a screenshot shows just the
 * state at its moment.
 */
using Phalanx.Game.Config;
using Phalanx.Game.Lobby;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Game.Upgrades;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;

namespace Phalanx.Desktop.Tests.Ui;

/// <summary>The lobby's skill and soldier pages over the shipped tables, drawn in a real window under X.</summary>
[Collection("in-process window")]
public sealed class UpgradePageScreenshotTests(XServer x) : InProcessWindowTest(x, "phalanx-upgrade-")
{
    [Fact]
    public void The_skill_and_soldier_pages_draw_their_cards_and_slots()
    {
        ResetGame();
        CommonData.SetInstance(new CommonData { Language = ELanguageType.ENG });
        // A new player a few battles in: two skills, one of them equipped, a soldier kind levelled, some fragments.
        var account = FreshAccount().PlayerData;
        account.SoldierAttrList.Data[201] = new SoldierAttr { ID = 201, Level = 6, Quality = 2 };
        account.SkillAttrList.Data[11] = new SkillAttr { ID = 11, Level = 2 };
        account.SkillAttrList.Data[12] = new SkillAttr { ID = 12, Level = 1 };
        // Skill 11 takes the first slot and 0 stands in the second, so the slot checked below is
        // the filled one.
        account.FightSkillIDs.Data = [11, 0];
        // Added to the list, not put in its place, so whatever a fresh account has unlocked stays.
        account.UnlockFunc.Data.AddRange([1004, 1005, 1018, 1019]);
        ItemMGR.Inst.AddItem(Player.CoinID, 5000);
        // Item 13 shares its number with a skill that is missing from SkillAttrList, so the
        // account holds pieces of a skill it does not own.
        ItemMGR.Inst.AddItem(13, 12);
        ItemMGR.Inst.AddItem(202, 8);

        var host = new SceneHost();
        using var view = OpenUiWindow(host, "Phalanx upgrade pages test");
        var window = view.Window;
        // Called after the account is filled, so the panels start from the seeded data.
        UIManager.Init();
        var lobby = MainBasePanel.Instance;

        lobby.ShowPanel(MainPanelType.SkillUpPanel);
        lobby.ChangePanel();
        // Moves the UI on a full second, so the page change has time to play out before the lists
        // are read.
        UiRoot.Inst.Update(1f);
        var skills = SkillUpPanel.Instance;
        // Skill 13 must come first although only 11 and 12 are owned, so the first card checked
        // below belongs to an unowned skill.
        Assert.Equal(13, skills.mSkillIds[0]);
        var shot = Shot(window, "skills.png", frames: 2);
        var first = (UiComponent)skills.skillList!.GetChildAt(0);
        var slot = (UiComponent)skills.FightList!.GetChildAt(0);
        AssertText(shot, "skill name", first.GetChild("title")!, atLeast: 15, share: 0.6);
        AssertText(shot, "equipped skill's name", slot.GetChild("title")!, atLeast: 15, share: 0.6);
        AssertText(shot, "equipped skill's level", ((UiComponent)slot.GetChild("SkillIcon")!).GetChild("title")!, atLeast: 15, share: 0.6);

        // The dialog of an owned skill, over the page.
        ((UiButton)skills.skillList.GetChild("12")!).FireClick();
        // The card was found by its skill id as node name; half a second gives the dialog time to
        // open before the capture.
        UiRoot.Inst.Update(0.5f);
        var dialog = SkillSecondPanel.Instance;
        shot = Shot(window, "skill-dialog.png", frames: 2);
        AssertText(shot, "dialog's skill name", dialog.skillName!, atLeast: 15, share: 0.6);
        AssertText(shot, "dialog's description", dialog.Des!, atLeast: 15, share: 0.6);
        AssertText(shot, "level-up cost", dialog.LevelUpBtn!.GetChild("title")!, atLeast: 15, share: 0.6);
        // Closed before the page changes, so the dialog does not cover the soldier cards.
        dialog.ClosePanel();

        lobby.ShowPanel(MainPanelType.SoldierUpPanel);
        lobby.ChangePanel();
        UiRoot.Inst.Update(1f);
        shot = Shot(window, "soldiers.png", frames: 2);
        // Found by id and not by position, so the check reaches the soldier seeded at level 6
        // wherever the list sorts it.
        var card = (UiComponent)SoldierUpPanel.Instance.SoldierList!.GetChild("201")!;
        AssertText(shot, "soldier name", card.GetChild("SoldierName")!, atLeast: 15, share: 0.6);
        AssertText(shot, "power", card.GetChild("Power")!, atLeast: 15, share: 0.6);
        AssertText(shot, "level-up cost", ((UiComponent)card.GetChild("LEVELUP")!).GetChild("title")!, atLeast: 15, share: 0.6);
        AssertText(shot, "passive skill", ((UiComponent)card.GetChild("SoldierInfo")!).GetChild("SkillName")!, atLeast: 15, share: 0.6);
        // Covers the whole walk: an error logged on either page or in the dialog fails the test
        // here.
        Assert.Empty(Errors);
    }
}
