// Stand-ins for members that later work builds (UI framework, server link, shell, battle formulas).
// Each keeps the progression code working until the real one lands.
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;

namespace Phalanx.Game.Progression.Pending;

/// <summary>The UI manager as the progression code sees it: language texts and the per-frame hook.</summary>
// TODO(#6): the UI framework's UIManager replaces this stand-in.
public class UIManager : NormalSingleton<UIManager>
{
    /// <summary>Handlers called once per frame by the main tick.</summary>
    public Action? UpdateAction;

    public string GetLanguage(int aID)
    {
        var row = TavManager.GetSingleton().LanguageTable?.GetDataByID(aID);
        if (row == null)
        {
            DebugTools.Log("Language id not found: " + aID.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return "";
        }
        return CommonData.Instance.Language != ELanguageType.CHN ? row.English : row.Chinese;
    }

    public void OnUpdate() => UpdateAction?.Invoke();
}

/// <summary>The short toast near the bottom of the screen.</summary>
// TODO(#6): the toast itself.
public static class HitHelper
{
    public static int LastShown { get; private set; }

    public static void Show(int aLanguageID) => LastShown = aLanguageID;
}

/// <summary>The application shell as the save path sees it.</summary>
// TODO(#7): Main's upload of the five server copies.
public class Main
{
    public static Main? Instance { get; set; }

    public int PushCount { get; private set; }

    public void PushGameData() => PushCount++;
}

/// <summary>The stage packing rules of the battle formulas.</summary>
// TODO(#8): the battle formulas take these over.
public static class Formula
{
    public static void StageLevelAnalysis(int aStageLevel, out int aStage, out int aStairs, out int aStar)
    {
        var c = CommonData.Instance;
        int per = c.MaxStairs * c.MaxStar;
        aStage = aStageLevel / per + 1;
        aStairs = aStageLevel % per / c.MaxStar + 1;
        aStar = aStageLevel % c.MaxStar;
    }

    public static int StageLevelStage(int aStageLevel) => aStageLevel / (CommonData.Instance.MaxStairs * CommonData.Instance.MaxStar) + 1;

    public static int CurStageLevelStage() => StageLevelStage(Player.Inst.PlayerData.CurStage);
}
