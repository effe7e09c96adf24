namespace Phalanx.Game.DevTools;

/// <summary>The mean frame rate over about half a second of real time.</summary>
public sealed class FPSCounter
{
    public float current;
    public float updateInterval = 0.5f;
    public float accum;
    public int frames;
    public float timeleft;
    public float delta;

    public FPSCounter() => timeleft = updateInterval;

    /// <summary>Counts one drawn frame that came <paramref name="realDelta"/> real seconds after the last; true when a
    /// new reading is ready. Real time, not game time: a paused game (time scale 0) still reads its real rate.</summary>
    public bool Update(float realDelta)
    {
        delta = realDelta;
        if (!(realDelta >= 0) || !float.IsFinite(realDelta)) return false;
        timeleft -= realDelta;
        accum += realDelta;
        frames++;
        if (timeleft > 0) return false;
        current = accum > 0 ? frames / accum : 0;
        accum = 0;
        frames = 0;
        timeleft = updateInterval;
        return true;
    }
}
