/*
 * Binds the generic id-indexed table to the columns TavSummonMechworksRow.Layout declares.
 */
namespace Phalanx.Game.Config;

public class TavSummonMechworksTable() : TavTable<TavSummonMechworksRow>(TavSummonMechworksRow.Layout);
