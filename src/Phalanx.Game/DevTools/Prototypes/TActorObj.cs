/*
 * Eases a unit toward the place last given to UpdatePoint. Tick does nothing until both a
 * transform and a place are set, and it reads NextPos anew each time, so a moving place is
 * followed.
 */
using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Prototypes;

/// <summary>One unit of the row layout.</summary>
public sealed class TActorObj
{
    public int Q;
    public int ID;
    public Transform? mObj;
    public QuanZPos? Qz;
    public float Speed = 4f;
    public Vector3 Velocity;

    public void UpdatePoint(QuanZPos place) => Qz = place;

    /// <summary>A critically damped step toward its place; the velocity starts each frame as the way there.</summary>
    public void Tick(float dt)
    {
        if (mObj == null || Qz == null) return;
        var to = Qz.NextPos - mObj.Position;
        Velocity = to.LengthSquared() > 1e-12f ? Vector3.Normalize(to) : Vector3.Zero;
        // With smoothing time equal to dt, x is 2 and decay 1 / 6.8, so a step covers about 56
        // percent of the way at usual frame times. The infinite top speed switches the clamp off.
        mObj.Position = SmoothDamp(mObj.Position, Qz.NextPos, ref Velocity, dt, float.PositiveInfinity, dt);
    }

    /// <summary>A critically damped spring toward the target that never overshoots it.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // No time means no movement, and the division by deltaTime below stays away from zero.
        if (deltaTime <= 0f) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var goal = target;
        float maxChange = maxSpeed * smoothTime;
        if (change.LengthSquared() > maxChange * maxChange) change = Vector3.Normalize(change) * maxChange;
        // Moves the working target to the clamped distance; goal keeps the real one for the
        // overshoot test.
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        // A positive product means the step went past the goal, so it lands there with zero
        // velocity.
        if (Vector3.Dot(goal - current, output - goal) > 0f)
        {
            output = goal;
            velocity = (output - goal) / deltaTime;
        }
        return output;
    }
}
