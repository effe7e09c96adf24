namespace Phalanx.Host.Scene;

/// <summary>Steps a scene host with given frame times and draws nothing: tests, benchmarks, CI.</summary>
public sealed class HeadlessHost
{
    /// <summary>A fresh host rethrows callback exceptions so a fault fails the test that caused it.</summary>
    public HeadlessHost(SceneHost? host = null) => Host = host ?? new SceneHost { RethrowExceptions = true };

    public SceneHost Host { get; }

    public void Step(float unscaledDelta = FrameClock.SimulationStep) => Host.Step(unscaledDelta);

    public void StepFrames(int frames, float unscaledDelta = FrameClock.SimulationStep)
    {
        for (int i = 0; i < frames; i++) Host.Step(unscaledDelta);
    }

    public void StepSeconds(float seconds, float unscaledDelta = FrameClock.SimulationStep)
    {
        var frames = (int)MathF.Ceiling(seconds / unscaledDelta - 1e-4f);
        StepFrames(frames, unscaledDelta);
    }

    /// <summary>Steps until the condition holds; false when it did not within the frame budget.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000, float unscaledDelta = FrameClock.SimulationStep)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.Step(unscaledDelta);
        }
        return condition();
    }
}
