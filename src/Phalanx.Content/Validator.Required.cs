namespace Phalanx.Content;

public static partial class Validator
{
    /// <summary>Rows the game's code asks for by id, so they must exist whatever else the content holds.</summary>
    internal static readonly (string Table, int Id, string Why)[] CodeRows =
    {
        ("TavItem", 1001, "coins"),
        ("TavItem", 1002, "diamonds"),
        ("TavItem", 1003, "energy"),
        ("TavItem", 1004, "season-pass experience"),
        ("TavShop", 1003, "the energy purchase"),
        ("TavShopShow", 300, "the first-charge offer"),
        ("TavShopShow", 301, "the monthly card"),
        ("TavShopShow", 302, "the lifetime card"),
        ("TavShopCycleAward", 300, "the first-charge offer"),
        ("TavShopCycleAward", 301, "the monthly card"),
        ("TavShopCycleAward", 302, "the lifetime card"),
        ("TavParameter", 1, "the vibration settings"),
        ("TavItem", 6000, "the first-charge goods"),
        ("TavItem", 7013, "the senior chest"),
        ("TavItem", 8000, "the battle chest"),
        ("TavItem", 8001, "the victory chest"),
        ("TavItem", 20001, "the chest of the second training battle"),
        ("TavItem", 20002, "the chest of the third training battle"),
        ("TavItem", 20003, "the chest of the fourth training battle"),
        ("TavBuff", 9000, "the health a full legion absorbs"),
        ("TavBuff", 9001, "the attack a full legion absorbs"),
        ("TavBuff", 9013, "the burning of fire weapons"),
        ("TavBuff", 3001, "an airdrop buff with a legion effect"),
        ("TavBuff", 3003, "an airdrop buff with a legion effect"),
        ("TavBuff", 4007, "the developer test components"),
        ("TavBuff", 1013, "the skill test scene"),
        ("TavBuff", 1043, "the skill test scene"),
        ("TavBuff", 1053, "the skill test scene"),
        ("TavResouceBuff", 800, "the coin boost offer"),
        ("TavResouceBuff", 801, "the battle boost offer"),
        ("TavResouceBuff", 808, "the free battle boost"),
        ("TavRecharge", 10005, "the first-charge price"),
        ("TavRecharge", 10008, "the season card"),
        ("TavShopShow", 201, "the first daily box"),
        ("TavShopShow", 202, "the second daily box"),
    };

    /// <summary>Features the game's code gates by id (<c>FuncOpenMGR.IsFuncOpen</c> and the buttons bound to
    /// a feature): without a row such a feature never opens and its button never shows.</summary>
    internal static readonly (int Id, string Why)[] CodeFeatures =
    {
        (1001, "the shop page"),
        (1002, "the hero page"),
        (1003, "the fight tab"),
        (1004, "the soldier page"),
        (1005, "the skill page"),
        (1006, "the achievements button"),
        (1007, "the sign-in button"),
        (1008, "the daily quests button"),
        (1010, "the equipment"),
        (1011, "the energy shop"),
        (1012, "the offline income"),
        (1013, "the result bonus"),
        (1014, "the battle chest"),
        (1015, "the victory chest"),
        (1016, "the battle boost"),
        (1017, "the coin boost"),
        (1020, "the league rewards"),
        (1050, "the growth hint"),
        (2009, "the chest shop"),
        (2017, "the diamond shop"),
        (2018, "the coin shop"),
    };

    private static void RequiredRows(Ctx c)
    {
        foreach (var (table, id, why) in CodeRows)
        {
            var t = c.T(table);
            if (!t.HasId(id)) c.Error(t, 1, 1, $"the game needs the row {id} ({why})");
        }
        var fo = c.T("TavFuncOpen");
        foreach (var (id, why) in CodeFeatures)
            if (!fo.HasId(id)) c.Error(fo, 1, 1, $"the game gates {why} by the feature {id}, which has no row");
        foreach (var id in CodeLanguageIds)
            if (!c.Language.HasId(id)) c.Error(c.Language, 1, 1, $"the game shows the text {id}, which has no row");
        var gd = c.T("TavGuide");
        foreach (var id in CodeGuideIds)
            if (!gd.HasId(id)) c.Error(gd, 1, 1, $"the game names the guide step {id}, which has no row");
        // The ladder screen names stage k by the text 10 + k.
        for (int k = 0; k < c.T("TavStageUp").Rows.Count; k++)
            if (!c.Language.HasId(10 + k)) c.Error(c.Language, 1, 1, $"stage {k + 1} needs its league name, the text {10 + k}");
        // Skill slot i opens with feature 1018 + i.
        int slots = c.Set.Common?.FightSkillNum ?? 0;
        for (int i = 0; i < slots; i++)
            if (!fo.HasId(1018 + i)) c.Error(fo, 1, 1, $"skill slot {i + 1} opens with the feature {1018 + i}, which has no row");
        if (c.T("TavShopTimeGift").Rows.Count < 4) c.Error(c.T("TavShopTimeGift"), 1, 1, "the four time-limited gifts (hero, soldier, skill, stage) are needed");
        if (c.T("TavSignIn").Rows.Count < 7) c.Error(c.T("TavSignIn"), 1, 1, "a sign-in week has at least 7 days");
        if (c.T("TavName").Rows.Count < 11) c.Error(c.T("TavName"), 1, 1, "eleven opponents need eleven names at least");
        foreach (var name in new[] { "TavStageUp", "TavStageLoot", "TavTips", "TavBattlePass", "TavTask", "TavHeroUp", "TavSoldierUp" })
            if (c.T(name).Rows.Count == 0) c.Error(c.T(name), 1, 1, "the table needs at least one row");
    }

    /// <summary>Items that code grants by id: the currencies, the lobby's battle and victory chests and
    /// the chests of the training battles.</summary>
    internal static readonly int[] CodeGrantedItems = { 1001, 1002, 1003, 1004, 8000, 8001, 20001, 20002, 20003 };

    /// <summary>Language ids that code shows directly (toasts, labels, popups), not through a table.</summary>
    internal static readonly int[] CodeLanguageIds =
    {
        1, 33, 34, 36, 37, 38, 39, 40, 55, 56, 57, 70,
        71, 206, 207, 302, 303, 304, 306, 309, 310, 311, 313, 314,
        315, 324, 325, 326, 332, 334, 335, 336, 337, 338, 339, 404,
        405, 406, 420, 422, 423, 424, 426, 427, 428, 429, 430, 431,
        432, 442, 444, 445, 446, 447, 448, 451, 464, 525, 50007, 50078,
        50079, 400004, 400005, 400008, 400009, 400010, 400017, 400019, 400030,
    };

    /// <summary>Guide steps that code starts or tests by id.</summary>
    internal static readonly int[] CodeGuideIds =
    {
        1000, 1003, 1061, 1070, 1071, 1090, 1100, 1311, 1314, 1330, 1331, 1501, 1502, 1520, 1521, 4000, 4020, 4021, 6003,
    };
}
