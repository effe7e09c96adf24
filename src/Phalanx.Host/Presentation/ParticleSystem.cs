using Phalanx.Host.Scene;

namespace Phalanx.Host.Presentation;

/// <summary>
/// A particle effect as state: the settings the game writes, play and stop, and the time it has run.
/// The renderer draws an impression from these; particles are not simulated one by one.
/// Runs on the host's scaled clock.
/// </summary>
public sealed class ParticleSystem : Component
{
    private float sinceStop;
    // When the particles alive now began to be emitted: a clear while emitting takes away those before it.
    private float emittedFrom;
    private bool emitting;
    private bool cleared;

    // main
    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public float StartLifetime { get; set; } = 5f;
    public float StartSpeed { get; set; } = 5f;
    public float StartSize { get; set; } = 1f;
    public ParticleColor StartColor { get; set; } = ParticleColor.Single(Color.White);
    public float SimulationSpeed { get; set; } = 1f;
    public ParticleStopAction StopAction { get; set; }

    // emission
    public bool EmissionEnabled { get; set; } = true;
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    // shape
    public float ShapeRadius { get; set; } = 1f;
    public System.Numerics.Vector3 ShapeScale { get; set; } = System.Numerics.Vector3.One;

    public TextureSheetAnimation TextureSheet { get; } = new();

    /// <summary>Seconds since the system last started playing.</summary>
    public float Time { get; private set; }
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsEmitting => IsPlaying && emitting;
    public bool IsStopped => !IsPlaying && !IsPaused;

    /// <summary>About how many particles are alive now, for drawing.</summary>
    public int ParticleCount
    {
        get
        {
            if (!IsPlaying || cleared || !EmissionEnabled) return 0;
            float alive = emitting ? MathF.Min(Time - emittedFrom, StartLifetime) : MathF.Max(0f, StartLifetime - sinceStop);
            return (int)MathF.Ceiling(RateOverTime * alive);
        }
    }

    /// <summary>Raised when the system has stopped and its particles are gone, whatever the stop action.</summary>
    public event Action<ParticleSystem>? Stopped;

    public ParticleRenderer? Renderer => GetComponent<ParticleRenderer>();

    private enum Op { Play, Stop, StopAndClear, Clear, Pause }

    public void Play(bool withChildren = true) => Apply(withChildren, Op.Play);

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting) =>
        Apply(withChildren, behavior == ParticleStopBehavior.StopEmittingAndClear ? Op.StopAndClear : Op.Stop);

    /// <summary>Removes the live particles; a system that no longer emits has then stopped.</summary>
    public void Clear(bool withChildren = true) => Apply(withChildren, Op.Clear);

    public void Pause(bool withChildren = true) => Apply(withChildren, Op.Pause);

    // Per thread: runs side by side (tests) stop effects at the same time.
    [ThreadStatic] private static Stack<List<ParticleSystem>>? lists;

    private void Apply(bool withChildren, Op op)
    {
        if (!withChildren) { ApplyOne(op); return; }
        // Most effects are one system on an object without children (a hit's spark): the walk would find this system
        // alone, and a crowd's hits start hundreds of sparks a frame, each clearing and playing itself.
        if (SceneObject.Transform.Children.Count == 0 && !SharesObject())
        {
            if (!Gone) ApplyOne(op);
            return;
        }
        // Lists are rented: a stop callback may start or stop other systems while this walk runs.
        var rented = lists ??= new Stack<List<ParticleSystem>>();
        var list = rented.Count > 0 ? rented.Pop() : new List<ParticleSystem>();
        SceneObject.GetComponentsInChildren(list, includeInactive: true);
        for (int i = 0; i < list.Count; i++) list[i].ApplyOne(op);
        list.Clear();
        rented.Push(list);
    }

    private bool SharesObject()
    {
        var comps = SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleSystem other && other != this && !other.Gone) return true;
        return false;
    }

    private void ApplyOne(Op op)
    {
        switch (op)
        {
            case Op.Play:
                if (IsPaused) { IsPaused = false; IsPlaying = true; return; }
                if (IsPlaying && emitting) return;
                IsPlaying = true;
                emitting = true;
                cleared = false;
                Time = 0f;
                emittedFrom = 0f;
                sinceStop = 0f;
                break;
            case Op.Stop:
            case Op.StopAndClear:
                if (!IsPlaying && !IsPaused) return;
                emitting = false;
                sinceStop = 0f;
                IsPaused = false;
                IsPlaying = true;
                if (op == Op.StopAndClear) Finish();
                break;
            case Op.Clear:
                // A system still emitting loses the particles it has and goes on making new ones, as a pooled effect
                // that clears itself when it starts again must.
                if (IsPlaying && emitting)
                {
                    emittedFrom = Time;
                    break;
                }
                cleared = true;
                if (IsPlaying) Finish();
                break;
            case Op.Pause:
                if (!IsPlaying) return;
                IsPlaying = false;
                IsPaused = true;
                break;
        }
    }

    protected override void OnEnabled()
    {
        if (PlayOnAwake) Play(withChildren: false);
    }

    protected override void OnDisabled()
    {
        IsPlaying = false;
        IsPaused = false;
        emitting = false;
    }

    protected override void Tick()
    {
        if (!IsPlaying) return;
        float dt = Host.Clock.DeltaTime * SimulationSpeed;
        if (dt <= 0f) return;
        Time += dt;
        if (emitting)
        {
            if (!Loop && Time >= Duration) { emitting = false; sinceStop = Time - Duration; }
            if (emitting) return;
        }
        else sinceStop += dt;
        if (cleared || sinceStop >= StartLifetime || !EmissionEnabled) Finish();
    }

    private void Finish()
    {
        IsPlaying = false;
        IsPaused = false;
        emitting = false;
        cleared = true;
        Stopped?.Invoke(this);
        switch (StopAction)
        {
            case ParticleStopAction.Callback:
                var comps = SceneObject.Components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is IParticleStoppedHandler h && !comps[i].IsDestroyed) h.OnParticlesStopped();
                break;
            case ParticleStopAction.Disable:
                SceneObject.SetActive(false);
                break;
            case ParticleStopAction.Destroy:
                Host.Destroy(SceneObject);
                break;
        }
    }
}
