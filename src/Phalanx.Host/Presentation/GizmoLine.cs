/*
 * Records one line with the colour current when Gizmos.DrawLine added it, so later colour changes
 * leave it alone.
 */
using System.Numerics;

namespace Phalanx.Host.Presentation;

public readonly record struct GizmoLine(Vector3 From, Vector3 To, Color Color);
