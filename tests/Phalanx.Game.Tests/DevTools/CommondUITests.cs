/*
 * Exercises the developer menu against a test account and a 720 x 1440 screen. The constructor
 * fills the config tables from which the menu lists its entries, then creates Main, whose
 * GameConfig switches the menu on, and the menu itself. Tests tap corner cells through TouchInput
 * or set mOpen directly, press buttons by their label, and read the effect from Player, ItemMGR or
 * the menu. MapName and AIDebug are static and outlive a test, so the constructor and Dispose both
 * reset them.
 */
using System.Numerics;
using Phalanx.Game.App;
using Phalanx.Game.Config;
using Phalanx.Game.DevTools;
using Phalanx.Game.Progression;
using Phalanx.Game.Tests.Progression;
using Phalanx.Host.DevGui;
using Phalanx.Host.Platform;

namespace Phalanx.Game.Tests.DevTools;

public sealed class CommondUITests : IDisposable
{
    // Cell centres of a 720 x 1440 screen in bottom-left pixels (cells of 120 x 144).
    private static readonly Vector2 TopLeft = new(60, 1368), TopRight = new(660, 1368), BottomRight = new(660, 72), BottomLeft = new(60, 72);

    private readonly ProgressWorld world = new();
    private readonly Main main;
    private readonly CommondUI menu;

    public CommondUITests()
    {
        CommondUI.MapName = "";
        CommondUI.AIDebug = false;
        TouchInput.Attach(world.Run.Host);
        world.Currencies(ProgressWorld.Item(3101, type: 1), ProgressWorld.Item(3201, type: 3), ProgressWorld.Item(3301), ProgressWorld.Item(3401, type: 2));
        var tav = world.Tav;
        tav.GuideTable = new TavGuidesTable();
        // Guide 1001 is the one row with IsSave 0, placed between saved ones so that a test can
        // tell skipped guides from finished ones.
        foreach (var (id, save) in new[] { (1000, 1), (1001, 0), (1002, 1), (1003, 1) })
            tav.GuideTable.Add(new TavGuidesRow { ID = id, IsSave = save, EndGuild = id });
        // Each upgrade row names a fragment item that is also in the currency list above; the
        // fragment lists offer these ids as buttons.
        tav.HeroUpTable = ProgressWorld.Table<TavHeroUpTable, TavHeroUpRow>(new TavHeroUpRow { ID = 101, FragmentItem = 3101 });
        tav.SkillUpTable = ProgressWorld.Table<TavSkillUpTable, TavSkillUpRow>(new TavSkillUpRow { ID = 201, FragmentItem = 3201 });
        tav.EquipmentTable = ProgressWorld.Table<TavEquipmentTable, TavEquipmentRow>(new TavEquipmentRow { ID = 301, FrogmentItem = 3301 });
        tav.SoldierUpTable = ProgressWorld.Table<TavSoldierUpTable, TavSoldierUpRow>(new TavSoldierUpRow { ID = 401, FragmentItem = 3401 });
        // MapNum is the number of entries a stage gives: Map 1 with 2 yields Map1_1 and Map1_2,
        // Map 7 with 0 yields none, and Map 3 with 1 yields Map3_1.
        tav.StageUpTable = ProgressWorld.Table<TavStageUpTable, TavStageUpRow>(
            new TavStageUpRow { ID = 1, Map = 1, MapNum = 2 }, new TavStageUpRow { ID = 2, Map = 7, MapNum = 0 }, new TavStageUpRow { ID = 3, Map = 3, MapNum = 1 });
        world.EmptyAccount();

        var root = world.Run.Host.CreateObject("Main");
        main = root.AddComponent<Main>();
        main.RunStartUp = false;
        main.GameConfig = new BuildData { CommondMode = true };
        menu = world.Run.Host.CreateObject("CommondUI").AddComponent<CommondUI>();
        world.Run.Step();
    }

    public void Dispose()
    {
        CommondUI.MapName = "";
        CommondUI.AIDebug = false;
        world.Dispose();
    }

    private Phalanx.Host.Scene.SceneHost Host => world.Run.Host;

    /// <summary>
    /// Press and release each get their own step, because a tap is judged when the finger lifts;
    /// set and cleared within one step, the finger would not be seen down.
    /// </summary>
    private void Tap(Vector2 at)
    {
        TouchInput.SetFinger(0, at);
        world.Run.Step();
        TouchInput.SetFinger(0, null);
        world.Run.Step();
    }

    /// <summary>
    /// Fails at once when the label is not found, so a press also checks that the button is there.
    /// </summary>
    private void Press(string label) => Assert.True(Host.ClickText(label), "no button " + label);

    /// <summary>
    /// Each row holds the taps, separated by spaces, and whether the menu is open after the last
    /// one. The full code is TL TR BR BR TR TL.
    /// </summary>
    public static TheoryData<string, bool> Sequences => new()
    {
        { "TL TR BR BR TR TL", true },
        { "TL TR BR BR TR", false },
        { "TL TR BL BR TR TL", false }, // the bottom-left cell is always wrong and restarts the code
        { "TL TR BL TL TR BR BR TR TL", true },
        { "TL TR wait TL TR BR BR TR TL", true }, // five seconds after a correct tap the next one starts anew
        { "TL TR wait BR BR TR TL", false },
        { "TR TL TR BR BR TR TL", true }, // a wrong first tap costs nothing more than itself
        { "wait TL TR BR BR TR TL", true }, // a code started long after the scene did still counts
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_menu_opens_on_the_six_corner_code_only(string sequence, bool opens)
    {
        foreach (var step in sequence.Split(' '))
        {
            // 5.1 seconds is just past the five-second limit between taps.
            if (step == "wait") { world.Run.StepSeconds(5.1f); continue; }
            Tap(step switch { "TL" => TopLeft, "TR" => TopRight, "BR" => BottomRight, _ => BottomLeft });
        }
        Assert.Equal(opens, menu.mOpen);
    }

    [Fact]
    public void Only_the_finger_that_began_is_judged_and_taps_on_an_open_menu_are_not()
    {
        TouchInput.SetFinger(0, TopLeft);
        world.Run.Step();
        // The second finger is on the correct first cell, so only its being second can keep the
        // position at 0.
        TouchInput.SetFinger(1, TopLeft);
        world.Run.Step();
        TouchInput.SetFinger(1, null); // another finger ends first: ignored
        world.Run.Step();
        Assert.Equal(0, menu.CurIDX);
        TouchInput.SetFinger(0, null);
        world.Run.Step();
        Assert.Equal(1, menu.CurIDX);

        menu.mOpen = true;
        menu.CurIDX = 0;
        Tap(TopLeft);
        Assert.Equal(0, menu.CurIDX);
    }

    [Fact]
    public void Without_the_build_switch_the_menu_neither_follows_taps_nor_draws()
    {
        // The menu and the console are both forced open, so an empty command list shows that the
        // build switch alone holds back the drawing. The menu is closed again before the tap,
        // since an open menu ignores taps anyway.
        main.GameConfig = new BuildData { CommondMode = false };
        menu.mOpen = true;
        CMD_MobileConsole.IsOpen = true;
        Host.DrawMenus();
        Assert.Empty(Host.Gui.Commands);
        menu.mOpen = false;
        Tap(TopLeft);
        Assert.Equal(0, menu.CurIDX);
    }

    [Fact]
    public void Buttons_stand_in_one_column_from_the_screen_middle()
    {
        menu.mOpen = true;
        Host.DrawMenus();
        // bw = 120 x 1.5, bh = 144 / 2; the first at 720 - 5 x 72, each next 82 lower; labels sit inside a 4-pixel padding.
        Assert.Equal(new GuiRect(24, 364, 172, 64), Host.Gui.FindText("跳过引导"));
        // Close stands ten places below the first button: 360 + 820 + 4 of padding puts its label
        // at 1184.
        Assert.Equal(new GuiRect(24, 360 + 10 * 82 + 4, 172, 64), Host.Gui.FindText("Close"));
    }

    [Fact]
    public void Currency_and_fragment_buttons_grant_to_the_account()
    {
        menu.mOpen = true;
        Press("Add Gold and Crystal");
        Assert.Equal((100000, 100000), (Player.Inst.Coin, ItemMGR.Inst.Items[1002]));

        // The first press opens a fragment list and each press on an item id grants 10, so two
        // presses make 20; the list has to stay open between them.
        foreach (var (button, item) in new[] { ("Add Hero Frag", 3101), ("Add Skill Frag", 3201), ("Add Equip Frag", 3301), ("Add Solider Frag", 3401) })
        {
            Press(button);
            Press(item.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Press(item.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(20, ItemMGR.Inst.Items[item]);
        }
        Assert.True(menu.mOpen);
    }

    [Fact]
    public void A_guide_entry_finishes_it_and_every_earlier_saved_guide()
    {
        menu.mOpen = true;
        Press("跳过引导");
        Host.DrawMenus();
        Assert.Null(Host.Gui.FindText("1001")); // a guide that is not saved has no entry
        Press("1002");
        // 1000 comes before the chosen 1002 and is finished with it, 1001 is passed over because
        // it is not saved, and 1003 comes later and stays unfinished.
        Assert.Equal([true, false, true, false], new[] { 1000, 1001, 1002, 1003 }.Select(Player.Inst.IsGuideEnd));
    }

    [Fact]
    public void A_chosen_map_holds_for_later_battles_and_closes_the_menu_without_its_list()
    {
        menu.mOpen = true;
        Press("SelectMap");
        Host.DrawMenus();
        Assert.Equal(["Map1_1", "Map1_2", "Map3_1"], Host.Gui.Texts().Where(t => t.StartsWith("Map")));
        Press("Map1_2");
        Assert.Equal("Map1_2", CommondUI.MapName);
        Assert.False(menu.mOpen);
        // Choosing an entry closes the map list along with the menu, so reopening the menu shows
        // no maps.
        menu.mOpen = true;
        Host.DrawMenus();
        Assert.Null(Host.Gui.FindText("Map1_1"));

        // A list closed with the menu's own Close shows again when the menu next opens.
        Press("Add Hero Frag");
        Press("Close"); // the menu's Close comes first in the pass
        Assert.False(menu.mOpen);
        menu.mOpen = true;
        Host.DrawMenus();
        Assert.NotNull(Host.Gui.FindText("3101"));
    }

    [Fact]
    public void The_console_debug_and_win_buttons_close_the_menu()
    {
        menu.mOpen = true;
        Press("CMD");
        Assert.True(CMD_MobileConsole.IsOpen);
        Assert.False(menu.mOpen);
        Press("CMDClose"); // drawn while the console is open, whether or not the menu is
        Assert.False(CMD_MobileConsole.IsOpen);

        menu.mOpen = true;
        Press("AI_DEBUG");
        Assert.True(CommondUI.AIDebug);
        Assert.False(menu.mOpen);

        menu.mOpen = true;
        Press("WIN_GAME"); // no battle runs: nothing to win, and no result screen opens
        Assert.False(menu.mOpen);
        Assert.False(Phalanx.Game.Battle.Screens.ResultPanel.HasInstance);
    }
}
