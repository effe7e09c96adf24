/*
 * Supplies TavShopRandomFragmentRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavShopRandomFragmentTable() : TavTable<TavShopRandomFragmentRow>(TavShopRandomFragmentRow.Layout);
