using Phalanx.Game.Config;
using Phalanx.Host.Ui;
using static Phalanx.Game.Ui.Package.KXBuild;
using Phalanx.Game.Ui;
using Phalanx.Game.Ui.Package;

namespace Phalanx.Game.Shop;

/// <summary>The gift offers: the time-limited gift pop-up and its entries, the first-recharge pop-ups and the
/// new player's gift pack.</summary>
public static class KXOffers
{
    /// <summary>Pictures of the time-limited gifts (their show rows' images); each holds the featured item's slot.</summary>
    public static readonly string[] TimeGiftImages = ["shop_time1", "shop_time2", "shop_time3", "shop_time4"];

    public static void Register(UiPackage pkg)
    {
        pkg.Register("ShopTimeGiftSecondPanel", TimeGiftPanel);
        pkg.Register("TimeGiftItem", TimeGiftItem);
        // The pictures share one builder and differ just in the name they are registered under.
        foreach (var name in TimeGiftImages) pkg.Register(name, TimeGiftPicture);
        // The spelling must match the string FristCharge.Inite passes to its base; change both
        // together.
        pkg.Register("FristCharge", FirstCharge);
        pkg.Register("FirstChargeGift", FirstChargeGift);
        pkg.Register("FirstChargeDay", FirstChargeDay);
        pkg.Register("NewGift", NewGift);
    }

    /// <summary>
    /// Fixes height and centring so old and new prices line up in every offer; a null colour is
    /// passed on to Text.
    /// </summary>
    private static UiText Price(string name, float x, float y, float w, float size, UiColor? color = null) =>
        Text(name, x, y, w, 44, size, TextAlign.Center, color);

    /// <summary>
    /// Corner tag, hidden until an offer has something to announce. The "Type" controller is
    /// created with four pages, but no child is tied to them here.
    /// </summary>
    private static UiLabel PushLabel(float x, float y)
    {
        var l = new UiLabel { Name = "PushLabel", Touchable = false, Visible = false }.Place(x, y, 110, 44);
        l.AddChild(Box("bg", 0, 0, 110, 44, new UiColor(210, 50, 50, 255)));
        l.AddChild(Text("title", 0, 0, 110, 44, 22));
        l.AddController("Type", "0", "1", "2", "3");
        return l;
    }

    private static UiComponent TimeGiftPanel()
    {
        const float w = 660, h = 980;
        var c = new UiComponent().Place(0, 0, w, h);
        c.AddChild(Back("bg", w, h));
        c.AddChild(Text("title", 20, 20, w - 120, 70, 36));
        c.AddChild(SignButton("ReturnBtn", w - 84, 16, 64, 64, ButtonGrey, "btn_close"));
        // The width of 600 equals that of a TimeGiftItem, and the list ends at y 870, clear of the
        // Push switch at 910.
        var list = c.AddChild(new UiList
        {
            Name = "List", DefaultItem = "ui://KX/TimeGiftItem", Layout = ListLayout.SingleColumn, LineGap = 16, ColumnCount = 1,
        }.Place(30, 110, w - 60, 760));
        list.SetupScroll(ScrollDirection.Vertical);
        var push = c.AddChild(new UiButton { Name = "Push", Mode = ButtonMode.Check }.Place(30, h - 70, w - 60, 64));
        push.AddChild(Box("box", 0, 12, 40, 40, ButtonGrey));
        // Centred in the 40-wide box: 8 units of margin on each side of a 24-wide tick. It starts
        // hidden, matching an unchecked button.
        push.AddChild(Box("tick", 8, 20, 24, 24, ButtonGreen)).Visible = false;
        push.AddChild(Text("title", 56, 0, w - 120, 64, 26, TextAlign.Left));
        return c;
    }

    private static UiComponent TimeGiftItem()
    {
        const float w = 600, h = 300;
        var b = new UiButton { Name = "TimeGiftItem" }.Place(0, 0, w, h);
        b.AddChild(Box("bg", 0, 0, w, h, new UiColor(52, 60, 86, 255)).Framed("button"));
        // Its 280 by 260 is the size TimeGiftPicture builds, so a picture fits without scaling.
        b.AddChild(Loader("icon", 10, 20, 280, 260));
        b.AddChild(Text("Num1", 300, 20, 140, 50, 28));
        b.AddChild(Text("Num2", 300, 80, 140, 50, 28));
        b.AddChild(Text("Num3", 450, 80, 140, 50, 28));
        b.AddChild(PushLabel(w - 120, 10));
        b.AddChild(Text("Time", 300, 140, 290, 44, 26, TextAlign.Center, new UiColor(255, 210, 90)));
        b.AddChild(Price("OriginalpPice", 300, 190, 290, 22, new UiColor(170, 170, 170)));
        var buy = b.AddChild(Box("PriceBg", 320, 232, 250, 56, ButtonOrange));
        // The band is decoration; the item itself is the button, so the band must not take the
        // touch.
        buy.Touchable = false;
        b.AddChild(Price("Price", 320, 238, 250, 30));
        return b;
    }

    private static UiComponent TimeGiftPicture()
    {
        var c = new UiComponent { Touchable = false }.Place(0, 0, 280, 260);
        c.AddChild(Box("bg", 0, 0, 280, 260, new UiColor(90, 70, 140, 255)));
        // The featured item's slot, near the lower right corner: it ends at 270 of 280 across and
        // 240 of 260 down.
        var award = c.AddChild(new UiLabel { Name = "Award", Touchable = false }.Place(150, 120, 120, 120));
        award.AddChild(Box("bg", 0, 0, 120, 120, new UiColor(30, 30, 40, 200)));
        award.AddChild(Loader("icon", 10, 10, 100, 100));
        return c;
    }

    /// <summary>The first-charge offer's name as its shop entry gives it, the title both of its views carry.</summary>
    private static string FirstChargeName() => FirstChargeShow() is { } row ? UIManager.GetLanguage(row.Name) : "";

    /// <summary>
    /// Null when the table or the row is missing; the callers then use an empty title and no
    /// picture.
    /// </summary>
    private static TavShopShowRow? FirstChargeShow() => TavManager.GetSingleton().ShopShowTable?.GetDataByID(ShopMGR.FirstRechargeID);

    private static UiComponent FirstCharge()
    {
        const float w = 640, h = 820;
        var c = new UiComponent().Place(0, 0, w, h);
        c.AddChild(Back("bg", w, h));
        c.AddChild(Text("title", 20, 16, w - 40, 60, 38, TextAlign.Center, new UiColor(255, 210, 90))).Text = FirstChargeName();
        c.AddChild(Loader("skelanim", 40, 80, 300, 420));
        var n21 = c.AddChild(Ui.Package.KXPackage.Reward(130, 28));
        // "n21" and "n23" are the names FristCharge.Inite looks up for the two sample goods, so
        // they must stay although they say little.
        n21.Name = "n21";
        n21.SetPosition(380, 160);
        var n23 = c.AddChild(Ui.Package.KXPackage.Reward(130, 28));
        n23.Name = "n23";
        n23.SetPosition(380, 320);
        // The three buttons share one rectangle, so no more than one may be visible. Buy is the
        // starting state, and FristCharge.RefreshPanel switches them afterwards.
        c.AddChild(Button("buy", w / 2 - 140, h - 160, 280, 100, ButtonOrange, fontSize: 34));
        c.AddChild(Button("get", w / 2 - 140, h - 160, 280, 100, ButtonGreen, fontSize: 34)).Visible = false;
        c.AddChild(Button("getted", w / 2 - 140, h - 160, 280, 100, ButtonGrey, fontSize: 30)).Visible = false;
        return c;
    }

    private static UiComponent FirstChargeGift()
    {
        const float w = 660, h = 900;
        // The root has to be a UiButton: FirstRechargeSecondPanel casts the view to one, and with
        // a plain component the cast gives null and no click is bound.
        var b = new UiButton { Name = "FirstChargeGift" }.Place(0, 0, w, h);
        b.AddChild(Back("bg", w, h));
        // The offer's picture as its shop entry names it, which the screen sets again at each refresh.
        b.AddChild(Loader("icon", 20, 20, 200, 160)).Url = FirstChargeShow() is { } show ? UIManager.UIPathF + show.ShopImg : null;
        b.AddChild(Text("title", 240, 50, w - 260, 80, 38, TextAlign.Left, new UiColor(255, 210, 90))).Text = FirstChargeName();
        // The width of 620 equals a FirstChargeDay row. Rows are 170 high with gaps of 12, so
        // three take 534 of the 560 and a fourth goes past the edge.
        var list = b.AddChild(new UiList
        {
            Name = "DayAwardList", DefaultItem = "ui://KX/FirstChargeDay", Layout = ListLayout.SingleColumn, LineGap = 12, Touchable = false,
        }.Place(20, 200, w - 40, 560));
        list.SetupScroll(ScrollDirection.Vertical);
        b.AddChild(Price("OriginalpPice", w / 2 - 150, h - 150, 300, 24, new UiColor(170, 170, 170)));
        b.AddChild(Box("PriceBg", w / 2 - 150, h - 100, 300, 76, ButtonOrange));
        // The text is 44 high in a band of 76 and starts 16 below its top, which leaves 16 under
        // it as well.
        b.AddChild(Price("Price", w / 2 - 150, h - 84, 300, 34));
        // Sits across the upper right corner of the price band; FirstRechargeSecondPanel shows it
        // while a claim is open.
        b.AddChild(new UiImage { Name = "red", Url = "ui://KX/red", Visible = false, Touchable = false }.Place(w / 2 + 130, h - 110, 28, 28));
        // "t0" is the name FirstRechargeSecondPanel plays on showing. Both axes use the same
        // numbers, so the view grows from 0.9 to full size without distortion.
        b.AddTransition("t0").AddTween(b, TransitionProp.ScaleX, 0, 0.2f, 0.9f, 1f, UiEase.BackOut).AddTween(b, TransitionProp.ScaleY, 0, 0.2f, 0.9f, 1f, UiEase.BackOut);
        return b;
    }

    private static UiComponent FirstChargeDay()
    {
        const float w = 620, h = 170;
        // As a UiLabel, the row takes the branch of FristDayListRenderer that sets Title directly.
        var l = new UiLabel { Name = "FirstChargeDay", Touchable = false }.Place(0, 0, w, h);
        l.AddChild(Box("bg", 0, 0, w, h, new UiColor(52, 60, 86, 255)));
        l.AddChild(Text("title", 10, 0, 130, h, 28));
        // FristDayListRenderer looks for "list" in lower case and leaves the row without awards if
        // it is not found. At y 35 and 100 high, it is centred in the row's 170.
        l.AddChild(new UiList
        {
            Name = "list", DefaultItem = "ui://KX/RewardSmall", Layout = ListLayout.SingleRow, ColumnGap = 12, Touchable = false,
        }.Place(150, 35, w - 160, 100));
        return l;
    }

    private static UiComponent NewGift()
    {
        const float w = 660, h = 860;
        // The root is a button, as in FirstChargeGift, so the whole offer can be tapped.
        var b = new UiButton { Name = "NewGift" }.Place(0, 0, w, h);
        b.AddChild(Back("bg", w, h));
        b.AddChild(Loader("icon", w / 2 - 150, 30, 300, 220));
        b.AddChild(PushLabel(w - 140, 20));
        b.AddChild(Text("Dis", 24, 30, 170, 60, 36, TextAlign.Center, new UiColor(255, 210, 90)));
        // The pack's name, filled from its shop entry with the rest of the offer.
        b.AddChild(Text("Name", 40, 256, w - 80, 56, 36, TextAlign.Center, new UiColor(255, 210, 90)));
        // Four columns with three gaps of 16 leave 532 of the 580 units, or 133 for each entry.
        b.AddChild(new UiList
        {
            Name = "AwardList", DefaultItem = "ui://KX/Reward", Layout = ListLayout.FlowHorizontal, ColumnCount = 4, ColumnGap = 16, LineGap = 16, Touchable = false,
        }.Place(40, 330, w - 80, 300));
        b.AddChild(Price("OriginalpPice", w / 2 - 150, h - 170, 300, 24, new UiColor(170, 170, 170)));
        b.AddChild(Box("PriceBg", w / 2 - 150, h - 120, 300, 80, ButtonOrange));
        b.AddChild(Price("Price", w / 2 - 150, h - 102, 300, 34));
        b.AddTransition("t0").AddTween(b, TransitionProp.ScaleX, 0, 0.2f, 0.9f, 1f, UiEase.BackOut).AddTween(b, TransitionProp.ScaleY, 0, 0.2f, 0.9f, 1f, UiEase.BackOut);
        return b;
    }
}
