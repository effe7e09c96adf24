using Phalanx.Host.Scene;

namespace Phalanx.Desktop;

/// <summary>
/// Turns the window's real frame times into whole simulation frames of 1/30 s: the game always steps the same
/// frame, whatever the drawing rate. After a stall only a few frames are caught up and the rest of the time is
/// dropped, so the game slows down for a moment instead of spiralling.
/// </summary>
public sealed class FrameStepper
{
    public const int DefaultMaxStepsPerDraw = 4;

    private double accumulated;

    public FrameStepper(float step = FrameClock.SimulationStep, int maxStepsPerDraw = DefaultMaxStepsPerDraw)
    {
        Step = step;
        MaxStepsPerDraw = maxStepsPerDraw;
    }

    public float Step { get; }
    public int MaxStepsPerDraw { get; }

    /// <summary>Adds a drawn frame's real seconds; returns how many simulation frames to step now.</summary>
    public int Advance(double realSeconds)
    {
        if (double.IsFinite(realSeconds) && realSeconds > 0) accumulated += realSeconds;
        int steps = 0;
        // A small tolerance: 1/30 in single precision is a hair above the true thirtieth.
        while (accumulated >= Step - 1e-6 && steps < MaxStepsPerDraw)
        {
            accumulated -= Step;
            steps++;
        }
        if (accumulated >= Step) accumulated = 0;
        if (accumulated < 0) accumulated = 0;
        return steps;
    }
}
