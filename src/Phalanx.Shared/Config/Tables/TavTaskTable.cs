/*
 * Binds the generic id-indexed table to the columns TavTaskRow.Layout declares.
 */
namespace Phalanx.Game.Config;

public class TavTaskTable() : TavTable<TavTaskRow>(TavTaskRow.Layout);
