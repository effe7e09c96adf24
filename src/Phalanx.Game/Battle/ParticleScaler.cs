/*
 * Captures each particle system's start size once and computes later sizes from that capture, so
 * repeated scaling does not compound. The capture happens in OnStart or in the first ChangeTo,
 * whichever comes first, and Reseter goes back to it.
 */
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>Scales the start size of a set of particle systems by a factor, always from their template sizes.</summary>
public sealed class ParticleScaler : Component
{
    public ParticleSystem?[]? Trans;
    public float[] Scales = Array.Empty<float>();
    public bool Init;
    public float BaseBeat = 1f;

    protected override void OnStart() => OnInit();

    public void OnInit()
    {
        if (Init || Trans == null || Trans.Length == 0) return;
        Scales = new float[Trans.Length];
        for (int i = 0; i < Trans.Length; i++) Scales[i] = Trans[i]?.StartSize ?? 0f;
        Init = true;
    }

    public void ChangeTo(float aBeat)
    {
        if (!Init) OnInit();
        if (!Init || Trans == null) return;
        // With a captured size of 2 and a BaseBeat of 1, ChangeTo(3) gives 6 and a following
        // ChangeTo(0.5) gives 1, not 3.
        for (int i = 0; i < Trans.Length; i++)
            if (Trans[i] is { } ps) ps.StartSize = Scales[i] * aBeat * BaseBeat;
    }

    public void Reseter()
    {
        if (!Init || Trans == null) return;
        for (int i = 0; i < Trans.Length; i++)
            if (Trans[i] is { } ps) ps.StartSize = Scales[i];
    }
}
