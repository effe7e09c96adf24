using Phalanx.Game.Achievements;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.BattlePass;
using Phalanx.Game.Config;
using Phalanx.Game.DailyTasks;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Lobby;
using Phalanx.Game.Progression;
using Phalanx.Game.Shop;
using Phalanx.Game.Ui;
using Phalanx.Game.Tests.App;
using Phalanx.Host.Native;
using Phalanx.Host.Storage;
using V = Phalanx.Game.App.Sdk.SDKManager.VideoCallback;

namespace Phalanx.Game.Tests.Battle.Session;

/// <summary>A whole shipped battle from matching to the lobby: the result settles, grants and saves, once or doubled by video.</summary>
public sealed class BattleRewardTests : IDisposable
{
    private readonly MemoryPreferenceStore store = new();
    private readonly ScriptedNativeBridge native = new();

    public BattleRewardTests() => PersistenceHelper.Store = store;

    public void Dispose() => store.Dispose();

    private static int Count(int id) => Player.Inst.PlayerData.Items.Data.TryGetValue(id, out var n) ? n : 0;

    private static bool Counted(int id) => ItemMGR.Inst.ItemConfig(id)?.Type != 10;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_battle_from_matching_ends_in_rewards_granted_and_saved(bool watchVideo)
    {
        // Every scripted battle and guide of the first battles is behind this player; the double reward is open.
        using var w = new SessionWorld(11, a =>
        {
            a.GuideList.Data.AddRange(new[] { 1071, 1331 });
            a.UnlockFunc.Data.Add(1013);
            a.CurStage = 4;
            a.MaxStage = 4;
        });
        // The rest of a save beside the battle's account, so the whole save can be written.
        var p = Player.Inst;
        p.ShopLDatal ??= new ShopLocalData();
        p.DlyTask ??= new DaliyTask();
        p.PassCard ??= new BattlePassSV();
        p.AchieveData ??= new Achievement();
        NativeBridge.Current = native;
        var sdk = w.Host.CreateObject("SDKManager").AddComponent<SDKManager>();
        w.Frame();
        sdk.InitSDK(null);
        native.Answer(0, 1);
        w.Frame();
        var before = new Dictionary<int, int>(Player.Inst.PlayerData.Items.Data);

        Matching.Instance.ShowPanel();
        var script = new JoystickScript();
        Assert.True(w.Until(() =>
        {
            script.Step(w.Manager);
            return ResultPanel.HasInstance && ResultPanel.Instance.mRank != 0;
        }, 30 * 600), "the battle never ended");
        var result = ResultPanel.Instance;
        // A caught senior chest is offered first; this player declines it.
        if (GetSeniorChestPanel.HasInstance && GetSeniorChestPanel.Instance.Visiable()) GetSeniorChestPanel.Instance.m_CloseBtn!.FireClick();
        Assert.True(result.Visiable());
        Assert.False(ScenePanel.Instance.Visiable());
        var row = TavManager.GetSingleton().StageLootTable!.GetDataByID(4)!;
        int ladder = result.mIsWin ? 4 + row.VictoryStar : Math.Max(0, 4 - row.FailStar);
        Assert.Equal(ladder, result.mCurStar);
        Assert.Equal(ladder, Player.Inst.PlayerData.CurStage);

        var first = new Dictionary<int, int>(result.m_firstOpenUniAward);
        Assert.True(first[Player.CoinID] > 0);
        foreach (var (id, n) in first.Where(p => Counted(p.Key)))
            Assert.Equal(before.GetValueOrDefault(id) + n, Count(id));

        Assert.True(w.Until(() => result.m_OK!.Visible && result.m_OK.Alpha >= 1f, 30 * 15), "the buttons never came in");
        if (watchVideo)
        {
            result.m_Bonus!.FireClick();
            native.Video(V.onAdDismiss, ResultPanel.DoubleVideoPlacement);
        }
        else result.m_OK!.FireClick();
        w.Frames(2);
        Assert.False(result.Visiable());
        var summary = OpenChestPanel.Instance.LastSummary;
        // The summary is what was granted for this battle, once or twice over.
        foreach (var (id, n) in summary.Where(p => Counted(p.Key)))
            Assert.Equal(before.GetValueOrDefault(id) + n, Count(id));
        if (!watchVideo) Assert.Equal(first, summary);
        else Assert.True(summary[Player.CoinID] > first[Player.CoinID], "the coins were granted a second time");

        // Through the chest show and its summary back to the lobby, the battle unloaded.
        if (OpenChestPanel.Instance.Visiable()) OpenChestPanel.Instance.mBg!.OnClick.Call();
        CongratulationsPanel.Instance.ClosePanel();
        w.Frames(3);
        Assert.True(Phalanx.Game.Lobby.MainBasePanel.Instance.Visiable());
        Assert.Null(w.Manager.SceneName);
        Assert.Equal(1f, w.Host.Clock.TimeScale);
        Assert.Equal(1f, CommonDefine.TimeScale);

        // What the store holds after the save is what was granted.
        Assert.True(Player.Inst.SavePlayerDataImmediately());
        var granted = new Dictionary<int, int>(Player.Inst.PlayerData.Items.Data);
        int stage = Player.Inst.PlayerData.CurStage;
        Player.Inst.LoadSaveData();
        Assert.Equal(granted.Where(p => p.Value != 0), Player.Inst.PlayerData.Items.Data.Where(p => p.Value != 0));
        Assert.Equal(stage, Player.Inst.PlayerData.CurStage);
    }
}
