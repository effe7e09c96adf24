using Phalanx.Game.Foundation;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Color = Phalanx.Host.Presentation.Color;

namespace Phalanx.Game.DevTools.Scenes;

/// <summary>Shows a green ground circle of radius <see cref="r"/> around it in the scene view.</summary>
public sealed class GridDraw : Component, IGizmoDrawer
{
    public float r = 1f;

    public void OnDrawGizmos()
    {
        Gizmos.Color = Color.Green;
        GizmoShapes.Polyline(UtilityTool.GenerateCircle(Transform.Position, r));
    }
}
