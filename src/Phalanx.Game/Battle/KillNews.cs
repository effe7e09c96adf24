namespace Phalanx.Game.Battle;

/// <summary>A legion killed by another: who, whom, the killer's kills so far, and whether it was the battle's first.
/// A value, so telling the feed of a kill makes nothing.</summary>
public readonly record struct KillNews(BattleLegion Killer, BattleLegion Killed, int Kills, bool FirstBlood);
