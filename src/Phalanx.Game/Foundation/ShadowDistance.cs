using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Foundation;

/// <summary>Sets how far shadows are drawn when its object wakes.</summary>
public sealed class ShadowDistance : Component
{
    public float shadowDistance = 2000f;

    protected override void OnWake() => RenderSettings.ShadowDistance = shadowDistance;
}
