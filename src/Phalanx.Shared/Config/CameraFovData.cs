namespace Phalanx.Game.Config;

/// <summary>One step of the camera's follow distance: from <see cref="Num"/> followers on, distance <see cref="Dim"/>.</summary>
public class CameraFovData
{
    public int Num;
    public float Dim;
}
