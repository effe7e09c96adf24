/*
 * Phases of a tornado's life; Nono follows once it has died.
 */
namespace Phalanx.Game.Battle.Combat;

public enum TornadoState { Nono = 0, OnBorn = 1, OnMove = 2, OnDead = 3 }
