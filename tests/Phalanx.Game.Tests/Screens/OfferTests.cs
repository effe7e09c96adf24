/*
 * Plays timed gifts, the first recharge and the chain of new-gift packs through the lobby's own
 * panels, from opening a popup to the goods granted. A test class builds an OfferWorld in its
 * constructor, which starts the game and empties the timed offers. A test then edits a table row
 * or pushes an offer, clicks a button, lets OfferWorld.Pay answer the payment, and reads the
 * result from Player, ShopMGR and the fight tab. Those are singletons, so the world has to be
 * built before a test touches them.
 */
using System.Globalization;
using Phalanx.Game.App.Net;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Lobby;
using Phalanx.Game.Progression;
using Phalanx.Game.Shop;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Ui;
using Phalanx.Game.Unlocks;
using Phalanx.Game.Tests.App;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Tests.Screens;

/// <summary>
/// The lobby of a player past the first tutorial with the shop open, against the real server; purchases
/// go through the order and the payment stand-in, which the test answers.
/// </summary>
internal sealed class OfferWorld : IDisposable
{
    public readonly ShellWorld W;
    /// <summary>
    /// Index of the next payment to answer. A refusal takes a place too, so after one refused order
    /// the next call to Pay answers index 1.
    /// </summary>
    private int paid;

    public OfferWorld(AfterStartUp started)
    {
        W = new ShellWorld(from: started);
        W.StartAgainWith([TutorialManager.FirstGuideID, 1090]);
        Assert.True(MainBasePanel.Instance.Visiable());
        // The shop feature is open for this player; nothing else of the lobby's chain is due.
        if (!FuncOpenMGR.Inst.IsFuncOpen(ShopMGR.FuncShop)) FuncOpenMGR.Inst.UnlockFunc.Add(ShopMGR.FuncShop);
        GameEvents.UnlockFuncOpens.Raise();
        // The saved offers go first, then the lists by kind are set up again, and the refresh
        // event comes last. A test so starts with no live offers but the ones it pushes.
        ShopMGR.Inst.ShopLData.TimeGiftShowList.Data.Clear();
        ShopMGR.Inst.InitTimeGiftShowTypeList();
        GameEvents.TimeGiftRefresh.Raise();
    }

    public void Dispose() => W.Dispose();

    public static TavManager Tav => TavManager.GetSingleton();

    /// <summary>Answers the purchase that is waiting for its payment: paid or refused.</summary>
    public void Pay(bool ok)
    {
        // The click only starts the purchase; the order passes the server before the dialog opens,
        // so the count is pumped for and not read at once.
        W.PumpUntil(() => W.Native.Payments.Count > paid, "the payment dialog");
        var order = W.Native.Payments[paid++];
        // The server is told before the client hears the answer, so that a check of the order made
        // on that answer finds it paid.
        if (ok) W.Server.MarkOrderPaid(order);
        W.Native.Answer(5, ok ? 1 : 2);
        W.PumpUntil(() => !SDKHelper.Inst.IsRecharging, "the purchase's end");
    }

    /// <summary>
    /// Counts answered payments as well, so an unchanged value across a tap proves that the tap
    /// opened no new payment.
    /// </summary>
    public int PaymentsAsked => W.Native.Payments.Count;

    /// <summary>
    /// A toast is found as a visible label named HitPanel directly under the root. The query is
    /// lazy and reads the screen when the assertion walks it.
    /// </summary>
    public static IEnumerable<string> Toasts() =>
        UiRoot.Inst.Children.Where(c => c.Name == "HitPanel" && c.Visible).OfType<UiLabel>().Select(l => l.Title);

    /// <summary>Ends the reward display the last grant opened.</summary>
    public static void EndRewardDisplay()
    {
        // A grant that opened no display fails here. Closing it matters to the caller too: a chain
        // of popups waits for this before it goes on.
        Assert.True(CongratulationsPanel.Instance.Visiable());
        CongratulationsPanel.Instance.ClosePanel();
    }

    public static UiButton FightTabButton(string name) => CombatPanel.Instance.view!.GetChild<UiButton>(name)!;

    public IEnumerable<string> Errors => W.Log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
}

public sealed class TimeGiftPopupTests : IDisposable, IClassFixture<AfterStartUp>
{
    /// <summary>
    /// xUnit creates the class anew for each test and each theory row, so this world is never
    /// shared; only the AfterStartUp fixture is.
    /// </summary>
    private readonly OfferWorld world;
    public TimeGiftPopupTests(AfterStartUp started) => world = new OfferWorld(started);
    public void Dispose() => world.Dispose();

    private static ShopTimeGiftSecondPanel Popup => ShopTimeGiftSecondPanel.Instance;

    /// <summary>
    /// The kind is the row's index in the table. The row is the object the popup reads, so setting
    /// PopType on it changes the rule in force.
    /// </summary>
    private static TavShopTimeGiftsRow Row(int kind) => OfferWorld.Tav.ShopTimeGiftsTable!.GetDataByRow(kind)!;

    /// <summary>A live offer of the kind featuring item <paramref name="featured"/>.</summary>
    private static ShopTimeGiftAttr Offer(int kind, int featured = Player.CoinID)
    {
        // The push appends to the list of its kind, which is why the last element is the offer
        // wanted. A push that added nothing would hand back an older offer or fail on the lookup.
        ShopMGR.Inst.CheckTimeGiftPush(featured, (ShopMGR.TimeGiftType)kind);
        return ShopMGR.Inst.TimeGiftTypeList[kind][^1];
    }

    private static UiComponent Entry(int i) => (UiComponent)Popup.m_TimeGiftGList!.GetChildAt(i);

    private static string Text(UiComponent entry, string name) => entry.GetChild<UiText>(name)!.Text;

    /// <summary>
    /// Rule 0 keeps the chain from showing the kind. Rule 1 shows it once a day and stamps the day
    /// on showing. Rule 2 also needs an unstamped day but leaves the stamp to the toggle in the
    /// popup. Rule 3 shows it whatever the stamp says.
    /// </summary>
    [Theory]
    // push rule, stamped today before, shown by the chain, stamped today after
    [InlineData(0, false, false, false)]
    [InlineData(1, false, true, true)]
    [InlineData(1, true, false, true)]
    [InlineData(2, false, true, false)]
    [InlineData(2, true, false, true)]
    [InlineData(3, true, true, true)]
    public void The_chain_shows_a_kind_by_its_push_rule_and_goes_on_with_the_next(int popType, bool stamped, bool shown, bool stampedAfter)
    {
        Row(0).PopType = popType;
        Offer(0);
        var stamp = ShopTimeGiftSecondPanel.StampOf(0);
        if (stamped) Player.Inst.SaveOneOpenFunc(stamp, -2);
        var next = new List<int>();
        Popup.ShowPanel(0, next.Add);
        Assert.Equal(shown, Popup.Visiable());
        // A skipped kind hands on at once with the next number, 1; a shown kind holds the callback
        // back until it closes.
        Assert.Equal(shown ? [] : [1], next);
        // IsOneOpenFunc is true while today's stamp is missing, hence the negation.
        Assert.Equal(stampedAfter, !Player.Inst.IsOneOpenFunc(stamp));
        if (shown) Assert.Equal(popType == 2, Popup.m_PushBtn!.Visible);
    }

    [Fact]
    public void With_no_live_offer_the_lobby_chain_runs_through_every_kind_and_shows_nothing()
    {
        var asked = new List<int>();
        Action<int>? step = null;
        // Declared before it is assigned so that the lambda can refer to itself. ShowPanel(0)
        // finds nothing and calls step(1), which asks for kind 1, and so on until step(5) fails k
        // <= 4 and ends the run.
        step = k => { asked.Add(k); if (k <= 4) Popup.ShowPanel(k, step); };
        Popup.ShowPanel(0, step);
        Assert.Equal([1, 2, 3, 4, 5], asked);
        Assert.False(Popup.Visiable());
        MainBasePanel.Instance.ShowTimeGift(0);
        Assert.False(Popup.Visiable());
        Assert.Null(Popup.m_CallBack);
    }

    [Fact]
    public void A_kind_the_chain_never_pushes_opens_from_its_fight_tab_button_and_closes_without_going_on()
    {
        Row(0).PopType = 0;
        Offer(0);
        var button = OfferWorld.FightTabButton("HeroTimeGift");
        Assert.True(button.Visible);
        Assert.False(OfferWorld.FightTabButton("SoldierTimeGift").Visible);
        // The chain is tried first, to show that rule 0 holds back this very offer while the
        // button below opens it.
        MainBasePanel.Instance.ShowTimeGift(0);
        Assert.False(Popup.Visiable());

        button.FireClick();
        Assert.True(Popup.Visiable());
        Assert.Equal(0, Popup.m_Type);
        Popup.Mask!.OnClick.Call();
        Assert.False(Popup.Visiable());
        Assert.Null(Popup.m_CallBack);
    }

    [Fact]
    public void The_push_toggle_at_close_decides_whether_the_next_chain_of_the_day_shows_the_kind()
    {
        Row(0).PopType = 2;
        Offer(0);
        var next = new List<int>();
        Popup.ShowPanel(0, next.Add);
        Assert.False(Popup.m_PushBtn!.Selected);
        // A ticked toggle means the kind is not to be pushed again today. It is acted on when the
        // popup closes, so the return button below is what makes the next chain skip the kind.
        Popup.m_PushBtn.FireClick();
        Assert.True(Popup.m_PushBtn.GetChild("tick")!.Visible);
        Popup.m_ReturnBtn!.FireClick();
        Assert.Equal([1], next);
        Popup.ShowPanel(0, next.Add);
        Assert.False(Popup.Visiable());

        // Opened from the fight tab it shows the toggle ticked; unticked at close, the next chain shows it again.
        Popup.ShowPanel(0, null);
        Assert.True(Popup.m_PushBtn.Selected);
        Popup.m_PushBtn.FireClick();
        // Closing with the toggle unticked takes the stamp away again, so the same day's chain
        // shows the kind once more.
        Popup.ClosePanel();
        Popup.ShowPanel(0, next.Add);
        Assert.True(Popup.Visiable());
    }

    [Fact]
    public void Buying_the_last_offer_of_a_kind_hides_the_popup_and_the_chain_goes_on_only_when_the_rewards_are_seen()
    {
        Row(0).PopType = 3;
        var offer = Offer(0);
        // Gives the chain a second kind to go on to. Its push rule is left as the table has it,
        // and must let an unstamped kind through for the last assertions to hold.
        Offer(1);
        int diamonds = Player.Inst.Diamonds, coins = Player.Inst.Coin;
        MainBasePanel.Instance.ShowTimeGift(0);
        Assert.Equal(0, Popup.m_Type);

        ((UiButton)Entry(0)).FireClick();
        world.Pay(true);
        // Kind 1 uses this same popup, so this also shows that it does not open over the reward
        // display.
        Assert.False(Popup.Visiable());
        Assert.False(ShopMGR.Inst.TimeGiftTypeList.ContainsKey(0));
        Assert.DoesNotContain(offer, ShopMGR.Inst.ShopLData.TimeGiftShowList.Data);
        Assert.False(OfferWorld.FightTabButton("HeroTimeGift").Visible);
        // The grant has two parts: the goods in the pack item, and ItemNum of the featured item,
        // which Offer sets to coins by default. Single demands exactly one diamond entry in the
        // pack.
        var pack = ItemMGR.Inst.ItemConfig(Row(0).ItemId)!.Content;
        Assert.Equal(diamonds + pack.Single(p => p[0] == Player.DiamondsID)[1], Player.Inst.Diamonds);
        Assert.Equal(coins + Row(0).ItemNum, Player.Inst.Coin);

        OfferWorld.EndRewardDisplay();
        Assert.True(Popup.Visiable());
        Assert.Equal(1, Popup.m_Type);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_log_out_closes_the_popup_without_opening_the_next_kind()
    {
        Row(0).PopType = 3;
        // Both kinds show under rule 3, so kind 1 would open if closing at log-out called the
        // chain's callback.
        Row(1).PopType = 3;
        Offer(0);
        Offer(1);
        MainBasePanel.Instance.ShowTimeGift(0);
        Assert.True(Popup.Visiable());
        world.W.Main.OnLoginOut();
        Assert.False(Popup.Visiable());
        Assert.Null(Popup.Mask);
    }

    [Fact]
    public void A_refused_payment_toasts_and_leaves_the_offer_on_sale()
    {
        Offer(2);
        int diamonds = Player.Inst.Diamonds;
        Popup.ShowPanel(2, null);
        ((UiButton)Entry(0)).FireClick();
        world.Pay(false);
        // Text 56 also answers a second tap during a payment, so the toast alone does not tell the
        // two apart; the state checked below does.
        Assert.Contains(UIManager.GetLanguage(56), OfferWorld.Toasts());
        Assert.True(Popup.Visiable());
        Assert.Single(ShopMGR.Inst.TimeGiftTypeList[2]);
        Assert.Equal(diamonds, Player.Inst.Diamonds);
    }

    [Fact]
    public void An_offer_that_ends_while_its_payment_runs_is_still_granted_and_the_chain_goes_on_once()
    {
        Row(0).PopType = 3;
        var offer = Offer(0);
        var next = new List<int>();
        Popup.ShowPanel(0, next.Add);
        ((UiButton)Entry(0)).FireClick();
        // Moves the end one second into the past while the payment is still open; two frames are
        // then enough for the popup to close and the chain to go on.
        offer.EndTime = DateEx.Now - 1;
        world.W.Headless.StepFrames(2);
        Assert.False(Popup.Visiable());
        Assert.Equal([1], next);

        int diamonds = Player.Inst.Diamonds;
        // The paid order still grants the offer after its end. The callback list keeps its single
        // 1 because the chain has already moved on.
        world.Pay(true);
        Assert.True(Player.Inst.Diamonds > diamonds);
        OfferWorld.EndRewardDisplay();
        Assert.Equal([1], next);
    }

    [Fact]
    public void A_second_tap_while_an_offer_is_paid_is_refused_and_the_first_offer_is_granted_and_kept_for_delivery()
    {
        var first = Offer(1, Player.CoinID);
        var second = Offer(1, Player.DiamondsID);
        Popup.ShowPanel(1, null);
        ((UiButton)Entry(0)).FireClick();
        world.W.PumpUntil(() => world.PaymentsAsked == 1, "the payment dialog");
        ((UiButton)Entry(1)).FireClick();
        Assert.Contains(UIManager.GetLanguage(56), OfferWorld.Toasts());
        // Should the game stop before the payment's answer, the next start delivers the offer that is being paid.
        Assert.Same(first, ShopMGR.Inst.ShopLData.LastBuyTimeGift.Data[1]);

        int coins = Player.Inst.Coin;
        world.Pay(true);
        Assert.Equal(coins + Row(1).ItemNum, Player.Inst.Coin);
        Assert.Equal([second], ShopMGR.Inst.TimeGiftTypeList[1]);
        Assert.Equal(1, world.PaymentsAsked);
    }

    [Fact]
    public void A_paid_offer_delivered_at_the_next_start_ends_that_offer_and_not_one_pushed_in_the_same_second()
    {
        var hero = Offer(0);
        var soldier = Offer(1);
        // With equal end times, the end time cannot tell the two offers apart; the record made in
        // the next line has to.
        soldier.EndTime = hero.EndTime;
        ShopMGR.Inst.RecordLaskTimeGiftBuy(hero.Type, hero);
        int coins = Player.Inst.Coin;
        var recharge = Row(0).RechargeID.ToString(CultureInfo.InvariantCulture);
        // Hands over one undelivered order directly, without asking the server for it. The order
        // carries its recharge ID as text, hence the invariant formatting above.
        ShopMGR.Inst.ShopBayCallBack([new Phalanx.Protocol.shop_checkDealNotDone.Response.BodyDetail { orderId = "late", itemId = recharge, num = 1 }], null);
        Assert.Equal(coins + Row(0).ItemNum, Player.Inst.Coin);
        Assert.Equal([soldier], ShopMGR.Inst.ShopLData.TimeGiftShowList.Data);
    }

    /// <summary>
    /// Up to two offers the list is as high as its entries. A third adds only half an entry, so the
    /// rest of it is reached by scrolling.
    /// </summary>
    [Theory]
    [InlineData(1, 1.0f, false)]
    [InlineData(2, 2.0f, false)]
    [InlineData(3, 2.5f, true)]
    public void The_list_grows_to_two_and_a_half_entries_and_scrolls_only_past_two(int offers, float entriesHigh, bool scrolls)
    {
        for (int i = 0; i < offers; i++) Offer(1, 201 + i);
        Popup.ShowPanel(1, null);
        var list = Popup.m_TimeGiftGList!;
        Assert.Equal(offers, list.NumItems);
        float step = list.GetChildAt(0).Height + list.LineGap;
        Assert.Equal(entriesHigh * step, list.Height, 2);
        Assert.Equal(scrolls, list.ScrollPane!.TouchEffect);
    }

    [Fact]
    public void The_count_down_follows_the_game_clock_and_reads_zero_until_the_shop_ends_the_offer()
    {
        var offer = Offer(1);
        Popup.ShowPanel(1, null);
        // With the link quiet, the game clock runs on the host's frame time alone.
        world.W.PumpUntil(() => !Player.Inst.mSaveFlag && !world.W.Main.isPushingData && !world.W.Main.PushPending && NetworkHelper.Inst!.InFlight == 0, "a quiet link");
        TimeStampUpdater.Inst!.SetServerStamp(DateEx.NowMilliseconds);
        world.W.Headless.StepFrames(1);
        Assert.Equal(DateEx.ToHHMMSBySec(offer.EndTime - DateEx.Now), Text(Entry(0), "Time"));
        var before = Text(Entry(0), "Time");
        world.W.Headless.StepSeconds(10);
        Assert.Equal(DateEx.ToHHMMSBySec(offer.EndTime - DateEx.Now), Text(Entry(0), "Time"));
        // Guards against a clock that stands still, for which both comparisons above would hold as
        // well.
        Assert.NotEqual(before, Text(Entry(0), "Time"));

        // Leaves no time and redraws at once, before a frame can drop the offer, so the entry is
        // still there to read zero. The two seconds stepped below let the shop end the offer and
        // the popup close.
        offer.EndTime = DateEx.Now;
        Popup.UpdateTimeGift();
        Assert.Equal("00:00:00", Text(Entry(0), "Time"));
        world.W.Headless.StepSeconds(2);
        Assert.False(Popup.Visiable());
        Assert.False(ShopMGR.Inst.TimeGiftTypeList.ContainsKey(1));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, false)]
    public void An_entry_shows_its_price_and_goods_and_a_stage_gift_has_no_counts_or_featured_item(int kind, bool goodsShown)
    {
        const int featured = 2601;
        Offer(kind, featured);
        Popup.ShowPanel(kind, null);
        var entry = Entry(0);
        var row = Row(kind);
        var recharge = OfferWorld.Tav.RechargeTable!.GetDataByID(row.RechargeID)!;
        var show = OfferWorld.Tav.ShopShowTable!.GetDataByID(row.ID)!;
        var money = ShopMGR.Inst.MoneyUni;
        Assert.Equal(money + recharge.UnitPrice.ToString(CultureInfo.InvariantCulture), Text(entry, "Price"));
        // The price before the discount is worked back from the price paid and rounded up to a
        // whole number: 10 at a Disc of 0.3 gives 33.3 and shows 34.
        Assert.Equal(money + Math.Ceiling(recharge.UnitPrice / show.Disc).ToString(CultureInfo.InvariantCulture), Text(entry, "OriginalpPice"));
        Assert.Equal(UIManager.UIPathF + show.ShopImg, entry.GetChild<UiLoader>("icon")!.Url);
        var pack = ItemMGR.Inst.ItemConfig(row.ItemId)!.Content;
        string[] nums = ["Num1", "Num2", "Num3"];
        Assert.All(nums, n => Assert.Equal(goodsShown, entry.GetChild(n)!.Visible));
        var award = (UiLabel)entry.GetChild<UiLoader>("icon")!.Component!.GetChild("Award")!;
        Assert.Equal(goodsShown, award.Visible);
        if (!goodsShown) return;
        // Num1 is the amount of the featured item; Num2 and Num3 are the first two goods of the
        // pack, in the pack's order.
        Assert.Equal(["+" + row.ItemNum, "+" + pack[0][1], "+" + pack[1][1]], nums.Select(n => Text(entry, n)));
        Assert.Equal(UIManager.UIPathF + ItemMGR.Inst.ItemConfig(featured)!.Icon, award.Icon);
    }
}

public sealed class FirstRechargeTests : IDisposable, IClassFixture<AfterStartUp>
{
    private readonly OfferWorld world;
    public FirstRechargeTests(AfterStartUp started) => world = new OfferWorld(started);
    public void Dispose() => world.Dispose();

    private static FristCharge Popup => FristCharge.Instance;

    /// <summary>
    /// Goods are pairs of item ID and amount. The day counts from 0, so day 0 is the award open on
    /// the day of purchase.
    /// </summary>
    private static List<List<int>> AwardGoods(int day) =>
        ItemMGR.Inst.ItemConfig(FirstRechargeState.Awards!.GetDataByRow(day)!.Item)!.Content;

    private static int DiamondsOf(List<List<int>> goods) => goods.Where(p => p[0] == Player.DiamondsID).Sum(p => p[1]);

    [Fact]
    public void Bought_from_the_fight_tab_one_award_is_claimed_today_and_the_popup_closes_after_the_display()
    {
        var button = OfferWorld.FightTabButton("FirstRechargeBtn");
        Assert.True(button.Visible);
        button.FireClick();
        Assert.True(Popup.Visiable());
        Assert.Equal((true, false, false), (Popup.m_BuyBtn!.Visible, Popup.m_GetBtn!.Visible, Popup.m_GettedBtn!.Visible));
        // Titled with the offer's name, as the fight tab's button is.
        Assert.Equal(button.Title, Popup.view!.GetChild<UiText>("title")!.Text);

        Popup.m_BuyBtn.FireClick();
        world.Pay(false);
        Assert.Contains(UIManager.GetLanguage(56), OfferWorld.Toasts());
        Assert.False(FirstRechargeState.Bought);
        Assert.True(Popup.m_BuyBtn.Visible);

        Popup.m_BuyBtn.FireClick();
        world.Pay(true);
        Assert.True(FirstRechargeState.Bought);
        Assert.Equal((false, true, false), (Popup.m_BuyBtn.Visible, Popup.m_GetBtn.Visible, Popup.m_GettedBtn.Visible));
        Assert.True(button.GetChild("red")!.Visible);

        int diamonds = Player.Inst.Diamonds;
        Popup.m_GetBtn.FireClick();
        Assert.Equal(diamonds + DiamondsOf(AwardGoods(0)), Player.Inst.Diamonds);
        Assert.Equal((false, false, true), (Popup.m_BuyBtn.Visible, Popup.m_GetBtn.Visible, Popup.m_GettedBtn.Visible));
        Assert.False(button.GetChild("red")!.Visible);
        // A second tap on the same day takes nothing.
        Popup.GetRechargetGiftBtnClick();
        // The claim button is hidden by now, so the handler was called directly; Taken would read
        // 2 if the handler did not check the day itself.
        Assert.Equal(1, FirstRechargeState.Taken);
        OfferWorld.EndRewardDisplay();
        Assert.False(Popup.Visiable());
        Assert.True(button.Visible);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Days_missed_since_the_purchase_are_claimed_one_after_another_until_the_offer_ends()
    {
        // Day awards of plain currencies, each a different amount, so the order they come in shows.
        int[] packs = [6401, 6201, 6202];
        var awards = FirstRechargeState.Awards!;
        Assert.Equal(packs.Length, awards.RowNum);
        for (int day = 0; day < packs.Length; day++) awards.GetDataByRow(day)!.Item = packs[day];
        // The day of the purchase counts as day one, so a stamp three days old gives 4 days, one
        // more than there are awards.
        Player.Inst.SaveOneOpenFunc("FirstRechargeTime", DateEx.Now - 3 * 86400L);
        Assert.Equal(4, FirstRechargeState.Days);
        for (int day = 0; day < packs.Length; day++)
        {
            // Closing the reward display closes the popup too, so it is opened again for each
            // award.
            Popup.ShowPanel();
            Assert.True(Popup.m_GetBtn!.Visible);
            int coins = Player.Inst.Coin;
            Popup.m_GetBtn.FireClick();
            Assert.Equal(coins + ItemMGR.Inst.ItemConfig(packs[day])!.Content.Where(p => p[0] == Player.CoinID).Sum(p => p[1]), Player.Inst.Coin);
            OfferWorld.EndRewardDisplay();
        }
        Popup.ShowPanel();
        Assert.Equal((false, true), (Popup.m_GetBtn!.Visible, Popup.m_GettedBtn!.Visible));
        // The popup still opens when called and shows the award as taken, but the shop and the
        // fight tab no longer offer it.
        Assert.False(ShopMGR.Inst.IsCanShow(ShopMGR.FirstRechargeID));
        Assert.False(OfferWorld.FightTabButton("FirstRechargeBtn").Visible);
    }

    [Fact]
    public void The_second_view_buys_then_claims_and_rests_once_the_day_is_taken()
    {
        var view = FirstRechargeSecondPanel.Instance;
        var money = ShopMGR.Inst.MoneyUni;
        // This view has one button for both steps. Its text is the price before the purchase, text
        // 427 while an award is open, and empty once the day's award is taken.
        view.ShowPanel();
        Assert.Equal(money + FirstRechargeState.Recharge!.UnitPrice.ToString(CultureInfo.InvariantCulture), view.m_Price!.Text);
        Assert.False(view.m_Red!.Visible);
        Assert.Equal(FirstRechargeState.AwardCount, view.m_DayAwardList!.NumItems);

        view.m_FirstRechargeBtn!.FireClick();
        world.Pay(true);
        Assert.Equal(UIManager.GetLanguage(427), view.m_Price.Text);
        Assert.True(view.m_Red.Visible);

        int asked = world.PaymentsAsked, diamonds = Player.Inst.Diamonds;
        view.m_FirstRechargeBtn.FireClick();
        Assert.Equal(asked, world.PaymentsAsked);
        Assert.Equal(diamonds + DiamondsOf(AwardGoods(0)), Player.Inst.Diamonds);
        Assert.Equal(("", false), (view.m_Price.Text, view.m_Red.Visible));
        // The first day's goods are marked as taken.
        var day0 = (UiComponent)view.m_DayAwardList.GetChildAt(0);
        Assert.True(((UiComponent)day0.GetChild<UiList>("list")!.GetChildAt(0)).GetChild("Get")!.Visible);

        view.m_FirstRechargeBtn.FireClick();
        Assert.Equal(1, FirstRechargeState.Taken);
        Assert.Equal(asked, world.PaymentsAsked);

        // A day later the next award is open on the same view.
        Player.Inst.SaveOneOpenFunc("FirstRechargeTime", DateEx.Now - 86400L);
        // The stamp was written without the view knowing, so the event is raised to make it
        // redraw. One day back makes 2 days, with one award taken and the second open.
        GameEvents.RefreshFirstRecharge.Raise();
        Assert.True(view.m_Red.Visible);
        view.m_FirstRechargeBtn.FireClick();
        Assert.Equal(2, FirstRechargeState.Taken);
        Assert.Equal(asked, world.PaymentsAsked);
        Assert.Empty(world.Errors);
    }
}

public sealed class NewGiftPopupTests : IDisposable, IClassFixture<AfterStartUp>
{
    private readonly OfferWorld world;
    public NewGiftPopupTests(AfterStartUp started) => world = new OfferWorld(started);
    public void Dispose() => world.Dispose();

    private static NewGiftPanel Popup => NewGiftPanel.Instance;

    /// <summary>
    /// Disc is the share of the price still paid. Chinese shows it in tenths, 0.3 as 3; English
    /// shows what is taken off, 1 - 0.3 as 70 percent. At full price Chinese reads 10.
    /// </summary>
    [Theory]
    [InlineData(0.3f, ELanguageType.CHN, "3")]
    [InlineData(0.3f, ELanguageType.ENG, "70")]
    [InlineData(0.85f, ELanguageType.ENG, "15")]
    [InlineData(1f, ELanguageType.CHN, "10")]
    public void The_discount_reads_tenths_in_chinese_and_percent_off_in_english(float disc, ELanguageType language, string expected)
    {
        Assert.Equal(expected, NewGiftPanel.DiscountText(disc, language));
    }

    [Fact]
    public void Each_pack_bought_grants_its_goods_and_moves_the_chain_and_a_refused_payment_moves_nothing()
    {
        var button = OfferWorld.FightTabButton("NewGiftBtn");
        var first = OfferWorld.Tav.ShopNewGiftTable!.GetDataByRow(0)!;
        Assert.True(button.Visible);
        button.FireClick();
        Assert.True(Popup.Visiable());
        var goods = ItemMGR.Inst.ItemConfig(first.ItemID)!.Content;
        Assert.Equal(goods.Count, Popup.m_AwardList!.NumChildren);
        // These packs sell at full price: no price before the discount, and no discount badge reading "0".
        Assert.False(Popup.m_NewOriginalpPice!.Visible);
        Assert.False(Popup.m_DisText!.Visible);
        Assert.Equal(button.Title, Popup.view!.GetChild<UiText>("Name")!.Text);

        Popup.m_NewGiftBtn!.FireClick();
        world.Pay(false);
        Assert.Contains(UIManager.GetLanguage(56), OfferWorld.Toasts());
        Assert.True(Popup.Visiable());
        Assert.Same(first, ShopMGR.Inst.GetCurNewGift());

        int diamonds = Player.Inst.Diamonds;
        Popup.m_NewGiftBtn.FireClick();
        world.Pay(true);
        Assert.False(Popup.Visiable());
        Assert.Equal(diamonds + goods.Where(p => p[0] == Player.DiamondsID).Sum(p => p[1]), Player.Inst.Diamonds);
        Assert.Equal(first.NextGift, ShopMGR.Inst.GetCurNewGift()!.ID);
        // The chain keeps using one button, which is now registered under the ID of the next pack.
        Assert.Same(button, CombatPanel.Instance.ShopBtns[first.NextGift]);
        Assert.True(button.Visible);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_second_tap_while_the_pack_is_paid_is_refused_and_the_paid_pack_is_still_granted()
    {
        var first = OfferWorld.Tav.ShopNewGiftTable!.GetDataByRow(0)!;
        var goods = ItemMGR.Inst.ItemConfig(first.ItemID)!.Content;
        Popup.ShowPanel();
        Popup.m_NewGiftBtn!.FireClick();
        world.W.PumpUntil(() => world.PaymentsAsked == 1, "the payment dialog");
        Popup.m_NewGiftBtn.FireClick();
        Assert.Contains(UIManager.GetLanguage(56), OfferWorld.Toasts());

        int diamonds = Player.Inst.Diamonds;
        world.Pay(true);
        Assert.Equal(diamonds + goods.Where(p => p[0] == Player.DiamondsID).Sum(p => p[1]), Player.Inst.Diamonds);
        Assert.Equal(first.NextGift, ShopMGR.Inst.GetCurNewGift()!.ID);
        Assert.False(Popup.Visiable());
    }

    [Fact]
    public void Buying_the_last_pack_ends_the_chain_and_the_fight_tab_hides_its_button()
    {
        var table = OfferWorld.Tav.ShopNewGiftTable!;
        var last = table.GetDataByRow(table.RowNum - 1)!;
        // A NextGift of -1 ends the chain. Setting it here keeps the outcome from resting on how
        // the table's last row is filled.
        last.NextGift = -1;
        ShopMGR.Inst.SetNewGiftID(last.ID);
        Popup.ShowPanel();
        Popup.m_NewGiftBtn!.FireClick();
        world.Pay(true);
        Assert.Null(ShopMGR.Inst.GetCurNewGift());
        Assert.False(Popup.Visiable());
        Assert.False(OfferWorld.FightTabButton("NewGiftBtn").Visible);
    }

    [Fact]
    public void A_saved_position_the_table_lacks_offers_nothing()
    {
        ShopMGR.Inst.SetNewGiftID(999);
        // The test raises no event: setting the position is enough for the fight tab to hide the
        // button.
        Assert.False(OfferWorld.FightTabButton("NewGiftBtn").Visible);
        Popup.ShowPanel();
        Assert.False(Popup.Visiable());
        Assert.Null(Popup.Mask);
    }
}
