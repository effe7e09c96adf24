/*
 * Checks the shell's rules for sound, vibration, redeem codes, purchases, restored orders, tips
 * and save uploads, mostly by calling Main's reply callbacks directly instead of waiting for a
 * server. Player, ShopMGR, SDKHelper and TavManager are singletons, so most classes build a fresh
 * world in the constructor and dispose it afterwards, and two worlds are not kept open together.
 * The purchase tests follow an order from request through payment to the grant and the delivered
 * mark in PPwwyy. That mark decides whether a later list may grant the order again.
 */
using System.Text;
using Phalanx.Game.App;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Audio;
using Phalanx.Game.Config;
using Phalanx.Game.Progression;
using Phalanx.Game.Shop;
using Phalanx.Game.Ui;
using Phalanx.Host.Audio;
using Phalanx.Host.Storage;
using Phalanx.Protocol;

namespace Phalanx.Game.Tests.App;

/// <summary>The shell's world with the shipped tables and a loaded account, start-up itself not run.</summary>
internal sealed class ShellRulesWorld : IDisposable
{
    public readonly ShellWorld W = new();

    /// <summary>
    /// The order matters: start-up is switched off before the first step, which would otherwise run
    /// it. Tables are then loaded ahead of the account, and the UI is ready before LoadDataEnd
    /// finishes the load. The user id is the same "me" that the purchase tests log in with.
    /// </summary>
    public ShellRulesWorld()
    {
        W.Main.RunStartUp = false;
        W.Headless.Step();
        Assert.True(TavManager.GetSingleton().Initialize(Main.TableFolder));
        Player.Inst.LoadSaveData();
        UIManager.Init();
        Player.Inst.LoadDataEnd();
        W.Main.mLoginInfo = new SDKManager.SDKLoginInfo { userId = "me" };
    }

    public void Dispose() => W.Dispose();
}

public sealed class SoundAndVibrationTests : IDisposable
{
    private readonly SilentAudioDevice audio = new();
    private readonly RecordingVibrator vibrator = new();
    private readonly MemoryPreferenceStore store = new();
    /// <summary>
    /// Read by the field initialiser, which runs before the constructor body replaces the store, so
    /// Dispose can put the former one back.
    /// </summary>
    private readonly Phalanx.Host.Storage.IPreferenceStore previous = PersistenceHelper.Store;

    public SoundAndVibrationTests()
    {
        // A fresh host: a battle an earlier test ended in its own host must not mute the vibrations here.
        _ = new Phalanx.Host.Scene.HeadlessHost();
        PersistenceHelper.Store = store;
        AudioDevice.Current = audio;
        Vibrator.Current = vibrator;
    }

    public void Dispose()
    {
        PersistenceHelper.Store = previous;
    }

    /// <summary>
    /// Keeps the kind and length of each impact and drops the amplitude, so tests here cannot tell
    /// strengths apart by amplitude.
    /// </summary>
    private sealed class RecordingVibrator : IVibrator
    {
        public readonly List<(ImpactKind, int)> Impacts = new();
        public void Impact(ImpactKind kind, int milliseconds, float amplitude) => Impacts.Add((kind, milliseconds));
        public void Vibrate() { }
    }

    [Fact]
    public void A_fresh_install_has_everything_on_and_any_setter_starts_the_lobby_music()
    {
        Assert.True(SOUNDSETTING.MUSIC_ENABLE && SOUNDSETTING.SFX_ENABLE && SOUNDSETTING.VIBRATE_ENABLE);
        // Starts with other music, so the switch to the menu music caused by the vibration setter
        // is visible.
        audio.PlayMusic("BGM");
        SOUNDSETTING.VIBRATE_ENABLE = false;
        Assert.Equal(SOUNDSETTING.MenuMusic, audio.PlayingMusic);
        // Off is stored as -1. A missing key reads as 0 and counts as on, which is why a fresh
        // install has all three switches on.
        Assert.Equal(-1, store.GetInt(SOUNDSETTING.VIBRATE_KEY));

        SOUNDSETTING.MUSIC_ENABLE = false;
        Assert.Null(audio.PlayingMusic);
        SOUNDSETTING.SFX_ENABLE = false;
        Assert.True(audio.SfxMuted);
        Assert.False(SOUNDSETTING.UiSoundsEnabled);
    }

    [Fact]
    public void A_video_silences_both_without_touching_the_stored_switches()
    {
        SOUNDSETTING.SFX_ENABLE = false;
        var stored = new Dictionary<string, object>(store.Committed);
        // Mutes the devices only. MUSIC_ENABLE still reads true afterwards, because it reports the
        // player's choice and not what is audible.
        SOUNDSETTING.OffAudio();
        Assert.False(audio.MusicEnabled);
        Assert.True(audio.SfxMuted);
        Assert.True(SOUNDSETTING.MUSIC_ENABLE);
        // Saving flushes pending writes, so a switch changed by the silence would show now. Music
        // has no entry and reads 0, while sound effects keep the -1 set at the start.
        store.Save();
        Assert.Equal(0, store.GetInt(SOUNDSETTING.MUSIC_KEY));
        Assert.Equal(-1, store.GetInt(SOUNDSETTING.SFX_KEY));

        // Returns to the stored choices rather than turning everything on: music plays again, but
        // sound effects stay muted because the player had switched them off.
        SOUNDSETTING.ResetAudio();
        Assert.True(audio.MusicEnabled);
        Assert.True(audio.SfxMuted);
        Assert.Equal(SOUNDSETTING.MenuMusic, audio.PlayingMusic);
    }

    /// <summary>
    /// An entry holds kind, strength, milliseconds and switch, and entries are split by a bar. In
    /// "1,2,30,1|2,0,20,1" the first makes Kill_Hero a heavy impact of 30 ms and the second makes
    /// Kill_Any a light one of 20 ms. A last number of 0 turns the kind off, and a kind with no
    /// entry, such as Solider_Added, keeps light and 50 ms.
    /// </summary>
    public static TheoryData<string, VibrateTP, ImpactKind?, int> Tunings => new()
    {
        // one entry alone is ignored: every switched-on kind uses the test values
        { "1,2,30,1", VibrateTP.Kill_Hero, ImpactKind.Light, 50 },
        { "1,2,30,1", VibrateTP.Kill_Any, null, 0 },
        { "1,2,30,1|2,0,20,1", VibrateTP.Kill_Hero, ImpactKind.Heavy, 30 },
        { "1,2,30,1|2,0,20,1", VibrateTP.Kill_Any, ImpactKind.Light, 20 },
        { "1,2,30,1|2,0,20,1", VibrateTP.Solider_Added, ImpactKind.Light, 50 },
        { "1,2,30,0|2,0,20,1", VibrateTP.Kill_Hero, null, 0 },
        // entries that are not all numbers, or name no kind, are skipped
        { "1,x,30,1|32,2,90,1", VibrateTP.Kill_Hero, ImpactKind.Light, 50 },
        { "1,2,30,1|2,0,20,1", VibrateTP.Nono, null, 0 },
    };

    [Theory]
    [MemberData(nameof(Tunings))]
    public void Vibration_tuning_sets_each_kind_s_switch_strength_and_length(string tuning, VibrateTP kind, ImpactKind? impact, int ms)
    {
        var mgr = VibrateMgr.GetSingleton();
        mgr.ReadTuning(tuning);
        mgr.Vibrate(kind, 0.5f);
        // A null impact in the row means silence. Otherwise there must be exactly one impact, so a
        // doubled vibration fails too.
        if (impact == null) Assert.Empty(vibrator.Impacts);
        else Assert.Equal((impact.Value, ms), Assert.Single(vibrator.Impacts));
    }

    [Fact]
    public void Vibration_switched_off_gives_no_impact()
    {
        // The player's switch outranks the tuning: without it, Kill_Hero would give an impact
        // here.
        SOUNDSETTING.VIBRATE_ENABLE = false;
        VibrateMgr.GetSingleton().Vibrate(VibrateTP.Kill_Hero, 0.5f);
        Assert.Empty(vibrator.Impacts);
    }
}

/// <summary>
/// Covers lookups on Main that depend only on its configuration objects, which the tests assign by
/// hand.
/// </summary>
public sealed class ShellLookupTests : IDisposable
{
    private readonly ShellWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Kind and name must both match, including case, and the first match wins, so Blood gives
    /// Spark and not Later. Gore is found with an empty replacement, which differs from not found,
    /// where the replacement is null.
    /// </summary>
    [Theory]
    [InlineData(ResTP.VFX, "Blood", true, "Spark")]
    [InlineData(ResTP.VFX, "Gore", true, "")]
    [InlineData(ResTP.UI, "Blood", false, null)]
    [InlineData(ResTP.VFX, "blood", false, null)]
    [InlineData(ResTP.VFX, "Smoke", false, null)]
    public void The_replacement_list_gives_the_first_entry_of_the_kind_and_the_exact_name(ResTP tp, string name, bool found, string? replacement)
    {
        w.Main.GameResConfig = new BloodResConfig
        {
            Datas =
            {
                new ResData { TP = ResTP.VFX, B_Name = "Blood", N_Name = "Spark" },
                new ResData { TP = ResTP.VFX, B_Name = "Blood", N_Name = "Later" },
                new ResData { TP = ResTP.VFX, B_Name = "Gore", N_Name = "" },
            },
        };
        Assert.Equal(found, w.Main.NewResData(tp, name, out var shown));
        Assert.Equal(replacement, shown);
    }

    [Fact]
    public void Before_the_build_switches_are_read_blood_reads_on_the_developer_menu_shut_and_nothing_is_replaced()
    {
        // No GameConfig is set yet, so these are the defaults. Once one is assigned, its own
        // values are used at the next read.
        Assert.True(w.Main.BloodOpen);
        Assert.False(w.Main.CommondOpen);
        Assert.False(w.Main.NewResData(ResTP.VFX, "Blood", out _));
        w.Main.GameConfig = new BuildData { BloodMode = false };
        Assert.False(w.Main.BloodOpen);
        Assert.False(w.Main.CommondOpen);
        w.Main.GameConfig = new BuildData { CommondMode = true };
        Assert.True(w.Main.CommondOpen);
    }

    /// <summary>
    /// Rounding matters because many prices have no exact float. 4.99f lies slightly below 4.99, so
    /// cutting off the exact product with 100 would give 498 instead of 499.
    /// </summary>
    [Theory]
    [InlineData(4.99f, 499)]
    [InlineData(0.99f, 99)]
    [InlineData(6f, 600)]
    [InlineData(14.99f, 1499)]
    [InlineData(0.29f, 29)]
    public void Prices_go_to_the_server_in_rounded_hundredths(float price, long cents)
    {
        Assert.Equal(cents, Main.PriceInCents(price));
    }
}

/// <summary>
/// Follows a redeem code from its spelling, through the decoding of its goods, to the grant and the
/// mark that it was used.
/// </summary>
public sealed class RedeemCodeTests : IDisposable
{
    private readonly ShellRulesWorld world = new();
    private ShellWorld W => world.W;
    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds the goods text as the decoder expects it: UTF-8 JSON in Base64, with the padding sign
    /// = written as an underscore.
    /// </summary>
    private static string Code(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json)).Replace('=', '_');

    /// <summary>
    /// Only ASCII letters count, so a code with Ä is refused, as are spaces, quotes and semicolons.
    /// An empty code is not well formed either.
    /// </summary>
    [Theory]
    [InlineData("ABCD-1234", true)]
    [InlineData("abc", true)]
    [InlineData("", false)]
    [InlineData("has space", false)]
    [InlineData("x';DROP", false)]
    [InlineData("ÄBC", false)]
    public void A_code_is_letters_digits_and_dashes(string cdk, bool ok)
    {
        Assert.Equal(ok, Main.IsWellFormedCdk(cdk));
    }

    [Fact]
    public void A_code_of_more_than_sixty_four_characters_is_refused()
    {
        // Checks both sides of the limit: 64 characters pass and 65 do not.
        Assert.True(Main.IsWellFormedCdk(new string('a', 64)));
        Assert.False(Main.IsWellFormedCdk(new string('a', 65)));
    }

    /// <summary>
    /// The refused rows fail at different stages: an unknown item, a count of zero, a count of
    /// 1000001, a key that is no number, an object without items, JSON that is no object, text that
    /// is not Base64, and Base64 that holds no JSON.
    /// </summary>
    public static TheoryData<string, bool> Goods => new()
    {
        { Code("{\"1001\":500}"), true },
        { Code("{\"1001\":5,\"1002\":7}"), true },
        { Code("{\"99999\":5}"), false },
        { Code("{\"1001\":0}"), false },
        { Code("{\"1001\":1000001}"), false },
        { Code("{\"abc\":1}"), false },
        { Code("{}"), false },
        { Code("[1,2]"), false },
        { "%%%not base64", false },
        { Code("not json"), false },
    };

    [Theory]
    [MemberData(nameof(Goods))]
    public void Goods_decode_only_when_every_item_exists_with_a_sane_count(string code, bool ok)
    {
        Assert.Equal(ok, Main.TryDecodeCdkItems(code, out var items, out var why));
        // On failure the list is empty but not null, and a reason is given. On success the reason
        // is the empty string, so callers can rely on either output.
        Assert.Equal(ok, items.Count > 0);
        Assert.Equal(ok, why == "");
    }

    /// <summary>
    /// Only isOK 1 with readable goods can grant. Type 2 is limited to one use per device, so an
    /// earlier use refuses it, while type 1 leaves no mark.
    /// </summary>
    public static TheoryData<int, int, string, bool, bool> Replies => new()
    {
        // isOK, cdkType, code, used before on this device, granted
        { 1, 1, Code("{\"1001\":500}"), false, true },
        { 1, 2, Code("{\"1001\":500}"), false, true },
        { 1, 2, Code("{\"1001\":500}"), true, false },
        { 1, 1, "", false, false },
        { 1, 1, "%%%", false, false },
        { 2, 1, Code("{\"1001\":500}"), false, false },
        { 3, 1, Code("{\"1001\":500}"), false, false },
        { 4, 1, Code("{\"1001\":500}"), false, false },
        { 9, 1, Code("{\"1001\":500}"), false, false },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_redeem_reply_grants_once_and_reports_failure_for_everything_else(int isOK, int cdkType, string code, bool usedBefore, bool granted)
    {
        var used = Player.Inst.ShopLDatal.CDKeys.Data;
        if (usedBefore) used["GIFT-1"] = 1;
        int coins = Player.Inst.Coin;
        var results = new List<bool>();
        // Stores the code and the caller. The reply is then handed over directly on the next line,
        // so no server is involved.
        W.Main.CheckCdkey("GIFT-1", results.Add);
        W.Main.CheckCallback(new usecdk.checkcdk.Response { isOK = isOK, cdkType = cdkType, code = code }, null);

        Assert.Equal(granted, results[^1]);
        // Item 1001 is the coins, so a granted row adds its 500 and a refused one leaves the
        // balance alone.
        Assert.Equal(granted ? coins + 500 : coins, Player.Inst.Coin);
        // A mark already present stays, and a new one appears only for a granted type 2 code. A
        // failed attempt must not use the code up.
        Assert.Equal(usedBefore || (granted && cdkType == 2), used.ContainsKey("GIFT-1"));
    }

    [Fact]
    public void A_chest_in_a_code_is_opened_through_the_chest_show()
    {
        var results = new List<bool>();
        W.Main.CheckCdkey("GIFT-2", results.Add);
        // Item 3001 is a chest. It is not simply added to the account: the panel shows one chest
        // with the two awards drawn from it.
        W.Main.CheckCallback(new usecdk.checkcdk.Response { isOK = 1, cdkType = 2, code = Code("{\"3001\":1}") }, null);

        Assert.Equal([true], results);
        var show = Phalanx.Game.Shop.OpenChestPanel.Instance;
        Assert.True(show.Visiable());
        Assert.Equal(3001, Assert.Single(show.mChestsAward).ItemID);
        Assert.Equal(2, show.mChestsAward[0].Awards.Count);
    }

    [Fact]
    public void An_empty_code_asks_nothing_and_a_malformed_one_fails_without_asking()
    {
        var results = new List<bool>();
        W.Main.CheckCdkey("", results.Add);
        // An empty code is treated as no input, so the caller hears nothing, while a malformed one
        // is answered with false.
        Assert.Empty(results);
        W.Main.CheckCdkey("bad code!", results.Add);
        Assert.Equal([false], results);
    }
}

/// <summary>
/// Covers orders that were paid but not delivered. Each order names a recharge row, that row points
/// to a shop row, and the shop row says what to grant; the order id is then marked in PPwwyy.
/// </summary>
public sealed class RestoredOrderTests : IDisposable
{
    private readonly ShellRulesWorld world = new();
    public void Dispose() => world.Dispose();

    /// <summary>
    /// The item id travels as text, so it may fail to parse before any table is consulted.
    /// </summary>
    private static shop_checkDealNotDone.Response.BodyDetail Order(string id, string item) => new() { orderId = id, itemId = item, num = 1 };

    [Fact]
    public void A_monthly_card_and_a_diamond_pack_are_granted_together_in_one_popup_entry_of_diamonds()
    {
        int before = Player.Inst.Diamonds;
        ShopMGR.Inst.ShopBayCallBack([Order("o1", "10006"), Order("o2", "10010")], null);
        var card = TavManager.GetSingleton().ShopCycleAwardTable!.GetDataByID(301)!;
        var pack = TavManager.GetSingleton().ShopBuyDiamondsTable!.GetDataByID(501)!;
        // Recharge 10006 leads to cycle row 301 and 10010 to diamond row 501. Both pay in
        // diamonds, so their amounts are added under one key instead of one replacing the other.
        Assert.Equal(card.Diamonds1 + pack.ItemNum, ShopMGR.Inst.callBackItemList[Player.DiamondsID]);
        Assert.Equal(before + card.Diamonds1 + pack.ItemNum, Player.Inst.Diamonds);
        Assert.NotEqual(-1, Player.Inst.OpenFuncTime("CardMonthly"));
        Assert.Equal(1, Player.Inst.ShopLDatal.PPwwyy.Data["o1"]);
        Assert.Equal(1, Player.Inst.ShopLDatal.PPwwyy.Data["o2"]);
    }

    [Fact]
    public void Orders_the_tables_cannot_place_stay_open_and_the_others_are_granted()
    {
        int before = Player.Inst.Diamonds;
        // "x1" is no number and 777 has no recharge row. Neither is marked, so they can be tried
        // again, and they do not stop the good order behind them.
        ShopMGR.Inst.ShopBayCallBack([Order("bad", "x1"), Order("gone", "777"), Order("good", "10010")], null);
        Assert.True(Player.Inst.Diamonds > before);
        var marked = Player.Inst.ShopLDatal.PPwwyy.Data;
        Assert.Equal(["good"], marked.Keys.ToArray());
    }

    [Fact]
    public void A_lifetime_card_switches_rewarded_videos_off_for_good()
    {
        ShopMGR.Inst.ShopBayCallBack([Order("life", "10007")], null);
        Assert.True(Player.Inst.IsShieldVideo);
    }

    [Fact]
    public void A_time_gift_without_a_recorded_offer_grants_the_item_its_row_names_and_is_closed()
    {
        var gift = TavManager.GetSingleton().ShopTimeGiftsTable!.GetDataByRow(0)!;
        // Looks the recharge row up backwards from the gift. With no offer recorded, the grant
        // falls back on the gift row's own ItemId, one piece of it.
        var recharge = TavManager.GetSingleton().RechargeTable!.mIDMap.Values.First(r => r.ShopID == gift.ID);
        ShopMGR.Inst.ShopBayCallBack([Order("t", recharge.ID.ToString(System.Globalization.CultureInfo.InvariantCulture))], null);
        Assert.Equal(new Dictionary<int, int> { [gift.ItemId] = 1 }, ShopMGR.Inst.callBackItemList);
        Assert.Equal(1, Player.Inst.ShopLDatal.PPwwyy.Data["t"]);
    }

    [Fact]
    public void A_recharge_row_whose_offer_row_is_gone_stays_open()
    {
        var tav = TavManager.GetSingleton();
        var row = tav.RechargeTable!.GetDataByID(10010)!;
        // Breaks only the second link: recharge row 10010 still exists, but the shop row it points
        // to does not.
        tav.ShopBuyDiamondsTable!.mIDMap.Remove(row.ShopID);
        int before = Player.Inst.Diamonds;
        int chainGoesOn = 0;
        ShopMGR.Inst.ShopBayCallBack([Order("gone", "10010")], () => chainGoesOn++);
        Assert.Equal(before, Player.Inst.Diamonds);
        Assert.Empty(Player.Inst.ShopLDatal.PPwwyy.Data);
        // The continuation must run even when nothing was granted, or whatever waits behind the
        // restore would hang.
        Assert.Equal(1, chainGoesOn);
        Assert.Contains(world.W.Log, l => l.Level == Phalanx.Host.Diagnostics.LogLevel.Error && l.Text.Contains("10010"));
    }

    [Fact]
    public void Listed_orders_this_device_delivered_are_only_reported_done_and_the_rest_come_back_as_unknown()
    {
        var main = world.W.Main;
        Player.Inst.ShopLDatal.PPwwyy.Data["known"] = 1;
        List<shop_checkDealNotDone.Response.BodyDetail>? unknown = null;
        // Puts Main in the state of an open request, so the reply below is accepted as its answer.
        main.mIsRequestDealInfo = true;
        main.RequestDealInfosCallback = l => unknown = l;
        // The list holds a delivered order, a new one and a null entry. Only the new one goes to
        // the callback; the null is skipped.
        main.Shop_RequestDealInfosCallback(new shop_checkDealNotDone.Response { list = [Order("known", "10010"), Order("new", "10010"), null!] }, null);
        Assert.Equal(new string?[] { "new" }, unknown!.Select(o => o.orderId));
        // Flag and callback are both cleared, which leaves Main ready for another request.
        Assert.False(main.mIsRequestDealInfo);
        Assert.Null(main.RequestDealInfosCallback);
    }

    [Fact]
    public void An_order_reply_without_an_order_id_ends_the_purchase_as_refused()
    {
        var ends = new List<bool>();
        SDKHelper.Inst.Recharge(10010, (_, ok) => ends.Add(ok), null);
        Assert.True(SDKHelper.Inst.IsRecharging);
        // An order without an id cannot be paid for, so no payment starts and both locks are
        // released. The purchase callback is not called on this path.
        world.W.Main.RequestPPWWCallback(10010, new shop_order.RequstOrder.Response { orderId = "" }, null);
        Assert.False(SDKHelper.Inst.IsRecharging);
        Assert.False(world.W.Main.mIsRequestPPWW);
        Assert.Empty(ends);
        Assert.Empty(world.W.Native.Payments);
    }

    [Fact]
    public void An_order_already_delivered_here_is_not_granted_again_when_an_older_list_brings_it_back()
    {
        // Start-up's list is kept for the lobby; the settings' restore may have delivered it meanwhile.
        List<shop_checkDealNotDone.Response.BodyDetail> atStartUp = [Order("o1", "10010"), Order("o1", "10010")];
        var pack = TavManager.GetSingleton().ShopBuyDiamondsTable!.GetDataByID(501)!;
        int before = Player.Inst.Diamonds;
        ShopMGR.Inst.ShopBayCallBack([Order("o1", "10010")], null);
        Assert.Equal(before + pack.ItemNum, Player.Inst.Diamonds);

        int chainGoesOn = 0;
        // The order appears twice in the old list, and its mark keeps both copies from granting.
        // The continuation still runs once.
        ShopMGR.Inst.ShopBayCallBack(atStartUp, () => chainGoesOn++);
        Assert.Equal(before + pack.ItemNum, Player.Inst.Diamonds);
        Assert.Equal(1, chainGoesOn);

        // Without the mark the same list grants again, yet only once for its two copies, because
        // the first copy sets the mark before the second is examined. The total is therefore two
        // packs.
        Player.Inst.ShopLDatal.PPwwyy.Data.Clear();
        ShopMGR.Inst.ShopBayCallBack(atStartUp, null);
        Assert.Equal(before + 2 * pack.ItemNum, Player.Inst.Diamonds);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_delivery_is_reported_to_the_server_only_once_it_is_written(bool restored, bool storeWrites)
    {
        var store = world.W.Store;
        var net = Phalanx.Game.App.Net.NetworkHelper.Inst!;
        // Set only after the world is built, so that the failing commits are those of the delivery
        // itself.
        if (!storeWrites) store.FailCommitAfter = 0;
        int posted = net.InFlight;
        if (restored) world.W.Main.RefreshNoneDealOrders([Order("o9", "10010")]);
        else
        {
            // No Recharge call was made, so an empty caller is set by hand for the payment
            // callback to end on. This branch delivers through a live purchase, the other through
            // the restore; both must obey the same rule.
            SDKHelper.Inst.callRecharge = (_, _) => { };
            world.W.Main.RequestPPWWCallback(10010, new shop_order.RequstOrder.Response { orderId = "o9" }, null);
            world.W.Main.PPWWCallback(10010, "o9", null, 1, null);
        }
        // Told done while the store lacks the mark, a later start could neither find the order nor the goods.
        Assert.Equal(storeWrites ? posted + 1 : posted, net.InFlight);
        // Committed holds what was really written, whereas the mark on the next line lives in
        // memory and is set in either case.
        Assert.Equal(storeWrites, store.Committed.TryGetValue("ShopLocalData_PPwwyy", out var text) && ((string)text).Contains("o9"));
        Assert.Equal(1, Player.Inst.ShopLDatal.PPwwyy.Data["o9"]);
        // After a failed write the save flag stays raised, so the account still counts as unsaved
        // and can be written later.
        Assert.Equal(!storeWrites, Player.Inst.mSaveFlag);
    }

    [Fact]
    public void An_empty_list_shows_nothing_and_reports_nothing()
    {
        ShopMGR.Inst.ShopBayCallBack([], null);
        // A null list is taken like an empty one.
        ShopMGR.Inst.ShopBayCallBack(null, null);
        Assert.Empty(Player.Inst.ShopLDatal.PPwwyy.Data);
        // HasInstance is asked first, so the check does not reach for a panel that was never made.
        Assert.False(CongratulationsPanel.HasInstance && CongratulationsPanel.Instance.Visiable());
    }
}

/// <summary>
/// Moves the clock in fixed stretches and reads the position and visibility of the loading screen's
/// tip.
/// </summary>
public sealed class LoadingScreenTests : IDisposable
{
    private readonly ShellWorld w = new();

    public LoadingScreenTests()
    {
        w.Main.RunStartUp = false;
        w.Headless.Step();
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// How far the tip has climbed. Y shrinks on the way up, so the difference from the origin is
    /// positive.
    /// </summary>
    private float Rise => w.Loader.TipsOrgPos.Y - w.Loader.TipsRect!.Y;

    [Fact]
    public void A_tip_slides_up_holds_and_vanishes_and_a_second_one_starts_again_from_the_origin()
    {
        var ui = w.Loader;
        ui.PopTips("first");
        w.Headless.StepSeconds(0.2f);
        // A wide range, because at 0.2 seconds the tip is still moving and its exact place depends
        // on the frames.
        Assert.InRange(Rise, 60f, 130f);
        ui.PopTips("second");
        // Checked without a step: the second tip resets the position at once and does not carry on
        // from the first one's height.
        Assert.Equal(0f, Rise);
        Assert.Equal("second", ui.Tips!.Text);
        w.Headless.StepSeconds(0.5f);
        Assert.Equal(AppLoaderUI.TipTravel, Rise, 0.01f);
        Assert.True(ui.TipsRect!.Visible);
        // Makes one second since the second tip. Its time must count from its own start, since at
        // half a second it was still visible.
        w.Headless.StepSeconds(0.5f);
        Assert.False(ui.TipsRect.Visible);
    }

    [Fact]
    public void A_hidden_loading_screen_holds_its_tip_where_it_stood()
    {
        var ui = w.Loader;
        ui.PopTips("tip");
        w.Headless.StepSeconds(0.1f);
        ui.SetActive(false);
        var y = ui.TipsRect!.Y;
        // Longer than a tip lives while shown, so an unchanged Y proves that its animation stands
        // still.
        w.Headless.StepSeconds(2f);
        Assert.Equal(y, ui.TipsRect.Y);
        Assert.False(ui.IsShown);
        Assert.False(ui.View!.Visible);
    }
}

/// <summary>For every product on sale, a restored order gives exactly what buying it gives.</summary>
public sealed class PurchaseAndRestoreTests
{
    /// <summary>
    /// The same fixed end time serves both worlds, so it cannot show up as a difference between
    /// them.
    /// </summary>
    private const long OfferEnd = 4_000_000_000;

    /// <summary>What one delivery leaves behind: the account and the shop state, without the delivered-order marks.</summary>
    private static string Outcome()
    {
        var p = Player.Inst;
        var marks = new Dictionary<string, int>(p.ShopLDatal.PPwwyy.Data);
        // A restore marks its order while a direct grant has none to mark, so the marks are taken
        // out before saving. They were copied first and are put back below, because the caller
        // still checks them.
        p.ShopLDatal.PPwwyy.Data.Clear();
        // Three saves joined by line breaks: account, shop state and pass card. Differ splits them
        // again and pairs them by position, so their number and order must stay equal on both
        // sides.
        var text = p.PlayerData.Save2Network() + "\n" + p.ShopLDatal.Save2Network() + "\n" + p.PassCard.Save2Network();
        foreach (var (k, v) in marks) p.ShopLDatal.PPwwyy.Data[k] = v;
        return text;
    }

    /// <summary>A fresh world with the time-limited offer of <paramref name="giftType"/> on show and recorded at its tap.</summary>
    private static (ShellRulesWorld World, ShopTimeGiftAttr? Offer) Fresh(int giftType)
    {
        var world = new ShellRulesWorld();
        // A fixed seed makes random awards fall the same way in the purchase and in the restore.
        ItemMGR.Inst.Random = new Random(7);
        ShopTimeGiftAttr? offer = null;
        // A negative type means the product is no time-limited gift and needs no offer.
        if (giftType >= 0)
        {
            var gift = TavManager.GetSingleton().ShopTimeGiftsTable!.GetDataByRow(giftType)!;
            offer = new ShopTimeGiftAttr { ID = gift.ID, Type = giftType, ExtAward = 1001, EndTime = OfferEnd };
            ShopMGR.Inst.ShopLData.TimeGiftShowList.Data.Add(offer);
            // The offer is recorded as well as shown, since a restore is given only an order and
            // has to find the offer by itself.
            ShopMGR.Inst.RecordLaskTimeGiftBuy(giftType, offer);
        }
        return (world, offer);
    }

    /// <summary>
    /// Reduces a saved list to its sorted key names, so two lists are equal when the same entries
    /// were set, whatever their times. A missing field becomes "none".
    /// </summary>
    private static string StampNames(string? text) => text == null ? "none" :
        string.Join(",", System.Text.Json.JsonDocument.Parse(text).RootElement.GetProperty("mKeys").EnumerateArray().Select(static k => k.GetRawText()).Order());

    private static IEnumerable<(string Field, string Bought, string Restored)> Differ(string bought, string restored)
    {
        var b = bought.Split('\n');
        var r = restored.Split('\n');
        for (int i = 0; i < b.Length; i++)
        {
            // Every line is itself a saved dictionary from field name to text, so differences can
            // be reported by field.
            var bd = System.Text.Json.JsonSerializer.Deserialize<PersistenceDictionary<string, string>>(b[i], SaveJson.Options)!.Data;
            var rd = System.Text.Json.JsonSerializer.Deserialize<PersistenceDictionary<string, string>>(r[i], SaveJson.Options)!.Data;
            foreach (var (k, v) in bd)
            {
                // When the save was written is no part of a delivery.
                if (k == "OutGameTime") continue;
                rd.TryGetValue(k, out var w);
                // The stamps and buff end times a delivery sets read the wall clock, so only which ones were set is compared.
                if (k is "FuncRefrshTime" or "ResouceBuffList" ? StampNames(v) != StampNames(w) : w != v) yield return (k, v, w ?? "none");
            }
        }
    }

    [Fact]
    public void Every_recharge_row_restored_gives_what_its_purchase_gives()
    {
        List<int> ids;
        // Tables are loaded by building a world, so a short-lived one supplies the ids. ToList
        // copies them before it is disposed.
        using (var probe = new ShellRulesWorld()) ids = TavManager.GetSingleton().RechargeTable!.mIDMap.Keys.Order().ToList();
        Assert.NotEmpty(ids);
        var differences = new List<string>();
        foreach (var id in ids)
        {
            int giftType;
            string before;
            using (var probe = new ShellRulesWorld())
            {
                var shopId = TavManager.GetSingleton().RechargeTable!.GetDataByID(id)!.ShopID;
                // A product without a row in the time gift table gets -1, which tells Fresh to set
                // up no offer.
                giftType = TavManager.GetSingleton().ShopTimeGiftsTable!.GetDataByID(shopId)?.Type ?? -1;
                // The state of an untouched account, used below to notice a purchase that changed
                // nothing.
                before = Outcome();
            }

            string bought;
            // Purchase and restore run in separate worlds, one disposed before the next is built,
            // because both work on the same singletons.
            var (live, offer) = Fresh(giftType);
            using (live)
            {
                // The live purchase is handed its offer, while the restore below gets only the
                // order id and the recharge id.
                Assert.NotNull(ShopMGR.Inst.GrantPurchase(id, offer));
                bought = Outcome();
            }

            string restored;
            var (again, _) = Fresh(giftType);
            using (again)
            {
                ShopMGR.Inst.ShopBayCallBack([new shop_checkDealNotDone.Response.BodyDetail { orderId = "o", itemId = id.ToString(System.Globalization.CultureInfo.InvariantCulture), num = 1 }], null);
                restored = Outcome();
                if (!Player.Inst.ShopLDatal.PPwwyy.Data.ContainsKey("o")) differences.Add($"{id}: the restore left the order open");
            }
            // Without this check, a product that grants nothing either way would pass as equal.
            if (bought == before) differences.Add($"{id}: the purchase changed nothing");
            foreach (var (field, b, r) in Differ(bought, restored)) differences.Add($"{id}: {field} bought {b}, restored {r}");
        }
        // Differences are collected over the whole table, so one run names every failing recharge
        // row.
        Assert.True(differences.Count == 0, string.Join("\n", differences));
    }
}

/// <summary>A purchase whose payment answer never comes, or comes after the game gave up on it.</summary>
public sealed class UnansweredPurchaseTests : IDisposable
{
    private const float TimeOut = 30f;
    private readonly ShellRulesWorld world = new();
    /// <summary>
    /// Collects how each purchase ended, in order, which also exposes a caller that is called
    /// twice.
    /// </summary>
    private readonly List<bool> ends = new();

    public UnansweredPurchaseTests()
    {
        world.W.Main.AppStart = true;
        // A known limit lets the tests step to either side of it.
        Phalanx.Game.App.Net.NetworkHelper.Inst!.Settings.PurchaseAnswerTimeout = TimeOut;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Logs in by posting to the test server directly and hands the token to the network helper,
    /// without going through the login screens. The device id matches the world's user id.
    /// </summary>
    private async Task LogIn()
    {
        var reply = await world.W.Server.Transport.PostJsonAsync(new Uri(world.W.Server.Address, "login"),
            "{\"reqType\":\"login_guest\",\"body\":{\"deviceId\":\"me\"}}", TimeSpan.FromSeconds(60));
        var login = Phalanx.Protocol.ProtocolJson.Deserialize<Login.Response>(reply.Text)!;
        Phalanx.Game.App.Net.NetworkHelper.Inst!.OnInit(login.token);
    }

    private void Settle(string what) => world.W.PumpUntil(() => Phalanx.Game.App.Net.NetworkHelper.Inst!.InFlight == 0, what);

    /// <summary>Starts a purchase of a diamond pack and waits for the server's order; the payment side is asked. Returns the order id.</summary>
    private string StartPurchase()
    {
        // Cleared first, so the id returned below must come from this purchase and not from an
        // earlier one.
        world.W.Main.mOrderID = null;
        // Grants inside the callback when the purchase succeeds, so the diamond balance shows
        // whether the caller was reached.
        SDKHelper.Inst.Recharge(10010, (_, ok) =>
        {
            ends.Add(ok);
            if (ok) ShopMGR.Inst.GrantPurchase(10010);
        }, null);
        Settle("the order");
        Assert.True(SDKHelper.Inst.IsRecharging);
        return Assert.IsType<string>(world.W.Main.mOrderID);
    }

    public enum GiveUp { TimeOut, LogOut }

    [Theory]
    [InlineData(GiveUp.TimeOut)]
    [InlineData(GiveUp.LogOut)]
    public async Task An_unanswered_purchase_frees_the_lock_and_a_late_answer_grants_once_through_the_undelivered_orders(GiveUp how)
    {
        await LogIn();
        var late = StartPurchase();
        world.W.Headless.Step(TimeOut / 2);
        Assert.True(SDKHelper.Inst.IsRecharging);
        // Half the limit has passed, so this brings the wait to 45 seconds against 30. The log-out
        // case gives up at 15 seconds, before the timeout could be the cause.
        if (how == GiveUp.TimeOut) world.W.Headless.Step(TimeOut);
        else world.W.Main.OnLoginOut();
        Assert.False(SDKHelper.Inst.IsRecharging);
        Assert.False(world.W.Main.mIsRequestPPWW);
        Assert.Equal([false], ends);

        // The next purchase may start.
        int before = Player.Inst.Diamonds;
        var next = StartPurchase();
        // Plays the payment side's answer, with state 1 for paid.
        world.W.Main.PPWWCallback(10010, next, null, 1, null);
        var pack = TavManager.GetSingleton().ShopBuyDiamondsTable!.GetDataByID(501)!;
        Assert.Equal(before + pack.ItemNum, Player.Inst.Diamonds);
        Assert.Equal([false, true], ends);
        Settle("the next purchase reported");

        // The first one was paid after all and its answer comes at last: its caller is not called again,
        // and the server's list of undelivered orders brings it, granted once.
        Assert.Equal(Phalanx.Server.Storage.MarkPaidResult.Paid, world.W.Server.MarkOrderPaid(late));
        world.W.Main.PPWWCallback(10010, late, null, 1, null);
        Assert.Equal([false, true], ends);
        // The grant is not immediate: the late answer makes the client ask for undelivered orders,
        // so the test pumps until the mark appears.
        world.W.PumpUntil(() => Player.Inst.ShopLDatal.PPwwyy.Data.ContainsKey(late), "the late order delivered");
        Settle("the late order reported");
        // One pack from the next purchase and one from the late order, counted from the balance
        // before either.
        Assert.Equal(before + 2 * pack.ItemNum, Player.Inst.Diamonds);
        Assert.Equal([false, true], ends);
    }

    [Fact]
    public async Task A_late_failure_answer_changes_nothing_and_asks_nothing()
    {
        await LogIn();
        var late = StartPurchase();
        world.W.Headless.Step(TimeOut + 1);
        // State 0 reports failure. Nothing was paid, so there is no reason to ask for undelivered
        // orders.
        world.W.Main.PPWWCallback(10010, late, null, 0, "cancelled");
        Assert.Equal([false], ends);
        Assert.False(world.W.Main.mIsRequestDealInfo);
    }

    [Fact]
    public async Task The_order_reply_of_a_purchase_given_up_at_log_out_starts_no_payment()
    {
        await LogIn();
        SDKHelper.Inst.Recharge(10010, (_, ok) => ends.Add(ok), null);
        Assert.True(world.W.Main.mIsRequestPPWW);
        // Logs out while the order request is still on the wire, before there is an order id or a
        // payment.
        world.W.Main.OnLoginOut();
        Assert.False(SDKHelper.Inst.IsRecharging);
        // The server issues the order after all.
        world.W.PumpUntil(() => Phalanx.Game.App.Net.NetworkHelper.Inst!.InFlight == 0, "the order reply");
        // The reply belongs to an abandoned purchase, so its order id is not taken over and the
        // caller hears nothing beyond the false from logging out.
        Assert.Null(world.W.Main.mOrderID);
        Assert.Empty(world.W.Native.Payments);
        Assert.Equal([false], ends);
    }
}

/// <summary>A save the server could not take now is sent again; none is lost to an upload still in flight.</summary>
public sealed class SaveUploadRetryTests : IDisposable
{
    private readonly ShellRulesWorld world = new();

    /// <summary>
    /// Start-up saves must be finished first; otherwise an upload of the world's own could change
    /// the flags that the tests set and read.
    /// </summary>
    public SaveUploadRetryTests()
    {
        world.W.Main.AppStart = true;
        var net = Phalanx.Game.App.Net.NetworkHelper.Inst!;
        net.OnInit("session");
        // Saves the world made while it started have gone out and been answered.
        world.W.PumpUntil(() => !Player.Inst.mSaveFlag && net.InFlight == 0 && !world.W.Main.isPushingData && !world.W.Main.PushPending, "a quiet start");
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A rate limit, a transport failure and a server fault may pass, so the save is kept for
    /// another try. A bad argument or a bad token would be refused again, so it is not.
    /// </summary>
    [Theory]
    [InlineData(ErrorCodes.RateLimited, true)]
    [InlineData(ErrorCodes.Transport, true)]
    [InlineData(ErrorCodes.ServerFault, true)]
    [InlineData(ErrorCodes.InvalidArgument, false)]
    [InlineData(ErrorCodes.BadToken, false)]
    public void A_refused_upload_is_sent_again_after_a_pause_only_when_the_server_could_not_take_it_now(int code, bool retried)
    {
        var main = world.W.Main;
        // As if an upload were on the wire and the server answered it so.
        main.isPushingData = true;
        main.PushGameDataCallback(null, new ErrorReturn.Response(code, "no"));
        Assert.False(main.isPushingData);
        // The refusal ends the upload in either case; PushPending alone remembers that another is
        // owed.
        Assert.Equal(retried, main.PushPending);

        // Not at once: the server asked for a pause.
        world.W.Headless.Step();
        Assert.False(main.isPushingData);
        // A full second outlasts the pause, so an owed upload starts now and one that is not owed
        // still does not.
        world.W.Headless.Step(1f);
        Assert.Equal(retried, main.isPushingData);
    }

    [Fact]
    public void A_save_made_while_an_upload_is_in_flight_is_uploaded_after_it()
    {
        var main = world.W.Main;
        main.isPushingData = true;
        // With an upload in flight this starts no second one and only marks the newer save as
        // pending.
        main.PushGameData();
        Assert.True(main.PushPending);
        main.PushGameDataCallback(new Common.PullOrPushGameData.PushGameData.Response { refreshTimestamp = 1 }, null);
        world.W.Headless.Step();
        // After a success no pause applies: a single ordinary step sends the waiting save and
        // clears its mark.
        Assert.True(main.isPushingData);
        Assert.False(main.PushPending);
    }
}
