/*
 * Binds the generic id-indexed table to the columns TavTipsRow.Layout declares.
 */
namespace Phalanx.Game.Config;

public class TavTipsTable() : TavTable<TavTipsRow>(TavTipsRow.Layout);
