/*
 * Labels a unit's AI mode; BaseAI starts at IDLE and StartFollow sets FOLLOW.
 */
namespace Phalanx.Game.Battle.Ai;

public enum AIState { IDLE = 0, ATTACK = 1, PURSUIT = 2, FOLLOW = 3, DEAD = 4 }
