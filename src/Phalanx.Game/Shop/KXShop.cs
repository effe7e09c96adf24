/*
 * Builds the lobby's shop page and the entry templates of its lists, and registers them by name in
 * Register. ShopPage lays out three scrolling pages, has GiftsPage, CardsPage and StorePage fill
 * them, and adds the page buttons and the lock cover. Two controllers drive what is seen: "Page"
 * picks the page and "Lock" covers the shop. The templates share their parts through Common,
 * Prices and Red, and they start without offer data, which is filled in through the child names.
 * Those names and the controllers' page order are therefore the interface to keep stable.
 */
using Phalanx.Host.Ui;
using static Phalanx.Game.Ui.Package.KXBuild;
using Phalanx.Game.Lobby;
using Phalanx.Game.Ui;
using Phalanx.Game.Ui.Package;

namespace Phalanx.Game.Shop;

/// <summary>
/// The shop family: the lobby's shop page with its three scrolling pages, the lock page, the two cards,
/// and the entry templates of its lists (fragment packs, day gifts, chests, buff packs, diamonds, coins).
/// </summary>
public static class KXShop
{
    /// <summary>
    /// Addresses the lists use as DefaultItem. The last part of each must equal a name in Register,
    /// or the list asks for a template that is not there.
    /// </summary>
    public const string PieceItem = "ui://KX/ShopPieceItem";
    public const string DayGiftItem = "ui://KX/ShopDayGiftItem";
    public const string ChestItem = "ui://KX/ShopChestItem";
    public const string BuffItem = "ui://KX/ShopBuffItem";
    public const string DiamondItem = "ui://KX/ShopDiamondItem";
    public const string MoneyItem = "ui://KX/ShopMoneyItem";

    /// <summary>Top of the scrolling pages, below the currency bar and the page buttons.</summary>
    public const float PagesTop = 240;
    /// <summary>
    /// Fits the entries exactly: three of 216 with two gaps of 12 make 672, and so do two of 330
    /// with one gap. Change it together with the templates' widths.
    /// </summary>
    public const float ListWidth = 672;
    public const float Margin = 24;

    private static readonly UiColor EntryBack = new(44, 52, 76, 240);
    private static readonly UiColor TitleBack = new(20, 26, 40, 220);
    private static readonly UiColor PriceColor = new(250, 220, 90);
    private static readonly UiColor OldPriceColor = new(170, 170, 180);
    /// <summary>
    /// Language ids of the page button captions, indexed by page, so the order must follow the
    /// pages.
    /// </summary>
    private static readonly int[] PageTitles = [110000, 110001, 110002];

    public static void Register(UiPackage pkg)
    {
        pkg.Register("ShopPanel", ShopPage);
        pkg.Register("ShopPieceItem", Piece);
        pkg.Register("ShopDayGiftItem", DayGift);
        pkg.Register("ShopChestItem", Chest);
        pkg.Register("ShopBuffItem", Buff);
        // Diamond and coin packs share one builder and differ in how the price is laid out.
        pkg.Register("ShopDiamondItem", () => Pack(withCostIcon: false));
        pkg.Register("ShopMoneyItem", () => Pack(withCostIcon: true));
    }

    /// <summary>
    /// Notice dot, built hidden and not touchable, so it neither shows by default nor blocks the
    /// control under it.
    /// </summary>
    private static UiImage Red(float x, float y) => new UiImage { Name = "red", Url = "ui://KX/red", Visible = false, Touchable = false }.Place(x, y, 28, 28);

    /// <summary>Lobby page 0: the shop.</summary>
    public static UiComponent ShopPage()
    {
        float w = UIManager.DesignWidth, h = UIManager.DesignHeight;
        var p = new UiComponent { Name = "ShopPanel" }.Place(0, 0, w, h);
        p.AddChild(Box("bg", 0, 0, w, h, new UiColor(36, 30, 52, 255)));
        p.AddChild(new UiEffectLoader { Name = "Vfx" }.Place(0, h - 520, w, 400));
        // Height left between the page buttons and the lobby's bottom bar; the lock cover uses it
        // too, so both cover the same area.
        float pagesH = h - KXLobby.BottomBarHeight - PagesTop;
        var pages = new UiComponent[3];
        for (int i = 0; i < 3; i++)
        {
            // Clipped, so a scrolled page never draws over the page buttons or the bottom bar.
            var page = new UiComponent { Name = "Page" + (i + 1), Opaque = false, Clip = true }.Place(0, PagesTop, w, pagesH);
            page.SetupScroll(ScrollDirection.Vertical);
            pages[i] = page;
            p.AddChild(page);
        }
        // The order fixes what each button opens: gifts at 0, cards at 1, store at 2.
        GiftsPage(pages[0]);
        CardsPage(pages[1]);
        StorePage(pages[2]);

        var btns = new UiComponent { Name = "PageBtn2", Opaque = false }.Place(0, 132, w, 96);
        // Three buttons share the width left after both margins and two gaps of 12. A width of 720
        // would give (720 - 48 - 24) / 3 = 216.
        float bw = (w - 2 * Margin - 24) / 3;
        var pageCtl = p.AddController("Page", "0", "1", "2");
        for (int i = 0; i < 3; i++)
        {
            var b = btns.AddChild(new UiButton { Name = "PageBtn" + i }.Place(Margin + i * (bw + 12), 8, bw, 80));
            b.AddChild(Box("bg", 0, 0, bw, 80, ButtonGrey).Framed("tab"));
            // Lies over "bg" and is tied to the button's own page below, so it marks the selected
            // button.
            b.AddChild(Box("sel", 0, 0, bw, 80, ButtonOrange).Framed("tab_selected"));
            b.AddChild(Text("title", 0, 0, bw, 80, 30)).Text = UIManager.GetLanguage(PageTitles[i]);
            // A copy for the click handler: all the handlers would otherwise share the loop's i
            // and select 3 after the loop ends.
            int page = i;
            b.OnClick.Add(() => pageCtl.SelectedIndex = page);
            pageCtl.ShowOn(b.GetChild("sel")!, i);
            // The dot belongs to the button row, not to the button, and reaches 2 units past the
            // button's right edge. Dots count from 1 like the pages, while the buttons count from
            // 0: PageBtn0 goes with red1 and Page1.
            btns.AddChild(new UiImage { Name = "red" + (i + 1), Url = "ui://KX/red", Visible = false, Touchable = false }.Place(Margin + i * (bw + 12) + bw - 26, 0, 28, 28));
        }
        p.AddChild(btns);
        // Ties each page to its index, so a change of the "Page" controller swaps the content and
        // the button highlight together.
        for (int i = 0; i < 3; i++) pageCtl.ShowOn(pages[i], i);

        // Added after the pages and buttons, so it is drawn over them. It starts at PagesTop and
        // leaves the area above undimmed.
        var lockBack = p.AddChild(Box("LockBg", 0, PagesTop, w, pagesH, new UiColor(0, 0, 0, 170)));
        var lockIcon = p.AddChild(new UiImage { Name = "LockIcon", Url = "ui://KX/lock", Touchable = false }.Place(w / 2 - 40, 560, 80, 96));
        var lockDes = p.AddChild(Text("LockDes", 60, 680, w - 120, 120, 32));
        lockDes.Text = UIManager.GetLanguage(110003);
        var lockCtl = p.AddController("Lock", "open", "locked");
        // Index 1 shows the cover, icon and text; the page buttons are tied to index 0, so a
        // locked shop gives no way to change page.
        lockCtl.ShowOn(lockBack, 1).ShowOn(lockIcon, 1).ShowOn(lockDes, 1).ShowOn(btns, 0);
        return p;
    }

    /// <summary>
    /// Section heading, built at y 0 like the lists and cards. The builders set no vertical
    /// positions, so the sections must be stacked once their heights are known.
    /// </summary>
    private static UiLabel Title(string name, int textId)
    {
        var l = new UiLabel { Name = name, Touchable = false }.Place(Margin, 0, ListWidth, 64);
        l.AddChild(Box("bg", 0, 0, ListWidth, 64, TitleBack));
        l.AddChild(Text("title", 16, 0, ListWidth - 32, 64, 32, TextAlign.Left, PriceColor)).Text = UIManager.GetLanguage(textId);
        return l;
    }

    /// <summary>
    /// Starts with height 0, since the number of entries is not known yet. The column count has to
    /// suit the template's width, as the callers choose it.
    /// </summary>
    private static UiList List(string name, string item, int columns) =>
        new UiList { Name = name, DefaultItem = item, Layout = ListLayout.FlowHorizontal, ColumnCount = columns, ColumnGap = 12, LineGap = 12 }.Place(Margin, 0, ListWidth, 0);

    private static void GiftsPage(UiComponent page)
    {
        page.AddChild(Title("PieceGift", 110004));
        // This name differs from its heading's just in case, "PIECEGIFT" against "PieceGift", so
        // copy both exactly when looking them up.
        page.AddChild(List("PIECEGIFT", PieceItem, 3));
        page.AddChild(Title("DayGiftTitle", 110005));
        page.AddChild(List("DayGiftList", DayGiftItem, 1));
    }

    /// <summary>
    /// Adds each heading right before its list, which keeps the pairs together in child order. Buff
    /// packs get two columns because their entry is 330 wide, the others three at 216.
    /// </summary>
    private static void StorePage(UiComponent page)
    {
        page.AddChild(Title("ChestTitle", 110006));
        page.AddChild(List("ChestList", ChestItem, 3));
        page.AddChild(Title("BUFFTitle", 110007));
        page.AddChild(List("BuffList", BuffItem, 2));
        page.AddChild(Title("MOREDIAMONDTitle", 100176));
        page.AddChild(List("DIAMONDList", DiamondItem, 3));
        page.AddChild(Title("MoneyTitle", 100175));
        page.AddChild(List("MoneyList", MoneyItem, 3));
    }

    /// <summary>
    /// The cards are full-width buttons added straight to the page, without heading or list. Their
    /// names are what a lookup has to use.
    /// </summary>
    private static void CardsPage(UiComponent page)
    {
        page.AddChild(Card("CardMonthly", 110011, new UiColor(60, 90, 150, 240)));
        page.AddChild(Card("CardLifetime", 110012, new UiColor(130, 80, 150, 240)));
    }

    /// <summary>The shared parts of every offer: back "Mask" (greyed when sold out), icon, name, limit, push label.</summary>
    private static void Common(UiComponent c, float w, float h, float iconY, float iconSize)
    {
        // Added first so that it lies behind the other parts.
        c.AddChild(Box("Mask", 0, 0, w, h, EntryBack));
        // Centred across the entry: with w 216 and an icon of 110 it starts at x 53.
        c.AddChild(Loader("icon", (w - iconSize) / 2, iconY, iconSize, iconSize));
        c.AddChild(Text("Name", 8, 6, w - 16, 40, 24));
        c.AddChild(Text("Limit", 8, 40, w - 16, 30, 20, color: OldPriceColor));
        // Sticks out 4 units to the right and 6 above the entry, so the tag overlaps the corner.
        var push = c.AddChild(new UiLabel { Name = "PushLabel", Visible = false, Touchable = false }.Place(w - 96, -6, 100, 40));
        push.AddChild(Box("bg", 0, 0, 100, 40, new UiColor(210, 60, 60)));
        push.AddChild(Text("title", 0, 0, 100, 40, 20));
        push.AddController("Type", "none", "hot", "value", "discount");
    }

    /// <summary>
    /// y is the top of the current price; the old price ends 2 units above it. The old price starts
    /// hidden, so an offer without a discount needs no extra step.
    /// </summary>
    private static void Prices(UiComponent c, float w, float y)
    {
        c.AddChild(Text("OriginalpPice", 8, y - 30, w - 16, 28, 20, color: OldPriceColor)).Visible = false;
        c.AddChild(Text("Price", 8, y, w - 16, 44, 30, color: PriceColor));
    }

    private static UiComponent Piece()
    {
        const float w = 216, h = 320;
        var b = new UiButton().Place(0, 0, w, h);
        // The icon runs from 76 to 186, which leaves the amount line at 190 just below it.
        Common(b, w, h, 76, 110);
        b.AddChild(Text("Num1", 8, 190, w - 16, 34, 26));
        b.AddChild(Loader("coin", 20, 228, 32, 32)).Url = "ui://KX/money";
        b.AddChild(Text("Num2", 56, 226, w - 72, 36, 24, TextAlign.Left));
        Prices(b, w, 268);
        return b;
    }

    /// <summary>
    /// A full-width row with the icon on the left, awards in the middle and the price on the right.
    /// Common centres the icon and name for narrow entries, so the row places its own parts but
    /// keeps the same child names.
    /// </summary>
    private static UiComponent DayGift()
    {
        const float w = ListWidth, h = 220;
        var b = new UiButton().Place(0, 0, w, h);
        b.AddChild(Box("Mask", 0, 0, w, h, EntryBack));
        b.AddChild(Loader("icon", 12, 52, 120, 120));
        b.AddChild(Text("Name", 140, 8, 360, 40, 28, TextAlign.Left));
        b.AddChild(Text("Limit", 140, 48, 360, 30, 20, TextAlign.Left, OldPriceColor));
        var push = b.AddChild(new UiLabel { Name = "PushLabel", Visible = false, Touchable = false }.Place(w - 110, -6, 110, 40));
        push.AddChild(Box("bg", 0, 0, 110, 40, new UiColor(210, 60, 60)));
        push.AddChild(Text("title", 0, 0, 110, 40, 20));
        push.AddController("Type", "none", "hot", "value", "discount");
        // Ends at x 480, short of the price column that starts at 492.
        b.AddChild(new UiList { Name = "awardList", DefaultItem = "ui://KX/RewardSmall", Layout = ListLayout.SingleRow, ColumnGap = 8, Touchable = false }.Place(140, 90, 340, 100));
        b.AddChild(Text("OriginalpPice", w - 180, 70, 170, 28, 20, color: OldPriceColor)).Visible = false;
        var price = b.AddChild(Text("Price", w - 180, 100, 170, 50, 32, color: PriceColor));
        var video = b.AddChild(new UiLabel { Name = "VideoMark", Touchable = false }.Place(w - 180, 96, 170, 60));
        video.AddChild(Loader("icon", 0, 6, 48, 48)).Url = "ui://KX/video";
        video.AddChild(Text("title", 52, 0, 118, 60, 28)).Text = UIManager.GetLanguage(429);
        var free = b.AddChild(Text("Free", w - 180, 100, 170, 50, 32, color: ButtonGreen));
        free.Text = UIManager.GetLanguage(110008);
        var sold = b.AddChild(Text("SoldOut", w - 180, 100, 170, 50, 28, color: OldPriceColor));
        sold.Text = UIManager.GetLanguage(110009);
        b.AddChild(Red(w - 30, 60));
        // The four parts lie in the same column, so the controller shows one at a time: 0 price, 1
        // video, 2 free, 3 sold out. "OriginalpPice" is not tied to it and has to be shown or
        // hidden separately.
        b.AddController("PurchaseType", "money", "video", "free", "sold").ShowOn(price, 0).ShowOn(video, 1).ShowOn(free, 2).ShowOn(sold, 3);
        return b;
    }

    private static UiComponent Chest()
    {
        const float w = 216, h = 460;
        // A label rather than a button, since the entry holds three buttons of its own.
        var c = new UiLabel().Place(0, 0, w, h);
        Common(c, w, h, 120, 90);
        c.AddChild(new UiEffectLoader { Name = "Vfx" }.Place(28, 80, 160, 160));
        c.AddChild(Text("Des", 8, 240, w - 16, 60, 20));
        var time = c.AddChild(Text("Time", 8, 300, w - 16, 36, 28, color: PriceColor));
        var video = c.AddChild(Button("VideoBtn", 8, 340, w - 16, 50, ButtonBlue, fontSize: 18));
        // withIcon must stay true: the next statement takes the "icon" child without a null check.
        var buy = c.AddChild(Button("BuyBtn", 8, 398, w - 16, 54, ButtonOrange, withIcon: true, fontSize: 26));
        ((UiLoader)buy.GetChild("icon")!).Url = "ui://KX/Icon_zuanshi";
        var get = c.AddChild(Button("GetBtn", 8, 370, w - 16, 72, ButtonGreen, fontSize: 30));
        get.Title = UIManager.GetLanguage(427);
        c.AddChild(Red(w - 30, 70));
        // While counting, the time and both ways to open early are shown; when ready, just the get
        // button. That button covers y 370 to 442 and overlaps the other two, so they must not be
        // visible together.
        c.AddController("PurchaseType", "counting", "ready").ShowOn(time, 0).ShowOn(video, 0).ShowOn(buy, 0).ShowOn(get, 1);
        return c;
    }

    private static UiComponent Buff()
    {
        const float w = 330, h = 280;
        var b = new UiButton().Place(0, 0, w, h);
        Common(b, w, h, 76, 120);
        // Built here instead of through Prices, which returns nothing, because the controller
        // below needs the text itself.
        var price = b.AddChild(Text("Price", 8, 222, w - 16, 44, 30, color: PriceColor));
        b.AddChild(Text("OriginalpPice", 8, 194, w - 16, 28, 20, color: OldPriceColor)).Visible = false;
        var bought = b.AddChild(Text("Bought", 8, 222, w - 16, 44, 28, color: OldPriceColor));
        bought.Text = UIManager.GetLanguage(110010);
        // Price and "Bought" share one rectangle, so the controller swaps them: index 0 for sale,
        // 1 bought.
        b.AddController("PurchaseType", "buy", "bought").ShowOn(price, 0).ShowOn(bought, 1);
        return b;
    }

    /// <summary>A diamond or coin pack; coins are paid in an item, whose icon stands before the price.</summary>
    private static UiButton Pack(bool withCostIcon)
    {
        const float w = 216, h = 280;
        var b = new UiButton().Place(0, 0, w, h);
        Common(b, w, h, 70, 110);
        b.AddChild(Text("Num", 8, 184, w - 16, 34, 28));
        if (withCostIcon)
        {
            // The icon ends at x 70 and the price starts at 74, aligned left to stay beside it.
            // This variant has no "OriginalpPice" child, so code that fills packs must accept its
            // absence.
            b.AddChild(Loader("costIcon", 30, 228, 40, 40)).Url = "ui://KX/Icon_zuanshi";
            b.AddChild(Text("Price", 74, 224, w - 90, 48, 30, TextAlign.Left, PriceColor));
        }
        else Prices(b, w, 228);
        return b;
    }

    /// <summary>
    /// One card of the cards page. The caller gives the child name, the language id of the
    /// description and the back colour; everything else is the same for both cards.
    /// </summary>
    private static UiButton Card(string name, int des, UiColor back)
    {
        const float w = ListWidth, h = 420;
        var b = new UiButton { Name = name }.Place(Margin, 0, w, h);
        b.AddChild(Box("Mask", 0, 0, w, h, back));
        b.AddChild(Loader("icon", 24, 90, 220, 220));
        b.AddChild(Text("Name", 260, 20, w - 280, 60, 36, TextAlign.Left));
        b.AddChild(Text("Limit", 260, 80, w - 280, 30, 20, TextAlign.Left, OldPriceColor));
        b.AddChild(Text("Des", 260, 120, w - 280, 120, 26, TextAlign.Left)).Text = UIManager.GetLanguage(des);
        b.AddChild(Text("Time", 260, 250, w - 280, 44, 28, TextAlign.Left, PriceColor));
        // The price text below uses this same rectangle, so move or resize the two together.
        b.AddChild(Box("PriceBg", w - 300, h - 110, 276, 86, ButtonOrange));
        b.AddChild(Text("Price", w - 300, h - 110, 276, 86, 36));
        var push = b.AddChild(new UiLabel { Name = "PushLabel", Visible = false, Touchable = false }.Place(w - 120, -6, 120, 44));
        push.AddChild(Box("bg", 0, 0, 120, 44, new UiColor(210, 60, 60)));
        push.AddChild(Text("title", 0, 0, 120, 44, 22));
        push.AddController("Type", "none", "hot", "value", "discount");
        b.AddChild(Red(w - 30, 40));
        return b;
    }
}
