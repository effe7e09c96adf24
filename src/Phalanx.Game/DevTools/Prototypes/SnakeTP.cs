/*
 * Selects whether MoveSnake.Tick reads the keys (Head) or returns at once (Body).
 */
namespace Phalanx.Game.DevTools.Prototypes;

public enum SnakeTP { Head = 0, Body = 1 }
