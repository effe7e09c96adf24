/*
 * Ranks a vibration's strength for IVibrator.Impact, rising from light to heavy.
 */
namespace Phalanx.Host.Audio;

public enum ImpactKind { Light = 0, Medium = 1, Heavy = 2 }
