/*
 * Builds a table of battle passes from the columns in TavBattlePassRow.Layout.
 */
namespace Phalanx.Game.Config;

public class TavBattlePassTable() : TavTable<TavBattlePassRow>(TavBattlePassRow.Layout);
