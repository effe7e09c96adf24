namespace Phalanx.Host.Scene;

/// <summary>The host's frame clock: scaled and unscaled frame time, time scale, frame count and fixed step.</summary>
public sealed class FrameClock
{
    /// <summary>The simulation frame the game steps in, whatever the drawing rate.</summary>
    public const float SimulationStep = 1f / 30f;

    /// <summary>Fixed-step work (physics) runs in slices of this much scaled time.</summary>
    public const float DefaultFixedStep = 0.02f;

    /// <summary>At most this many fixed steps run in one frame, as a phone engine caps them.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    private float timeScale = 1f;

    /// <summary>Scaled seconds of the current frame (frame time × time scale).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the host started.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since the host started; frame time summed, never the wall clock.</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames stepped so far.</summary>
    public long FrameCount { get; private set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedStep;

    /// <summary>Frame rate the host aims at; the desktop loop paces itself by it.</summary>
    public int TargetFrameRate { get; set; } = 30;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>True while the host runs a fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * timeScale;
        Time += DeltaTime;
        RealTime += unscaledDelta;
        FrameCount++;
    }
}
