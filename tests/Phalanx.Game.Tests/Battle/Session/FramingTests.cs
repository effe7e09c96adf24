using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Cameras;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Config;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Tests.App;
using Phalanx.Host.Presentation;

namespace Phalanx.Game.Tests.Battle.Session;

/// <summary>What the battle camera shows once its opening zoom is over, on the shipped maps and tuning.</summary>
internal static class Framing
{
    /// <summary>The share of the screen's width the player's camp circle takes, measured across the screen through its middle.</summary>
    public static float CircleShare(BattleManager bm)
    {
        var legion = bm.GetPlayerLegion()!;
        return CircleShare(bm.MainCamera!, legion.Transform.Position, legion.CircleIdx);
    }

    /// <summary>The share of the screen's width a camp circle of <paramref name="rows"/> rows round a point takes.</summary>
    public static float CircleShare(Camera cam, Vector3 centre, int rows)
    {
        var cd = CommonData.Instance;
        var d = cd.CampBaseLenght + cd.CampOneLength * rows;
        var a = cam.WorldToScreenPoint(centre - cam.Transform.Right * d / 2);
        var b = cam.WorldToScreenPoint(centre + cam.Transform.Right * d / 2);
        return (b.X - a.X) / Camera.ScreenWidth;
    }

    /// <summary>Ten seconds with the stick held one way: the hero leads from inside its camp circle all the while, and
    /// the legion walks.</summary>
    public static void HoldTheStick(BattleManager bm, Vector2 stick, Action frame)
    {
        var legion = bm.GetPlayerLegion()!;
        JoystickPanel.JoysticAction!(JoysticState.Begin, Vector2.Zero);
        var start = legion.Transform.Position;
        for (int f = 0; f < 30 * 10 && legion.IsAlive(); f++)
        {
            JoystickPanel.JoysticAction!(JoysticState.Move, stick);
            frame();
            var off = legion.Hero!.Transform.Position - legion.Transform.Position;
            off.Y = 0f;
            Assert.True(off.Length() <= legion.CatchR, $"frame {f}: the hero stood {off.Length():F2} from the middle of a circle of radius {legion.CatchR}");
        }
        Assert.True(Vector3.Distance(start, legion.Transform.Position) > 5f, "the legion walked");
    }

    public static List<BattleLegion> Rivals(BattleManager bm) =>
        bm.GetLegionList().Where(l => l != bm.GetPlayerLegion() && l.IsAlive()).ToList();
}

public class FramingTests
{
    /// <summary>The maps that hold ordinary battles (those with spawn points for twelve legions), with the rivals
    /// matching brings: the last two tutorials give a player who is still in them four and eight.</summary>
    public static TheoryData<string, int> Maps => new()
    {
        { "Map1_1", 11 }, { "Map2_1", 11 }, { "Map3_1", 11 }, { "Map3_2", 11 }, { "Map_Tutorial3", 4 }, { "Map_Tutorial4", 8 },
    };

    public static TheoryData<string> AllMaps => new()
    {
        "Map1_1", "Map2_1", "Map3_1", "Map3_2", "Map_Tutorial", "Map_Tutorial2", "Map_Tutorial3", "Map_Tutorial4",
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void After_the_zoom_the_legion_takes_a_third_of_the_width_a_rival_is_in_view_and_the_hero_keeps_in_its_circle(string map, int rivals)
    {
        // A player still in the tutorials has not ended its last guide, and starts on the map's first spawn point.
        using var w = new SessionWorld(3, a => { if (rivals < 11) a.GuideList.Data.Remove(4021); });
        Matching.Instance.ShowPanelTutorial(rivals, map);
        var bm = w.Manager;
        var zoom = new List<float>();
        Assert.True(w.Until(() =>
        {
            if (bm.cameraCtr is { mState: CameraState.GameStart } c) zoom.Add(c.tmpDIS);
            return bm.mIsCameraReady;
        }, 30 * 20), "the opening zoom never ended");

        // The opening reads as a zoom: the camera only ever comes in, from well back.
        Assert.True(zoom.Count > 30, $"{zoom.Count} frames of zoom");
        Assert.True(zoom[0] > 1.5f * zoom[^1], $"zoomed from {zoom[0]} to {zoom[^1]}");
        Assert.True(zoom.Zip(zoom.Skip(1)).All(p => p.Second <= p.First), "the zoom went back out");

        var share = Framing.CircleShare(bm);
        Assert.InRange(share, 0.28f, 0.40f);
        var cam = bm.MainCamera!;
        Assert.Contains(Framing.Rivals(bm), l => cam.Sees(l.Transform.Position));

        // Toward the field's middle.
        var toCentre = bm.BattleCenter - bm.GetPlayerLegion()!.Transform.Position;
        Framing.HoldTheStick(bm, Vector2.Normalize(ScreenTurn.ToScreen(cam, toCentre)), w.Frame);
    }

    [Theory]
    [MemberData(nameof(AllMaps))]
    public void The_camera_backs_off_as_the_army_grows_and_keeps_the_circle_near_a_third_of_the_width(string map)
    {
        // The camera's distance for a follower count is the last step whose count lies below it; the circle grows at
        // the square counts. Every size of legion is framed about alike under the map's own camera.
        using var w = new SessionWorld(3);
        MapScenes.Register(w.Host);
        var scene = w.Host.LoadSceneNow(BattleManager.MapFolder + map)!;
        var cam = scene.Roots.Single(r => r.Name == "Main Camera").GetComponent<Camera>()!;
        var cd = CommonData.Instance;
        float last = 0f;
        for (int n = 1; n <= cd.MAX_GROUPNUM; n++)
        {
            var step = cd.CameraFlowData.LastOrDefault(s => s.Num < n) ?? cd.CameraFlowData[0];
            Assert.True(step.Dim >= last, $"{n} followers: the camera came in to {step.Dim}");
            last = step.Dim;
            var k = (int)MathF.Floor(MathF.Sqrt(n));
            var diameter = cd.CampBaseLenght + cd.CampOneLength * k;
            cam.Transform.Position = -cam.Transform.Forward * step.Dim;
            var a = cam.WorldToScreenPoint(-cam.Transform.Right * diameter / 2);
            var b = cam.WorldToScreenPoint(cam.Transform.Right * diameter / 2);
            Assert.InRange((b.X - a.X) / Camera.ScreenWidth, 0.25f, 0.40f);
        }
        Assert.True(last > cd.CameraFlowData[0].Dim, "a full legion is seen from further back");
    }

    /// <summary>The farthest ground the camera shows: where the rays through the screen's top corners and top middle meet the ground.</summary>
    private static float FarthestGround(Camera cam)
    {
        var far = 0f;
        foreach (var x in new[] { 0f, 0.5f, 1f })
            foreach (var y in new[] { 0f, 1f })
            {
                var ray = cam.ViewportPointToRay(new Vector2(x, y));
                if (ray.Direction.Y >= 0f) continue;
                var at = ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
                far = MathF.Max(far, Vector3.Distance(ray.Origin, at));
            }
        return far;
    }

    [Theory]
    [InlineData("Common/SolderRefreshManager")]
    [InlineData("Common/BigSolderRefreshManager")]
    public void A_marker_in_the_poison_is_cleared_only_off_screen_yet_the_far_side_of_the_field_is_cleared(string refresher)
    {
        using var w = new SessionWorld(3);
        MapScenes.Register(w.Host);
        var scene = w.Host.LoadSceneNow(BattleManager.MapFolder + "Map1_1")!;
        var cam = scene.Roots.Single(r => r.Name == "Main Camera").GetComponent<Camera>()!;
        var reach = cam.FieldOfView * MapScenes.MakeCommon(refresher, w.Host)!.GetComponent<RefresherBase>()!.DestroyDis;
        var cd = CommonData.Instance;
        // The camera backs off as the legion grows; up to fifteen followers nothing the screen shows is cleared.
        var shown = cd.CameraFlowData.Where(s => s.Num < 15).Select(s =>
        {
            cam.Transform.Position = -cam.Transform.Forward * s.Dim;
            return FarthestGround(cam);
        }).ToList();
        Assert.True(shown.All(d => d <= reach), $"cleared beyond {reach:F0}; the screen shows ground up to {string.Join(", ", shown.Select(d => d.ToString("F0")))}");
        // A small legion's camera still clears what lies across the field, a map's diagonal away.
        cam.Transform.Position = -cam.Transform.Forward * cd.CameraFlowData[0].Dim;
        var across = new Vector3(cam.Transform.Forward.X, 0f, cam.Transform.Forward.Z);
        across = Vector3.Normalize(across) * cd.MapAera * MathF.Sqrt(2f);
        Assert.True(Vector3.Distance(cam.Transform.Position, across) > reach, $"a marker {across.Length():F0} away is kept within {reach:F0}");
    }
}

/// <summary>The first two tutorial battles, opened the way a new player reaches them.</summary>
public sealed class TutorialFramingTests : IDisposable
{
    private readonly ShellWorld w = new();
    public void Dispose() => w.Dispose();

    [Theory]
    [InlineData("Map_Tutorial")]
    [InlineData("Map_Tutorial2")]
    public void After_the_zoom_the_legion_takes_a_third_of_the_width_and_the_hero_keeps_in_its_circle(string map)
    {
        if (map == "Map_Tutorial") w.StartUp();
        else
        {
            // The welcome battle and the naming are behind this player; the fight button leads to the second battle.
            w.StartAgainWith(new[] { TutorialManager.FirstGuideID, 1090, 1100 });
            Phalanx.Game.Lobby.CombatPanel.Instance.FightBtn!.FireClick();
        }
        var bm = BattleManager.GetSingleton()!;
        w.PumpUntil(() => bm.SceneName == map && !bm.IsLoading && bm.mIsCameraReady, "the opening zoom over", seconds: 60);
        Assert.InRange(Framing.CircleShare(bm), 0.28f, 0.40f);
        // These battles bring their rivals on later, by their steps; any already there is in view.
        var cam = bm.MainCamera!;
        var rivals = Framing.Rivals(bm);
        Assert.True(rivals.Count == 0 || rivals.Any(l => cam.Sees(l.Transform.Position)));

        // The guide's words are read and tapped away, as the player does, before the stick is taken.
        var input = Phalanx.Host.Ui.UiRoot.Inst.Input;
        var at = new Vector2(Phalanx.Host.Ui.UiRoot.Inst.Width / 2, Phalanx.Host.Ui.UiRoot.Inst.Height / 3);
        for (int i = 0; i < 20 && (TutorialManager.GetSingleton().IsPauseLogicExpectPlayer || !bm.IsGameStartAndNoPause()); i++)
        {
            input.TouchBegin(0, at);
            w.Headless.StepFrames(1);
            input.TouchEnd(0, at);
            w.Headless.StepFrames(10);
        }
        // Up the screen, across the field.
        Framing.HoldTheStick(bm, new Vector2(0, 1), () => w.Headless.StepFrames(1));
    }
}
