/*
 * Gathers the layouts of the table files into one ordered list and finds them by asset name. The
 * first use of the list builds the listed row types' static layouts, so a layout with a repeated
 * column fails there. Tables that are not loaded are listed too, and callers filter them by
 * Loaded.
 */
namespace Phalanx.Game.Config;

/// <summary>Every table file of the game, in the order the game loads them.</summary>
public static class TavSchema
{
    /// <summary>
    /// Items and time gifts stand here by their base rows, because a derived layout keeps the same
    /// name and columns and would list the file twice.
    /// </summary>
    public static readonly IReadOnlyList<TavLayout> All = new TavLayout[]
    {
        TavLanguageRow.Layout,
        TavParameterRow.Layout,
        TavBuffRow.Layout,
        TavCharacterRow.Layout,
        TavSkillRow.Layout,
        TavSkillElementRow.Layout,
        TavStageUpRow.Layout,
        TavStageLootRow.Layout,
        TavSkillUpRow.Layout,
        TavGuideRow.Layout,
        TavItemRow.Layout,
        TavSignInRow.Layout,
        TavEquipmentRow.Layout,
        TavShopRow.Layout,
        TavShopShowRow.Layout,
        TavFuncOpenRow.Layout,
        TavShopBuyDiamondsRow.Layout,
        TavShopBuyMoneyRow.Layout,
        TavResouceBuffRow.Layout,
        TavShopBuffGiftRow.Layout,
        TavRechargeRow.Layout,
        TavShopTimeGiftRow.Layout,
        TavShopCycleAwardRow.Layout,
        TavShopFirstGiftRow.Layout,
        TavShopNewGiftRow.Layout,
        TavShopDayBoxRow.Layout,
        TavShopBoxRow.Layout,
        TavHeroUpRow.Layout,
        TavShopRandomFragmentRow.Layout,
        TavSoldierUpRow.Layout,
        TavNameRow.Layout,
        TavTipsRow.Layout,
        TavAchievementItemRow.Layout,
        TavAchievementTypeRow.Layout,
        TavTaskRow.Layout,
        TavDaliyTaskItemsRow.Layout,
        TavBattlePassRow.Layout,
        TavBattlePassRewardRow.Layout,
        TavSummonMechworksRow.Layout,
        TavActivitiesRow.Layout,
    };

    /// <summary>
    /// For callers that cannot go on without the table; Find returns null instead.
    /// </summary>
    public static TavLayout Get(string name) => Find(name) ?? throw new KeyNotFoundException($"no table is named {name}");

    public static TavLayout? Find(string name)
    {
        // The match is case-sensitive, so "tavtips" does not find TavTips.
        foreach (var t in All)
            if (t.Name == name) return t;
        return null;
    }
}
