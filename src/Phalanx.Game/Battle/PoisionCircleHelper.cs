/*
 * Closes in a particle ring for show, without touching any battle rule. OnStart sets the emitter's
 * shape to Org, and each Tick eases it toward End while the object's own scale eases toward 10.
 */
using System.Numerics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>A purely visual ring that closes in: its particle shape shrinks toward <see cref="End"/>.</summary>
public sealed class PoisionCircleHelper : Component
{
    public Vector3 Org = new(6f, 6f, 1f);
    public Vector3 End = new(0f, 0f, 1f);
    public float Speed = 3f;
    public ParticleSystem? particle;

    protected override void OnStart()
    {
        particle ??= SceneObject.GetComponent<ParticleSystem>();
        if (particle != null) particle.ShapeScale = Org;
    }

    protected override void Tick()
    {
        // The clamp keeps a long frame from overshooting the target; a frame of 0.02 seconds at
        // speed 3 covers 6% of the remaining gap.
        var k = Math.Clamp(Speed * Host.Clock.DeltaTime, 0f, 1f);
        if (particle != null)
        {
            particle.ShapeScale = Vector3.Lerp(particle.ShapeScale, End, k);
            // Emission follows the ring's width: X = 6 gives 30, so the rate is drawn between 31
            // and 36.
            var b = MathF.Floor(particle.ShapeScale.X / 6f * 30f);
            particle.RateOverTime = RandomStreams.Looks.Range(b + 1f, b + 6f);
        }
        Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, new Vector3(10f, 10f, 10f), k);
    }
}
