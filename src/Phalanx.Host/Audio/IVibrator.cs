namespace Phalanx.Host.Audio;

/// <summary>The handset's vibration; a desktop has none.</summary>
public interface IVibrator
{
    void Impact(ImpactKind kind, int milliseconds, float amplitude);
    void Vibrate();
}
