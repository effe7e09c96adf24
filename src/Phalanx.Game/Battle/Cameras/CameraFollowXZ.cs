/*
 * Drives the battle camera as a small state machine over CameraState. GameStart slides the camera
 * from CameraStartDis to the configured distance, Follow trails the target, Shake jitters the
 * position for a while, and GameEnd glides to a fixed end point. FixedTick runs the first three
 * and LateTick the last. In Place the position comes from the target, the view axis and tmpDIS, so
 * distance is the goal and tmpDIS the value in use. SetCameraState refuses to leave GameEnd.
 */
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using System.Numerics;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle.Cameras;

/// <summary>Keeps the battle camera a distance behind the player's legion along its own view axis.</summary>
public sealed class CameraFollowXZ : Component
{
    public Transform? target;
    public float distance = 6f;
    public float tmpDIS = 6f;
    public float gEndMinDistance = 6f;
    public CameraState mState;
    public Vector3 gEndPos;
    public float gTmpTimer;
    public float GameStartCameraTimer;
    public Vector3 deltaPos;
    public float ShakeTime = 0.75f;
    public float TShakeTimer;
    public float TStrength = 2f;

    /// <summary>
    /// Non-null means the listener is registered, so a second enabling adds no second one.
    /// </summary>
    private Action<object?[]>? shakeHandler;

    public float lerpSP => CommonData.Instance.CameraFollowlerpSP;
    public float CameraStartDis => CommonData.Instance.CameraStartDis;
    public float LerpTimer => CommonData.Instance.CameraStartlerpTime;

    /// <summary>
    /// An empty CameraFlowData gives 6, the same distance the fields start with.
    /// </summary>
    private static float FirstDim()
    {
        var f = CommonData.Instance.CameraFlowData;
        return f.Length > 0 ? f[0].Dim : 6f;
    }

    public void GameStart(Transform t)
    {
        target = t;
        GameStartCameraTimer = 0f;
        distance = FirstDim();
        // The opening starts at CameraStartDis and Place applies it at once, before the first
        // fixed step.
        tmpDIS = CameraStartDis;
        Place();
        SetCameraState(CameraState.GameStart);
    }

    public void SetTarget(Transform t)
    {
        target = t;
        distance = FirstDim();
        // No opening slide here: the distance in use starts at its goal.
        tmpDIS = distance;
        Place();
        SetCameraState(CameraState.Follow);
    }

    public void GameEnd()
    {
        target = null;
        mState = CameraState.GameEnd;
        gTmpTimer = 0f;
        // Fixed once, gEndMinDistance ahead on the view axis: a camera 10 behind its target with a
        // value of 6 ends 4 behind it.
        gEndPos = Transform.Position + Transform.Forward * gEndMinDistance;
    }

    /// <summary>
    /// Moves the goal alone; Follow then eases tmpDIS toward it.
    /// </summary>
    public void SetCameraFlow(float d) => distance = d;
    public void CancelFollow() => target = null;

    public void SetCameraState(CameraState s)
    {
        if (mState != CameraState.GameEnd) mState = s;
    }

    public void Shake(object?[] args)
    {
        // The event's arguments are untyped, and a boxed int or double fails these patterns, so
        // such a shake is dropped.
        if (args.Length < 2 || args[0] is not float time || args[1] is not float strength) return;
        if (mState == CameraState.GameEnd) return;
        TShakeTimer = 0f;
        ShakeTime = time;
        TStrength = strength;
        SetCameraState(CameraState.Shake);
    }

    private void Place()
    {
        if (target == null || target.SceneObject.IsDestroyed) return;
        Transform.Position = target.Position - Transform.Forward * tmpDIS;
    }

    protected override void OnEnabled()
    {
        if (shakeHandler != null) return;
        shakeHandler = Shake;
        GameEvents.ShakeCamera.Listen(shakeHandler);
    }

    protected override void OnDestroyed()
    {
        if (shakeHandler != null) GameEvents.ShakeCamera.Unlisten(shakeHandler);
        shakeHandler = null;
    }

    protected override void FixedTick()
    {
        switch (mState)
        {
            case CameraState.GameStart:
                GameStartCameraTimer += Host.Clock.FixedDeltaTime;
                var lt = LerpTimer;
                // Linear in time: from 20 to 10 over 2 s, the distance is 17.5 after 0.5 s. A zero
                // or negative LerpTimer jumps to the goal and ends the opening on this step.
                tmpDIS = lt > 0f ? CameraStartDis + (distance - CameraStartDis) * (GameStartCameraTimer / lt) : distance;
                Place();
                if (GameStartCameraTimer >= lt)
                {
                    SetCameraState(CameraState.Follow);
                    BattleManager.GetSingleton()?.CameraReady();
                }
                break;
            case CameraState.Follow:
                if (target == null || target.SceneObject.IsDestroyed) break;
                // Closes a share of the remaining gap: speed 5 at 0.02 s takes 10%, so a gap of 4
                // shrinks by 0.4. The clamp stops a long step from overshooting.
                tmpDIS += (distance - tmpDIS) * Math.Clamp(lerpSP * Host.Clock.DeltaTime, 0f, 1f);
                Place();
                break;
            case CameraState.Shake:
                // The previous offset comes off before a new one goes on, so offsets don't add up.
                // Each is at most TStrength / 3 long, about 0.67 for a strength of 2.
                Transform.LocalPosition -= deltaPos;
                deltaPos = InsideUnitSphere() / 3f * TStrength;
                Transform.LocalPosition += deltaPos;
                TShakeTimer += CommonDefine.DeltaTime;
                if (TShakeTimer >= ShakeTime) SetCameraState(CameraState.Follow);
                break;
        }
    }

    protected override void LateTick()
    {
        if (mState != CameraState.GameEnd) return;
        gTmpTimer += Host.Clock.UnscaledDeltaTime;
        // Lerping from the current position eases the glide, and the factor reaches 1 after 2 s.
        // Unscaled time keeps it moving while game time is slowed.
        Transform.Position = Vector3.Lerp(Transform.Position, gEndPos, Math.Min(1f, gTmpTimer * 0.5f));
    }

    /// <summary>
    /// Draws points in a cube and rejects those outside the sphere, about half of them, so the
    /// number of random draws per call varies.
    /// </summary>
    private static Vector3 InsideUnitSphere()
    {
        // Looks only: a shake never changes the battle.
        var r = RandomStreams.Looks;
        while (true)
        {
            var v = new Vector3(r.Range(-1f, 1f), r.Range(-1f, 1f), r.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
