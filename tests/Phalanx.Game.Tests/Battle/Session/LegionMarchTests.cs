using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Cameras;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.DevTools;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Game.Tests.App;

namespace Phalanx.Game.Tests.Battle.Session;

/// <summary>A legion marching with the stick held one way keeps its hero and soldiers with it.</summary>
public class LegionMarchTests
{
    /// <summary>Holds the stick one way (toward the field's middle when none is given) for ten seconds and checks the hero every frame.</summary>
    internal static void March(BattleManager bm, Action frame, Vector2? held = null)
    {
        var legion = bm.GetPlayerLegion()!;
        var toCentre = bm.BattleCenter - legion.Transform.Position;
        var stick = held ?? Vector2.Normalize(ScreenTurn.ToScreen(bm.MainCamera, toCentre));
        JoystickPanel.JoysticAction!(JoysticState.Begin, Vector2.Zero);
        var start = legion.Transform.Position;
        for (int f = 0; f < 30 * 10 && legion.IsAlive(); f++)
        {
            JoystickPanel.JoysticAction!(JoysticState.Move, stick);
            frame();
            var lag = SceneTools.DistanceXZ(legion.Hero!.Transform.Position, legion.Transform.Position);
            Assert.True(lag <= legion.CatchR, $"{bm.SceneName} frame {f}: the hero stood {lag:F2} from the middle of a circle of radius {legion.CatchR}");
        }
        Assert.True(SceneTools.DistanceXZ(start, legion.Transform.Position) > 20f, "the legion marched");
        if (legion.Group.Count == 0) return;
        var behind = legion.Group.Average(m => SceneTools.DistanceXZ(m.Transform.Position, legion.Transform.Position));
        Assert.True(behind <= legion.CatchR, $"{bm.SceneName}: the soldiers stood {behind:F2} from the middle on average");
    }

    public static TheoryData<string, int> Marches => new()
    {
        { "Map1_1", 0 }, { "Map1_1", 12 }, { "Map2_1", 12 }, { "Map3_1", 12 }, { "Map3_2", 12 }, { "Map_Tutorial3", 12 }, { "Map_Tutorial4", 12 },
    };

    [Theory]
    [MemberData(nameof(Marches))]
    public void On_the_ladder_maps_the_hero_marches_inside_its_camp_circle_through_whatever_stands_in_the_way(string map, int followers)
    {
        var battle = MeasuredBattle.Open(seed: 5, stage: 0, map);
        try
        {
            var me = battle.Me;
            battle.Manager.OnFightBack(me, Enumerable.Range(0, followers).Select(i => new SoldierAttr { ID = 201 + i % 5, Level = 1 }).ToList());
            Assert.Equal(followers, me.Group.Count);
            // Let the new soldiers take their places before the march.
            for (int f = 0; f < 30 * 2; f++) battle.Frame();
            March(battle.Manager, battle.Frame);
        }
        finally
        {
            battle.Close();
        }
    }
}

/// <summary>The welcome battle, opened as a new player reaches it: its three soldiers stand across the way up.</summary>
public sealed class TutorialMarchTests : IDisposable
{
    private readonly ShellWorld w = new();
    public void Dispose() => w.Dispose();

    [Fact]
    public void In_the_welcome_battle_the_hero_walks_through_the_soldiers_it_comes_to_recruit()
    {
        w.StartUp();
        var bm = BattleManager.GetSingleton()!;
        w.PumpUntil(() => bm.SceneName == "Map_Tutorial" && !bm.IsLoading && bm.mIsCameraReady, "the opening zoom over", seconds: 60);
        Assert.Contains(bm.Host.FindObjectsOfType<BattleActor>(), a => a.Team == Phalanx.Game.Config.CommonData.Instance.UNATK_TEAM);
        // Straight up the screen leads through the middle of the three.
        LegionMarchTests.March(bm, () => w.Headless.Step(), Vector2.UnitY);
    }
}
