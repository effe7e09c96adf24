/*
 * Gives heroes their own record type, adding nothing to CharacterAttr's members.
 */
namespace Phalanx.Game.Progression;

public class HeroAttr : CharacterAttr { }
