/*
 * Plays one full round through the started program: lobby, a normal battle from the fight tab, the
 * result screen, the lobby again and a second start-up. Energy, coins, stage and chest count are
 * noted before the fight and compared both on the return and after the restart, so a value that is
 * shown but not saved fails. Fixed steps cover known animations, and PumpUntil waits where the
 * length is open. The order matters: awards are read before OK closes the result, and the save is
 * uploaded before the restart.
 */
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Config;
using Phalanx.Game.Lobby;
using Phalanx.Game.Progression;
using Phalanx.Game.Shop;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Ui;
using Phalanx.Game.Unlocks;
using Phalanx.Game.Tests.App;
using Phalanx.Game.Tests.Battle.Session;
using Phalanx.Host.Diagnostics;

namespace Phalanx.Game.Tests.Screens;

/// <summary>From start-up through the lobby, a battle from the fight tab and its result back to the lobby.</summary>
public sealed class LobbyRoadTests : IDisposable
{
    private readonly ShellWorld w = new();
    public void Dispose() => w.Dispose();

    [Fact]
    public void A_battle_from_the_fight_tab_returns_to_the_lobby_with_energy_coins_and_stage_saved()
    {
        // A player past the first tutorial and every scripted battle, so the fight button starts a normal battle.
        w.StartAgainWith([TutorialManager.FirstGuideID, 1071, 1331, 1521, 4021]);
        var lobby = MainBasePanel.Instance;
        Assert.True(CombatPanel.Instance.Visiable());

        // Energy above the cap, so that time passing never adds any and the cost is all that changes.
        int cost = CommonData.Instance.BattleCostPhysical, max = CommonData.Instance.PhysicalMax;
        // Brings the total to exactly cap plus cost, whatever it was before; the true argument
        // lets it pass the cap. After paying, the count must equal the cap.
        Player.Inst.AddPhysical(max + cost - Player.Inst.Physical, true);
        int coins = Player.Inst.Coin, stage = Player.Inst.PlayerData.CurStage, chests = Player.Inst.GetFuncNum("BattleChest");

        CombatPanel.Instance.FightBtn!.FireClick();
        // Covers the flight of the energy icon, after which the cost is taken and the lobby
        // closes.
        w.Headless.StepSeconds(1.2f);
        Assert.Equal(max, Player.Inst.Physical);
        Assert.False(lobby.Visiable());
        Assert.True(Matching.Instance.Visiable());
        Assert.Equal(chests + 1, Player.Inst.GetFuncNum("BattleChest"));

        var script = new JoystickScript();
        // The battle manager can be null between scenes, so the script steps only when there is
        // one. A non-zero rank means that the result has been worked out.
        w.PumpUntil(() =>
        {
            var bm = BattleManager.GetSingleton();
            if (bm != null) script.Step(bm);
            return ResultPanel.HasInstance && ResultPanel.Instance.mRank != 0;
        }, "the battle's end", seconds: 240);
        var result = ResultPanel.Instance;
        if (GetSeniorChestPanel.HasInstance && GetSeniorChestPanel.Instance.Visiable()) GetSeniorChestPanel.Instance.m_CloseBtn!.FireClick();
        // The buttons fade in; pressing waits until OK is fully opaque.
        w.PumpUntil(() => result.m_OK!.Visible && result.m_OK.Alpha >= 1f, "the result's buttons");
        // A missing coin award reads as 0 and is caught by the check that won is above 0.
        int won = result.m_firstOpenUniAward.GetValueOrDefault(Player.CoinID);
        // The stage has already moved when the result is on screen, so it is read here and must
        // not move again.
        int ladder = Player.Inst.PlayerData.CurStage;
        result.m_OK!.FireClick();
        w.Headless.StepFrames(2);
        if (OpenChestPanel.Instance.Visiable()) OpenChestPanel.Instance.mBg!.OnClick.Call();
        if (CongratulationsPanel.HasInstance && CongratulationsPanel.Instance.Visiable()) CongratulationsPanel.Instance.ClosePanel();
        w.PumpUntil(() => lobby.Visiable(), "the lobby after the result");
        w.Headless.StepFrames(3);

        Assert.True(CombatPanel.Instance.Visiable());
        Assert.True(TopMoneyPanel.Instance.Visiable());
        Assert.Null(BattleManager.GetSingleton()?.SceneName);
        Assert.True(won > 0);
        Assert.Equal(coins + won, Player.Inst.Coin);
        Assert.Equal(max, Player.Inst.Physical);
        var loot = TavManager.GetSingleton().StageLootTable!;
        var row = loot.GetDataByID(stage)!;
        // A win adds the starting row's VictoryStar and a loss takes its FailStar, held between 0
        // and the last row: a loss on stage 0 stays at 0.
        Assert.Equal(Math.Clamp(result.mIsWin ? stage + row.VictoryStar : stage - row.FailStar, 0, loot.RowNum - 1), ladder);
        Assert.Equal(ladder, Player.Inst.PlayerData.CurStage);
        // A lost battle offers the growth hint once its feature is open.
        if (result.mIsWin) Assert.False(CombatPanel.Instance.m_BattleBuffHit!.Visible);
        else Assert.Equal(FuncOpenMGR.Inst.IsFuncOpen(1050), ToBeStrongerPanel.HasInstance && ToBeStrongerPanel.Instance.Visiable());
        Assert.DoesNotContain(w.Log, l => l.Level == LogLevel.Error);

        // What the lobby shows is what the next start finds.
        w.SaveUploaded();
        w.Restart();
        w.StartUp();
        Assert.Equal(coins + won, Player.Inst.Coin);
        Assert.Equal(max, Player.Inst.Physical);
        Assert.Equal(ladder, Player.Inst.PlayerData.CurStage);
        Assert.Equal(chests + 1, Player.Inst.GetFuncNum("BattleChest"));
        Assert.True(MainBasePanel.Instance.Visiable());
    }
}
