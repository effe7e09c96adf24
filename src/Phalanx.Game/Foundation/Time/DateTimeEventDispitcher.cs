using Phalanx.Game.Progression;

namespace Phalanx.Game.Foundation.Time;

/// <summary>Raises "NEW_DAY" once the game's now has passed the local midnight after the stored day.</summary>
public sealed class DateTimeEventDispitcher : CSingleton<DateTimeEventDispitcher>
{
    public const string NewDay = "NEW_DAY";

    /// <summary>Called first in every main tick.</summary>
    public void OnUpdate()
    {
        var task = Player.Inst.DlyTask;
        if (task == null) return;
        var today = DateEx.NowDay0;
        if (task.NowDay >= today) return;
        // Handlers run while NowDay still holds the old day, so they can tell how many days went by.
        GameEvents.NewDay.Raise();
        task.NowDay = today;
        Player.Inst.SavePlayerData();
    }
}
