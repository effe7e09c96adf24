using Phalanx.Game.Battle;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;

namespace Phalanx.Game.Tutorial;

/// <summary>
/// State of the scripted tutorial battles: whether the player is new, whether a tutorial battle runs,
/// and the switch that holds every team but the player's still. Nothing here is saved; the step is
/// derived from the saved guide progress when the instance is made.
/// </summary>
public sealed class TutorialManager
{
    public const int FirstGuideID = 1000;
    public const int AfterFirstTutorial = 1001;
    public const string FirstMap = "Map_Tutorial";
    public const string KEY = "TUTORIAL";
    public static int SkillTutorialID = 1310;
    public static int SkillTutorialEndID = 1314;

    private static readonly Phalanx.Host.Scene.HostSlot<TutorialManager> _Instance = new();

    public int TutoralStep = -1;
    public bool IsInBattleTutorial;
    public bool IsPauseLogicExpectPlayer;
    public bool IsInSkillTutorialEnd;
    private Action<int>? emit;

    public static TutorialManager GetSingleton() => _Instance.Value ?? Make();

    private static TutorialManager Make()
    {
        var made = new TutorialManager();
        _Instance.Value = made;
        made.Init();
        return made;
    }

    internal static void Reset() => _Instance.Value = null;

    public void Init() => TutoralStep = Player.Inst.PlayerData != null && Player.Inst.IsGuideEnd(FirstGuideID) ? AfterFirstTutorial : -1;

    public bool NewPlayer() => TutoralStep == -1;

    public int GetTutorialStep() => TutoralStep;

    public bool IsInTutorial() => IsInBattleTutorial;

    public void TutorialStart(Action? aEnd) => StartBattleTutorial(FirstMap, aEnd);

    public void StartBattleTutorial(string aMapName, Action? aEnd)
    {
        var bm = BattleManager.GetSingleton();
        if (bm == null)
        {
            DebugTools.LogR("No battle to load the tutorial map " + aMapName + " into");
            return;
        }
        IsInBattleTutorial = true;
        bm.TutorialLoadBattle(aMapName, null, () =>
        {
            aEnd?.Invoke();
            TutorialBattleLoaded();
        });
    }

    public void TutorialBattleLoaded() => BattleManager.GetSingleton()?.TutorialBattleStart();

    public void EndBattleTutorial()
    {
        IsInBattleTutorial = false;
        TutoralStep = AfterFirstTutorial;
    }

    /// <summary>The battle is gone, however it ended: nothing of a tutorial's hold is left for the next one.</summary>
    public void BattleUnloaded()
    {
        IsInBattleTutorial = false;
        IsPauseLogicExpectPlayer = false;
    }

    public bool IsInSkillTutorial() => IsPauseLogicExpectPlayer;

    public void SetGamePause(bool aPause1) => IsPauseLogicExpectPlayer = aPause1;

    /// <summary>Listens for the closing tap of the skill tutorial's last step, once however often it is called.</summary>
    public void StartSkillTutorial()
    {
        emit ??= EmitEvent;
        GameEvents.GuideClick.Unlisten(emit);
        GameEvents.GuideClick.Listen(emit);
    }

    public void EmitEvent(int id)
    {
        if (id != SkillTutorialEndID) return;
        IsInSkillTutorialEnd = true;
        BattleManager.GetSingleton()?.mSolierRefresh?.FirstRefreshSoldier();
    }
}
