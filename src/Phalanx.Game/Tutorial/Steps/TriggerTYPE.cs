/*
 * Conditions that a StaticTrigger polls for the team in its TeamID.
 */
namespace Phalanx.Game.Tutorial.Steps;

public enum TriggerTYPE { TargetInCircle_ByTeamID = 0, TargetOutCircle_ByTeamID = 1, UnitDead_ByTeamID = 2 }
