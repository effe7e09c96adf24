/*
 * Phases of a shower, stepped by AerolithBev; Wait is idle.
 */
namespace Phalanx.Game.Battle.Combat;

public enum AerolithState { Wait = 0, Ready = 1, Emitted = 2, EmittedEnd = 3 }
