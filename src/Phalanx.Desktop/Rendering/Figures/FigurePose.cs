using Phalanx.Game.Battle.Figures;

namespace Phalanx.Desktop.Rendering.Figures;

/// <summary>The motions a figure plays: the battle's animator states, and the screens' model animations.</summary>
public enum FigureMotion { Idle, Run, RunBack, Attack, Dead1, Dead2, Neutral, Win, Lock, Unlock }

/// <summary>
/// The joint angles of one drawn moment, in radians. Positive pitches swing a limb forward; the figure's frame has
/// x right, y up and z ahead.
/// </summary>
public struct FigurePose
{
    public float Bob, Hop, Lean, Twist, Lunge;
    public float LegL, LegR;
    public float ArmL, ArmR, ArmLOut, ArmROut;
    public float Grip;
    public float HeadPitch, HeadYaw;
    public float Fall;
    public float CapeLift;
    /// <summary>A bow's pull, 0 slack to 1 drawn to the cheek.</summary>
    public float Draw;

    /// <summary>
    /// The pose at <paramref name="time"/> seconds into a motion. <paramref name="phase"/> is the run cycle's
    /// progress in cycles (the battle keeps it per figure so the pace follows speed); <paramref name="clip"/> is
    /// the fraction of the attack or death clip played.
    /// </summary>
    public static FigurePose For(FigureMotion motion, float time, float phase, float clip, FigurePart? weapon)
    {
        var p = new FigurePose();
        switch (motion)
        {
            case FigureMotion.Idle:
            case FigureMotion.Lock:
                Idle(ref p, time, weapon);
                break;
            case FigureMotion.Neutral:
                // Waiting to be won over: weapon lowered, shoulders down, looking about.
                Idle(ref p, time, weapon);
                p.ArmR = -0.1f;
                p.ArmL = -0.05f;
                p.Grip = 0.9f;
                p.HeadPitch = 0.25f;
                p.HeadYaw = MathF.Sin(time * 0.9f) * 0.6f;
                p.Lean = 0.12f;
                break;
            case FigureMotion.Run:
            case FigureMotion.RunBack:
                Run(ref p, motion == FigureMotion.RunBack ? -phase : phase, motion == FigureMotion.RunBack, weapon);
                break;
            case FigureMotion.Attack:
                Idle(ref p, time, weapon);
                Attack(ref p, clip - MathF.Floor(clip), weapon);
                break;
            case FigureMotion.Dead1:
            case FigureMotion.Dead2:
                // Knocked off the feet in the first half of the clip, then still; the battle sinks the body.
                var fall = Ease(Math.Clamp(clip * 2.2f, 0f, 1f));
                p.Fall = (motion == FigureMotion.Dead1 ? -1f : 1f) * fall * 1.45f;
                p.ArmL = p.ArmR = (motion == FigureMotion.Dead1 ? 1.3f : -0.4f) * fall;
                p.ArmLOut = p.ArmROut = 0.6f * fall;
                p.LegL = 0.3f * fall;
                p.HeadPitch = (motion == FigureMotion.Dead1 ? -0.4f : 0.3f) * fall;
                p.Grip = fall;
                break;
            case FigureMotion.Win:
            case FigureMotion.Unlock:
                // A hop with the weapon arm thrown up.
                var hop = MathF.Abs(MathF.Sin(time * MathF.PI * 2.2f));
                p.Hop = hop * 0.32f;
                p.ArmR = 2.6f;
                p.ArmROut = 0.2f;
                p.ArmL = 0.4f + hop * 0.8f;
                p.ArmLOut = 0.5f;
                p.LegL = p.LegR = -0.2f * hop;
                p.CapeLift = hop * 0.4f;
                p.HeadPitch = -0.2f;
                break;
        }
        return p;
    }

    private static float Ease(float t) => t * t * (3f - 2f * t);

    private static void Idle(ref FigurePose p, float time, FigurePart? weapon)
    {
        var breath = MathF.Sin(time * MathF.Tau / 1.8f);
        p.Bob = breath * 0.012f;
        p.Twist = MathF.Sin(time * 0.8f) * 0.05f;
        p.HeadYaw = MathF.Sin(time * 0.55f) * 0.15f;
        p.ArmL = 0.08f + breath * 0.03f;
        p.ArmR = 0.25f + breath * 0.03f;
        p.ArmLOut = 0.12f;
        p.ArmROut = 0.1f;
        p.CapeLift = 0.05f + breath * 0.02f;
        Hold(ref p, weapon);
    }

    /// <summary>How the hands carry a weapon when it is not in use.</summary>
    private static void Hold(ref FigurePose p, FigurePart? weapon)
    {
        switch (weapon)
        {
            case FigurePart.Gun:
                p.ArmR = 1.2f; p.ArmL = 1.3f; p.ArmLOut = -0.35f;
                break;
            case FigurePart.Bow:
                p.ArmL = 0.5f;
                break;
            case FigurePart.Staff:
            case FigurePart.Spear:
                p.ArmR = 0.55f;
                break;
        }
    }

    private static void Run(ref FigurePose p, float cycles, bool back, FigurePart? weapon)
    {
        var a = cycles * MathF.Tau;
        var s = MathF.Sin(a);
        p.LegL = s * 0.75f;
        p.LegR = -s * 0.75f;
        p.ArmL = 0.1f - s * 0.6f;
        p.ArmR = 0.3f + s * 0.45f;
        p.ArmLOut = p.ArmROut = 0.12f;
        p.Bob = MathF.Abs(MathF.Cos(a)) * 0.07f - 0.03f;
        p.Lean = back ? -0.08f : 0.18f;
        p.Twist = s * 0.12f;
        p.CapeLift = back ? 0.1f : 0.55f + MathF.Abs(s) * 0.12f;
        if (weapon == FigurePart.Gun) { p.ArmR = 1.1f; p.ArmL = 1.2f; p.ArmLOut = -0.35f; }
        if (weapon == FigurePart.Bow) p.ArmL = 0.45f - s * 0.2f;
    }

    /// <summary>One attack clip: wind up, strike, recover; a bow draws and looses; a gun kicks.</summary>
    private static void Attack(ref FigurePose p, float u, FigurePart? weapon)
    {
        switch (weapon)
        {
            case FigurePart.Bow:
            {
                var pull = u < 0.65f ? Ease(u / 0.65f) : 1f - Ease(Math.Clamp((u - 0.65f) / 0.12f, 0f, 1f));
                p.ArmL = 1.55f;
                p.ArmLOut = -0.1f;
                p.ArmR = 1.45f;
                p.ArmROut = -0.25f - pull * 0.25f;
                p.Draw = pull;
                p.Twist = -0.35f;
                p.HeadYaw = 0.3f;
                break;
            }
            case FigurePart.Gun:
            {
                var kick = u < 0.15f ? 1f - u / 0.15f : 0f;
                p.ArmR = 1.5f + kick * 0.35f;
                p.ArmL = 1.55f + kick * 0.3f;
                p.ArmLOut = -0.35f;
                p.Lean = -kick * 0.1f;
                break;
            }
            case FigurePart.Spear:
            {
                var thrust = u < 0.35f ? -Ease(u / 0.35f) * 0.4f : u < 0.5f ? Ease((u - 0.35f) / 0.15f) : 1f - Ease((u - 0.5f) / 0.5f);
                p.ArmR = 1.2f + thrust * 0.35f;
                // Turned to lie along the arm, point out of the fist.
                p.Grip = MathF.PI + 0.3f;
                p.ArmL = 1.0f + thrust * 0.3f;
                p.ArmLOut = -0.3f;
                p.Lunge = thrust * 0.25f;
                p.Lean = 0.08f + thrust * 0.12f;
                break;
            }
            case FigurePart.Staff:
            {
                var raise = u < 0.45f ? Ease(u / 0.45f) : 1f - Ease((u - 0.45f) / 0.55f);
                p.ArmR = 0.5f + raise * 2.1f;
                p.ArmL = 0.3f + raise * 1.0f;
                p.HeadPitch = -0.15f * raise;
                break;
            }
            default:
            {
                // Sword, axe, blades and bare hands: up and back, then down across the front.
                float arm = u < 0.4f ? 0.25f + Ease(u / 0.4f) * 2.4f
                    : u < 0.58f ? 2.65f - Ease((u - 0.4f) / 0.18f) * 3.0f
                    : -0.35f + Ease((u - 0.58f) / 0.42f) * 0.6f;
                p.ArmR = arm;
                p.ArmROut = 0.25f;
                p.Twist = u < 0.4f ? -0.25f * Ease(u / 0.4f) : u < 0.58f ? -0.25f + 0.6f * Ease((u - 0.4f) / 0.18f) : 0.35f * (1f - Ease((u - 0.58f) / 0.42f));
                p.Lean = u is > 0.4f and < 0.7f ? 0.15f : 0.05f;
                p.Lunge = u is > 0.4f and < 0.7f ? 0.12f : 0f;
                if (weapon == FigurePart.Blades) p.ArmL = 2.65f - arm + 0.2f;
                break;
            }
        }
    }
}
