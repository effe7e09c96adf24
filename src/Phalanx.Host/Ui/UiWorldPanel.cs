using System.Numerics;

namespace Phalanx.Host.Ui;

/// <summary>A UI component laid in the 3D scene (flat on the ground, or facing the camera) on a render layer.</summary>
public sealed class UiWorldPanel
{
    public UiWorldPanel(UiComponent content) => Content = content;

    public UiComponent Content { get; }
    public Vector3 WorldPosition { get; set; }

    /// <summary>Euler angles in degrees; (90, 0, 0) lays the panel flat on the ground.</summary>
    public Vector3 EulerAngles { get; set; }

    /// <summary>World units per UI unit.</summary>
    public float WorldScale { get; set; } = 0.01f;

    public bool Visible { get; set; } = true;
    public int Layer { get; set; }

    /// <summary>The world offset of a step in the content's own units (x right, y down), as the panel lies.</summary>
    public Vector3 ContentStep(Vector2 step)
    {
        const float d2r = MathF.PI / 180f;
        var rot = Quaternion.CreateFromYawPitchRoll(EulerAngles.Y * d2r, EulerAngles.X * d2r, EulerAngles.Z * d2r);
        return (Vector3.Transform(Vector3.UnitX, rot) * step.X + Vector3.Transform(-Vector3.UnitY, rot) * step.Y) * WorldScale;
    }
}
