namespace Phalanx.Game.DevTools;

/// <summary>What one measured battle came to.</summary>
/// <param name="EndSeconds">Game time from the release to the deciding death (the last rival's or the player's).</param>
/// <param name="FleeShare">Share of the computer legions' alive time spent escaping.</param>
/// <param name="DeathCause">"tornado", "poison", "legion" or "" when the player survived.</param>
/// <param name="HeroLag">The player's hero's farthest distance from its legion's centre while the legion moved.</param>
/// <param name="FollowerLag">The mean distance of the player's followers from the legion's centre while it moved.</param>
/// <param name="FirstHazardAt">Game time at which a meteor shower or a tornado was first seen; -1 for none.</param>
public sealed record PlayOutcome(int Seed, int Stage, PlayStyle Style, string Map, float EndSeconds, int Rank, bool Won,
    float FleeShare, string DeathCause, int StartPower, int BestRivalPower, int SkillsCast, int RivalSkillsCast,
    float HeroLag = 0f, float FollowerLag = 0f, float FirstHazardAt = -1f);
