using Phalanx.Desktop.Rendering;
using Phalanx.Desktop.Ui;
using Phalanx.Game.Config;
using Phalanx.Game.Progression;
using Phalanx.Game.Screens;
using Phalanx.Game.Ui;
using Phalanx.Host.Scene;
using Phalanx.Host.Storage;
using Phalanx.Host.Ui;
using Raylib_cs;

namespace Phalanx.Desktop.Tests.Ui;

/// <summary>The lobby's skill and soldier pages over the shipped tables, drawn in a real window under X.</summary>
[Collection("in-process window")]
public sealed class UpgradePageScreenshotTests(XServer x) : InProcessWindowTest(x, "phalanx-upgrade-")
{
    [Fact]
    public void The_skill_and_soldier_pages_draw_their_cards_and_slots()
    {
        ResetGame();
        Assert.True(TavManager.GetSingleton().Initialize("TavConfig"));
        CommonData.SetInstance(new CommonData { Language = ELanguageType.ENG });
        // A new player a few battles in: two skills, one of them equipped, a soldier kind levelled, some fragments.
        PersistenceHelper.Store = new MemoryPreferenceStore();
        Player.Inst.LoadSaveData();
        Player.Inst.LoadDataEnd();
        var account = Player.Inst.PlayerData;
        account.SoldierAttrList.Data[201] = new SoldierAttr { ID = 201, Level = 6, Quality = 2 };
        account.SkillAttrList.Data[11] = new SkillAttr { ID = 11, Level = 2 };
        account.SkillAttrList.Data[12] = new SkillAttr { ID = 12, Level = 1 };
        account.FightSkillIDs.Data = [11, 0];
        account.UnlockFunc.Data.AddRange([1004, 1005, 1018, 1019]);
        ItemMGR.Inst.AddItem(Player.CoinID, 5000);
        ItemMGR.Inst.AddItem(13, 12);
        ItemMGR.Inst.AddItem(202, 8);

        var host = new SceneHost();
        using var window = OpenWindow(host, "Phalanx upgrade pages test");
        Raylib.SetWindowSize(500, 1000);
        using var layer = new UiRenderLayer { ReadInput = false };
        window.Layers.Add(layer);
        UIManager.Init();
        var lobby = MainBasePanel.Instance;

        lobby.ShowPanel(MainPanelType.SkillUpPanel);
        lobby.ChangePanel();
        UiRoot.Inst.Update(1f);
        var skills = SkillUpPanel.Instance;
        Assert.Equal(13, skills.mSkillIds[0]);
        var shot = Shot(window, "skills.png");
        var first = (UiComponent)skills.skillList!.GetChildAt(0);
        var slot = (UiComponent)skills.FightList!.GetChildAt(0);
        AssertInk(shot, "skill name", first.GetChild("title")!);
        AssertInk(shot, "equipped skill's name", slot.GetChild("title")!);
        AssertInk(shot, "equipped skill's level", ((UiComponent)slot.GetChild("SkillIcon")!).GetChild("title")!);

        // The dialog of an owned skill, over the page.
        ((UiButton)skills.skillList.GetChild("12")!).FireClick();
        UiRoot.Inst.Update(0.5f);
        var dialog = SkillSecondPanel.Instance;
        shot = Shot(window, "skill-dialog.png");
        AssertInk(shot, "dialog's skill name", dialog.skillName!);
        AssertInk(shot, "dialog's description", dialog.Des!);
        AssertInk(shot, "level-up cost", dialog.LevelUpBtn!.GetChild("title")!);
        dialog.ClosePanel();

        lobby.ShowPanel(MainPanelType.SoldierUpPanel);
        lobby.ChangePanel();
        UiRoot.Inst.Update(1f);
        shot = Shot(window, "soldiers.png");
        var card = (UiComponent)SoldierUpPanel.Instance.SoldierList!.GetChild("201")!;
        AssertInk(shot, "soldier name", card.GetChild("SoldierName")!);
        AssertInk(shot, "power", card.GetChild("Power")!);
        AssertInk(shot, "level-up cost", ((UiComponent)card.GetChild("LEVELUP")!).GetChild("title")!);
        AssertInk(shot, "passive skill", ((UiComponent)card.GetChild("SoldierInfo")!).GetChild("SkillName")!);
        Assert.Empty(Errors);
    }

    private Screenshot Shot(DesktopWindow window, string name)
    {
        var file = Path.Combine(Dir.FullName, name);
        Assert.True(window.RunForScreenshot(2, file), "the screenshot was written");
        if (Environment.GetEnvironmentVariable("PHALANX_KEEP_SHOTS") is { Length: > 0 } keep) File.Copy(file, Path.Combine(keep, name), true);
        return Screenshot.Load(file);
    }

    private static void AssertInk(Screenshot shot, string what, UiNode node)
    {
        var (ink, area) = UiScreenshotTests.InkIn(shot, node);
        Assert.True(ink >= 15, $"{what}: {ink} glyph pixels in {area}");
        Assert.True(ink < area * 0.6, $"{what}: {ink} of {area} pixels differ, not text");
    }
}
