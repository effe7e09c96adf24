namespace Phalanx.Game.Tutorial.Steps;

public class Tutorial_GameEnd : Tutorial_Trigger
{
    public GameEndEnum RESULT = GameEndEnum.WIN;

    // A scripted loss takes the place the player really has: "first" on a lost battle reads as a win.
    public override void OnExcuteLogic(object[] args) =>
        Battle?.OnForceGameEnd(RESULT == GameEndEnum.WIN ? 1 : Battle.LostRank(), RESULT == GameEndEnum.WIN);
}
