/*
 * Carries plain kill data between its pool hooks, so whoever takes a record fills in the fields it
 * needs before use.
 */
using Phalanx.Game.Foundation.Pools;

namespace Phalanx.Game.Battle;

/// <summary>One soldier kill, kept a while for fight-back.</summary>
public sealed class Note : ICatchObj
{
    public int KillerTeamID;
    public int SuberTeamID;
    public int SuberCharcID;
    public float Time;

    public void OnInit() { KillerTeamID = 0; SuberCharcID = 0; Time = 0f; }
    public void OnCatched() { KillerTeamID = 0; SuberCharcID = 0; Time = 0f; }
}
