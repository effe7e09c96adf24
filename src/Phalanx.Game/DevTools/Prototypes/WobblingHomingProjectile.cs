/*
 * Steers a fired projectile through three states, one step per tick. Fire draws the first wobble
 * and the length of the wobbling phase, then Tick bends the velocity at random until that time is
 * up. Turning swings the body toward the heading for turningTime, and Targeting leaves the flight
 * to the inherited HomingTick.
 */
using System.Numerics;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Prototypes;

/// <summary>Wobbles at random for a while, turns toward its target, then homes in on it.</summary>
public class WobblingHomingProjectile : HomingLinearProjectile
{
    public enum State { Wobbling = 0, Turning = 1, Targeting = 2 }

    public Vector2 wobbleTimeRange = new(1f, 2f);
    public float wobbleDirectionChangeSpeed = 4f;
    public float wobbleMagnitude = 7f;
    public float turningTime = 0.5f;
    public State m_State;
    public float m_CurrentWobbleTime, m_WobbleDuration, m_CurrentTurnTime, m_WobbleChangeTime;
    public Vector3 m_WobbleVector, m_TargetWobbleVector;

    private Vector3 DrawWobble()
    {
        var r = RandomStreams.Looks;
        return new Vector3(r.Range(-wobbleMagnitude, wobbleMagnitude), r.Range(-wobbleMagnitude, wobbleMagnitude), 0f);
    }

    public override void Fire(Vector3 firingVector)
    {
        m_TargetWobbleVector = DrawWobble();
        m_WobbleDuration = RandomStreams.Looks.Range(wobbleTimeRange.X, wobbleTimeRange.Y);
        base.Fire(firingVector);
        m_State = State.Wobbling;
        m_CurrentWobbleTime = 0f;
    }

    protected override void Tick()
    {
        if (!m_Fired) return;
        // Without a target the inherited homing step runs in any state, and the wobble and turn
        // timers stand still meanwhile.
        if (m_HomingTarget == null || m_State == State.Targeting)
        {
            HomingTick();
            return;
        }
        var dt = Host.Clock.DeltaTime;
        if (m_State == State.Wobbling)
        {
            m_CurrentWobbleTime += dt;
            if (m_CurrentWobbleTime >= m_WobbleDuration)
            {
                m_State = State.Turning;
                m_CurrentTurnTime = 0f;
            }
            // At speed 4 this reaches 1 after about 0.25 seconds; a new wobble is then drawn and
            // the blend restarts from zero, so the bend builds up gradually.
            m_WobbleChangeTime += dt * wobbleDirectionChangeSpeed;
            if (m_WobbleChangeTime >= 1f)
            {
                m_WobbleChangeTime = 0f;
                m_TargetWobbleVector = DrawWobble();
                m_WobbleVector = Vector3.Zero;
            }
            m_WobbleVector = Vector3.Lerp(m_WobbleVector, m_TargetWobbleVector, Math.Clamp(m_WobbleChangeTime, 0f, 1f));
            // The wobble is used as Euler angles, so it changes the direction of flight and keeps
            // the speed.
            Body.Velocity = Vector3.Transform(Body.Velocity, Transform.FromEuler(m_WobbleVector));
            Body.Rotation = Look(Body.Velocity, Body.Rotation);
            return;
        }
        m_CurrentTurnTime += dt;
        var speed = Speed;
        // A turningTime of zero would divide by zero, so t becomes 1 and the turn completes in one
        // tick.
        var t = turningTime > 0f ? Math.Clamp(m_CurrentTurnTime / turningTime, 0f, 1f) : 1f;
        Body.Rotation = Quaternion.Slerp(Body.Rotation, Look(GetHeading(), Body.Rotation), t);
        Body.Velocity = Transform.Forward * speed;
        if (m_CurrentTurnTime >= turningTime) m_State = State.Targeting;
    }
}
