using System.Numerics;

namespace Phalanx.Game.DevTools.Prototypes;

// Tries at keyboard movement with physics bodies and character controllers. x right, y up, z forward.

/// <summary>One place round the leader (as if it faced +z) and its priority.</summary>
public sealed class NBPoint
{
    public Vector3 pos;
    public int Q;
}
