/*
 * Buff kinds that Tutorial_DropKongtou turns into a pickup name when none is authored.
 */
namespace Phalanx.Game.Tutorial.Steps;

public enum BuffName { ATK = 0, SPEED = 1, ADDHP = 2 }
