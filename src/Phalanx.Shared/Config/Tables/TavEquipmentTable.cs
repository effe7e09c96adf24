/*
 * Supplies TavEquipmentRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavEquipmentTable() : TavTable<TavEquipmentRow>(TavEquipmentRow.Layout);
