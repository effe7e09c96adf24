/*
 * Gives soldiers their own type, with all members inherited from CharacterAttr.
 */
namespace Phalanx.Game.Progression;

public class SoldierAttr : CharacterAttr { }
