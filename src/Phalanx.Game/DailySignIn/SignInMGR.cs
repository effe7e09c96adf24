/*
 * Keeps the count of signed-in days in the player's "AllSignDay" number, mirrored in a field that
 * Inite loads and Sign reads back after adding one.
 */
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;

namespace Phalanx.Game.DailySignIn;

/// <summary>Counts the days the player signed in.</summary>
public class SignInMGR : NormalSingleton<SignInMGR>
{
    public int AllSignDay;

    public override void Inite() => AllSignDay = Player.Inst.GetFuncNum("AllSignDay");

    public void Sign()
    {
        Player.Inst.AddFuncNum("AllSignDay", 1);
        AllSignDay = Player.Inst.GetFuncNum("AllSignDay");
        GameEvents.RefreshFuncOpen.Raise();
    }
}
