/*
 * Checks the limited-time offers that the shop manager makes on an unlock, on the daily check and
 * on reaching a new stage band. Live offers are kept in the account's TimeGiftShowList, and the
 * manager also groups them by type in TimeGiftTypeList, so the two must shrink together. Gifts()
 * builds the rules for the four gift types and is called before the account and manager exist.
 * Offers end by the test clock and leave only when UpdateTimeGift or InitTimeGift is called.
 */
using Phalanx.Game.Config;
using Phalanx.Game.Progression;
using Phalanx.Game.Shop;
using static Phalanx.Game.Shop.ShopMGR;
using static Phalanx.Game.Tests.Progression.ProgressWorld;
using GameEvents = Phalanx.Game.Foundation.GameEvents;

namespace Phalanx.Game.Tests.Progression;

public sealed class TimeGiftTests : IDisposable
{
    private readonly ProgressWorld world = new();
    private readonly DateTime start = new(2026, 3, 10, 12, 0, 0);

    public TimeGiftTests()
    {
        world.LocalNow = start;
        world.Currencies();
        // The IDs 601 to 604 match the gift rows below, and limit kind 4 keeps purchase counts
        // from hiding an offer.
        world.Tav.ShopShowTable = Table<TavShopShowTable, TavShopShowRow>(
            Enumerable.Range(601, 4).Select(id => new TavShopShowRow { ID = id, Type = 6, Shield = 1, LimitType = 4 }).ToArray());
        Gifts(g => { });
        world.Tav.StageUpTable = Table<TavStageUpTable, TavStageUpRow>(new TavStageUpRow { ID = 1, UnlockAward = 9001 });
        world.Tav.FuncOpenTable = Table<TavFuncOpenTable, TavFuncOpenRow>(new TavFuncOpenRow { ID = 1001, Type = 0, UnlockIcon = "0" });
    }

    public void Dispose() => world.Dispose();

    /// <summary>One gift row per type, in type order, each lasting an hour.</summary>
    private void Gifts(Action<TavShopTimeGiftsRow[]> tune)
    {
        // FirstSpace 0 with Space 1 makes each type due every day unless a test changes it.
        var rows = Enumerable.Range(0, 4).Select(i => new TavShopTimeGiftsRow { ID = 601 + i, Type = i, LifeTime = 3600, FirstSpace = 0, Space = 1 }).ToArray();
        // Hero 102 is on the list by default, so tests that want an unlock offer use other hero
        // IDs.
        rows[0].FirstCheckList = new List<int> { 102 };
        tune(rows);
        world.Tav.ShopTimeGiftsTable = Table<TavShopTimeGiftsTable, TavShopTimeGiftsRow>(rows);
    }

    /// <summary>
    /// This is the account's own list and not a copy, so clearing it removes the offers themselves.
    /// </summary>
    private List<ShopTimeGiftAttr> Live => Player.Inst.ShopLDatal.TimeGiftShowList.Data;

    [Fact]
    public void Ids_on_the_first_check_list_get_no_unlock_offer_but_may_get_a_daily_one()
    {
        world.NewAccount();
        var shop = ShopMGR.Inst;
        shop.CheckTimeGiftUnLockPush(102, TimeGiftType.Hero);
        Assert.Empty(Live);
        shop.CheckTimeGiftPush(102, TimeGiftType.Hero);
        var offer = Assert.Single(Live);
        // The offer takes its ID and type from the gift row, the hero as its award, and ends one
        // LifeTime, 3600 seconds, from now.
        Assert.Equal((601, 0, 102, world.Now + 3600), (offer.ID, offer.Type, offer.ExtAward, offer.EndTime));
        Assert.Equal(102, Player.Inst.GetFuncNum("TimeGiftLastHero"));
    }

    [Fact]
    public void Two_offers_of_a_type_live_together_and_leave_one_per_frame()
    {
        world.NewAccount();
        var shop = ShopMGR.Inst;
        shop.CheckTimeGiftUnLockPush(103, TimeGiftType.Hero);
        shop.CheckTimeGiftUnLockPush(104, TimeGiftType.Hero);
        shop.CheckTimeGiftUnLockPush(201, TimeGiftType.Soldier);
        Assert.Equal(2, shop.TimeGiftTypeList[0].Count);
        Assert.True(shop.IsCanShow(601));

        // Two hours later all three offers are past their one-hour life, yet each update removes
        // only one.
        world.LocalNow = start.AddHours(2);
        world.Listen(GameEvents.UnlockShopShow, GameEvents.TimeGiftRefresh);
        shop.UpdateTimeGift();
        Assert.Equal(2, Live.Count);
        // Offer 601 stays visible while one of the two hero offers is left, and goes with the
        // second.
        Assert.True(shop.IsCanShow(601));
        shop.UpdateTimeGift();
        Assert.False(shop.IsCanShow(601));
        Assert.False(shop.TimeGiftTypeList.ContainsKey(0));
        shop.UpdateTimeGift();
        Assert.Empty(Live);
        // Three removals raise two events each.
        Assert.Equal(6, world.Events.Count);
    }

    [Fact]
    public void Offers_that_expired_while_the_game_was_closed_leave_at_start()
    {
        world.NewAccount();
        for (int i = 0; i < 3; i++) ShopMGR.Inst.CheckTimeGiftUnLockPush(110 + i, TimeGiftType.Hero);
        world.LocalNow = start.AddHours(2);
        // Unlike the per-frame update, the start-up pass clears all expired offers in one call.
        ShopMGR.Inst.InitTimeGift();
        Assert.Empty(Live);
        Assert.Empty(ShopMGR.Inst.TimeGiftTypeList);
    }

    /// <summary>
    /// An offer is due on the first day and then whenever the days since are a multiple of the
    /// span: 10 - 3 = 7 and 17 - 3 = 14 fit a span of 7, while 4 - 3 = 1 does not. Span 0 means the
    /// first day only.
    /// </summary>
    [Theory]
    // days since the account was made, first offer day, repeat span, a stage offer today?
    [InlineData(3, 3, 7, true)]
    [InlineData(10, 3, 7, true)]
    [InlineData(17, 3, 7, true)]
    [InlineData(4, 3, 7, false)]
    [InlineData(10, 3, 0, false)]
    [InlineData(2, 3, 7, false)]
    public void The_daily_check_offers_on_the_first_day_and_every_span_after(int days, int first, int space, bool offered)
    {
        Gifts(g => { g[3].FirstSpace = first; g[3].Space = space; });
        world.NewAccount();
        Player.Inst.SaveOneOpenFunc("CreateAccount", world.Now - days * 86400L);
        ShopMGR.Inst.CheckLoginTimeGiftPush();
        // The other types are still due daily, so only type 3 is examined. Its award, 9001, comes
        // from the stage-up row.
        Assert.Equal(offered ? new[] { 9001 } : Array.Empty<int>(), Live.Where(o => o.Type == 3).Select(o => o.ExtAward));

        // Once a day only.
        Live.Clear();
        ShopMGR.Inst.CheckLoginTimeGiftPush();
        Assert.Empty(Live);
    }

    /// <summary>
    /// The account is three days old. Row 0 is past its only day but does not stop the scan. Row 1
    /// with first day 5 lies ahead and ends it, so the stage row is never reached even though it is
    /// due; with 0 the scan goes on.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(0, true)]
    public void The_daily_scan_stops_at_the_first_row_not_due_yet(int secondRowFirstSpace, bool stageOffered)
    {
        Gifts(g => { g[0].FirstSpace = 1; g[0].Space = 0; g[1].FirstSpace = secondRowFirstSpace; g[3].FirstSpace = 2; });
        world.NewAccount();
        Player.Inst.SaveOneOpenFunc("CreateAccount", world.Now - 3 * 86400L);
        ShopMGR.Inst.CheckLoginTimeGiftPush();
        Assert.Equal(stageOffered, Live.Any(o => o.Type == 3));
    }

    [Fact]
    public void No_offer_is_made_for_a_hidden_gift_or_an_empty_id()
    {
        world.NewAccount();
        // Row 602 is the soldier offer, so the soldier unlock on the next line must come to
        // nothing.
        world.Tav.ShopShowTable!.GetDataByID(602)!.Shield = 0;
        ShopMGR.Inst.CheckTimeGiftUnLockPush(201, TimeGiftType.Soldier);
        // ID 0 means there is nothing to give, and both the unlock and the daily path have to
        // refuse it.
        ShopMGR.Inst.CheckTimeGiftUnLockPush(0, TimeGiftType.Skill);
        ShopMGR.Inst.CheckTimeGiftPush(0, TimeGiftType.Skill);
        Assert.Empty(Live);
    }

    [Fact]
    public void A_new_stage_band_offers_its_award()
    {
        world.Tav.StageLootTable = Table<TavStageLootTable, TavStageLootRow>(
            Enumerable.Range(0, 60).Select(i => new TavStageLootRow { ID = i, VictoryStar = 2 }).ToArray());
        world.Tav.StageUpTable = Table<TavStageUpTable, TavStageUpRow>(new TavStageUpRow { ID = 1, UnlockAward = 9001 }, new TavStageUpRow { ID = 2, UnlockAward = 9002 });
        var p = world.NewAccount();
        p.PlayerData.CurStage = 25;
        p.PlayerData.MaxStage = 25;
        p.AddStageStar();
        // Stage 25 falls in the band of the second stage-up row, so the single offer carries 9002
        // and not 9001.
        Assert.Equal(new[] { 9002 }, Live.Select(o => o.ExtAward));
    }
}
