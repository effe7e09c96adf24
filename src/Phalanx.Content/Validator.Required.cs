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
        ("TavFuncOpen", 1010, "the equipment feature"),
        ("TavParameter", 1, "the vibration settings"),
    };

    private static void RequiredRows(Ctx c)
    {
        foreach (var (table, id, why) in CodeRows)
        {
            var t = c.T(table);
            if (!t.HasId(id)) c.Error(t, 1, 1, $"the game needs the row {id} ({why})");
        }
        foreach (var id in CodeLanguageIds)
            if (!c.Language.HasId(id)) c.Error(c.Language, 1, 1, $"the game shows the text {id}, which has no row");
        var gd = c.T("TavGuide");
        foreach (var id in CodeGuideIds)
            if (!gd.HasId(id)) c.Error(gd, 1, 1, $"the game names the guide step {id}, which has no row");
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
        1,
    };

    /// <summary>Guide steps that code starts or tests by id.</summary>
    internal static readonly int[] CodeGuideIds =
    {
    };
}
