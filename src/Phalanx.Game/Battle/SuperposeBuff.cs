/*
 * Holds the timer and flags of one buff stack, cleared in both pool callbacks so no earlier use
 * shows through.
 */
using Phalanx.Game.Foundation.Pools;

namespace Phalanx.Game.Battle;

/// <summary>One stack of a stacking buff.</summary>
public sealed class SuperposeBuff : ICatchObj
{
    public float Timer;
    public bool IsEffect;
    public bool IsRecalEffect;

    public void OnInit() { Timer = 0f; IsEffect = false; IsRecalEffect = false; }
    public void OnCatched() { Timer = 0f; IsEffect = false; IsRecalEffect = false; }
}
