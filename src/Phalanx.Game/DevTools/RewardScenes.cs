using Phalanx.Game.Battle.Pickups;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Config;
using Phalanx.Game.Progression;
using Phalanx.Game.Shop;
using Phalanx.Game.Ui;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Scene;
using Phalanx.Host.Storage;

namespace Phalanx.Game.DevTools;

/// <summary>
/// Developer scenes of the end of the battle road: the result screen after a won battle and a chest
/// opening. They play on a sample account in a store of their own, never on the player's save.
/// </summary>
public static class RewardScenes
{
    public const string ResultScene = "ResultScreen";
    public const string ChestScene = "ChestOpening";

    public static void Register()
    {
        DeveloperScenes.Register(ResultScene, host => OpenResult(host));
        DeveloperScenes.Register(ChestScene, host => OpenChest(host));
    }

    /// <summary>A sample player past the guided battles, in the middle of the ladder, with the double reward open.</summary>
    private static bool SampleAccount(SceneHost host)
    {
        if (!TavManager.GetSingleton().Initialize("TavConfig"))
        {
            HostLog.Error(TavManager.GetSingleton().LoadError ?? "The tables could not be read.");
            return false;
        }
        PersistenceHelper.Store = new MemoryPreferenceStore();
        var player = Player.Inst;
        player.LoadSaveData();
        player.LoadDataEnd();
        var a = player.PlayerData;
        foreach (var id in new[] { 1000, 1071, 1331, 1521, 4021 }) if (!a.GuideList.Data.Contains(id)) a.GuideList.Data.Add(id);
        if (!a.UnlockFunc.Data.Contains(1013)) a.UnlockFunc.Data.Add(1013);
        a.CurStage = a.MaxStage = 13;
        UIManager.Init();
        return true;
    }

    /// <summary>A won battle, second place, with a chest caught.</summary>
    public static bool OpenResult(SceneHost host)
    {
        if (!SampleAccount(host)) return false;
        var caught = ChestDropMgr.GetSingleton().GetBoxRewards;
        caught.Clear();
        caught[3001] = 1;
        ResultPanel.Instance.GameEnd(2, true);
        return true;
    }

    /// <summary>Two chests and a bundle granted at once.</summary>
    public static bool OpenChest(SceneHost host)
    {
        if (!SampleAccount(host)) return false;
        OpenChestPanel.Instance.ShowPanel(new Dictionary<int, int> { [3001] = 2, [20003] = 1 }, null);
        return true;
    }
}
