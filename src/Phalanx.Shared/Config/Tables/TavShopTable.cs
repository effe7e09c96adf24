/*
 * Supplies TavShopRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavShopTable() : TavTable<TavShopRow>(TavShopRow.Layout);
