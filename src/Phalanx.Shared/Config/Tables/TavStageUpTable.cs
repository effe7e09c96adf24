/*
 * Binds the generic id-indexed table to the columns TavStageUpRow.Layout declares.
 */
namespace Phalanx.Game.Config;

public class TavStageUpTable() : TavTable<TavStageUpRow>(TavStageUpRow.Layout);
