namespace Phalanx.Host.Presentation;

/// <summary>A component that draws developer lines into the scene view (paths, circles, aim lines).</summary>
public interface IGizmoDrawer
{
    void OnDrawGizmos();
}
