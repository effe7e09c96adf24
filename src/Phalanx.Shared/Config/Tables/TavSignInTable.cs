/*
 * Supplies TavSignInRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavSignInTable() : TavTable<TavSignInRow>(TavSignInRow.Layout);
