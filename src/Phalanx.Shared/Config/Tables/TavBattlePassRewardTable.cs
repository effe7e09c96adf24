/*
 * Builds a table of battle pass rewards from the row's own Layout.
 */
namespace Phalanx.Game.Config;

public class TavBattlePassRewardTable() : TavTable<TavBattlePassRewardRow>(TavBattlePassRewardRow.Layout);
