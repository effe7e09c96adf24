using Phalanx.Host.Scene;

namespace Phalanx.Host.Presentation;

/// <summary>Settings of drawing as a whole.</summary>
public static class RenderSettings
{
    private sealed class State
    {
        public float ShadowDistance = 150f;
    }

    private static readonly HostState<State> state = new();

    /// <summary>How far from the camera shadows are drawn.</summary>
    public static float ShadowDistance
    {
        get => state.Value.ShadowDistance;
        set => state.Value.ShadowDistance = value;
    }
}
