/*
 * Builds a table of activities from the columns in TavActivitiesRow.Layout.
 */
namespace Phalanx.Game.Config;

public class TavActivitiesTable() : TavTable<TavActivitiesRow>(TavActivitiesRow.Layout);
