/*
 * Outcome that a Tutorial_GameEnd step forces on the battle; WIN takes rank 1.
 */
namespace Phalanx.Game.Tutorial.Steps;

public enum GameEndEnum { WIN = 0, LOSE = 1 }
