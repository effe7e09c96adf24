/*
 * Builds a table of achievement types from the row's own Layout.
 */
namespace Phalanx.Game.Config;

public class TavAchievementTypeTable() : TavTable<TavAchievementTypeRow>(TavAchievementTypeRow.Layout);
