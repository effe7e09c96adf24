/*
 * Supplies TavRechargeRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavRechargeTable() : TavTable<TavRechargeRow>(TavRechargeRow.Layout);
