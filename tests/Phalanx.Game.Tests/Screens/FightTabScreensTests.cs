using Phalanx.Game.Achievements;
using Phalanx.Game.BattlePass;
using Phalanx.Game.DailySignIn;
using Phalanx.Game.DailyTasks;
using Phalanx.Game.Lobby;
using Phalanx.Game.Progression;
using Phalanx.Game.Shop;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Ui;
using Phalanx.Game.Unlocks;
using Phalanx.Game.Tests.App;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Tests.Screens;

/// <summary>The quests and the achievements reached from the fight tab after a real start-up on the shipped tables.</summary>
public sealed class FightTabScreensTests : IDisposable
{
    private readonly ShellWorld w = new();
    public void Dispose() => w.Dispose();

    private static bool Dot(UiButton b) => b.GetChild("red")!.Visible;

    /// <summary>A player past the first tutorial and the naming step, whose training battles (and shop) are
    /// still ahead, back in the lobby after a restart.</summary>
    private CombatPanel FightTabBeforeTheTrainingEnds()
    {
        w.StartUp();
        Player.Inst.EndGuide(TutorialManager.FirstGuideID);
        Player.Inst.EndGuide(1090);
        Player.Inst.SaveOneOpenFunc(SignIn.SignStamp, -2);
        Player.Inst.SavePlayerData();
        w.PumpUntil(() => !Player.Inst.mSaveFlag && !w.Main.isPushingData, "the save uploaded");
        w.Restart();
        w.StartUp();
        w.Headless.StepFrames(2);
        var combat = CombatPanel.Instance;
        Assert.True(combat.Visiable());
        return combat;
    }

    [Theory]
    [InlineData(1014, "BattleChestBtn", 100214)]
    [InlineData(1015, "VictoryChestBtn", 100215)]
    public void The_chests_appear_when_the_last_training_battle_is_done(int feature, string button, int name)
    {
        var combat = FightTabBeforeTheTrainingEnds();
        var chest = combat.FuncBtns[feature];
        Assert.Same(combat.view!.GetChild(button), chest);
        Assert.False(chest.Visible);

        // The last training battle ends the guide step after which battles fill the chests.
        Player.Inst.EndGuide(4021);
        Assert.True(chest.Visible);
        Assert.Equal(UIManager.GetLanguage(name), chest.Title);
        Assert.DoesNotContain(w.Log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_sign_in_button_appears_when_the_shop_opens_and_opens_the_sign_in()
    {
        var combat = FightTabBeforeTheTrainingEnds();
        var sign = combat.FuncBtns[1007];
        Assert.False(FuncOpenMGR.Inst.IsFuncOpen(ShopMGR.FuncShop));
        Assert.False(sign.Visible);

        // The step that opens the shop opens the daily sign-in with it.
        Player.Inst.EndGuide(4021);
        Assert.True(FuncOpenMGR.Inst.IsFuncOpen(ShopMGR.FuncShop));
        Assert.True(sign.Visible);
        Assert.Equal(UIManager.GetLanguage(100305), sign.Title);
        sign.FireClick();
        Assert.True(SignIn.Instance.Visiable());
        Assert.DoesNotContain(w.Log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Offer_buttons_of_no_feature_show_their_own_picture_and_name()
    {
        w.StartAgainWith([TutorialManager.FirstGuideID, 1090, 1331, 1521, 4021, 2004]);
        var combat = CombatPanel.Instance;
        var shown = combat.ShopBtns.Where(kv => kv.Value.Visible).ToList();
        Assert.NotEmpty(shown);
        foreach (var (id, button) in shown)
        {
            var row = Phalanx.Game.Config.TavManager.GetSingleton().ShopShowTable!.GetDataByID(id)!;
            if (row.FuncOpenID != 0) continue;
            Assert.Equal(UIManager.GetLanguage(row.Name), button.Title);
            Assert.Equal(UIManager.UIPathF + row.ShopImg, button.Icon);
        }
        Assert.Contains(shown, kv => Phalanx.Game.Config.TavManager.GetSingleton().ShopShowTable!.GetDataByID(kv.Key)!.FuncOpenID == 0);
    }

    [Fact]
    public void The_fight_tab_opens_the_quests_and_the_achievements_and_redraws_their_dots_when_they_close()
    {
        // A player past the first tutorial and the lobby's naming step, so nothing stands over the lobby.
        w.StartAgainWith([TutorialManager.FirstGuideID, 1090]);
        var combat = CombatPanel.Instance;
        Assert.True(combat.Visiable());
        var quests = combat.FuncBtns[1008];
        var achievements = combat.FuncBtns[1006];

        // Opening the quests is the day's login, which leaves a quest to claim.
        quests.FireClick();
        var task = DaliyTaskUI.Instance;
        Assert.True(task.Visiable());
        Assert.True(TaskSystem.GetSingleton().NeedRedpoint());
        task.m_Back!.FireClick();
        Assert.True(Dot(quests));

        quests.FireClick();
        task.m_Type!.SelectedIndex = 1;
        task.m_GetAll!.FireClick();
        CongratulationsPanel.Instance.ClosePanel();
        task.m_Back!.FireClick();
        Assert.False(TaskSystem.GetSingleton().NeedRedpoint());
        Assert.Equal(BattlePassMgr.GetSingleton().NeedRedpoint(), Dot(quests));

        // Battles counted without a report: only the achievements screen's own evaluation finds them.
        Player.Inst.AchieveData.EnjoyGameNum = 1000;
        achievements.FireClick();
        var ach = AchievementUI.Instance;
        Assert.True(ach.Visiable());
        ach.m_back!.FireClick();
        Assert.True(Dot(achievements));

        achievements.FireClick();
        ach.m_GetAllBtn!.FireClick();
        CongratulationsPanel.Instance.ClosePanel();
        ach.m_back!.FireClick();
        Assert.False(Dot(achievements));
        Assert.DoesNotContain(w.Log, l => l.Level == LogLevel.Error);
    }
}
