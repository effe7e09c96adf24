/*
 * Ignores vibration requests, so Vibrator.Current can serve callers with none installed.
 */
namespace Phalanx.Host.Audio;

public sealed class NoVibrator : IVibrator
{
    public void Impact(ImpactKind kind, int milliseconds, float amplitude) { }
    public void Vibrate() { }
}
