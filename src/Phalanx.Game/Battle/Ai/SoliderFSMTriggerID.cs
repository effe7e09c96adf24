/*
 * Identifies the soldier triggers; values differ from SoliderFSMStateID, so never cast between
 * them.
 */
namespace Phalanx.Game.Battle.Ai;

public enum SoliderFSMTriggerID { SdrAttack = 0, SdrPursuit = 1, SdrFollow = 2 }
