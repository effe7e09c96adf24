using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Screens;
using Phalanx.Host.Presentation;

namespace Phalanx.Game.Tests.Battle;

/// <summary>The stick, the player's camp circle and its heading arrow under the camera of every shipped map.</summary>
public class ScreenControlsTests
{
    public static TheoryData<string> Maps => new()
    {
        "Map1_1", "Map2_1", "Map3_1", "Map3_2", "Map_Tutorial", "Map_Tutorial2", "Map_Tutorial3", "Map_Tutorial4",
    };

    /// <summary>The map's own battle camera, as its scene file sets it, looking at the player's legion from a distance.</summary>
    private static Camera MapCamera(BattleWorld w, string map, Vector3 at)
    {
        MapScenes.Register(w.Host);
        var scene = w.Host.LoadSceneNow(BattleManager.MapFolder + map);
        Assert.NotNull(scene);
        var cam = scene!.Roots.Single(r => r.Name == "Main Camera").GetComponent<Camera>()!;
        cam.Transform.Position = at - cam.Transform.Forward * 30f;
        return cam;
    }

    /// <summary>Screen direction (x right, y up) of a ground step away from a point, through the camera.</summary>
    private static Vector2 OnScreen(Camera cam, Vector3 from, Vector3 to)
    {
        var a = cam.WorldToScreenPoint(from);
        var b = cam.WorldToScreenPoint(to);
        return Vector2.Normalize(new Vector2(b.X - a.X, b.Y - a.Y));
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_stick_walks_the_legion_the_way_it_points_on_screen_and_the_heading_arrow_leads_it(string map)
    {
        using var w = new BattleWorld();
        var start = new Vector3(40, 0, 40);
        // The map and its camera come first, as a battle loads them; the player's legion is made on it.
        var cam = MapCamera(w, map, start);
        w.Manager.MainCamera = cam;
        var legion = w.Legion(12, w.Actor(12, start, EUnitType.PLAYER, withAI: true), Legion.PLAYER);
        w.Frames(1);
        foreach (var stick in new[] { new Vector2(0, 1), new Vector2(1, 0), new Vector2(0, -1), new Vector2(-0.6f, 0.8f) })
        {
            var from = legion.Transform.Position;
            JoystickPanel.JoysticAction!(JoysticState.Move, stick);
            JoystickPanel.OnMove?.Invoke(0f, stick);
            w.Seconds(1f);
            var moved = OnScreen(cam, from, legion.Transform.Position);
            Assert.True(Vector2.Dot(moved, Vector2.Normalize(stick)) > 0.99f, $"{map}: stick {stick} walked the legion {moved} on screen");

            // The arrow sits on the circle's rim toward the heading: its offset from the circle's middle (both are
            // placed by their centres), laid on the ground as the circle lies, points the way the legion walks.
            var ui = legion.ArmyHeadUI!;
            var panel = ScenePanel.Instance.GroundOf(ui.mCampCircle)!;
            var toward = Vector3.Normalize(panel.ContentStep(ui.mArrow!.Position - ui.mCircle!.Position));
            var pointed = OnScreen(cam, panel.WorldPosition, panel.WorldPosition + toward * 0.5f);
            Assert.True(Vector2.Dot(pointed, Vector2.Normalize(stick)) > 0.99f, $"{map}: stick {stick} put the heading arrow {pointed} on screen");
            JoystickPanel.JoysticAction!(JoysticState.End, Vector2.Zero);
        }
    }
}
