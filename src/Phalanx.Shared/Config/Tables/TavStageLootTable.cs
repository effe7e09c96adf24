/*
 * Binds the generic id-indexed table to the columns TavStageLootRow.Layout declares.
 */
namespace Phalanx.Game.Config;

public class TavStageLootTable() : TavTable<TavStageLootRow>(TavStageLootRow.Layout);
