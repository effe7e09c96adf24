/*
 * Supplies TavHeroUpRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavHeroUpTable() : TavTable<TavHeroUpRow>(TavHeroUpRow.Layout);
