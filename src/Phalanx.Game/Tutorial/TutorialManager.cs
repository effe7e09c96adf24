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

    private static TutorialManager? _Instance;
    private static bool registered;

    public int TutoralStep = -1;
    public bool IsInBattleTutorial;
    public bool IsPauseLogicExpectPlayer;

    public static TutorialManager GetSingleton()
    {
        if (_Instance == null)
        {
            if (!registered) { registered = true; SingletonSlots.Register(static () => _Instance = null); }
            _Instance = new TutorialManager();
            _Instance.Init();
        }
        return _Instance;
    }

    internal static void Reset() => _Instance = null;

    public void Init() => TutoralStep = Player.Inst.PlayerData != null && Player.Inst.IsGuideEnd(FirstGuideID) ? AfterFirstTutorial : -1;

    public bool NewPlayer() => TutoralStep == -1;

    public int GetTutorialStep() => TutoralStep;

    public bool IsInTutorial() => IsInBattleTutorial;

    // TODO(#14): TutorialStart and StartBattleTutorial load the tutorial maps through the battle. Until then
    // start-up ends on the plain hand-over screen and the end callback runs at once.
    public void TutorialStart(Action? end)
    {
        Phalanx.Game.App.Pending.HandOverPanel.Show("Tutorial");
        end?.Invoke();
    }

    /// <summary>A scripted tutorial battle on the named map; the end callback runs once it has started.</summary>
    // TODO(#14): the tutorial battle's own start, its counters and its step list.
    public void StartBattleTutorial(string aMapName, Action? aEnd)
    {
        IsInBattleTutorial = true;
        Phalanx.Game.Battle.Matching.Instance.ShowPanelTutorial(2, aMapName);
        aEnd?.Invoke();
    }

    public void EndBattleTutorial()
    {
        IsInBattleTutorial = false;
        TutoralStep = AfterFirstTutorial;
    }

    public bool IsInSkillTutorial() => IsPauseLogicExpectPlayer;

    public void SetGamePause(bool aPause1) => IsPauseLogicExpectPlayer = aPause1;
}
