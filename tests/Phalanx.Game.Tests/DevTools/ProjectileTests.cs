/*
 * Checks the projectile prototypes: the plain linear one, the homing one, the wobbling one that
 * homes after a delay, the tester that fires a salvo, and a sampled curve. Make and TargetAt build
 * bare objects with a RigidBody, and a test then fires, steps frames and reads velocity and state.
 * A homing projectile needs SetHomingTarget before it is fired; otherwise firing places it and
 * stops with an error. Expected numbers assume 30 frames a second.
 */
using System.Numerics;
using Phalanx.Game.DevTools.Prototypes;
using Phalanx.Game.DevTools.Scenes;
using Phalanx.Host.Physics;
using Phalanx.Host.Platform;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Tests.DevTools;

public class ProjectileTests : DevSceneFixture
{
    /// <summary>
    /// The body is added before the projectile, which works through it as m_Rigidbody.
    /// </summary>
    private T Make<T>() where T : LinearProjectile, new()
    {
        var o = Host.CreateObject(typeof(T).Name);
        o.AddComponent<RigidBody>();
        return o.AddComponent<T>();
    }

    private RigidBody TargetAt(Vector3 at)
    {
        var t = Host.CreateObject("Target");
        t.Transform.Position = at;
        return t.AddComponent<RigidBody>();
    }

    public static TheoryData<string> FireKinds => new() { "velocity", "point", "direction" };

    /// <summary>
    /// The three ways to fire must refuse alike: the projectile moves to the start, but its
    /// velocity stays zero, fired is not raised and one error is logged.
    /// </summary>
    [Theory]
    [MemberData(nameof(FireKinds))]
    public void A_homing_projectile_without_a_target_is_placed_but_not_fired(string how)
    {
        var p = Make<HomingLinearProjectile>();
        int heard = 0;
        p.fired += () => heard++;
        var start = new Vector3(1, 2, 3);
        switch (how)
        {
            case "velocity": p.FireAtVelocity(start, Vector3.UnitZ * 5f); break;
            case "point": p.FireAtPoint(start, Vector3.Zero); break;
            default: p.FireInDirection(start, Vector3.UnitX); break;
        }

        Assert.Equal((false, 0, Vector3.Zero), (p.m_Fired, heard, p.m_Rigidbody!.Velocity));
        Assert.Equal(start, p.Transform.Position);
        Assert.Equal(new[] { "Homing target has not been specified. Aborting fire." }, Errors);
        Lines.Clear();
    }

    [Fact]
    public void A_linear_projectile_fires_at_a_tiny_speed_from_rest_and_speeds_up_along_its_forward()
    {
        var p = Make<LinearProjectile>();
        int heard = 0;
        p.fired += () => heard++;
        // The direction is 10 long, yet the speed comes out as 0.001: the length of the direction
        // plays no part, and the start speed is zero here.
        p.FireInDirection(Vector3.Zero, new Vector3(0, 0, 10));
        Assert.Equal(0.001f, p.m_Rigidbody!.Velocity.Z, 6);

        p.acceleration = 3f;
        // One second at 3 units per second squared gives 3 units a second and a path of about 1.5
        // units.
        Frames(30);
        Assert.Equal(3f, p.m_Rigidbody.Velocity.Z, 2);
        Assert.True(p.Transform.Position.Z > 1f);

        p.startSpeed = 2f;
        // Firing again replaces the speed built up so far with startSpeed, and turns the forward
        // toward the point.
        p.FireAtPoint(Vector3.Zero, new Vector3(4, 0, 0));
        Assert.Equal(new Vector3(2, 0, 0), p.m_Rigidbody.Velocity);
        Assert.Equal(1f, p.Transform.Forward.X, 4);
        Assert.Equal(2, heard);
    }

    [Fact]
    public void A_homing_projectile_turns_onto_its_target_and_can_lead_it()
    {
        var target = TargetAt(new Vector3(0, 0, 10));
        var p = Make<HomingLinearProjectile>();
        p.SetHomingTarget(target);
        p.FireAtVelocity(Vector3.Zero, new Vector3(4, 0, 0));
        Frames();
        // The physics step moved it a little along x before it turned, so it aims a hair back.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 4), p.m_Rigidbody!.Velocity) < 0.05f);

        // In one frame the target shifts by just 2/30, about 0.07, so a heading with x above 0.2
        // has to come from leading it.
        target.Velocity = new Vector3(2, 0, 0);
        p.leadTarget = true;
        Frames();
        Assert.Equal(new Vector3(2, 0, 0), p.m_TargetVelocity);
        Assert.True(p.GetHeading().X > 0.2f, "leads the target to its right");
    }

    [Fact]
    public void A_wobbling_projectile_changes_its_wobble_every_quarter_second_and_turns_after_its_duration()
    {
        var target = TargetAt(new Vector3(0, 0, 20));
        var p = Make<WobblingHomingProjectile>();
        // Equal ends pin the random duration to exactly one second, which makes the frame counts
        // below fixed.
        p.wobbleTimeRange = new Vector2(1f, 1f);
        p.SetHomingTarget(target);
        p.FireAtVelocity(Vector3.Zero, new Vector3(7, 0, 0));
        Assert.Equal(1f, p.m_WobbleDuration);

        var draws = 0;
        // Starts from the vector chosen on firing, so that one is not counted as a change.
        var last = p.m_TargetWobbleVector;
        // Stops one frame short of the full second, to see the state before it switches.
        for (int f = 0; f < 29; f++)
        {
            Frames();
            if (p.m_TargetWobbleVector != last) { draws++; last = p.m_TargetWobbleVector; }
        }
        // 0.25 s is 7.5 frames, so four draws in the first second (frames 8, 15, 23, 30).
        Assert.Equal(3, draws);
        Assert.Equal(WobblingHomingProjectile.State.Wobbling, p.m_State);
        Assert.All(new[] { last.X, last.Y }, a => Assert.InRange(a, -7f, 7f));
        // The thirtieth frame completes the second and starts the turn, with the speed still 7.
        Frames();
        Assert.Equal(WobblingHomingProjectile.State.Turning, p.m_State);
        Assert.Equal(7f, p.m_Rigidbody!.Velocity.Length(), 2);

        // Half a second later the turn is over, and one more frame points the velocity at the
        // target.
        Frames(15);
        Assert.Equal(WobblingHomingProjectile.State.Targeting, p.m_State);
        Frames();
        var heading = Vector3.Normalize(target.Position - p.Transform.Position);
        Assert.True(Vector3.Dot(Vector3.Normalize(p.m_Rigidbody.Velocity), heading) > 0.999f);
    }

    [Fact]
    public void The_tester_fires_a_salvo_of_five_upward_and_the_curve_samples_eighteen_points()
    {
        var tester = (ProjectileTester)PrototypeScenes.Open("Projectiles", Host)!;
        Press(HostKey.Space);
        var salvo = Host.FindObjectsOfType<WobblingHomingProjectile>();
        Assert.Equal(5, salvo.Count);
        // The five share one target, the tester's own body.
        Assert.All(salvo, p => Assert.Same(tester.mRgb, p.m_HomingTarget));
        Assert.All(salvo, p => Assert.Equal(7f, p.startSpeed, 3));

        var curve = Host.FindObjectOfType<Parabala>()!;
        curve.CaculateParabala(Vector3.Zero, new Vector3(4, 0, 0), 4f);
        // 17 samples from t = 0 to 1 in sixteenths, and the end point once more, which is why the
        // last two are equal.
        Assert.Equal(18, curve.mParabolaPath.Count);
        Assert.Equal(curve.mParabolaPath[^1], curve.mParabolaPath[^2]);
        // Halfway along, the curve stands halfway up to its control point.
        Assert.Equal(new Vector3(2, 2, 0), curve.mParabolaPath[8]);
        // 18 points joined in turn make 17 lines, the last of them without length.
        Assert.Equal(17, Phalanx.Host.Presentation.Gizmos.Collect(Host).Count);
        Assert.Empty(Errors);
    }
}
