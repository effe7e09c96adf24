/*
 * Drives the Matching screen, which names the opponents, picks a map, loads it and counts down to
 * the battle. World fills the static tables, the account and the developer's map pick; a test then
 * opens the panel and reads what Matching.Instance holds. The tables have to be in place before
 * the panel opens, because opening it draws names and map from them. The last test also steps
 * frames and the UI until the battle starts.
 */
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Game.DevTools;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Game.Tests.Progression;

namespace Phalanx.Game.Tests.Battle;

public class MatchingTests
{
    /// <summary>A battle world with the tables matching reads: names, tips, one stage row on map 3.</summary>
    private static BattleWorld World(int names, int mapNum = 1)
    {
        var w = new BattleWorld();
        var tm = TavManager.GetSingleton();
        // Name row i points at text 500 + i, which reads "N" + i, so a test can get the row back
        // from a shown name.
        tm.LanguageTable = ProgressWorld.Table<TavLanguageTable, TavLanguageRow>(
            Enumerable.Range(1, names).Select(i => new TavLanguageRow { ID = 500 + i, Chinese = "N" + i, English = "N" + i }).ToArray());
        tm.NameTable = ProgressWorld.Table<TavNameTable, TavNameRow>(
            Enumerable.Range(1, names).Select(i => new TavNameRow { ID = i, NameID = 500 + i }).ToArray());
        tm.TipsTable = ProgressWorld.Table<TavTipsTable, TavTipsRow>(new TavTipsRow { ID = 1, NameID = 501 });
        // Map 3 with MapNum 1 can give only Map3_1; with MapNum 2 it gives Map3_1 or Map3_2.
        tm.StageUpTable = ProgressWorld.Table<TavStageUpTable, TavStageUpRow>(new TavStageUpRow { ID = 1, Map = 3, MapNum = mapNum, MapName = 501 });
        Player.Inst.PlayerData = new Account { CurStage = 0 };
        // The pick is static and would otherwise carry over from an earlier test.
        CommondUI.MapName = "";
        return w;
    }

    [Fact]
    public void A_scripted_early_map_gets_its_opponent_count_and_loads_the_map_it_names()
    {
        using var w = World(48);
        Matching.Instance.ShowPanelTutorial(4, "Map3_2");

        var m = Matching.Instance;
        Assert.Equal(4, m.sPlayer.Count);
        Assert.Equal(new[] { 0, 1, 2, 3 }, m.sPlayer.Select(p => p.Team).OrderBy(t => t));
        // Four opponents and the player make five.
        Assert.Equal("5", m.m_MaxNum!.Text);
        Assert.Equal("1", m.m_CurrentNum!.Text);
        Assert.Equal("Map3_2", m.LoadingMap);
        Assert.Equal(0, m.m_MapType!.SelectedIndex);
    }

    [Theory]
    [InlineData(0, "Map1")]
    [InlineData(1, "Map2")]
    public void Only_the_name_of_the_map_being_loaded_shows(int stage, string shown)
    {
        using var w = World(48);
        // Replaces the single stage row from World, so that there are two map names of which one
        // must stay hidden.
        TavManager.GetSingleton().StageUpTable = ProgressWorld.Table<TavStageUpTable, TavStageUpRow>(
            new TavStageUpRow { ID = 1, Map = 3, MapNum = 1, MapName = 501 }, new TavStageUpRow { ID = 2, Map = 3, MapNum = 1, MapName = 502 });
        Matching.Instance.ShowPanel();
        Matching.Instance.m_MapType!.SelectedIndex = stage;
        var names = Matching.Instance.m_MapNames;
        Assert.Equal(2, names.Length);
        Assert.Equal([shown], names.Where(n => n.Visible).Select(n => n.Name));
    }

    [Fact]
    public void Opponents_take_names_a_24th_of_the_table_apart_wrapping_at_its_end()
    {
        using var w = World(48);
        Matching.Instance.ShowPanel();
        // Turns "N1" to "N48" into 0 to 47, so that the wrap can be checked with a plain modulo.
        var ids = Matching.Instance.sPlayer.Select(p => int.Parse(p.Name[1..]) - 1).ToHashSet();
        Assert.Equal(11, ids.Count);
        // Some start s gives exactly s, s + 2, ... s + 20 modulo 48.
        Assert.Contains(Enumerable.Range(0, 48), s => Enumerable.Range(0, 11).All(i => ids.Contains((s + 2 * i) % 48)));
    }

    /// <summary>
    /// In whole numbers 10 / 24 is 0, so the step is 0 and the opponents stay on the starting name.
    /// </summary>
    [Fact]
    public void With_fewer_than_24_names_every_opponent_shares_one()
    {
        using var w = World(10);
        Matching.Instance.ShowPanel();
        Assert.Single(Matching.Instance.sPlayer.Select(p => p.Name).Distinct());
    }

    /// <summary>
    /// An unknown pick falls back to the stage's own map. The null case has two possible maps, so
    /// it checks only that one of them was taken.
    /// </summary>
    [Theory]
    [InlineData("", 1, "Map3_1")]
    [InlineData("Map1_1", 1, "Map1_1")]
    [InlineData("../../etc/passwd", 1, "Map3_1")]
    [InlineData("Map9_9", 1, "Map3_1")]
    [InlineData("", 2, null)]
    public void The_developer_map_is_taken_only_when_the_game_knows_it(string pick, int mapNum, string? expected)
    {
        using var w = World(24, mapNum);
        CommondUI.MapName = pick;
        Matching.Instance.ShowPanel();
        var map = Matching.Instance.LoadingMap;
        if (expected != null) Assert.Equal(expected, map);
        else Assert.Contains(map, new[] { "Map3_1", "Map3_2" });
        CommondUI.MapName = "";
    }

    [Fact]
    public void The_countdown_holds_until_the_map_is_in_and_then_starts_the_battle_and_closes()
    {
        using var w = World(24);
        w.Manager.mIsReady = false;
        Matching.Instance.ShowPanel();
        var m = Matching.Instance;
        // Gives up after 360 frames, twelve seconds at 30 a second, so a countdown that never
        // finishes fails the test instead of hanging it.
        for (int i = 0; i < 30 * 12 && m.mState < 4; i++)
        {
            w.Frames(1);
            // The panel is stepped by hand after each world frame.
            UIManager.Inst.OnUpdate();
        }
        Assert.Equal(4, m.mState);
        Assert.Equal("0", m.m_Timer!.Text);
        Assert.False(m.Visiable());
        Assert.Equal("Map3_1", w.Manager.SceneName);
        Assert.NotNull(w.Manager.CurScene);
    }
}
