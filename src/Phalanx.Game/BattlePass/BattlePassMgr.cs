/*
 * Routes pass experience from the event bus to the player's pass record and decides whether the
 * pass shows a red dot. The pass state itself lives in Player.Inst.PassCard; only the subscription
 * flag is kept here.
 */
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using System.Globalization;

namespace Phalanx.Game.BattlePass;

/// <summary>Connects the season pass to the event bus and answers its red dot.</summary>
public class BattlePassMgr : CSingleton<BattlePassMgr>, IRedpoint
{
    public const string EXPADD = "PASS_CARD_EXP_ADD";
    public const string EXPADD_REFRESH = "PASS_CARD_EXP_ADD_REFRESH";

    private bool subscribed;

    /// <summary>Subscribes once per run, however often start-up and restarts call it.</summary>
    public void Init()
    {
        // Without this guard a repeated Init would register AddExp with the event again.
        if (subscribed) return;
        subscribed = true;
        GameEvents.PassCardExpAdd.Listen(AddExp);
    }

    public void AddExp(object arg) => AddExp(Convert.ToInt64(arg, CultureInfo.InvariantCulture));

    public void AddExp(long aExp) => Player.Inst.PassCard.AddExp(aExp);

    public void RefreshData()
    {
        var pass = Player.Inst.PassCard;
        // Entry i stands for level i + 1: at LV 3, entries 0, 1 and 2 become claimable and later
        // ones are cleared.
        for (int i = 0; i < pass.PassRewards.Data.Count; i++) pass.PassRewards.Data[i].CanGetReward = i < pass.LV;
    }

    public bool NeedRedpoint()
    {
        RefreshData();
        var pass = Player.Inst.PassCard;
        bool card = Player.Inst.IsHaveCardSeason;
        // An unclaimed Content3 counts only while the season card is held.
        if (pass.PassRewards.Data.Any(r => r.CanGetReward && (!r.Content1 || (!r.Content3 && card)))) return true;
        return pass.HasLastReward || pass.OverReward > 0;
    }

    public bool UpdateNewDay() => Player.Inst.PassCard.UpdateNewDay();

    public void OnInit() { }
}
