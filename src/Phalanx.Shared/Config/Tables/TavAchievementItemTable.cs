/*
 * Builds a table of achievement items from the columns in TavAchievementItemRow.Layout.
 */
namespace Phalanx.Game.Config;

public class TavAchievementItemTable() : TavTable<TavAchievementItemRow>(TavAchievementItemRow.Layout);
