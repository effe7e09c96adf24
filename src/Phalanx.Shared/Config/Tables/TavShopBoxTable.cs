/*
 * Supplies TavShopBoxRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavShopBoxTable() : TavTable<TavShopBoxRow>(TavShopBoxRow.Layout);
