/*
 * Builds the widget trees of the soldier page and of the card its list repeats, plus the go-buy
 * label that the skill dialog uses too. Register ties the two builders to their names, and the
 * page's list asks for its cells by the name "SoldierItem". The card takes its fragment bar from
 * KXSkill and its star slots from StarRow. Only layout, fixed texts and controller pages are set
 * here; levels, names, costs and the visibility of the unlock parts are left to the code that
 * fills a card.
 */
using Phalanx.Host.Ui;
using static Phalanx.Game.Ui.Package.KXBuild;
using Phalanx.Game.Lobby;
using Phalanx.Game.Ui;
using Phalanx.Game.Ui.Package;

namespace Phalanx.Game.Upgrades;

/// <summary>The soldier family: the lobby's soldier page and its soldier cards.</summary>
public static class KXSoldier
{
    /// <summary>
    /// The page centres its list by this width and the card is built to the same size, so a change
    /// here moves both. The card's inner positions are plain numbers that end at 664, and they
    /// would need changing by hand.
    /// </summary>
    public const float ItemWidth = 680, ItemHeight = 320;

    public static void Register(UiPackage pkg)
    {
        pkg.Register("SoldierUpPanel", SoldierPage);
        pkg.Register("SoldierItem", SoldierItem);
    }

    private static UiComponent SoldierPage()
    {
        float w = UIManager.DesignWidth, h = UIManager.DesignHeight;
        var p = new UiComponent { Name = "SoldierUpPanel" }.Place(0, 0, w, h);
        p.AddChild(Box("back", 0, 0, w, h, new UiColor(30, 44, 40, 255)));
        p.AddChild(Box("Bg", 0, 160, w, h - 160 - KXLobby.BottomBarHeight, new UiColor(40, 58, 52, 255)));
        // Added before the list, so it would lie beneath it. That does no harm because the "Lock"
        // controller shows the cover on page 1 and the list on page 0, one at a time.
        var cover = p.AddChild(new UiComponent { Name = "LockCover", Opaque = true }.Place(0, 160, w, h - 160 - KXLobby.BottomBarHeight));
        cover.AddChild(Box("bg", 0, 0, w, cover.Height, new UiColor(10, 10, 20, 200)));
        cover.AddChild(new UiImage { Name = "lock", Url = "ui://KX/lock", Touchable = false }.Place(w / 2 - 40, cover.Height / 2 - 50, 80, 100));
        var list = new UiList { Name = "SoldierList", DefaultItem = "ui://KX/SoldierItem", Layout = ListLayout.SingleColumn, LineGap = 16 }
            .Place((w - ItemWidth) / 2, 190, ItemWidth, h - 190 - KXLobby.BottomBarHeight - 10);
        list.SetupScroll(ScrollDirection.Vertical);
        p.AddChild(list);
        p.AddController("Lock", "open", "locked").ShowOn(cover, 1).ShowOn(list, 0);
        return p;
    }

    /// <summary>A go-buy label: a dark note with its "GoBtn", popping in through "t0".</summary>
    public static UiLabel GoBuy(string name, float x, float y, bool withShow = true)
    {
        // Starts hidden and waits for its owner to show it. The pivot in the middle makes the
        // scale tween grow the label from its centre rather than from a corner.
        var l = new UiLabel { Name = name, Visible = false }.Place(x, y, 250, 90);
        l.SetPivot(0.5f, 0.5f);
        l.AddChild(Box("bg", 0, 0, 250, 90, new UiColor(0, 0, 0, 220)));
        l.AddChild(Text("title", 8, 0, 140, 90, 22)).Text = UIManager.GetLanguage(112001);
        l.AddChild(Button("GoBtn", 150, 12, 90, 66, ButtonOrange)).Title = UIManager.GetLanguage(113005);
        // Without the show there is no "t0" on the label at all, so a caller that passes false
        // must not count on finding that transition.
        if (withShow)
            l.AddTransition("t0")
                .AddTween(l, TransitionProp.ScaleX, 0, 0.2f, 0.6f, 1f, UiEase.BackOut)
                .AddTween(l, TransitionProp.ScaleY, 0, 0.2f, 0.6f, 1f, UiEase.BackOut);
        return l;
    }

    private static UiComponent SoldierItem()
    {
        // Two columns: the portrait with its level strip from 16 to 216, and the texts, bar and
        // buttons from 236 to 664.
        const float w = ItemWidth, h = ItemHeight;
        var b = new UiButton().Place(0, 0, w, h);
        b.AddChild(Box("bg", 0, 0, w, h, new UiColor(52, 70, 64, 255)));
        var icon = b.AddChild(Loader("icon", 16, 16, 200, 240));
        b.AddChild(Box("lvBg", 16, 256, 200, 48, new UiColor(0, 0, 0, 180)));
        b.AddChild(Text("title", 16, 256, 200, 48, 30));
        b.AddChild(Text("SoldierName", 236, 14, 260, 50, 34, TextAlign.Left, new UiColor(250, 220, 120)));
        b.AddChild(Text("Power", 500, 14, 164, 50, 28, TextAlign.Right));

        var info = b.AddChild(new UiLabel { Name = "SoldierInfo" }.Place(236, 70, 428, 110));
        var skillIcon = info.AddChild(Loader("icon", 0, 0, 80, 80));
        info.AddChild(Text("SkillName", 92, 0, 336, 36, 26, TextAlign.Left));
        info.AddChild(Text("Skillnfo", 92, 36, 336, 50, 20, TextAlign.Left)).VerticalAlign = TextVerticalAlign.Top;
        // The note says from which level the skill works: a line of its own under the description, not squeezed under the icon.
        var unlockLevel = info.AddChild(Text("UNLOCKLEVEL", 92, 86, 336, 24, 20, TextAlign.Left, new UiColor(255, 120, 100)));
        // This inner controller is apart from the card's "Lock": a soldier can be owned while its
        // skill still waits for a level. Page 0 greys the skill icon and shows the level note.
        info.AddController("c1", "locked", "active")
            .SetProps(skillIcon, 0, new UiProps { Grayed = true }).SetProps(skillIcon, 1, new UiProps { Grayed = false })
            .ShowOn(unlockLevel, 0);

        b.AddChild(KXSkill.FragmentBar("FragmentPro", 236, 192, 428, 32));
        b.AddChild(new UiImage { Name = "Red", Url = "ui://KX/red", Touchable = false, Visible = false }.Place(w - 34, 4, 30, 30));

        // The level-up button, the star button, the unlock button and the unlock text share the
        // row at 238. The first two fill it side by side, 200 and 212 wide with a gap of 16.
        var up = b.AddChild(Button("LEVELUP", 236, 238, 200, 70, ButtonOrange, withIcon: true));
        ((UiLoader)up.GetChild("icon")!).Url = "ui://KX/money";
        var star = b.AddChild(new UiButton { Name = "Btn_StarUp" }.Place(452, 238, 212, 70));
        star.AddChild(Box("bg", 0, 0, 212, 70, ButtonBlue).Framed("button"));
        StarRow.AddSlots(star, 14, 9, 52, 14, withLight: true);
        star.AddController("Up", "short", "enough");

        // The "Lock" controller below does not touch this button or the text after it, so their
        // visibility has to be set by hand, or they lie over the buttons of an owned soldier.
        var unlock = b.AddChild(Button("UnlockBtn", 340, 238, 220, 70, ButtonGreen));
        unlock.Title = UIManager.GetLanguage(325);
        b.AddChild(Text("UnlockDes", 236, 238, 428, 70, 24, color: new UiColor(255, 170, 90)));

        // Same rectangle as the portrait and added after it, so the effect plays over the picture.
        b.AddChild(new UiEffectLoader { Name = "UpVFX", Visible = false }.Place(16, 16, 200, 240));
        b.AddChild(GoBuy("UpGoBuy", 336, 200));
        b.AddChild(GoBuy("UnlockGoBuy", 450, 200));
        // Page 0 is locked: the portrait is grey and the level-up and star buttons are hidden.
        // Page 1 brings back the colour and both buttons.
        var lockCtl = b.AddController("Lock", "locked", "owned");
        lockCtl.ShowOn(up, 1).ShowOn(star, 1)
            .SetProps(icon, 0, new UiProps { Grayed = true }).SetProps(icon, 1, new UiProps { Grayed = false });
        b.AddTransition("t0")
            .AddTween(icon, TransitionProp.ScaleX, 0, 0.35f, 1.25f, 1f, UiEase.BackOut)
            .AddTween(icon, TransitionProp.ScaleY, 0, 0.35f, 1.25f, 1f, UiEase.BackOut);
        return b;
    }
}
