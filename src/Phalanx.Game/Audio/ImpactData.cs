/*
 * Holds the kind and the length in milliseconds of one vibration.
 */
using Phalanx.Host.Audio;

namespace Phalanx.Game.Audio;

public sealed class ImpactData
{
    public ImpactKind mImpactTp = ImpactKind.Light;
    public int mTime = 50;
}
