namespace Phalanx.Game.Foundation.Time;

/// <summary>The game-logic clock: battle logic and its effects count in <see cref="DeltaTime"/>.</summary>
public static class CommonDefine
{
    private sealed class Clock
    {
        public float DeltaTime;
        public float TimeScale = 1f;
    }

    private static readonly Phalanx.Host.Scene.HostState<Clock> clock = new();

    /// <summary>Seconds of the current frame as game logic sees it; 0 until the main tick first writes it.</summary>
    public static float DeltaTime
    {
        get => clock.Value.DeltaTime;
        set => clock.Value.DeltaTime = value;
    }

    /// <summary>Logic time factor; the end of a battle drops it to 0.2.</summary>
    public static float TimeScale
    {
        get => clock.Value.TimeScale;
        set => clock.Value.TimeScale = value;
    }
}
