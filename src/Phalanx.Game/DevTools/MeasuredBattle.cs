using Phalanx.Game.Battle;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using Phalanx.Game.Shop;
using Phalanx.Game.Ui;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools;

/// <summary>
/// A ladder battle of the shipped content opened headless for a player at a given stage and stepped a frame at a
/// time, as the window steps it; the measured-play runs and the movement checks stand on it.
/// </summary>
public sealed class MeasuredBattle
{
    public readonly HeadlessHost Headless;
    public readonly BattleManager Manager;
    public readonly BattleLegion Me;
    public readonly string Map;
    private readonly int seed;

    private MeasuredBattle(int seed, HeadlessHost headless, BattleManager bm)
    {
        this.seed = seed;
        Headless = headless;
        Manager = bm;
        Me = bm.GetPlayerLegion() ?? throw new InvalidOperationException("no player legion");
        Map = Matching.Instance.LoadingMap;
    }

    public SceneHost Host => Headless.Host;

    /// <summary>Opens the battle that matching picks for ladder row <paramref name="stage"/>, or <paramref name="map"/> when it is named, and steps it to the release.</summary>
    public static MeasuredBattle Open(int seed, int stage, string map = "")
    {
        MeasuredPlay.ResetForBattle(seed);
        Player.Inst.PlayerData = MeasuredPlay.AccountAt(stage);
        // A win that opens the next band of the ladder unlocks a shop offer, which the shop's own record holds.
        Player.Inst.ShopLDatal ??= new ShopLocalData();
        CommondUI.MapName = map;
        var headless = new HeadlessHost();
        var host = headless.Host;
        host.FrameStarted += () => CommonDefine.DeltaTime = host.Clock.DeltaTime * CommonDefine.TimeScale;
        var obj = host.CreateObject("BattleManager");
        host.DontDestroyOnLoad(obj);
        var bm = obj.AddComponent<BattleManager>();
        Matching.Instance.ShowPanel();
        CommondUI.MapName = "";
        for (int i = 0; i < 30 * 60 && !bm.IsGameStartAndNoPause(); i++) Step(headless, bm);
        if (!bm.IsGameStartAndNoPause()) throw new InvalidOperationException("the battle never opened");
        return new MeasuredBattle(seed, headless, bm);
    }

    public void Frame() => Step(Headless, Manager);

    private static void Step(HeadlessHost headless, BattleManager bm)
    {
        headless.StepFrames(1);
        if (UIManager.IsOnDestroy()) UIManager.Inst.OnUpdate();
        bm.OnUpdate();
    }

    /// <summary>Unloads the battle and forgets what it left in the process.</summary>
    public void Close()
    {
        Manager.UnLoadBattle(null);
        Headless.StepFrames(2);
        MeasuredPlay.ResetForBattle(seed);
    }
}
