/*
 * Identifies the soldier states; SdrFollow is zero and so the enum's default.
 */
namespace Phalanx.Game.Battle.Ai;

public enum SoliderFSMStateID { SdrFollow = 0, SdrPursuit = 1, SdrAttack = 2 }
