/*
 * Defines the callback shape CallFunc stores and invokes: no arguments, no result.
 */
namespace Phalanx.Game.Foundation.Actions;

public delegate void DelegateCallFunc();
