/*
 * Drives the follow camera through its intro, follow, shake and end states inside a simulated
 * BattleWorld. Rig builds the camera and target with fixed tuning; a test then calls GameStart,
 * SetTarget or GameEnd, or raises a shake event, and steps time with w.Seconds before reading
 * mState, tmpDIS and the camera's position.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Cameras;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;

namespace Phalanx.Game.Tests.Battle;

public class CameraTests
{
    private static (CameraFollowXZ Cam, Phalanx.Host.Scene.Transform Target) Rig(BattleWorld w)
    {
        w.Tuning.CameraStartDis = 30f;
        w.Tuning.CameraStartlerpTime = 2f;
        w.Tuning.CameraFollowlerpSP = 1.5f;
        // Num is the follower count from which Dim becomes the wanted distance: 12 with none, 20
        // from 25 upwards.
        w.Tuning.CameraFlowData = new[] { new CameraFovData { Num = 0, Dim = 12 }, new CameraFovData { Num = 8, Dim = 16 }, new CameraFovData { Num = 25, Dim = 20 } };
        var camObj = w.Host.CreateObject("Main Camera");
        camObj.Transform.LocalEulerAngles = new Vector3(50, 45, 0);
        var cam = camObj.AddComponent<CameraFollowXZ>();
        w.Manager.cameraCtr = cam;
        var target = w.Host.CreateObject("target").Transform;
        target.Position = new Vector3(10, 0, 10);
        return (cam, target);
    }

    [Fact]
    public void The_intro_zooms_linearly_in_fixed_steps_and_then_tells_the_battle()
    {
        using var w = new BattleWorld();
        var (cam, target) = Rig(w);
        cam.GameStart(target);
        Assert.Equal(30f, cam.tmpDIS);

        w.Seconds(1f);
        // Halfway through the 2 s intro from 30 to 12: (30 + 12) / 2 = 21, compared after rounding
        // to whole units.
        Assert.Equal(21f, cam.tmpDIS, 0);
        Assert.False(w.Manager.mIsCameraReady);
        w.Seconds(1.05f);
        Assert.Equal(CameraState.Follow, cam.mState);
        Assert.True(w.Manager.mIsCameraReady);
        var expected = target.Position - cam.Transform.Forward * cam.tmpDIS;
        Assert.True(Vector3.Distance(expected, cam.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_bigger_army_pushes_the_camera_back_smoothly()
    {
        using var w = new BattleWorld();
        var (cam, _) = Rig(w);
        var legion = w.Legion(12, w.Actor(12, Vector3.Zero, EUnitType.PLAYER), Legion.PLAYER);
        cam.SetTarget(legion.Transform);
        for (int i = 0; i < 30; i++) legion.AddSolider2Group(w.Actor(12, Vector3.Zero));
        // The 30 recruits pass the 25 threshold, so the wanted distance jumps to 20 at once while
        // tmpDIS eases after it and is still short at 0.5 s.
        Assert.Equal(20f, cam.distance);
        w.Seconds(0.5f);
        Assert.InRange(cam.tmpDIS, 13f, 19f);
        w.Seconds(6f);
        Assert.Equal(20f, cam.tmpDIS, 0);
    }

    [Fact]
    public void Shakes_need_both_values_pass_back_to_following_and_never_follow_the_end()
    {
        using var w = new BattleWorld();
        var (cam, target) = Rig(w);
        cam.SetTarget(target);
        EventHelper.Inst.On(GameEvents.ShakeCamera.Name);
        EventHelper.Inst.On(GameEvents.ShakeCamera.Name, (object?)0.5f);
        Assert.Equal(CameraState.Follow, cam.mState);

        GameEvents.ShakeCamera.Raise(0.5f, 2f);
        Assert.Equal(CameraState.Shake, cam.mState);
        w.Seconds(0.6f);
        Assert.Equal(CameraState.Follow, cam.mState);

        cam.GameEnd();
        // Read only after GameEnd has been called. The later shake must neither leave GameEnd nor
        // keep the camera from this position.
        var end = cam.gEndPos;
        GameEvents.ShakeCamera.Raise(0.5f, 2f);
        Assert.Equal(CameraState.GameEnd, cam.mState);
        w.Host.Clock.TimeScale = 0.2f;
        w.Seconds(2.1f);
        Assert.True(Vector3.Distance(end, cam.Transform.Position) < 1e-3f);
    }
}
